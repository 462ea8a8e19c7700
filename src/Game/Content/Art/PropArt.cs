using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>The small things: carried pieces, coins, the trap, the drop zone pallet, footprints and the construction sparkles.</summary>
public static class PropArt
{
    /// <summary>A wood piece: a short log about 0.3 long lying along x, centred on its origin.</summary>
    public static Mesh Log()
    {
        var lying = Placement.At(-0.15f, 0, 0).Turned(0, 0, -90);
        return new MeshKit()
            .Prism(6, 0.085f, 0.3f, Palette.Bark, lying)
            .Prism(6, 0.068f, 0.312f, Palette.CutWood, Placement.At(-0.156f, 0, 0).Turned(0, 0, -90))
            .Build("LogPiece");
    }

    /// <summary>A stone piece: a chunky faceted rock about 0.3 across, centred on its origin.</summary>
    public static Mesh StonePiece(int seed = 7) => new MeshKit()
        .Icosphere(0.15f, 0, 0.18f, seed, Palette.StoneLight, Placement.Identity.Scaled(1.1f, 0.85f, 1f), 0.1f)
        .Build("StonePiece");

    /// <summary>A coin standing upright (its face toward +z), centred on its origin, 0.44 across.</summary>
    public static Mesh Coin()
    {
        var upright = Placement.At(0, 0, -0.03f).Turned(90, 0, 0);
        return new MeshKit()
            .Prism(12, 0.22f, 0.06f, Palette.GoldDeep, upright)
            .Prism(12, 0.16f, 0.072f, Palette.Gold, Placement.At(0, 0, -0.036f).Turned(90, 0, 0))
            .Box(new Vector3(0.05f, 0.16f, 0.08f), Palette.GoldDeep, Placement.Identity)
            .Build("Coin");
    }

    /// <summary>The spiky trap: a low plate with a warning rim and a ring of spikes, 1 across, resting on y = 0.</summary>
    public static Mesh Trap()
    {
        var kit = new MeshKit()
            .Prism(8, 0.5f, 0.06f, Palette.Warning, Placement.Identity, 22.5f)
            .Prism(8, 0.42f, 0.1f, Palette.Trap, Placement.Identity, 22.5f);
        kit.Cone(4, 0.08f, 0.34f, Palette.TrapSpike, Placement.At(0, 0.1f, 0));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            kit.Cone(4, 0.07f, 0.26f, Palette.TrapSpike, Placement.At(MathF.Sin(a) * 0.26f, 0.1f, MathF.Cos(a) * 0.26f).Yawed(i * 15));
        }

        return kit.Build("Trap");
    }

    /// <summary>The workers' drop zone: a wooden pallet about 1.4 square, its top at 0.16.</summary>
    public static Mesh DropZonePallet()
    {
        var kit = new MeshKit();
        for (var i = -1; i <= 1; i++) kit.Box(new Vector3(0.16f, 0.08f, 1.4f), Palette.PlankDark, Placement.At(i * 0.58f, 0.04f, 0), bevel: 0.015f);
        for (var i = 0; i < 5; i++)
        {
            var plank = i % 2 == 0 ? Palette.Plank : Palette.Plank * 0.94f;
            kit.Box(new Vector3(1.4f, 0.08f, 0.24f), plank, Placement.At(0, 0.12f, -0.56f + i * 0.28f), bevel: 0.015f);
        }

        return kit.Build("DropZone");
    }

    /// <summary>A flat footprint pointing +z, a hair above y = 0 so it never fights the ground.</summary>
    public static Mesh Footprint() => new MeshKit()
        .Disc(7, 0.06f, Palette.Footprint, Placement.At(0, 0.012f, 0.03f).Scaled(0.8f, 1f, 1.15f))
        .Disc(6, 0.045f, Palette.Footprint, Placement.At(0, 0.012f, -0.07f))
        .Build("Footprint");

    /// <summary>One four-pointed sparkle star, 0.3 across, facing +z (a particle of the construction effect).</summary>
    public static Mesh SparkleStar(Color? color = null) => Star(new MeshKit(), color ?? Palette.Sparkle, Placement.Identity).Build("Sparkle");

    /// <summary>The "ConstructionVFX" burst: a handful of sparkle stars and gems around the origin, about 1 unit across.</summary>
    public static Mesh ConstructionSparkles()
    {
        var kit = new MeshKit();
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7 + 0.4f;
            var r = 0.25f + 0.25f * Noise.Hash(3, i, 1);
            var at = Placement.At(MathF.Sin(a) * r, 0.15f + 0.6f * Noise.Hash(3, i, 2), MathF.Cos(a) * r)
                .Scaled(0.5f + 0.6f * Noise.Hash(3, i, 4)).Yawed(i * 40);
            if (i % 3 == 2) kit.Icosphere(0.06f, 0, 0f, i, Palette.SparkleBlue, at.Scaled(1f, 1.6f, 1f));
            else Star(kit, i % 2 == 0 ? Palette.Sparkle : Palette.Gold, at);
        }

        return kit.Build("ConstructionVFX");
    }

    // A flattened octahedron with long vertical and horizontal points.
    private static MeshKit Star(MeshKit kit, Color color, Placement at)
    {
        kit.Pyramid(0.08f, 0.15f, color, Placement.At(0, 0, 0).Within(at))
            .Pyramid(0.08f, 0.15f, color, Placement.At(0, 0, 0).Turned(180, 0, 0).Within(at))
            .Pyramid(0.08f, 0.15f, color, Placement.At(0, 0, 0).Turned(0, 0, 90).Within(at))
            .Pyramid(0.08f, 0.15f, color, Placement.At(0, 0, 0).Turned(0, 0, -90).Within(at));
        return kit;
    }
}
