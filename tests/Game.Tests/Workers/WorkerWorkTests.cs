/*
 * Plays out a worker's job in a WorkerScene: choosing a node, chopping, filling the backpack,
 * unloading at the drop zone, pausing while the pile is too large, and turning away after a bump.
 * Each test places its own trees or zone, positions a worker, often through AtTheForest, and steps
 * the level until a condition holds or a time limit passes. Conditions are polled while the game
 * runs, so several of them also record what they see along the way.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Workers;

/// <summary>Gathering at the nearest living node, carrying on when it falls, unloading at the base and pausing.</summary>
public sealed class WorkerWorkTests
{
    private static readonly Vector3 Forest = new(-10.3f, 0f, 6.4f);
    private static readonly Vector3 HouseDoor = new(5f, 0f, 8.1f);

    /// <summary>A worker that has just walked the route down to the forest: the next walk down starts at point 0.</summary>
    private static Worker AtTheForest(WorkerScene level, Vector3? at = null)
    {
        var worker = level.Spawn(at ?? Forest, HouseDoor);
        // The worker has to start before its index is overridden. Left alone, it would first walk
        // to the base end and come down the whole route.
        level.Game.Step();
        worker.activeMoveIndex = 0;
        return worker;
    }

    [Fact]
    public void AWorkerGathersTheNearestLivingNodeAndMovesOnToTheNextWhenItFalls()
    {
        var level = new WorkerScene();
        // The trees stand 3, 5 and 7 units from the worker. After felling the first it is near
        // that tree, about 5.8 units from the second and 7.6 from the third, so the order near,
        // next holds from there too.
        var near = level.Tree(Forest + new Vector3(0f, 0f, 3f));
        var next = level.Tree(Forest + new Vector3(-5f, 0f, 0f));
        var far = level.Tree(Forest + new Vector3(7f, 0f, 0f));
        var worker = AtTheForest(level);
        var targets = new List<GameObject>();

        var done = level.Game.RunUntil(() =>
        {
            // Only a change of target is noted, and moments without a target are skipped, so the
            // list shows the order of choices.
            if (worker.targetResource is { } t && (targets.Count == 0 || targets[^1] != t)) targets.Add(t);
            return worker.state == WorkerState.GatheringResource && worker.activeResource == next;
        }, 20f);

        Assert.True(done, $"state {worker.state}, targets {string.Join(", ", targets.Select(t => t.Transform.Position))}");
        Assert.Equal(new[] { near, next }, targets);
        Assert.Equal(0, near.GetComponent<TreeController>()!.treeHP);
        Assert.True(far.GetComponent<TreeController>()!.treeHP > 0);
        Assert.False(worker.collecter!.IsBackpackEmpty());
    }

    [Fact]
    public void ABackpackThatFillsMidTreeKeepsChoppingUntilTheTreeFallsThenHeadsForTheBase()
    {
        var level = new WorkerScene();
        var tree = level.Tree(Forest + new Vector3(0f, 0f, 2f));
        var worker = AtTheForest(level);
        var collecter = worker.collecter!;
        // Loaded one piece short of the limit, the backpack is filled by the tree's first yield
        // while the tree still has hit points.
        level.Load(collecter, (ResourceType.Wood, collecter.maxCarry - 1));
        var hp = tree.GetComponent<TreeController>()!;

        Assert.True(level.Game.RunUntil(collecter.IsBackpackFull, 10f));
        Assert.True(hp.treeHP > 0);
        var statesWhileStanding = new HashSet<WorkerState>();
        Assert.True(level.Game.RunUntil(() =>
        {
            // The state is recorded before the hit points are tested, so even the poll that sees
            // the tree fall counts. A single glimpse of another state would fail the comparison
            // below.
            statesWhileStanding.Add(worker.state);
            return hp.treeHP == 0;
        }, 10f));
        level.Game.Step(2);

        Assert.Equal(new[] { WorkerState.GatheringResource }, statesWhileStanding);
        Assert.Equal(WorkerState.GoingBase, worker.state);
        Assert.Equal(collecter.maxCarry, collecter.woodCount);
        // Pieces in the backpack hang under the worker, so the world's direct children with this
        // tag are the ones a full backpack could not take.
        var scattered = level.Game.World.Transform.Children.Count(c => c.GameObject.CompareTag("ResourceWood"));
        Assert.InRange(scattered, 2, 6);
    }

    [Fact]
    public void AFullWorkerDumpsAll24PiecesWithinAQuarterSecondIntoAWoodHeapAndAStoneHeap()
    {
        var level = new WorkerScene();
        var zone = level.DropZone(new Vector3(7.3f, 0f, 7f));
        // The start lies 9 units short of the zone in Z, which leaves time to load all 24 pieces
        // before the worker reaches the volume.
        var worker = level.Spawn(new Vector3(5.8f, 0f, -2f), HouseDoor);
        level.Game.Step();
        var collecter = worker.collecter!;
        level.Load(collecter, (ResourceType.Wood, 12), (ResourceType.Stone, 12));
        var backpack = collecter.backpack!.Transform;
        Assert.Equal(24, backpack.ChildCount);

        Assert.True(level.Game.RunUntil(() => backpack.ChildCount == 0, 10f));
        // Timing starts when the last piece has left the backpack. The limit of 0.23 s gets one
        // and a half frames of slack at 60 steps a second, because both moments are only seen at
        // whole steps.
        var dumpedAt = level.Game.Time;
        Assert.True(collecter.IsBackpackEmpty());
        Assert.True(level.Game.RunUntil(() => zone.Transform.ChildCount == 24, 1f));
        Assert.True(level.Game.Time - dumpedAt <= 0.23f + 1.5f / 60f, $"took {level.Game.Time - dumpedAt}");

        level.Game.RunSeconds(1f);
        foreach (var piece in zone.Transform.Children)
        {
            Assert.Equal(CraftResource.NotMovingName, piece.GameObject.Name);
            // Wood lands on the negative X side and stone on the positive, with a gap of one unit
            // between the heaps. Positions are local to the zone, so they hold wherever it stands.
            var x = piece.LocalPosition.X;
            if (piece.GameObject.CompareTag("ResourceWood")) Assert.InRange(x, -2f, -0.5f);
            else Assert.InRange(x, 0.5f, 2f);
            Assert.InRange(piece.LocalPosition.Z, 0.8f, 2f);
        }

        Assert.Equal(WorkerState.GoingGatherZone, worker.state);
    }

    /// <summary>
    /// The limit itself is still allowed: with 150 pieces the worker keeps working, and with 151 it
    /// goes home.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(151, true)]
    public void AWorkerGoesHomeAndIdlesOnlyWhileThePileHoldsMoreThanItsLimit(int pile, bool pauses)
    {
        var level = new WorkerScene();
        var zone = level.DropZone(new Vector3(7.3f, 0f, 7f));
        // Bare objects without a tag or a resource component are enough, since the pile is
        // measured by the zone's number of children.
        for (var i = 0; i < pile; i++) level.Game.Scene.Add(new GameObject("Heap"), Vector3.Zero, Quaternion.Identity, zone.Transform);
        level.Tree(Forest + new Vector3(0f, 0f, 2f));
        var worker = AtTheForest(level);
        level.Game.RunSeconds(10f);

        var home = Vector3.Distance(worker.Transform.Position, HouseDoor);
        if (!pauses)
        {
            Assert.True(home > 10f);
            Assert.NotEqual(WorkerState.GoingGatherZone, worker.state);
            return;
        }

        Assert.True(home <= Worker.HomeRadius, $"{home} from home");
        Assert.Equal(WorkerState.GoingGatherZone, worker.state);
        Assert.Equal(Vector3.Zero, worker.GameObject.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Animation.Idle, worker.animator!.currentAnimation);

        // Removing one child takes the pile from 151 to 150, which is no longer above the limit,
        // so the worker must set out again within the 2 s.
        level.Game.Scene.Destroy(zone.Transform.GetChild(0).GameObject);
        level.Game.RunSeconds(2f);
        Assert.True(Vector3.Distance(worker.Transform.Position, HouseDoor) > Worker.HomeRadius + 2f);
        // It picks up its kept walk to the forest where it left off.
        Assert.Equal(WorkerState.GoingGatherZone, worker.state);
        Assert.Equal(Worker.Route[0], worker.activeMovePoint);
    }

    [Fact]
    public void TwoWorkersThatBumpTurnAwayForAThirdOfASecondThenSteerAgain()
    {
        var level = new WorkerScene();
        var east = level.Tree(new Vector3(8f, 0f, 0f));
        var west = level.Tree(new Vector3(-8f, 0f, 0f));
        var a = AtTheForest(level, new Vector3(-3f, 0f, 0f));
        var b = AtTheForest(level, new Vector3(3f, 0f, 0f));
        // The targets are crossed by hand so that both walk toward each other along X. Left to
        // choose, each would take the tree on its own side, 5 units away instead of 11.
        foreach (var (worker, target) in new[] { (a, east), (b, west) })
        {
            worker.state = WorkerState.GoingResource;
            worker.targetResource = target;
        }

        // The value -1 means that no turn is forced; any other value is the heading held after a
        // bump.
        Assert.True(level.Game.RunUntil(() => a.forcedRotation != -1f && b.forcedRotation != -1f, 3f));
        var bumpedAt = level.Game.Time;
        // a faced b (90 degrees) and b faced a (270); each turns 90 to 180 further, unreduced.
        Assert.InRange(a.forcedRotation, 180f - 1f, 270f + 1f);
        Assert.InRange(b.forcedRotation, 360f - 1f, 450f + 1f);
        level.Game.Step(2);
        Assert.Equal(a.forcedRotation, a.rotation);

        Assert.True(level.Game.RunUntil(() => a.forcedRotation == -1f, 1f));
        Assert.Equal(0.3f, level.Game.Time - bumpedAt, 1);
    }
}
