/*
 * Checks the game's templates against a table of requirements written as short texts. A row names
 * a resource path, a place inside the template and one requirement: Build makes the object tree or
 * takes it from a cache, Locate turns the place into a list of objects, and Check tests each of
 * them. Two further tests confirm that the paths the game loads have templates, and that the
 * level's building sites match the layout they were planned from. Trees are built straight from
 * the prefab and are not added to a scene here, so the checks see them before any step. Because
 * rows share the cached trees, a check must only read them.
 */
using Timberstead.Engine.Animation;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Player;

namespace Timberstead.Game.Tests.Content;

/// <summary>
/// Every template the game loads by path, built as it comes from the resources, holds what the code looks up in it:
/// tags, named children, colliders, bodies, components and the events its clips send.
/// </summary>
public sealed class ContentCatalogTests
{
    private const string Player = "Prefabs/Player/Player";
    private const string Worker = "Prefabs/Player/Worker";
    private const string Horse = "Prefabs/Player/Horse";
    private const string Log = "Prefabs/Resources/LogCollected";
    private const string StonePiece = "Prefabs/Resources/StoneCollected";
    private const string Sparkles = "Prefabs/Player/ConstructionVFX";
    private const string Footprint = "Prefabs/Player/fPrefab";
    private const string Level = "Prefabs/Levels/Level1";

    // The string parameters the strike and trail handlers switch on, and the four hooves of the gallop.
    private const string FigureEvents = "FeetTouch 1|FeetTouch 2|GatherHit 0 Tree|GatherHit 0 Stone|TrailEventCall 1 Axe|TrailEventCall 0 Axe|TrailEventCall 1 PickAxe|TrailEventCall 0 PickAxe";
    /// <summary>
    /// Check splits this list at the bars and wants each name as a trigger condition on some
    /// transition of the controller.
    /// </summary>
    private const string FigureTriggers = "Idle|Running|Building|Mounted|Mining|Logging";

    /// <summary>
    /// Built trees by resource path, shared by the rows so that the level isn't built again for
    /// each of its many requirements. Reads and writes happen under a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<string, GameObject> Built = new();

    /// <summary>
    /// Where: "" the root, "A/B" children by name, "*" every child at that step, "**Name" the first descendant of that
    /// name (depth first). What: one requirement, read by <see cref="Check"/>.
    /// </summary>
    public static TheoryData<string, string, string> Catalogue => new()
    {
        { Player, "", "tag Player" },
        { Player, "", "body without gravity, rotation frozen" },
        { Player, "", "solid capsule from the feet" },
        { Player, "", "has CharMovement" },
        { Player, "", "has CharAnimator" },
        { Player, "", "has CharCollecter" },
        { Player, "", "looping building sound" },
        { Player, "", "descendant tagged Backpack" },
        { Player, "", "one particle effect (the coin burst)" },
        { Player, "Model", "event receiver beside the animator" },
        { Player, "Model", "clip events " + FigureEvents },
        { Player, "Model", "triggers " + FigureTriggers },

        { Worker, "", "tag Worker" },
        { Worker, "", "body without gravity, rotation frozen" },
        { Worker, "", "solid capsule from the feet" },
        { Worker, "", "has Worker" },
        { Worker, "", "has CharAnimator" },
        { Worker, "", "has CharCollecter" },
        { Worker, "", "descendant tagged Backpack" },
        { Worker, "Model", "event receiver beside the animator" },
        { Worker, "Model", "clip events " + FigureEvents },
        { Worker, "Model", "triggers " + FigureTriggers },

        { Horse, "", "tag Mount" },
        { Horse, "", "body with rotation frozen" },
        { Horse, "", "solid box" },
        { Horse, "", "trigger box" },
        { Horse, "", "descendant tagged Saddle" },
        { Horse, "", "bool Running" },
        { Horse, "", "clip events HorseRun 1|HorseRun 2|HorseRun 3|HorseRun 4" },
        { Horse, "", "hoof markers" },

        { Log, "", "tag ResourceWood" },
        { Log, "", "trigger box" },
        { StonePiece, "", "tag ResourceStone" },
        { StonePiece, "", "trigger box" },
        { Sparkles, "", "has ParticleEmitter" },
        { Footprint, "", "has FeetFadeOut" },

        { Level, "Island/*", "tag Platform" },
        { Level, "Island/*", "solid box" },
        { Level, "Forest", "has TreeSwinger" },
        { Level, "Forest/*", "tag TreeTrigger" },
        { Level, "Forest/*", "has TreeController" },
        { Level, "Forest/*", "solid mesh collider" },
        { Level, "Forest/*", "trigger box" },
        { Level, "Forest/*", "body" },
        { Level, "Forest/*", "children VFX|stump|up" },
        { Level, "Forest/*/VFX", "has ParticleEmitter" },
        { Level, "Stones/*", "tag StoneTrigger" },
        { Level, "Stones/*", "has StoneController" },
        { Level, "Stones/*", "solid mesh collider" },
        { Level, "Stones/*", "trigger box" },
        { Level, "Stones/*", "body" },
        { Level, "Stones/*", "children VFX|Rock1|Rock2|Rock3|RockBroken" },
        { Level, "Stones/*/VFX", "has ParticleEmitter" },
        { Level, "Coins/*", "tag Coin" },
        { Level, "Coins/*", "trigger box" },
        { Level, "Coins/*", "has CoinAnimationController" },
        { Level, "Coins/*", "state CoinAnimation" },
        { Level, "Traps/*", "tag Trap" },
        { Level, "Traps/*", "solid box" },
        { Level, "DropZone", "tag DropZone" },
        { Level, "DropZone", "trigger box" },
        { Level, "DropZone", "no children (an empty pile)" },
        { Level, "Sites/*/Structure", "tag Structure" },
        { Level, "Sites/*/Structure", "has StructureController" },
        { Level, "Sites/*/Structure", "trigger box" },
        { Level, "Sites/*/Structure", "children tagged BuildingWood or BuildingStone" },
        { Level, "Sites/*/VFX", "has ParticleEmitter" },
        { Level, "Sites/*/BuildingName", "has WorldText" },
        { Level, "Sites/*/CompletedText", "has WorldText" },
        { Level, "Sites/*/Makyaj", "exists" },
        { Level, "Sites/*/ConstructionSite", "has WorldImage" },
        { Level, "Sites/*/WoodIcon", "exists" },
        { Level, "Sites/*/StoneIcon", "exists" },
        { Level, "Sites/*/TextWood", "has WorldText" },
        { Level, "Sites/*/TextStone", "has WorldText" },
        { Level, "Sites/*/Collision", "solid box" },
        { Level, "Sites/*/SpawnPoint", "exists" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void TemplatesHoldWhatTheGameLooksUpInThem(string path, string where, string requirement)
    {
        var found = Locate(Build(path), where);

        // Without this, a misspelt place or an empty group would leave the loop below nothing to
        // check and the row would pass.
        Assert.NotEmpty(found);
        foreach (var o in found) Check(o, requirement);
    }

    [Fact]
    public void EveryPathTheGameLoadsHasATemplate()
    {
        // Registration has to come first, since LoadPrefab finds templates by their registered
        // path.
        GameContent.RegisterAll();
        foreach (var (_, path) in GamePlayManager.TemplatePaths) Assert.NotNull(ResourceLoader.LoadPrefab(path));
        // Level paths are a prefix plus the level number, so they are not among TemplatePaths and
        // the first one is tried separately.
        Assert.NotNull(ResourceLoader.LoadPrefab(GamePlayManager.LevelPathPrefix + "1"));
    }

    [Fact]
    public void EverySiteHasExactlyOneBlockPerRequiredPieceOfEachKind()
    {
        // The layout is read from the content file independently of the built level, so the two
        // can be held against each other.
        var layout = LevelLayout.Load(LevelLayout.ContentPath("Level1"));
        var sites = Build(Level).Transform.Find("Sites")!;

        // Equal counts, together with finding every planned site by name below, rule out sites the
        // layout doesn't know.
        Assert.Equal(layout.Sites.Count, sites.ChildCount);
        foreach (var planned in layout.Sites)
        {
            // A site's name is its type followed directly by its uid, so a type House with uid 3
            // is looked up as "House3". A missing site throws here.
            var site = sites.Find($"{planned.Type}{planned.Uid}")!.Find("Structure")!;
            var wood = site.Children.Count(c => c.GameObject.CompareTag("BuildingWood"));
            var stone = site.Children.Count(c => c.GameObject.CompareTag("BuildingStone"));
            // Comparing the pairs at once makes a failure show both the wood and the stone counts.
            Assert.Equal((planned.Blueprint.WoodCount, planned.Blueprint.StoneCount), (wood, stone));
            Assert.True(wood + stone > 0, $"{planned.Type} has no blocks and would count as complete from the start");
        }
    }

    /// <summary>
    /// Returns the cached tree for a path, or builds and stores it. The lock spans lookup and
    /// store, so two callers can't build the same path twice.
    /// </summary>
    private static GameObject Build(string path)
    {
        lock (Built)
        {
            if (Built.TryGetValue(path, out var built)) return built;
            // This runs on each cache miss and in another test too, so RegisterAll must stand
            // being called repeatedly.
            GameContent.RegisterAll();
            return Built[path] = ResourceLoader.LoadPrefab(path).Build();
        }
    }

    private static List<GameObject> Locate(GameObject root, string where)
    {
        var found = new List<GameObject> { root };
        // Splitting an empty text would still give one empty step, and the root would then be
        // searched for a nameless child.
        if (where.Length == 0) return found;
        foreach (var step in where.Split('/'))
        {
            // The lone star has to be matched exactly, because a step beginning with two stars
            // means a named descendant at any depth. OfType removes the nulls left by failed
            // lookups.
            found = step switch
            {
                "*" => found.SelectMany(o => o.Transform.Children.Select(c => c.GameObject)).ToList(),
                _ when step.StartsWith("**", StringComparison.Ordinal) => found.Select(o => o.Transform.FindDeep(step[2..])?.GameObject).OfType<GameObject>().ToList(),
                _ => found.Select(o => o.Transform.Find(step)?.GameObject).OfType<GameObject>().ToList(),
            };
        }

        return found;
    }

    /// <summary>
    /// Tests one requirement on one object. Fixed sentences are matched whole in the first switch;
    /// the rest are read as a kind and its argument in the second. A new wording in the table needs
    /// a case in one of them.
    /// </summary>
    private static void Check(GameObject o, string requirement)
    {
        // Splitting into at most two parts keeps later spaces in the argument: "clip events
        // HorseRun 1|HorseRun 2" gives "clip" and "events HorseRun 1|HorseRun 2". A single word
        // such as "exists" doesn't match the pattern and becomes the kind with no argument.
        var (kind, rest) = requirement.Split(' ', 2) is [var k, var r] ? (k, r) : (requirement, "");
        var what = $"{o.Name}: {requirement}";
        // Whole sentences go first because some share their first word with a kind: "children
        // tagged BuildingWood or BuildingStone" would otherwise be read as a list of child names.
        switch (requirement)
        {
            // Locate has already found the object, so nothing is left to test.
            case "exists":
                return;
            case "body":
                Assert.NotNull(o.GetComponent<Rigidbody>());
                return;
            case "body without gravity, rotation frozen":
                Assert.False(o.GetComponent<Rigidbody>()!.UseGravity, what);
                Assert.True(o.GetComponent<Rigidbody>()!.FreezeRotation, what);
                return;
            case "body with rotation frozen":
                Assert.True(o.GetComponent<Rigidbody>()!.FreezeRotation, what);
                return;
            case "solid capsule from the feet":
                var capsule = o.GetComponent<CapsuleCollider>()!;
                Assert.False(capsule.IsTrigger, what);
                // The platform test casts only 0.1 down from the origin: the capsule's bottom is the origin.
                Assert.Equal(0f, capsule.Center.Y - capsule.Height * 0.5f, 4);
                return;
            case "solid box":
                // All boxes are searched, since an object may hold a solid one and a trigger
                // together, and a disabled one doesn't count.
                Assert.Contains(Components<BoxCollider>(o), b => !b.IsTrigger && b.Enabled);
                return;
            case "trigger box":
                Assert.Contains(Components<BoxCollider>(o), b => b.IsTrigger && b.Enabled);
                return;
            case "solid mesh collider":
                Assert.False(o.GetComponent<MeshCollider>()!.IsTrigger, what);
                Assert.NotNull(o.GetComponent<MeshCollider>()!.Mesh);
                return;
            case "looping building sound":
                var sound = o.GetComponent<AudioSource>()!;
                // The clip must loop and be present, but must not start by itself when the figure
                // appears.
                Assert.True(sound.Loop && !sound.PlayOnAwake && sound.Clip is not null, what);
                return;
            case "one particle effect (the coin burst)":
                var effects = new List<ParticleEmitter>();
                // Inactive children are included, so a second emitter hidden in the tree would
                // also fail the row.
                o.GetComponentsInChildren(effects, includeInactive: true);
                // PlayOnAwake is read rather than IsPlaying, because this tree has not been run in
                // a scene.
                Assert.False(Assert.Single(effects).PlayOnAwake);
                return;
            case "event receiver beside the animator":
                var events = o.GetComponent<AnimationEventController>()!;
                Assert.NotNull(o.GetComponent<Animator>());
                // The six references are checked for null first, which makes the direct use of the
                // two tools on the next line valid.
                Assert.All(new object?[] { events.axeObj, events.pickAxeObj, events.trailAxe, events.trailPickAxe, events.leftF, events.rightF }, Assert.NotNull);
                Assert.False(events.axeObj!.ActiveSelf || events.pickAxeObj!.ActiveSelf, "tools hidden until used");
                return;
            case "hoof markers":
                var hooves = o.GetComponent<HorseEventController>()!;
                Assert.All(new[] { hooves.fFL, hooves.fFR, hooves.fBL, hooves.fBR }, m => Assert.True(m is not null && IsUnder(m.Transform, o.Transform)));
                // Four distinct markers are required, so one marker assigned to two hooves fails
                // even though both fields are set.
                Assert.Equal(4, new[] { hooves.fFL, hooves.fFR, hooves.fBL, hooves.fBR }.Distinct().Count());
                return;
            case "no children (an empty pile)":
                Assert.Equal(0, o.Transform.ChildCount);
                return;
            case "children tagged BuildingWood or BuildingStone":
                // This tests the tags only. An empty list passes, and the number of blocks is
                // covered by EverySiteHasExactlyOneBlockPerRequiredPieceOfEachKind.
                Assert.All(o.Transform.Children, c => Assert.Contains(c.GameObject.Tag, new[] { "BuildingWood", "BuildingStone" }));
                return;
        }

        switch (kind)
        {
            case "tag":
                Assert.Equal(rest, o.Tag);
                return;
            case "has":
                // The component's own type name must match exactly, without namespace, so a class
                // derived from the named one would not count. Renaming a component means changing
                // its rows.
                Assert.True(Components<Component>(o).Any(c => c.GetType().Name == rest), what);
                return;
            case "descendant":
                // The argument still begins with "tagged ", which is cut off: "tagged Saddle"
                // leaves "Saddle".
                var tag = rest["tagged ".Length..];
                Assert.True(TransformExtensions.FindObjectsWithTag(o.Transform, tag).Count > 0, what);
                return;
            case "children":
                var names = o.Transform.Children.Select(c => c.GameObject.Name).ToList();
                // The listed names must be present, but further children are allowed.
                Assert.All(rest.Split('|'), n => Assert.Contains(n, names));
                return;
            case "state":
                Assert.NotNull(o.GetComponent<Animator>()!.Controller!.FindState(rest));
                return;
            case "bool":
                // The parameter has to be used both ways, once for true and once for false. With
                // only the first, the horse could start to gallop but setting the bool back would
                // not stop it.
                var conditions = Transitions(o.GetComponent<Animator>()!.Controller!).SelectMany(t => t.Conditions).ToList();
                Assert.Contains(conditions, c => c.Mode == ConditionMode.If && c.Parameter == rest);
                Assert.Contains(conditions, c => c.Mode == ConditionMode.IfNot && c.Parameter == rest);
                return;
            case "triggers":
                // Gathering the trigger names from all transitions into a set means it doesn't
                // matter which transition uses a trigger.
                var triggers = Transitions(o.GetComponent<Animator>()!.Controller!).SelectMany(t => t.Conditions)
                    .Where(c => c.Mode == ConditionMode.Trigger).Select(c => c.Parameter).ToHashSet();
                Assert.All(rest.Split('|'), t => Assert.Contains(t, triggers));
                return;
            case "clip":
                var controller = o.GetComponent<Animator>()!.Controller!;
                // States without a clip are passed over. Events are written as name, number and
                // text, and TrimEnd removes the space left when there is no text, so the table
                // says "FeetTouch 1" where ClipEventTests keeps the space.
                var sent = controller.States.Where(s => s.Clip is not null).SelectMany(s => s.Clip!.Events)
                    .Select(e => $"{e.Name} {e.IntParameter} {e.StringParameter}".TrimEnd()).ToHashSet();
                // "events " is cut from the argument and the remainder split at the bars. Further
                // events beyond those listed are accepted.
                Assert.All(rest["events ".Length..].Split('|'), e => Assert.Contains(e, sent));
                return;
        }

        // A requirement no case understands fails here, so a typing error in the table can't pass
        // as a success.
        Assert.Fail($"no check for '{requirement}'");
    }

    /// <summary>
    /// Collects all components of a type on this one object, where GetComponent would give a single
    /// one.
    /// </summary>
    private static List<T> Components<T>(GameObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Transitions open to any state are kept apart from those of single states, so both are joined
    /// before their conditions are searched.
    /// </summary>
    private static IEnumerable<AnimatorTransition> Transitions(AnimatorController controller) =>
        controller.AnyStateTransitions.Concat(controller.States.SelectMany(s => s.Transitions));

    /// <summary>
    /// Climbs from the transform through its parents until it meets the root by reference or runs
    /// out of parents. The root counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }

        return false;
    }
}
