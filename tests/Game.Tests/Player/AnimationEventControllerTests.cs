/*
 * Drives the handlers that animation events call on a character: footprints, gathering strikes and
 * tool trails. The shared scene has ground, a tree at x = 6 and a woodcutter at the origin,
 * stepped once before use. Strikes and trail switches are sent by calling the handler with a
 * hand-made event, while footprints come from really running the character. A strike needs
 * gatherSource set first, since it decides whether there is a node to hit.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Nodes;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

public sealed class AnimationEventControllerTests
{
    private static (GameScene Game, AnimationEventController Events, CharMovement Movement, TreeController Tree) WoodcutterBesideATree()
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(40f, 40f));
        var tree = game.SpawnInWorld("Tree", new Vector3(6f, 0f, 0f)).GetComponent<TreeController>()!;
        var player = game.SpawnPlayer(Vector3.Zero);
        game.Step();
        return (game, player.GetComponentInChildren<AnimationEventController>()!, player.GetComponent<CharMovement>()!, tree);
    }

    /// <summary>
    /// Looks among the scene roots, because marks do not hang under the character that made them.
    /// </summary>
    private static int Footprints(Scene scene) => scene.Roots.Count(r => r.Name == "fPrefab" && !r.IsDestroyed);

    [Fact]
    public void RunningLeavesFootprintsThatVanishAfterThreeSeconds()
    {
        var (game, _, _, _) = WoodcutterBesideATree();
        game.Press(new Vector2(240f, 300f));
        game.RunSeconds(TestContent.RunCycle * 2f);
        game.Release();
        game.Step(2);
        var made = Footprints(game.Scene);

        // Two cycles with two feet make about four marks; one more or less is allowed for where
        // the run starts and stops.
        Assert.InRange(made, 3, 5);
        // The finger is already up, so no new marks appear and 3.1 s outlasts the newest one.
        game.RunSeconds(3.1f);
        Assert.Equal(0, Footprints(game.Scene));
    }

    [Fact]
    public void AStrikeHitsTheWorkedTreeTurnsTheWoodcutterToItAndPlaysItsEffect()
    {
        var (_, events, movement, tree) = WoodcutterBesideATree();
        events.gatherSource = tree.GameObject;
        events.GatherHit(new AnimationEvent(0f, "GatherHit", 0, "Tree"));

        var toTree = tree.Transform.Position - events.Transform.Position;
        Assert.Equal(2, tree.treeHP);
        // Headings are measured from +z towards +x, hence Atan2(X, Z): a tree at (6, 0, 0) seen
        // from the origin lies at 90 degrees.
        Assert.Equal(MathF.Atan2(toTree.X, toTree.Z) * 180f / MathF.PI, movement.rotation, 2);
        Assert.True(tree.vfx!.GetComponent<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void AModelAboveTheFeetStaysUprightWhenItTurnsToTheNode()
    {
        var (_, events, _, tree) = WoodcutterBesideATree();
        // From 0.6 up, the line to the tree slopes down. The model stays upright only if the turn
        // ignores that height difference.
        events.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        events.gatherSource = tree.GameObject;
        events.GatherHit(new AnimationEvent(0f, "GatherHit", 0, "Tree"));

        Assert.Equal(1f, Vector3.Dot(events.Transform.Up, Vector3.UnitY), 4);
    }

    [Fact]
    public void AWorkersStrikeTurnsTheWorkerThroughItsOwnHeading()
    {
        var (game, _, _, tree) = WoodcutterBesideATree();
        var worker = game.SpawnInWorld("Worker", new Vector3(0f, 0f, 6f));
        game.Step();
        var events = worker.GetComponentInChildren<AnimationEventController>()!;
        events.gatherSource = tree.GameObject;
        events.GatherHit(new AnimationEvent(0f, "GatherHit", 0, "Tree"));

        var toTree = tree.Transform.Position - events.Transform.Position;
        // A worker has no CharMovement, so the turn has to arrive in the Worker's own rotation.
        Assert.Null(events.movement);
        // Adding 360 before the remainder brings a negative angle into 0 to 360. Here the tree
        // lies at about (6, -6) from the worker, which gives 135.
        Assert.Equal((MathF.Atan2(toTree.X, toTree.Z) * 180f / MathF.PI + 360f) % 360f, worker.GetComponent<Timberstead.Game.Workers.Worker>()!.rotation, 2);
        Assert.Equal(2, tree.treeHP);
    }

    [Theory]
    [InlineData("Tree", true)]
    [InlineData("Bush", false)]
    public void AStrikeAfterGatheringStoppedOrOnAnUnknownNodeHitsNothing(string node, bool stopped)
    {
        var (_, events, movement, tree) = WoodcutterBesideATree();
        events.gatherSource = stopped ? null : tree.GameObject;
        events.GatherHit(new AnimationEvent(0f, "GatherHit", 0, node));

        Assert.Equal(3, tree.treeHP);
        Assert.Equal(0f, movement.rotation);
        // The two misses differ: without a gatherSource nothing plays, while an unknown node name
        // still starts the effect but takes no health and turns nobody.
        Assert.Equal(!stopped, tree.vfx!.GetComponent<ParticleEmitter>()!.IsPlaying);
    }

    /// <summary>
    /// The event's number switches the trail on (1) or off (0), and its text picks the tool; the
    /// other tool's trail must stay off.
    /// </summary>
    [Theory]
    [InlineData(1, "Axe", true, false)]
    [InlineData(1, "PickAxe", false, true)]
    [InlineData(0, "Axe", false, false)]
    public void TrailEventsSwitchTheNamedToolsTrail(int on, string tool, bool axe, bool pickAxe)
    {
        var (_, events, _, _) = WoodcutterBesideATree();
        events.TrailEventCall(new AnimationEvent(0f, "TrailEventCall", on, tool));

        Assert.Equal(axe, events.trailAxe!.Emitting);
        Assert.Equal(pickAxe, events.trailPickAxe!.Emitting);
    }
}
