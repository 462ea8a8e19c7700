/*
 * Assembles in code the objects that tests put into a scene, from characters, trees and stones to
 * coins, ground and building sites. Templates pairs spawn names with factories, and these lean on
 * shared private builders: Character for player and worker, Node for tree and stone, TriggerBox
 * for pieces, coins and the drop zone. CharacterController and GatherClip supply clips whose
 * events fall at known times. The factories return objects that are in no scene yet; only Site
 * adds its object to a game, after filling its controller. Nothing is cached, so a second call
 * gives a separate object.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Player;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Support;

/// <summary>
/// Small stand-in templates built from boxes and capsules, shaped like the game's content (tags, child names,
/// components), so that behaviour tests run without the art. Clip timings are chosen to make hits easy to count.
/// </summary>
public static class TestContent
{
    /// <summary>Seconds of one chop or mine cycle; its strike lands halfway through.</summary>
    public const float GatherCycle = 1f;

    /// <summary>Seconds of one running cycle: a left step at a quarter, a right step at three quarters.</summary>
    public const float RunCycle = 0.5f;

    /// <summary>The template table entries: the names the game spawns by.</summary>
    public static IEnumerable<(string Name, Template Template)> Templates()
    {
        // An entry hands over a factory, not a finished object, and the root that the factory
        // builds carries the same name as the entry.
        yield return ("Player", new Template("Player", Player));
        yield return ("Worker", new Template("Worker", Worker));
        yield return ("LogCollected", new Template("LogCollected", () => Piece("LogCollected", "ResourceWood")));
        yield return ("StoneCollected", new Template("StoneCollected", () => Piece("StoneCollected", "ResourceStone")));
        // These two effects are bare objects: a lookup by name finds them, but they have no
        // component that could run or draw.
        yield return ("fPrefab", new Template("fPrefab", () => new GameObject("fPrefab")));
        yield return ("ConstructionVFX", new Template("ConstructionVFX", () => new GameObject("ConstructionVFX")));
        yield return ("Tree", new Template("Tree", Tree));
        yield return ("Stone", new Template("Stone", Stone));
        yield return ("Coin", new Template("Coin", () => TriggerBox("Coin", "Coin", new Vector3(0.5f))));
        yield return ("Trap", new Template("Trap", Trap));
        yield return ("DropZone", new Template("DropZone", () => TriggerBox("DropZone", "DropZone", new Vector3(2f, 1f, 2f))));
        yield return ("Horse", new Template("Horse", Horse));
    }

    /// <summary>The animation controller of a character: one state per trigger of the animation table.</summary>
    public static AnimatorController CharacterController()
    {
        // The controller and its clips are built anew on each call, so two characters in one scene
        // do not share them.
        var controller = new AnimatorController("TestCharacter");
        var idle = new AnimationClip("Idle", 1f);
        // With a cycle of 0.5 s the steps fall at 0.125 s and 0.375 s; the number 1 or 2 tells the
        // receiver which foot it is.
        var run = new AnimationClip("Run", RunCycle)
            .AddEventAtFraction(0.25f, "FeetTouch", 1)
            .AddEventAtFraction(0.75f, "FeetTouch", 2);
        var chop = GatherClip("Chop", "Axe", "Tree");
        var mine = GatherClip("Mine", "PickAxe", "Stone");
        controller.AddState("Idle", idle);
        controller.AddState("Run", run);
        controller.AddState("Building", new AnimationClip("Building", 1f));
        controller.AddState("Ride", new AnimationClip("Ride", 1f));
        controller.AddState("Mine", mine);
        controller.AddState("Chop", chop);
        // The state is looked up by name, so this must come after the AddState calls.
        controller.DefaultState = controller.FindState("Idle");
        // Triggers and states are named differently in four of the six pairs, such as "Logging"
        // for "Chop", so a new state needs its pair here to be reachable by trigger. The fade of
        // zero leaves no blend time between two states, which keeps event times easy to work out
        // from the trigger.
        foreach (var (trigger, state) in new[] { ("Idle", "Idle"), ("Running", "Run"), ("Building", "Building"), ("Mounted", "Ride"), ("Mining", "Mine"), ("Logging", "Chop") })
        {
            controller.AddAnyStateTransition(state).WhenTrigger(trigger).WithFade(0f);
        }

        return controller;
    }

    public static GameObject Player()
    {
        var root = Character("Player", "Player");
        root.AddComponent<CharMovement>();
        return root;
    }

    public static GameObject Worker()
    {
        var root = Character("Worker", "Worker");
        root.AddComponent<Worker>();
        return root;
    }

    /// <summary>A tree: the trunk collides, a larger box is the trigger volume that gatherers stand in.</summary>
    public static GameObject Tree()
    {
        // Node has already added the "VFX" child, so the child order is VFX, stump, up. Both added
        // children start hidden.
        var tree = Node("Tree", "TreeTrigger");
        tree.AddComponent<TreeController>();
        new GameObject("stump", tree.Transform).SetActive(false);
        new GameObject("up", tree.Transform).SetActive(false);
        return tree;
    }

    /// <summary>A stone with the usual five children: the effect, three damage stages and the rubble.</summary>
    public static GameObject Stone()
    {
        // Node's "VFX" is the first of the five children, and the loop adds the other four behind
        // it in order of damage. They start hidden, "Rock1" included.
        var stone = Node("Stone", "StoneTrigger");
        stone.AddComponent<StoneController>();
        foreach (var stage in new[] { "Rock1", "Rock2", "Rock3", "RockBroken" }) new GameObject(stage, stone.Transform).SetActive(false);
        return stone;
    }

    /// <summary>A piece lying free: a small trigger box with the piece's tag.</summary>
    public static GameObject Piece(string name, string tag) => TriggerBox(name, tag, new Vector3(0.3f));

    /// <summary>Ground whose top face is at its origin's height.</summary>
    public static GameObject Ground(Vector2 size)
    {
        var ground = new GameObject("Ground") { Tag = "Platform" };
        var box = ground.AddComponent<BoxCollider>();
        // The box is 1 high and its centre lies 0.5 below the origin, so it reaches from y = -1 to
        // y = 0.
        box.Size = new Vector3(size.X, 1f, size.Y);
        box.Center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }

    /// <summary>
    /// A construction site needing the given pieces: its blocks are hidden children tagged "BuildingWood" and
    /// "BuildingStone", listed as waiting, with the requirements counted from them as the site registry does.
    /// </summary>
    public static StructureController Site(GameScene game, Vector3 at, int wood, int stone)
    {
        var site = new GameObject("Site") { Tag = "Structure" };
        var volume = site.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 2f, 3f);
        volume.Center = new Vector3(0f, 1f, 0f);
        var controller = site.AddComponent<StructureController>();
        // Wood comes first, then stone, in a row along x. With wood 2 and stone 1 the blocks stand
        // at x = 0, 0.5 and 1, tagged BuildingWood, BuildingWood, BuildingStone, and the waiting
        // list has that same order. With both counts zero the list stays empty.
        for (var i = 0; i < wood + stone; i++)
        {
            var isWood = i < wood;
            var block = new GameObject(isWood ? "WoodBlock" : "StoneBlock", site.Transform) { Tag = isWood ? "BuildingWood" : "BuildingStone" };
            block.Transform.LocalPosition = new Vector3(i * 0.5f, 0.25f, 0f);
            block.Transform.LocalScale = new Vector3(0.5f);
            block.SetActive(false);
            controller.constructionObjects.Add(block);
        }

        // The counts come straight from the arguments and agree with the tags because the loop
        // made exactly that many blocks of each kind. Change the loop and these together.
        controller.requiredWood = wood;
        controller.requiredStone = stone;
        // The site joins the scene last, so the list and both counts are filled before the
        // controller becomes part of the game.
        game.Scene.Add(site, at, Quaternion.Identity, game.World.Transform);
        return controller;
    }

    private static GameObject Character(string name, string tag)
    {
        // The root holds the body, the capsule and the behaviour components common to player and
        // worker; the callers add the one component that tells them apart. The animated parts hang
        // below it on the "Model" child.
        var root = new GameObject(name) { Tag = tag };
        var body = root.AddComponent<Rigidbody>();
        // Without gravity a character does not fall in a test that has no ground, and with its
        // rotation frozen a contact cannot tip it over.
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.1f;
        // The centre is at half the height, 1.1 × 0.5 = 0.55, which puts the capsule above the
        // root's origin instead of around it.
        capsule.Center = new Vector3(0f, 0.55f, 0f);
        root.AddComponent<CharAnimator>();
        root.AddComponent<CharCollecter>();
        var building = root.AddComponent<AudioSource>();
        building.Loop = true;

        var model = new GameObject("Model", root.Transform);
        model.AddComponent<Animator>().Controller = CharacterController();
        // The event controller sits on the same object as the animator. Its tools, trails and feet
        // are plain fields with no lookup by name here, so they have to be assigned by hand.
        var events = model.AddComponent<AnimationEventController>();
        events.axeObj = new GameObject("Axe", model.Transform);
        events.pickAxeObj = new GameObject("PickAxe", model.Transform);
        events.trailAxe = events.axeObj.AddComponent<TrailRenderer>();
        events.trailPickAxe = events.pickAxeObj.AddComponent<TrailRenderer>();
        // The character starts with empty hands: trails off and both tools hidden. The trails are
        // fetched first, while adding them to the tools.
        events.trailAxe.Emitting = false;
        events.trailPickAxe.Emitting = false;
        events.axeObj.SetActive(false);
        events.pickAxeObj.SetActive(false);
        events.leftF = new GameObject("LeftFoot", model.Transform);
        events.rightF = new GameObject("RightFoot", model.Transform);
        events.leftF.Transform.LocalPosition = new Vector3(-0.12f, 0f, 0f);
        events.rightF.Transform.LocalPosition = new Vector3(0.12f, 0f, 0f);

        var backpack = new GameObject("Backpack", root.Transform) { Tag = "Backpack" };
        // At 0.35 behind the root the backpack lies just outside the capsule, whose radius is 0.3.
        backpack.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.35f);
        return root;
    }

    /// <summary>
    /// With a cycle of 1 s the trail call with 1 comes at 0.2 s, the hit at 0.5 s and the trail
    /// call with 0 at 0.6 s, so the strike falls between the two trail calls. A tool name other
    /// than "Axe" is taken as "PickAxe". The node name travels with the hit as its text argument.
    /// </summary>
    private static AnimationClip GatherClip(string name, string tool, string node) =>
        new AnimationClip(name, GatherCycle)
            .AddEventAtFraction(0.2f, "TrailEventCall", 1, tool == "Axe" ? "Axe" : "PickAxe")
            .AddEventAtFraction(0.5f, "GatherHit", 0, node)
            .AddEventAtFraction(0.6f, "TrailEventCall", 0, tool == "Axe" ? "Axe" : "PickAxe");

    /// <summary>
    /// Common base of tree and stone. The solid mesh reaches 0.2 from the axis and the trigger 1.5,
    /// which leaves a ring 1.3 wide where a gatherer can stand inside the volume without touching
    /// the mesh. Both are 2 high and start at y = 0.
    /// </summary>
    private static GameObject Node(string name, string tag)
    {
        var node = new GameObject(name) { Tag = tag };
        node.AddComponent<MeshRenderer>().Mesh = Box(new Vector3(0.4f, 2f, 0.4f));
        node.AddComponent<MeshCollider>().Mesh = Box(new Vector3(0.4f, 2f, 0.4f));
        var volume = node.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 2f, 3f);
        volume.Center = new Vector3(0f, 1f, 0f);
        var body = node.AddComponent<Rigidbody>();
        // A kinematic body is not moved by forces or contacts, so a gatherer pushing against the
        // node leaves it in place.
        body.IsKinematic = true;
        body.UseGravity = false;
        var vfx = new GameObject("VFX", node.Transform);
        var burst = vfx.AddComponent<ParticleEmitter>();
        // The burst stays silent until something plays it, and then runs through once.
        burst.PlayOnAwake = false;
        burst.Loop = false;
        return node;
    }

    private static GameObject TriggerBox(string name, string tag, Vector3 size)
    {
        var o = new GameObject(name) { Tag = tag };
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Raising the centre by half the height sets the box on the object's origin: a coin of
        // size 0.5 reaches from y = 0 to y = 0.5.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return o;
    }

    private static GameObject Trap()
    {
        var trap = new GameObject("Trap") { Tag = "Trap" };
        // IsTrigger is not set here, unlike in TriggerBox, so the trap does not go through that
        // builder. The box stands on the origin and is 0.4 high.
        var box = trap.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 1f);
        box.Center = new Vector3(0f, 0.2f, 0f);
        return trap;
    }

    /// <summary>A horse: the tagged body the woodcutter runs into, a saddle, a run controller with the "Running" flag.</summary>
    private static GameObject Horse()
    {
        var horse = new GameObject("Horse") { Tag = "Mount" };
        var body = horse.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var box = horse.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.2f, 1.8f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        var controller = new AnimatorController("TestHorse");
        controller.AddState("Stand", new AnimationClip("Stand", 1f));
        controller.AddState("Run", new AnimationClip("Run", 0.5f));
        controller.DefaultState = controller.FindState("Stand");
        // The horse is driven by a flag and not by triggers: the two transitions test opposite
        // values, so clearing "Running" is enough to bring it back to "Stand".
        controller.AddAnyStateTransition("Run").WhenBool("Running", true);
        controller.AddAnyStateTransition("Stand").WhenBool("Running", false);
        horse.AddComponent<Animator>().Controller = controller;
        horse.AddComponent<HorseEventController>();
        var saddle = new GameObject("Saddle", horse.Transform) { Tag = "Saddle" };
        // The horse's box ends at 1.2, so the saddle sits 0.1 above it.
        saddle.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        return horse;
    }

    /// <summary>A box mesh centred on the origin's column, standing on y = 0.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var positions = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The bits of the index choose the corner: bit 0 the x side, bit 1 bottom or top, bit
            // 2 the z side. For size (0.4, 2, 0.4), index 3 gives (0.2, 2, -0.2) and index 5 gives
            // (0.2, 0, 0.2). The triangle list below depends on this numbering.
            positions[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? 0f : size.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        var normals = new Vector3[8];
        var colors = new Color[8];
        for (var i = 0; i < 8; i++)
        {
            // The normal points from the box's middle, at half its height, through the corner.
            // Three faces share a corner, so shading runs smoothly across the edges. A size of
            // zero on all axes would give NaN here.
            normals[i] = Vector3.Normalize(positions[i] - new Vector3(0f, h.Y, 0f));
            colors[i] = Color.FromHex("#8B5A2B");
        }

        // Two triangles per face, in the order -z, +z, bottom, top, -x, +x. The corners are wound
        // so that (b - a) × (c - a) points out of the box: 0, 2, 1 gives a vector along -z. Keep
        // that winding when editing, or a face turns inside out.
        int[] indices = { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        return new Mesh("TestBox", positions, normals, colors, indices);
    }
}
