using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>The building blocks a site is made of (one per delivered piece), modelled centred on their origin.</summary>
public static class BlockArt
{
    public const float DefaultSize = 0.5f;

    public static Mesh WoodBlock() => Block(BlockKind.Wood, BlockShape.Box, new Vector3(DefaultSize));

    public static Mesh StoneBlock() => Block(BlockKind.Stone, BlockShape.Box, new Vector3(DefaultSize));

    /// <summary>A block of a kind, shape and size: wood as stacked planks, stone as a chiselled brick.</summary>
    public static Mesh Block(BlockKind kind, BlockShape shape, Vector3 size, int seed = 0)
    {
        var kit = new MeshKit();
        var bevel = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.08f;
        switch (shape)
        {
            case BlockShape.Roof:
                var roof = kind == BlockKind.Wood ? Palette.Roof : Palette.StoneDark;
                kit.Wedge(size, roof, Placement.Identity)
                    .Box(new Vector3(size.X, size.Y * 0.08f, size.Z * 0.1f), roof * 0.85f, Placement.At(0, size.Y * 0.46f, 0));
                break;
            case BlockShape.Post:
                var post = kind == BlockKind.Wood ? Palette.PlankDark : Palette.Brick;
                // The octagon's flats touch the cell edges, so a post fills its cell like a box does.
                var radius = MathF.Min(size.X, size.Z) * 0.5f / MathF.Cos(MathF.PI / 8f);
                kit.Prism(8, radius, size.Y, post, Placement.At(0, -size.Y * 0.5f, 0), 22.5f);
                break;
            default:
                if (kind == BlockKind.Wood)
                {
                    // Planks run along the longer horizontal side.
                    var planks = Math.Max(2, (int)MathF.Round(size.Y / 0.17f));
                    var h = size.Y / planks;
                    for (var i = 0; i < planks; i++)
                    {
                        var tone = (i + seed) % 2 == 0 ? Palette.Plank : Palette.Plank * 0.93f;
                        kit.Box(new Vector3(size.X, h, size.Z), tone, Placement.At(0, -size.Y * 0.5f + h * (i + 0.5f), 0), bevel: MathF.Min(bevel, h * 0.3f));
                    }
                }
                else
                {
                    kit.Box(size, Palette.Brick * (1f + 0.05f * (Noise.Hash(seed, 1, 1) - 0.5f)), Placement.Identity, bevel: bevel);
                }

                break;
        }

        return kit.Build($"{kind}{shape}Block");
    }
}
