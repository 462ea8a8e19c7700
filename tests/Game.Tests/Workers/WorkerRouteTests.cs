/*
 * Steps workers through a WorkerScene that has ground but no trees, stones or drop zone, so the
 * walk itself is the only thing at work. The tests read the worker's state, route index and
 * position after or during the run. They cover the order of the route points, waiting at the
 * forest end, the heading calculation and falling off the ground.
 */
using System.Numerics;
using Timberstead.Game.Core;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Workers;

/// <summary>The fixed route between the base and the forest, and how the walks along it begin and end.</summary>
public sealed class WorkerRouteTests
{
    private static readonly Vector3 HouseDoor = new(5f, 0f, 8.1f);

    [Fact]
    public void ANewWorkerWalksToTheBaseEndFirstThenDownTheRouteToTheForest()
    {
        var level = new WorkerScene();
        var worker = level.Spawn(HouseDoor);
        var visited = new List<int>();
        var closest = new float[Worker.Route.Length];
        Array.Fill(closest, float.MaxValue);

        level.Game.RunUntil(() =>
        {
            // An index is noted only when it differs from the last one, so many steps toward one
            // point give one entry. Negative values, when no route point is active, are left out.
            if (worker.activeMoveIndex >= 0 && (visited.Count == 0 || visited[^1] != worker.activeMoveIndex)) visited.Add(worker.activeMoveIndex);
            for (var i = 0; i < closest.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(worker.Transform.Position, Worker.Route[i]));
            return worker.state == WorkerState.GoingResource;
        }, 30f);

        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, visited);
        Assert.All(closest, d => Assert.True(d < Worker.NearDistance, $"passed a route point at {d}"));
        Assert.Equal(WorkerState.GoingResource, worker.state);
    }

    [Fact]
    public void WithNoLivingNodeAWorkerAtTheForestKeepsHeadingForRoutePointZero()
    {
        var level = new WorkerScene();
        var worker = level.Spawn(new Vector3(-10.3f, 0f, 3f), HouseDoor);
        level.Game.Step();
        // The index is set after a step, once the worker has started. A new worker would otherwise
        // begin with the walk to the base end.
        worker.activeMoveIndex = 0;
        level.Game.RunSeconds(3f);

        Assert.Equal(WorkerState.GoingResource, worker.state);
        Assert.Null(worker.targetResource);
        Assert.Equal(Worker.Route[0], worker.activeMovePoint);
        Assert.True(Vector3.Distance(worker.Transform.Position, Worker.Route[0]) < Worker.NearDistance + 0.5f);
    }

    /// <summary>
    /// Headings are measured from +Z toward +X, so +X is 90 degrees, and negative angles are
    /// wrapped: the offset (-3, 3) gives -45, reported as 315. A zero offset gives 0. The target
    /// lies 50 units up to prove that height plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(3f, 0f, 90f)]
    [InlineData(0f, -3f, 180f)]
    [InlineData(-3f, 0f, 270f)]
    [InlineData(-3f, 3f, 315f)]
    public void TheHeadingTowardAPointIgnoresHeightAndStaysInAFullTurn(float dx, float dz, float expected)
    {
        var level = new WorkerScene();
        var worker = level.Spawn(new Vector3(1f, 0f, 1f));
        level.Game.Step();

        var heading = worker.GetTargetDestinationAngle(new Vector3(1f + dx, 50f, 1f + dz));

        Assert.Equal(expected, heading, 3);
    }

    [Fact]
    public void OffTheGroundAWorkerFallsByItsOwnGravityEachStepAndStandsStillOnAPlatform()
    {
        var level = new WorkerScene();
        var grounded = level.Spawn(new Vector3(0f, 0f, 0f));
        // The ground is 36 units wide around x = -3 and ends at x = 15, so a worker at x = 40 has
        // nothing beneath it.
        var falling = level.Spawn(new Vector3(40f, 5f, 0f));
        level.Game.RunSeconds(1f);

        // 50 fixed steps of 0.02 s, each taking 0.5 off the vertical speed; the body's engine gravity is off.
        Assert.Equal(-0.5f * 50, falling.GameObject.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Y, 0);
        Assert.Equal(0f, grounded.GameObject.GetComponent<Engine.Physics.Rigidbody>()!.Velocity.Y);
    }
}
