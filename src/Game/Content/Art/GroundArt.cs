using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

public enum DecorationKind
{
    Bush = 0,
    Flower = 1,
    Grass = 2,
    Rock = 3,
    Fence = 4,
    Dock = 5,
    Signpost = 6,
}

/// <summary>The island: grass tiles whose top is the walkable ground at y = 0, a sandy shore sloping into the water, the sea, and decoration.</summary>
public static class GroundArt
{
    public const float TileDepth = 0.8f;
    public const float WaterHeight = -0.32f;

    // How far in from a tile's edge a slant view under the grass can reach the dark rim's top (through the gap between
    // the grass and the rim) when it looks down at 7 degrees or more: the game's camera never looks flatter.
    private const float SlantRim = 0.25f;

    /// <summary>A grass tile of size.x by size.y centred on its origin, top face at y = 0, soil sides below.</summary>
    public static Mesh IslandTile(Vector2 size, int seed = 1) => IslandTile(new MeshKit(), size, seed, Placement.Identity).Build("IslandTile");

    internal static MeshKit IslandTile(MeshKit kit, Vector2 size, int seed, Placement at)
    {
        var cellsX = Math.Max(1, (int)MathF.Round(size.X / 2.5f));
        var cellsZ = Math.Max(1, (int)MathF.Round(size.Y / 2.5f));
        // No shade jitter: on a flat field, cells of slightly different tone read as pale rectangles, not as texture.
        // Under the grass, a dark rim and the soil: only their sides and the rim's edge can be seen (the shore covers the
        // rest), so their middles are left out.
        kit.Plane(size, cellsX, cellsZ, 0f, seed, Palette.Grass, at)
            .Slab(new Vector3(size.X, 0.14f, size.Y), SlantRim, Palette.GrassDark, Placement.At(0, -0.1f, 0).Within(at))
            .Slab(new Vector3(size.X - 0.1f, TileDepth - 0.16f, size.Y - 0.1f), 0f, Palette.Soil, Placement.At(0, -0.16f - (TileDepth - 0.16f) * 0.5f, 0).Within(at));
        return kit;
    }

    /// <summary>How far a shore's top reaches past its tile on every side, by default.</summary>
    public const float ShoreMargin = 0.7f;

    /// <summary>A sandy shore around a tile: just under the grass edge it reaches out by margin, sloping down under the water.</summary>
    public static Mesh Shore(Vector2 size, float margin = ShoreMargin) => Shore(new MeshKit(), size, margin, Placement.Identity).Build("Shore");

    internal static MeshKit Shore(MeshKit kit, Vector2 size, float margin, Placement at)
    {
        var top = size + new Vector2(margin * 2f);
        var bottom = size + new Vector2(margin * 2f + 2.2f);
        kit.Skirt(bottom, top, size, 0.9f, Palette.Sand, Placement.At(0, -0.96f, 0).Within(at));
        return kit;
    }

    /// <summary>The sea: a wide, gently rippled plane at the water height, centred on the origin.</summary>
    public static Mesh Water(float size = 140f, int seed = 3) => new MeshKit()
        .Plane(new Vector2(size, size), 28, 28, 0.05f, seed, Palette.Water, Placement.At(0, WaterHeight, 0), shadeJitter: 0.012f)
        .Build("Water");

    public static Mesh Decoration(DecorationKind kind, int seed = 1) => Decoration(new MeshKit(), kind, seed, Placement.Identity).Build(kind.ToString());

    internal static MeshKit Decoration(MeshKit kit, DecorationKind kind, int seed, Placement at)
    {
        Placement P(float x, float y, float z) => Placement.At(x, y, z).Within(at);
        switch (kind)
        {
            case DecorationKind.Bush:
                kit.Icosphere(0.38f, 1, 0.14f, seed, Palette.LeavesDeep, P(0, 0.22f, 0).Scaled(1f, 0.75f, 1f), 0.05f)
                    .Icosphere(0.28f, 1, 0.14f, seed + 1, Palette.Leaves, P(0.28f, 0.17f, 0.1f).Scaled(1f, 0.8f, 1f), 0.05f)
                    .Icosphere(0.22f, 0, 0.1f, seed + 2, Palette.LeavesLight, P(-0.25f, 0.14f, 0.12f), 0.05f);
                if (seed % 2 == 0)
                {
                    kit.Icosphere(0.05f, 0, 0f, seed, Palette.Flower2, P(0.1f, 0.5f, 0.2f))
                        .Icosphere(0.05f, 0, 0f, seed, Palette.Flower2, P(-0.15f, 0.42f, 0.25f));
                }

                break;
            case DecorationKind.Flower:
                var petals = (seed % 3) switch { 0 => Palette.Flower1, 1 => Palette.Flower2, _ => Palette.Flower3 };
                kit.Prism(4, 0.015f, 0.22f, Palette.LeavesDeep, P(0, 0, 0))
                    .Cone(5, 0.08f, 0.02f, Palette.Leaves, P(0.05f, 0.05f, 0).Turned(0, 0, -30))
                    .Prism(6, 0.08f, 0.03f, petals, P(0, 0.22f, 0))
                    .Prism(6, 0.03f, 0.045f, Palette.Flower1 * (petals == Palette.Flower1 ? 0.8f : 1f), P(0, 0.22f, 0));
                break;
            case DecorationKind.Grass:
                for (var i = 0; i < 4; i++)
                {
                    var a = i * 90f + Noise.Range(seed, i, -20f, 20f);
                    kit.Cone(3, 0.05f, Noise.Range(seed + 1, i, 0.18f, 0.3f), i % 2 == 0 ? Palette.GrassDark : Palette.GrassLight,
                        P(MathF.Sin(a * MathF.PI / 180f) * 0.05f, 0, MathF.Cos(a * MathF.PI / 180f) * 0.05f).Turned(Noise.Range(seed + 2, i, -18f, 18f), a, 0));
                }

                break;
            case DecorationKind.Rock:
                kit.Icosphere(0.2f, 0, 0.2f, seed, Palette.StoneLight, P(0, 0.08f, 0).Scaled(1.2f, 0.6f, 1f), 0.08f)
                    .Icosphere(0.1f, 0, 0.2f, seed + 1, Palette.Stone, P(0.2f, 0.04f, 0.08f).Scaled(1f, 0.7f, 1f), 0.08f);
                break;
            case DecorationKind.Fence:
                // One segment 2 units long along x, its posts at x = -1 and x = 1.
                kit.Box(new Vector3(0.12f, 0.6f, 0.12f), Palette.Fence * 0.9f, P(-1f, 0.3f, 0), bevel: 0.02f)
                    .Box(new Vector3(0.12f, 0.6f, 0.12f), Palette.Fence * 0.9f, P(1f, 0.3f, 0), bevel: 0.02f)
                    .Pyramid(0.12f, 0.08f, Palette.Fence * 0.9f, P(-1f, 0.6f, 0))
                    .Pyramid(0.12f, 0.08f, Palette.Fence * 0.9f, P(1f, 0.6f, 0))
                    .Box(new Vector3(2f, 0.08f, 0.05f), Palette.Fence, P(0, 0.42f, 0.03f), bevel: 0.015f)
                    .Box(new Vector3(2f, 0.08f, 0.05f), Palette.Fence, P(0, 0.2f, 0.03f), bevel: 0.015f);
                break;
            case DecorationKind.Dock:
                // A jetty reaching 4 units along +z from its origin at the shore, deck a little above the water.
                for (var i = 0; i < 8; i++)
                {
                    var tone = i % 2 == 0 ? Palette.Plank : Palette.Plank * 0.92f;
                    kit.Box(new Vector3(1.4f, 0.08f, 0.46f), tone, P(0, -0.04f, 0.25f + i * 0.5f), bevel: 0.015f);
                }

                for (var i = 0; i < 3; i++)
                {
                    var z = 0.6f + i * 1.5f;
                    kit.Prism(6, 0.08f, 1.1f, Palette.PlankDark, P(-0.62f, -1.0f, z))
                        .Prism(6, 0.08f, 1.1f, Palette.PlankDark, P(0.62f, -1.0f, z));
                }

                kit.Prism(6, 0.09f, 0.35f, Palette.PlankDark, P(0.62f, 0, 4.0f))
                    .Cylinder(8, 0.12f, 0.12f, 0.06f, Palette.Roof, P(0.62f, 0.2f, 4.0f));
                break;
            case DecorationKind.Signpost:
                kit.Box(new Vector3(0.1f, 1.1f, 0.1f), Palette.PlankDark, P(0, 0.55f, 0), bevel: 0.02f)
                    .Box(new Vector3(0.62f, 0.2f, 0.06f), Palette.Sign, P(0.12f, 0.88f, 0.05f), bevel: 0.02f)
                    .Cylinder(3, 0.14f, 0.14f, 0.06f, Palette.Sign, P(0.48f, 0.88f, 0.02f).Turned(90, 0, 0).Turned(0, 0, 90))
                    .Box(new Vector3(0.52f, 0.18f, 0.06f), Palette.Sign * 0.92f, P(-0.08f, 0.6f, 0.05f).Yawed(-12), bevel: 0.02f);
                break;
        }

        return kit;
    }
}
