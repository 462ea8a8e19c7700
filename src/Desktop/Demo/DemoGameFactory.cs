/*
 * Builds a small playable scene in code: CreateScene makes the materials and meshes, adds scenery,
 * a walker, effects, a light and cameras to one Scene, and ends with the HUD. Children are hung on
 * their parent first and only the root is passed to scene.Add, so a group enters the scene
 * complete. DemoWalker then moves the walker's transform on each update, and the pack, trail, dust
 * and virtual camera are all tied to that transform. Summarize reads its counts back from the same
 * scene's render registry.
 */
using System.Numerics;
using Timberstead.Desktop.Hosting;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Desktop.Demo;

/// <summary>
/// A stand-in scene until the game's own bootstrap is wired: ground, boxes, trees, a stack of pieces, a capsule that
/// walks a loop (or follows the drag and the steering keys), a dust emitter, a trail and a site counter.
/// </summary>
public sealed class DemoGameFactory : IGameFactory
{
    public Scene CreateScene(GameOptions options)
    {
        // Without a seed the scene gets 1, so such runs share one seed; a given 0 is kept, as only
        // null is replaced.
        var scene = new Scene(options.Seed ?? 1);
        scene.Store = GameStorage.Open(options);
        var settings = scene.Service<RenderSettings>();
        settings.FogStart = 25f;
        settings.FogEnd = 70f;

        var ground = Material("Ground", "#8CCB5E");
        var wood = Material("Wood", "#C98B4F");
        var stone = Material("Stone", "#A7A9B4");
        var leaves = Material("Leaves", "#4FA35A");
        var water = Material("Water", "#5BB7E0");

        Static(scene, "Water", DemoShapes.Box("water", new Vector3(120, 1, 120), Color.White), water, new Vector3(0, -1.2f, 10));
        // Boxes are centred on their position, so the top lies at -0.5 + 0.5 = 0, the ground
        // height used below; the water's top is at -1.2 + 0.5 = -0.7.
        Static(scene, "Island", DemoShapes.Box("island", new Vector3(30, 1, 26), Color.White), ground, new Vector3(0, -0.5f, 6));
        var trunk = DemoShapes.Column("trunk", 0.25f, 1.2f, 6, Color.FromHex("#8A5A3B"), Color.FromHex("#8A5A3B"));
        var crown = DemoShapes.Column("crown", 1.1f, 2.4f, 7, Color.White, Color.White, coneTop: true);
        for (var i = 0; i < 7; i++)
        {
            // Three columns at x = -12.3, -10 and -7.7, each tree 1.4 further along z: i = 4 gives
            // (-10, 0, 9.6). The nearest crown reaches x = -6.6, just clear of the walker's loop,
            // which turns at -6.
            var p = new Vector3(-10.3f + (i % 3) * 2.3f - 2f, 0, 4f + i * 1.4f);
            Static(scene, "Trunk", trunk, wood, p).BlobShadowRadius = 1.0f;
            // The crown starts at 1.1 and the trunk ends at 1.2, so they overlap and no gap shows.
            Static(scene, "Crown", crown, leaves, p + new Vector3(0, 1.1f, 0));
        }

        var rock = DemoShapes.Box("rock", new Vector3(1.2f, 0.9f, 1.1f), Color.White);
        for (var i = 0; i < 4; i++) Static(scene, "Stone", rock, stone, new Vector3(8f + i * 1.6f, 0.45f, -2f + (i % 2))).BlobShadowRadius = 0.9f;

        var block = DemoShapes.Box("block", new Vector3(0.9f, 0.5f, 0.9f), Color.White);
        var site = new GameObject("Site");
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var b = new GameObject("Block", site.Transform);
                // Centres rise 0.25, 0.75, 1.25, 1.75, so the 0.5 high blocks rest on each other
                // and the stack ends at 2; the counter and marker hang above that.
                b.Transform.LocalPosition = new Vector3(x - 1f, 0.25f + y * 0.5f, 0);
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = block;
                r.Material = (x + y) % 2 == 0 ? wood : stone;
                r.IsStatic = true;
            }
        }

        var counter = new GameObject("Counter", site.Transform);
        counter.Transform.LocalPosition = new Vector3(0, 3f, 0);
        // The text is fixed; its 12 matches the 4 rows of 3 blocks above, so change them together.
        counter.AddComponent(new WorldText { Text = "<size=120%>7</size>/12", Size = 0.8f, Color = Color.White, OutlineColor = Color.FromHex("#3B2A1A") });
        var marker = new GameObject("Marker", site.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 4.1f, 0);
        marker.AddComponent(new WorldImage { Shape = MarkerShape.Pin, Color = Color.FromHex("#FFCF3F"), Size = new Vector2(0.6f, 0.8f) });
        // The children hold local positions, so this one placement and turn carries blocks,
        // counter and marker together.
        scene.Add(site, new Vector3(5.8f, 0, 7f), Rotations.Yaw(-20f));

        var piece = DemoShapes.Box("piece", new Vector3(0.5f, 0.18f, 0.3f), Color.White);
        var walker = new GameObject("Walker") { Tag = "Player" };
        var body = walker.AddComponent<MeshRenderer>();
        // A Column starts at y = 0, so the walker stands on the ground without the half-height
        // lift that a Box needs.
        body.Mesh = DemoShapes.Column("capsule", 0.4f, 1.6f, 8, Color.FromHex("#E8604C"), Color.FromHex("#F2D0A4"));
        body.Material = new Material("Body", Color.White);
        body.BlobShadowRadius = 0.6f;
        var pack = new GameObject("Backpack", walker.Transform) { Tag = "Backpack" };
        // 0.55 is the capsule's radius of 0.4 plus half the 0.3 depth of a piece, so the pieces
        // just touch its side.
        pack.Transform.LocalPosition = new Vector3(0, 0.5f, -0.55f);
        for (var i = 0; i < 8; i++)
        {
            var p = new GameObject("moving", pack.Transform);
            // A step of 0.2 against a thickness of 0.18 leaves a thin gap, which keeps the pieces
            // apart to the eye.
            p.Transform.LocalPosition = new Vector3(0, i * 0.2f, 0);
            var pr = p.AddComponent<MeshRenderer>();
            pr.Mesh = piece;
            pr.Material = i % 3 == 0 ? stone : wood;
        }

        var trail = new GameObject("Trail", walker.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        trail.AddComponent(new TrailRenderer { StartWidth = 0.35f, Time = 0.6f, StartColor = Color.White.WithAlpha(0.7f), EndColor = Color.White.WithAlpha(0f) });
        var dust = new GameObject("Dust", walker.Transform);
        // At 14 a second, living 0.5 to 0.9 seconds, about 10 particles are alive at a time (14 *
        // 0.7).
        dust.AddComponent(new ParticleEmitter
        {
            RateOverTime = 14f, LifetimeMin = 0.5f, LifetimeMax = 0.9f, SpeedMin = 0.6f, SpeedMax = 1.4f, SpreadAngle = 60f,
            StartSizeMin = 0.2f, StartSizeMax = 0.35f, EndSizeFactor = 2f, GravityModifier = -0.05f,
            StartColor = Color.FromHex("#F4E6C8").WithAlpha(0.8f), EndColor = Color.FromHex("#F4E6C8").WithAlpha(0f),
        });
        walker.AddComponent<DemoWalker>();
        scene.Add(walker, new Vector3(0, 0, 0), Quaternion.Identity);

        var sparkles = new GameObject("Sparkles");
        // The rate is 0, so the particles come from the burst added below; its 40 fit under
        // MaxParticles.
        var burst = sparkles.AddComponent(new ParticleEmitter
        {
            RateOverTime = 0f, Duration = 1.5f, LifetimeMin = 0.8f, LifetimeMax = 1.3f, SpeedMin = 3f, SpeedMax = 5f, SpreadAngle = 35f,
            GravityModifier = 0.6f, StartSizeMin = 0.15f, StartSizeMax = 0.25f, EndSizeFactor = 0.3f, MaxParticles = 128,
            StartColor = Color.FromHex("#FFE27A"), EndColor = Color.FromHex("#FF9E3D").WithAlpha(0f),
        });
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        scene.Add(sparkles, new Vector3(5.8f, 2.2f, 7f), Quaternion.Identity);

        var sun = new GameObject("Light");
        sun.AddComponent<DirectionalLight>();
        scene.Add(sun, Vector3.Zero, Rotations.FromEuler(50f, -30f, 0f));

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent(new Camera { FieldOfView = 45f });
        scene.Add(camera);
        var rig = new GameObject("VCam") { Tag = "MainVCAM" };
        var vcam = rig.AddComponent(new VirtualCamera { Follow = walker.Transform, LookAt = walker.Transform, FollowOffset = new Vector3(0, 13f, -10f) });
        rig.AddComponent(new CameraNoise { AmplitudeGain = 0.3f, FrequencyGain = 1f });
        scene.Add(rig);
        // Comes after the walker and the rig are added, so the followed transform already has its
        // starting position.
        vcam.Snap();
        AddHud(scene);
        return scene;
    }

    /// <summary>
    /// Counts are taken at the moment of the call, so the particle figure depends on when it is
    /// asked for. Static renderers are kept in a collection of their own and must be added in.
    /// </summary>
    public string Summarize(Scene scene)
    {
        var registry = scene.Service<RenderRegistry>();
        var particles = 0;
        foreach (var e in registry.Emitters) particles += e.ParticleCount;
        return $"objects={scene.ObjectCount} renderers={registry.Renderers.Count + registry.StaticRenderers.Count} particles={particles}";
    }

    // A counter panel and a hint, enough to see the interface painter at work.
    private static void AddHud(Scene scene)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        // The centre sits 60 inside the canvas edge and the panel is 64 high, so 28 stays free
        // above it.
        var panel = Element(root.Transform, "Counter", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(220f, 64f));
        var bg = panel.GameObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 20f;
        bg.Color = Color.FromHex("#2B2B3A").WithAlpha(0.75f);
        bg.OutlineWidth = 3f;
        bg.OutlineColor = Color.White;
        var coin = Element(panel.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(40f, 40f));
        var disc = coin.GameObject.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = Color.FromHex("#FFCF3F");
        // In the 220 wide panel the coin covers 16 to 56 and this label 60 to 200, so a wider
        // label would run under the coin.
        var label = Element(panel.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(140f, 50f));
        var text = label.GameObject.AddComponent<Text>();
        text.Content = "1,250";
        text.FontSize = 34f;
        text.Color = Color.White;
        var hint = Element(root.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(400f, 50f));
        var hintText = hint.GameObject.AddComponent<Text>();
        hintText.Content = "DRAG TO <size=40>MOVE</size>";
        hintText.FontSize = 30f;
        hintText.Alignment = TextAlign.Center;
        hintText.Color = Color.White;
        scene.Add(root);
    }

    /// <summary>
    /// Both anchors are the same point, so size is the element's full size, and the centred pivot
    /// makes anchored the offset from that point to the element's centre.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 anchored, Vector2 size)
    {
        var o = new GameObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = anchored;
        return r;
    }

    private static Material Material(string name, string hex) => new(name, Color.FromHex(hex));

    /// <summary>
    /// Returns the renderer so that a caller can still set its shadow radius after the object is in
    /// the scene. The position is where the mesh's origin goes: the middle of a Box, the foot of a
    /// Column.
    /// </summary>
    private static MeshRenderer Static(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new GameObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
        scene.Add(o, position, Quaternion.Identity);
        return r;
    }
}

/// <summary>Walks a loop round the island; a drag or the steering keys take over while held.</summary>
internal sealed class DemoWalker : Component
{
    /// <summary>
    /// Units per second while steered; the loop's pace comes from the angle instead, 2.5 to 3 units
    /// per second.
    /// </summary>
    private const float Speed = 4f;
    /// <summary>
    /// Radians along the loop. It stands still while the walker is steered, and the loop later goes
    /// on from the same angle.
    /// </summary>
    private float _angle;
    private Vector2 _dragStart;

    protected override void Update()
    {
        var input = Scene.Input;
        var steer = input.SteerAxis;
        // Must run before the held check, or the first frame of a press would measure its drag
        // from the previous press.
        if (input.PointerDown) _dragStart = input.PointerPosition;
        if (input.PointerHeld)
        {
            var drag = input.PointerPosition - _dragStart;
            // Shorter drags leave the keys' steering in force and keep a zero vector out of
            // Normalize. Only direction counts: (30, 40) gives (0.6, 0.8).
            if (drag.Length() > 8f) steer = Vector2.Normalize(drag);
        }

        var dt = Time.DeltaTime;
        if (steer != Vector2.Zero)
        {
            var move = new Vector3(steer.X, 0, steer.Y) * Speed * dt;
            Transform.Position += move;
            Transform.Rotation = Rotations.LookRotation(move);
            return;
        }

        _angle += dt * 0.5f;
        // An ellipse round (0, 0, 6), x from -6 to 6 and z from 1 to 11, well inside the island. A
        // lap takes 2π / 0.5, about 12.6 seconds.
        var target = new Vector3(MathF.Cos(_angle) * 6f, 0, 6f + MathF.Sin(_angle) * 5f);
        var step = target - Transform.Position;
        // A step under 0.001 units gives no reliable direction, so the old facing is kept.
        if (step.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(step);
        Transform.Position = target;
    }
}
