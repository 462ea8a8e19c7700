/*
 * Assembles the horse as a rig of box and cone meshes. Each mesh is modelled around its own pivot,
 * and the part list then places those pivots. Neck, tail and saddle hang from the body, while the
 * legs stand on the root beside it. The two height constants tie legs, hooves and markers to the
 * ground at y = 0.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// The horse: feet at the origin, facing +z, about 1.4 units to the ears. Parts: "Body", "Neck" (neck and head),
/// "LegFL", "LegFR", "LegBL", "LegBR" (pivots at the hips), "Tail", "Saddle" (the seat a rider is attached to).
/// Markers: "fFL", "fFR", "fBL", "fBR" under the hooves.
/// </summary>
public static class HorseArt
{
    /// <summary>
    /// Height of the body's centre, not its back: the 0.42 high box spans 0.57 to 0.99. It isn't
    /// derived from LegLength, so change the two together or the legs part from the belly.
    /// </summary>
    public const float BodyHeight = 0.78f;
    public const float LegLength = 0.62f;

    public static Rig Horse()
    {
        var coat = Palette.Horse;
        var body = new MeshKit()
            .Box(new Vector3(0.46f, 0.42f, 1.0f), coat, Placement.At(0, 0, 0), bevel: 0.09f)
            .Box(new Vector3(0.42f, 0.1f, 0.5f), coat * 1.06f, Placement.At(0, -0.2f, 0.02f), bevel: 0.04f)
            .Build("HorseBody");

        // Modelled from the neck's pivot, so the head turns with it. The eyes sit at x = 0.131,
        // just past the head's half width of 0.13, so that they stand out from its sides.
        var neck = new MeshKit()
            .Box(new Vector3(0.26f, 0.42f, 0.28f), coat, Placement.At(0, 0.14f, 0.1f).Turned(45, 0, 0), bevel: 0.05f)
            .Box(new Vector3(0.26f, 0.24f, 0.42f), coat, Placement.At(0, 0.36f, 0.32f), bevel: 0.06f)
            .Box(new Vector3(0.22f, 0.16f, 0.16f), coat * 1.1f, Placement.At(0, 0.31f, 0.52f), bevel: 0.04f)
            .Box(new Vector3(0.04f, 0.05f, 0.02f), Palette.Eye, Placement.At(-0.131f, 0.41f, 0.38f))
            .Box(new Vector3(0.04f, 0.05f, 0.02f), Palette.Eye, Placement.At(0.131f, 0.41f, 0.38f))
            .Cone(4, 0.05f, 0.13f, coat, Placement.At(-0.08f, 0.47f, 0.2f))
            .Cone(4, 0.05f, 0.13f, coat, Placement.At(0.08f, 0.47f, 0.2f))
            .Box(new Vector3(0.08f, 0.44f, 0.14f), Palette.HorseMane, Placement.At(0, 0.2f, -0.02f).Turned(45, 0, 0), bevel: 0.02f)
            .Build("HorseNeck");

        // Hangs down from the hip at y = 0. The shaft ends at -0.54 and the hoof spans -0.53 to
        // -0.62, overlapping by 0.01 so no gap shows.
        Mesh Leg(string name) => new MeshKit()
            .Box(new Vector3(0.13f, LegLength - 0.08f, 0.14f), coat * 0.95f, Placement.At(0, -(LegLength - 0.08f) * 0.5f, 0), bevel: 0.03f)
            .Box(new Vector3(0.15f, 0.09f, 0.16f), Palette.Hoof, Placement.At(0, -LegLength + 0.045f, 0.01f), bevel: 0.02f)
            .Build(name);

        var tail = new MeshKit()
            .Box(new Vector3(0.1f, 0.42f, 0.12f), Palette.HorseMane, Placement.At(0, -0.18f, -0.06f).Turned(-20, 0, 0), bevel: 0.03f)
            .Build("HorseTail");

        // The blanket is 0.52 wide against the body's 0.46, so it shows on both sides.
        var saddle = new MeshKit()
            .Box(new Vector3(0.5f, 0.06f, 0.36f), Palette.Saddle, Placement.At(0, 0.0f, 0), bevel: 0.02f)
            .Box(new Vector3(0.52f, 0.025f, 0.4f), Palette.Flower1, Placement.At(0, -0.035f, 0))
            .Box(new Vector3(0.24f, 0.08f, 0.06f), Palette.Saddle * 0.85f, Placement.At(0, 0.06f, 0.16f), bevel: 0.02f)
            .Box(new Vector3(0.24f, 0.06f, 0.06f), Palette.Saddle * 0.85f, Placement.At(0, 0.05f, -0.16f), bevel: 0.02f)
            .Build("HorseSaddle");

        // Child offsets are measured from the body's centre: the saddle's 0.24 puts it at 1.02
        // above the ground. Leg pivots at LegLength bring the soles to y = 0, and the leg tops
        // reach 0.05 into the body box.
        var parts = new List<RigPart>
        {
            new("Body", null, new Vector3(0, BodyHeight, 0), body),
            new("Neck", "Body", new Vector3(0, 0.12f, 0.42f), neck),
            new("Tail", "Body", new Vector3(0, 0.14f, -0.5f), tail),
            new("Saddle", "Body", new Vector3(0, 0.24f, -0.04f), saddle),
            new("LegFL", null, new Vector3(-0.15f, LegLength, 0.36f), Leg("HorseLegFL")),
            new("LegFR", null, new Vector3(0.15f, LegLength, 0.36f), Leg("HorseLegFR")),
            new("LegBL", null, new Vector3(-0.15f, LegLength, -0.36f), Leg("HorseLegBL")),
            new("LegBR", null, new Vector3(0.15f, LegLength, -0.36f), Leg("HorseLegBR")),
        };
        // Offsets are relative to the leg's pivot, so -LegLength cancels the hip height and the
        // markers move with their legs.
        var markers = new List<RigMarker>
        {
            new("fFL", "LegFL", new Vector3(0, -LegLength, 0.02f)),
            new("fFR", "LegFR", new Vector3(0, -LegLength, 0.02f)),
            new("fBL", "LegBL", new Vector3(0, -LegLength, 0.02f)),
            new("fBR", "LegBR", new Vector3(0, -LegLength, 0.02f)),
        };
        return new Rig("Horse", parts, markers);
    }
}
