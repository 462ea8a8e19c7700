using System.Numerics;
using System.Runtime.CompilerServices;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Physics;

/// <summary>What the collision step and its queries promise beyond the common case.</summary>
public class StepGuaranteeTests
{
    public static TheoryData<Vector3> Directions => new() { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    [Theory]
    [MemberData(nameof(Directions))]
    public void RayHitsComeNearestFirstWhicheverWayTheRayCrossesTheGrid(Vector3 direction)
    {
        var f = new PhysicsFixture();
        // Made far to near, so that neither the order of making nor that of the grid's cells is the order of distance.
        foreach (var distance in new[] { 9f, 3f, 6f })
        {
            f.Box($"at {distance}", direction * distance, new Vector3(1f));
        }

        var hits = new List<RaycastHit>();
        f.World.RaycastAll(Vector3.Zero, direction, 20f, hits);

        Assert.Equal(new[] { "at 3", "at 6", "at 9" }, hits.Select(h => h.GameObject.Name));
    }

    /// <summary>
    /// Two balls of radius 0.5 overlapping by 0.2 along x, the second just touching a wall on its far side. The first
    /// pass parts the balls (0.1 each), pushes the second back out of the wall (0.1), and parts the balls again (0.05
    /// each), which leaves the second 0.05 into the wall; the second pass takes it out and parts the balls once more
    /// (0.025 each), so one step leaves the wall 0.025 deep and the first ball at -0.175 (one pass would leave 0.05 and -0.15).
    /// </summary>
    [Fact]
    public void TheSecondPushOutPassTakesUpWhatTheFirstLeft()
    {
        var f = new PhysicsFixture();
        var first = Ball(f, "first", new Vector3(0f, 1f, 0f));
        var second = Ball(f, "second", new Vector3(0.8f, 1f, 0f));
        f.Box("wall", new Vector3(1.8f, 1f, 0f), new Vector3(1f, 4f, 4f));

        f.Steps(1);

        var between = 1f - (second.Position.X - first.Position.X);
        var intoWall = second.Position.X + 0.5f - 1.3f;
        Assert.Equal(0f, between, 3);
        Assert.Equal(0.025f, intoWall, 3);
        Assert.Equal(-0.175f, first.Position.X, 3);
    }

    private static Transform Ball(PhysicsFixture f, string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.AddComponent(new Rigidbody { UseGravity = false, FreezeRotation = true });
        o.AddComponent(new SphereCollider { Radius = 0.5f });
        f.Scene.Add(o, at, Quaternion.Identity);
        return o.Transform;
    }

    [Fact]
    public void DestroyedCollidersAndBodiesAreLetGoByTheWorld()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var (_, stays, _) = f.Character("stays", new Vector3(0.5f, 0f, 0f));
        var gone = SpawnAndDestroyRiders(f, 20);
        f.Steps(5);
        stays.Velocity = Vector3.Zero;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(2, f.World.ColliderCount);
        Assert.Equal(1, f.World.BodyCount);
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    // Apart, so that nothing of this frame's locals keeps the destroyed objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> SpawnAndDestroyRiders(PhysicsFixture f, int count)
    {
        var refs = new List<WeakReference>();
        for (var i = 0; i < count; i++)
        {
            // A rider's body, made beside the one that stays and destroyed a few steps later, as at every mount.
            var (o, body, capsule) = f.Character($"rider {i}", new Vector3(0f, 0f, 0f));
            f.Steps(2);
            f.Scene.Destroy(o);
            f.Steps(1);
            refs.Add(new WeakReference(o));
            refs.Add(new WeakReference(body));
            refs.Add(new WeakReference(capsule));
        }

        return refs;
    }
}
