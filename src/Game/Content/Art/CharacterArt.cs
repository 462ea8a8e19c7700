/*
 * Builds the jointed figure models and their hand tools out of coloured primitive shapes. The two
 * public figure methods only choose colours, hat and beard, then hand over to one shared builder,
 * which makes a mesh per body part and joins them by name into a rig with parent links, pivots and
 * markers. Each mesh is modelled around its own joint, so mesh offsets, pivots and markers must
 * agree when a proportion changes. The tool shapes are extension methods on the mesh kit, used for
 * the standalone tool meshes that the rig also carries. Nothing is cached, so each call builds new
 * meshes.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// The chunky figures: the woodcutter and the workers share one build (about 1.1 units to the hat's top, feet at the
/// origin, facing +z, right hand at +x) and differ in colours and hat.
/// Parts: "Body" (pivot at the hips), "Head" (neck), "ArmL"/"ArmR" (shoulders), "LegL"/"LegR" (hips), "Axe" and
/// "Pickaxe" (in the right hand, handle pointing forward), "BackpackFrame" (on the back).
/// Markers: "leftF"/"rightF" (under the feet), "Backpack" (the shelf the carried pieces stand on), "AxeTip", "PickaxeTip".
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// Measured from the ground, and tied to the leg mesh: the boot is 0.1 high and centred at
    /// -0.33, so its sole lies at -0.38, exactly this far below the hip pivot. Changing only this
    /// value makes the figure float or sink.
    /// </summary>
    public const float HipHeight = 0.38f;
    /// <summary>
    /// Measured from the hips, because the arms hang from "Body": 0.38 + 0.33 puts the shoulders
    /// 0.71 above the ground.
    /// </summary>
    public const float ShoulderHeight = 0.33f;
    /// <summary>
    /// Also measured from the hips; it equals the height of the torso box, so the head pivots on
    /// the torso's top.
    /// </summary>
    public const float NeckHeight = 0.36f;

    public static Rig Woodcutter() => Build("Woodcutter", Palette.Shirt, Palette.Trousers, Palette.Hat, HatStyle.Brimmed, beard: true);

    public static Rig Worker() => Build("Worker", Palette.WorkerShirt, Palette.WorkerTrousers, Palette.WorkerHat, HatStyle.Beanie, beard: false);

    public static Mesh Axe() => new MeshKit().AxeShape(Placement.Identity).Build("Axe");

    public static Mesh Pickaxe() => new MeshKit().PickaxeShape(Placement.Identity).Build("Pickaxe");

    private enum HatStyle
    {
        Brimmed,
        Beanie,
    }

    private static Rig Build(string name, Color shirt, Color trousers, Color hat, HatStyle hatStyle, bool beard)
    {
        var body = new MeshKit()
            .Box(new Vector3(0.38f, 0.36f, 0.26f), shirt, Placement.At(0, 0.18f, 0), bevel: 0.05f)
            .Box(new Vector3(0.40f, 0.06f, 0.28f), Palette.Boot, Placement.At(0, 0.04f, 0), bevel: 0.02f)
            .Box(new Vector3(0.08f, 0.06f, 0.03f), Palette.Gold, Placement.At(0, 0.04f, 0.14f))
            .Build(name + "Body");

        // The face of the head box lies at z 0.14. Eyes and cheeks are centred just beyond it, so
        // about half their depth stands out instead of sharing its plane.
        var headKit = new MeshKit()
            .Box(new Vector3(0.30f, 0.28f, 0.28f), Palette.Skin, Placement.At(0, 0.15f, 0), bevel: 0.05f)
            .Box(new Vector3(0.045f, 0.06f, 0.02f), Palette.Eye, Placement.At(-0.07f, 0.17f, 0.142f))
            .Box(new Vector3(0.045f, 0.06f, 0.02f), Palette.Eye, Placement.At(0.07f, 0.17f, 0.142f))
            .Box(new Vector3(0.06f, 0.05f, 0.05f), Palette.Skin * 0.93f, Placement.At(0, 0.12f, 0.155f), bevel: 0.01f)
            .Box(new Vector3(0.05f, 0.03f, 0.02f), Palette.Flower2, Placement.At(-0.11f, 0.1f, 0.141f))
            .Box(new Vector3(0.05f, 0.03f, 0.02f), Palette.Flower2, Placement.At(0.11f, 0.1f, 0.141f));
        // The result is dropped here and in the hat branches: the kit itself collects the shapes,
        // and is built only after all of them are in.
        if (beard) headKit.Box(new Vector3(0.26f, 0.1f, 0.06f), Palette.HorseMane, Placement.At(0, 0.05f, 0.13f), bevel: 0.02f);
        if (hatStyle == HatStyle.Brimmed)
        {
            // The band's radius of 0.152 is slightly more than the crown's 0.15, which keeps it
            // visible around the crown.
            headKit.Cylinder(10, 0.23f, 0.22f, 0.03f, hat * 0.92f, Placement.At(0, 0.27f, 0))
                .Cylinder(10, 0.15f, 0.13f, 0.12f, hat, Placement.At(0, 0.29f, 0))
                .Cylinder(10, 0.152f, 0.152f, 0.03f, Palette.Shirt * 0.8f, Placement.At(0, 0.3f, 0));
        }
        else
        {
            headKit.Cylinder(10, 0.17f, 0.12f, 0.1f, hat, Placement.At(0, 0.26f, 0))
                .Cylinder(10, 0.175f, 0.175f, 0.04f, hat * 0.85f, Placement.At(0, 0.25f, 0))
                .Icosphere(0.05f, 1, 0.1f, 5, Palette.Foam, Placement.At(0, 0.38f, 0));
        }

        var head = headKit.Build(name + "Head");

        // Both arms are the same shape, hanging down from the shoulder at the origin; only the
        // pivot's x in the part list sets the side.
        Mesh Arm(string side) => new MeshKit()
            .Box(new Vector3(0.11f, 0.26f, 0.12f), shirt * 0.95f, Placement.At(0, -0.12f, 0), bevel: 0.03f)
            .Box(new Vector3(0.1f, 0.09f, 0.1f), Palette.Skin, Placement.At(0, -0.29f, 0), bevel: 0.025f)
            .Build(name + "Arm" + side);

        Mesh Leg(string side) => new MeshKit()
            .Box(new Vector3(0.14f, 0.28f, 0.16f), trousers, Placement.At(0, -0.14f, 0), bevel: 0.03f)
            .Box(new Vector3(0.15f, 0.1f, 0.21f), Palette.Boot, Placement.At(0, -0.33f, 0.025f), bevel: 0.03f)
            .Build(name + "Leg" + side);

        // Modelled in the body's space, since its pivot is zero: the torso's back is at z -0.13,
        // the straps touch it, and the shelf reaches from -0.18 to -0.38.
        var frame = new MeshKit()
            .Box(new Vector3(0.035f, 0.44f, 0.035f), Palette.PlankDark, Placement.At(-0.13f, 0.2f, -0.19f))
            .Box(new Vector3(0.035f, 0.44f, 0.035f), Palette.PlankDark, Placement.At(0.13f, 0.2f, -0.19f))
            .Box(new Vector3(0.3f, 0.03f, 0.03f), Palette.PlankDark, Placement.At(0, 0.36f, -0.19f))
            .Box(new Vector3(0.3f, 0.03f, 0.03f), Palette.PlankDark, Placement.At(0, 0.16f, -0.19f))
            .Box(new Vector3(0.32f, 0.03f, 0.2f), Palette.Plank, Placement.At(0, 0.0f, -0.28f), bevel: 0.01f)
            .Box(new Vector3(0.04f, 0.3f, 0.03f), Palette.Boot, Placement.At(-0.1f, 0.2f, -0.14f))
            .Box(new Vector3(0.04f, 0.3f, 0.03f), Palette.Boot, Placement.At(0.1f, 0.2f, -0.14f))
            .Build(name + "BackpackFrame");

        // The centre of the skin-coloured hand box in the arm mesh; move both together or the
        // tools leave the hand.
        var hand = new Vector3(0, -0.29f, 0);
        // Parents are named by text, so renaming a part means changing its children and markers
        // too. The arm pivot's 0.245 is half the torso's width plus half the sleeve's (0.19 +
        // 0.055), so the sleeve just touches the torso. Legs have no parent part, so turning
        // "Body" leaves the feet in place. Both tools share one grip point and overlap while both
        // are shown.
        var parts = new List<RigPart>
        {
            new("Body", null, new Vector3(0, HipHeight, 0), body),
            new("Head", "Body", new Vector3(0, NeckHeight, 0), head),
            new("ArmL", "Body", new Vector3(-0.245f, ShoulderHeight, 0), Arm("L")),
            new("ArmR", "Body", new Vector3(0.245f, ShoulderHeight, 0), Arm("R")),
            new("LegL", null, new Vector3(-0.1f, HipHeight, 0), Leg("L")),
            new("LegR", null, new Vector3(0.1f, HipHeight, 0), Leg("R")),
            new("Axe", "ArmR", hand, Axe()),
            new("Pickaxe", "ArmR", hand, Pickaxe()),
            new("BackpackFrame", "Body", Vector3.Zero, frame),
        };
        // Offsets are in the space of the named part. The foot markers undo the hip height to
        // reach the ground, and "Backpack" sits 0.035 above the shelf's top face at 0.015.
        var markers = new List<RigMarker>
        {
            new("leftF", "LegL", new Vector3(0, -HipHeight, 0.03f)),
            new("rightF", "LegR", new Vector3(0, -HipHeight, 0.03f)),
            new("Backpack", "BackpackFrame", new Vector3(0, 0.05f, -0.28f)),
            new("AxeTip", "Axe", new Vector3(0, 0.1f, 0.42f)),
            new("PickaxeTip", "Pickaxe", new Vector3(0, 0.2f, 0.4f)),
        };
        return new Rig(name, parts, markers);
    }

    // The handle runs forward from the grip (+z) with the blade on top, so a swing about the shoulder's x axis strikes ahead.
    internal static MeshKit AxeShape(this MeshKit kit, Placement at)
    {
        // The handle spans z -0.10 to 0.42, so the grip at the origin is near its rear end. Each
        // piece is placed within the given placement, which moves the whole tool as one.
        kit.Box(new Vector3(0.045f, 0.045f, 0.52f), Palette.BarkLight, Placement.At(0, 0, 0.16f).Within(at), bevel: 0.01f)
            .Box(new Vector3(0.03f, 0.16f, 0.13f), Palette.Metal, Placement.At(0, 0.09f, 0.38f).Within(at), bevel: 0.01f)
            .Box(new Vector3(0.035f, 0.04f, 0.13f), Palette.MetalDark, Placement.At(0, 0.17f, 0.38f).Within(at))
            .Box(new Vector3(0.06f, 0.06f, 0.06f), Palette.Saddle, Placement.At(0, 0, -0.08f).Within(at), bevel: 0.01f);
        return kit;
    }

    internal static MeshKit PickaxeShape(this MeshKit kit, Placement at)
    {
        // The head sits at z 0.4, where the "PickaxeTip" marker also lies. The second spike is the
        // first given a half turn, before the tool's own placement applies, so the two point
        // opposite ways.
        kit.Box(new Vector3(0.045f, 0.045f, 0.5f), Palette.BarkLight, Placement.At(0, 0, 0.15f).Within(at), bevel: 0.01f)
            .Box(new Vector3(0.05f, 0.07f, 0.08f), Palette.MetalDark, Placement.At(0, 0, 0.4f).Within(at))
            .Cone(4, 0.035f, 0.2f, Palette.Metal, Placement.At(0, 0.03f, 0.4f).Within(at))
            .Cone(4, 0.035f, 0.2f, Palette.Metal, Placement.At(0, -0.03f, 0.4f).Turned(180, 0, 0).Within(at));
        return kit;
    }
}
