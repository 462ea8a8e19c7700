using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Core;
using static Timberstead.Game.Content.World.WorldParts;

namespace Timberstead.Game.Content.World;

/// <summary>
/// A construction site built from its blueprint: the site object with its blocks, and beside it the named parts its
/// controller finds (the effect, the texts, the marker, the icons, the finished building's collider, the spawn point).
/// </summary>
internal static class SiteTemplate
{
    /// <summary>Line height of a site's counters in world units.</summary>
    public const float CounterSize = 0.45f;

    /// <summary>From the stone row to the wood row above it: 1.5 lines along the game camera's screen-up direction.</summary>
    public static readonly Vector3 LabelRowStep = ScreenUp(Hosting.GameBootstrap.CameraFollowOffset - Hosting.GameBootstrap.CameraLookOffset) * CounterSize * 1.5f;

    private static readonly Dictionary<string, Mesh[]> BlockMeshes = new();
    private static readonly Dictionary<string, Mesh> Finishes = new();
    private static readonly Dictionary<string, Mesh> Plots = new();

    public static string DisplayName(string type) => type switch
    {
        "WorkerHouse" => "Workers' House",
        "GoldMine" => "Gold Mine",
        _ => type,
    };

    public static GameObject Build(SiteLayout layout)
    {
        var blueprint = layout.Blueprint;
        var root = new GameObject($"{layout.Type}{layout.Uid}");
        root.Transform.SetLocalPositionAndRotation(layout.Position, Rotations.Yaw(layout.Yaw));
        var finished = StructureController.CompletedScale;
        var height = blueprint.Max.Y;
        var top = height * finished;

        var site = new GameObject("Structure", root.Transform) { Tag = GameTags.Structure };
        var controller = new StructureController { type = (StructureType)layout.TypeId, uid = layout.Uid };
        var centre = (blueprint.Min + blueprint.Max) * 0.5f;
        var size = blueprint.Max - blueprint.Min;
        // The volume reaches a little beyond the blocks so that the woodcutter unloads standing beside them.
        Box(site, new Vector3(centre.X, MathF.Max(1f, size.Y * 0.5f), centre.Z), new Vector3(size.X + 1.2f, MathF.Max(2f, size.Y), size.Z + 1.2f), trigger: true);

        var meshes = MeshesOf(blueprint);
        foreach (var block in blueprint.Blocks)
        {
            var o = new GameObject($"Block{block.Index}", site.Transform) { Tag = block.Tag };
            // A block is scaled from the size of its piece, so a delivered piece that takes its pose fills its place.
            var pieceSize = block.Kind == BlockKind.Wood ? PropTemplates.LogSize : PropTemplates.StonePieceSize;
            o.Transform.LocalPosition = block.Center;
            o.Transform.LocalRotation = block.Rotation;
            o.Transform.LocalScale = block.MeshSize / pieceSize;
            Renderer(o, meshes[block.Index], WorldMaterials.Blocks);
        }

        site.AddComponent(controller);

        var front = new Vector3(centre.X, 0f, blueprint.Min.Z * finished - 0.9f);
        Burst(Child(root.Transform, GameTags.Children.Vfx, new Vector3(centre.X, top * 0.6f, centre.Z)), 40, Palette.Sparkle, Palette.Blossom.WithAlpha(0f), 5f, 0.22f, gravity: 0.8f);

        var name = Child(root.Transform, "BuildingName", new Vector3(0f, 2f, 0f));
        Text(name, DisplayName(layout.Type), 0.55f, Color.White.WithAlpha(0f)).Offset = new Vector3(0f, top + 0.4f - 1.35f, 0f);
        var completed = Child(root.Transform, "CompletedText", new Vector3(0f, top + 1.1f, 0f));
        Text(completed, "Completed!", 0.65f, Color.FromHex("#FFE066").WithAlpha(0f));

        var makyaj = Child(root.Transform, "Makyaj", new Vector3(0f, -1.6f, 0f));
        Renderer(makyaj, FinishOf(layout, blueprint), WorldMaterials.Props);

        // The plot the building will stand on: without it a site is an empty patch of grass under a floating marker.
        Renderer(Child(root.Transform, "Plot", Vector3.Zero), PlotOf(blueprint), WorldMaterials.Props, isStatic: true);

        var marker = Child(root.Transform, "ConstructionSite", front);
        var pin = marker.AddComponent<WorldImage>();
        pin.Shape = MarkerShape.Pin;
        pin.Color = Color.FromHex("#FFB347");
        pin.Size = new Vector2(0.7f, 0.7f);
        pin.Offset = new Vector3(0f, 0.5f, 0f);

        // The two counter rows are stacked along the camera's screen-up direction, so they stay a line apart wherever the
        // site sits on screen (a purely vertical gap shrinks to nothing under a steep camera).
        var toLocal = Quaternion.Inverse(root.Transform.LocalRotation);
        var stone = new Vector3(0f, height + 1.1f, 0f);
        var wood = stone + Vector3.Transform(LabelRowStep, toLocal);
        var icon = Vector3.Transform(new Vector3(-0.55f, 0f, 0f), toLocal);
        var text = Vector3.Transform(new Vector3(-0.2f, 0f, 0f), toLocal);
        Icon(Child(root.Transform, "WoodIcon", wood + icon), "Canvas/log");
        Icon(Child(root.Transform, "StoneIcon", stone + icon), "Canvas/stone");
        Counter(Child(root.Transform, "TextWood", wood + text));
        Counter(Child(root.Transform, "TextStone", stone + text));

        var collision = Child(root.Transform, "Collision", Vector3.Zero);
        Box(collision, centre * finished, size * finished, trigger: false);

        var spawn = Vector3.Transform(layout.SpawnPoint - layout.Position, Quaternion.Inverse(Rotations.Yaw(layout.Yaw)));
        Child(root.Transform, "SpawnPoint", spawn with { Y = 0f });
        return root;
    }

    /// <summary>The world direction that points straight up on screen for a camera at this offset looking at its target.</summary>
    public static Vector3 ScreenUp(Vector3 cameraOffset)
    {
        var view = Vector3.Normalize(-cameraOffset);
        return Vector3.Normalize(Vector3.UnitY - view * Vector3.Dot(Vector3.UnitY, view));
    }

    private static void Icon(GameObject o, string sprite)
    {
        var image = o.AddComponent<WorldImage>();
        image.Sprite = sprite;
        image.Size = new Vector2(0.5f, 0.5f);
    }

    private static void Counter(GameObject o) => Text(o, "", CounterSize, Color.White).Alignment = TextAlignment.Left;

    // Meshes are made once per blueprint and shared by every site built from it.
    private static Mesh[] MeshesOf(Blueprint blueprint)
    {
        lock (BlockMeshes)
        {
            if (BlockMeshes.TryGetValue(blueprint.Name, out var found)) return found;
            var meshes = new Mesh[blueprint.Blocks.Count];
            foreach (var block in blueprint.Blocks)
            {
                var pieceSize = block.Kind == BlockKind.Wood ? PropTemplates.LogSize : PropTemplates.StonePieceSize;
                var scale = block.MeshSize / pieceSize;
                var model = BlockArt.Block(block.Kind, block.Shape, block.MeshSize, block.Index);
                meshes[block.Index] = new MeshKit()
                    .Append(model, Placement.Identity.Scaled(1f / scale.X, 1f / scale.Y, 1f / scale.Z))
                    .Build($"{blueprint.Name}Block{block.Index}");
            }

            BlockMeshes[blueprint.Name] = meshes;
            return meshes;
        }
    }

    /// <summary>A trodden earth pad under the finished building's footprint, staked at its corners with a rope between the stakes.</summary>
    private static Mesh PlotOf(Blueprint blueprint)
    {
        lock (Plots)
        {
            if (Plots.TryGetValue(blueprint.Name, out var found)) return found;
            var min = blueprint.Min * StructureController.CompletedScale - new Vector3(0.45f, 0f, 0.45f);
            var max = blueprint.Max * StructureController.CompletedScale + new Vector3(0.45f, 0f, 0.45f);
            var size = new Vector2(max.X - min.X, max.Z - min.Z);
            var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
            var kit = new MeshKit()
                .Box(new Vector3(size.X, 0.04f, size.Y), Palette.Soil * 1.08f, Placement.At(centre.X, 0.02f, centre.Z), bevel: 0.02f)
                .Box(new Vector3(size.X - 0.5f, 0.02f, size.Y - 0.5f), Palette.Soil, Placement.At(centre.X, 0.045f, centre.Z));
            var corners = new[] { new Vector3(min.X, 0f, min.Z), new Vector3(max.X, 0f, min.Z), new Vector3(max.X, 0f, max.Z), new Vector3(min.X, 0f, max.Z) };
            for (var i = 0; i < corners.Length; i++)
            {
                var c = corners[i];
                kit.Box(new Vector3(0.09f, 0.5f, 0.09f), Palette.PlankDark, Placement.At(c.X, 0.25f, c.Z), bevel: 0.015f)
                    .Pyramid(0.09f, 0.06f, Palette.PlankDark, Placement.At(c.X, 0.5f, c.Z));
                var next = corners[(i + 1) % corners.Length];
                var mid = (c + next) * 0.5f;
                var along = next - c;
                var rope = i % 2 == 0 ? new Vector3(along.Length(), 0.035f, 0.035f) : new Vector3(0.035f, 0.035f, along.Length());
                kit.Box(rope, Palette.Warning, Placement.At(mid.X, 0.4f, mid.Z));
            }

            var mesh = kit.Build(blueprint.Name + "Plot");
            Plots[blueprint.Name] = mesh;
            return mesh;
        }
    }

    /// <summary>The finishing touches that rise out of the ground when the building completes: bushes and flowers at its corners.</summary>
    private static Mesh FinishOf(SiteLayout layout, Blueprint blueprint)
    {
        lock (Finishes)
        {
            if (Finishes.TryGetValue(blueprint.Name, out var found)) return found;
            var kit = new MeshKit();
            var min = blueprint.Min * StructureController.CompletedScale;
            var max = blueprint.Max * StructureController.CompletedScale;
            var corners = new[] { new Vector3(min.X - 0.3f, 0f, min.Z - 0.3f), new Vector3(max.X + 0.3f, 0f, min.Z - 0.3f) };
            var seed = layout.TypeId + 1;
            foreach (var c in corners)
            {
                GroundArt.Decoration(kit, DecorationKind.Bush, seed++, Placement.At(c).Scaled(0.8f));
                GroundArt.Decoration(kit, DecorationKind.Flower, seed++, Placement.At(c + new Vector3(0.45f, 0f, -0.2f)));
            }

            var mesh = kit.Build(blueprint.Name + "Finish");
            Finishes[blueprint.Name] = mesh;
            return mesh;
        }
    }
}
