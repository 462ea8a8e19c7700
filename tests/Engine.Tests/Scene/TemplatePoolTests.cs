/*
 * Exercises TemplatePool against a real scene: taking, returning, timed returns, capacity,
 * prewarming and allocation. Each test builds its own Fixture, whose template gives every copy a
 * known name, tag, scale and a disabled component, so that a test can spoil those and see them
 * restored. Time passes by stepping the scene 1/60 s at a time, so due times are counted in
 * frames.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Scene;

public class TemplatePoolTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Counts its own callbacks, so a test can tell a reused copy (still one Awake, one more
    /// OnEnable) from a newly built one.
    /// </summary>
    private sealed class Switches : Component
    {
        public int Enables;
        public int Disables;
        public int Awakes;

        protected internal override void Awake() => Awakes++;

        protected internal override void OnEnable() => Enables++;

        protected internal override void OnDisable() => Disables++;
    }

    private sealed class Quiet : Component
    {
    }

    private sealed class Fixture
    {
        public readonly EngineScene Scene = new();
        public readonly TemplatePool Pool;
        /// <summary>
        /// Raised inside the template's builder, so it counts constructions and stays put when Take
        /// hands out a waiting copy.
        /// </summary>
        public int Builds;

        public Fixture(int capacity = 8)
        {
            Pool = new TemplatePool(Scene, new Template("Mark", () =>
            {
                Builds++;
                var o = new GameObject("Mark") { Tag = "Mark" };
                o.Transform.LocalScale = new Vector3(2f);
                o.AddComponent<Switches>();
                // Disabled as built, so a copy whose user enabled it shows whether Take puts
                // component switches back.
                o.AddComponent<Quiet>().Enabled = false;
                return o;
            }), capacity);
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Scene.Step(Frame);
        }
    }

    [Fact]
    public void AReturnedCopyIsSwitchedOffOutOfSightAndATakenOneComesBackAsBuiltAtItsNewPose()
    {
        var f = new Fixture();
        var parent = f.Scene.Add(new GameObject("Parent"), new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var mark = f.Pool.Take(Vector3.One, Quaternion.Identity, parent.Transform);
        var switches = mark.GetComponent<Switches>()!;
        // These four changes all differ from what the builder sets, so the checks after the second
        // Take fail unless the pool restores each of them.
        mark.Name = "used";
        mark.Tag = "Other";
        mark.Transform.LocalScale = new Vector3(5f);
        mark.GetComponent<Quiet>()!.Enabled = true;

        Assert.True(f.Pool.Return(mark));
        Assert.False(mark.ActiveInHierarchy);
        Assert.Equal(1, switches.Disables);
        // The copy was taken under parent, so returning must detach it, and it must not become a
        // scene root instead.
        Assert.DoesNotContain(mark.Transform, parent.Transform.Children);
        Assert.DoesNotContain(mark, f.Scene.Roots);
        Assert.Null(f.Scene.FindWithTag("Other"));

        var at = new Vector3(3f, 1f, 2f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var again = f.Pool.Take(at, rotation);
        Assert.Same(mark, again);
        Assert.Equal(1, f.Builds);
        Assert.Equal(1, switches.Awakes);
        // One enable for each Take; the object itself is the same, so Awake stays at 1.
        Assert.Equal(2, switches.Enables);
        Assert.True(again.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Contains(again, f.Scene.Roots);
        Assert.Equal(("Mark", "Mark"), (again.Name, again.Tag));
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.False(again.GetComponent<Quiet>()!.Enabled);
        Assert.Equal(at, again.Transform.Position);
        Assert.Equal(rotation, again.Transform.Rotation);
        Assert.Same(again, f.Scene.FindWithTag("Mark"));
    }

    [Fact]
    public void ACopyTakenUnderAParentWakesAtTheGivenWorldPose()
    {
        var f = new Fixture();
        var parent = f.Scene.Add(new GameObject("Parent"), new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        f.Pool.Return(f.Pool.Take(Vector3.Zero, Quaternion.Identity));

        // The parent is 10 along x and turned by 1 radian, so a pose applied as a local one would
        // land elsewhere. Getting back through that parent costs some rounding, hence the
        // comparison to 4 decimals.
        var mark = f.Pool.Take(new Vector3(4f, 2f, 1f), Quaternion.Identity, parent.Transform);

        Assert.Same(parent.Transform, mark.Transform.Parent);
        Assert.Equal(4f, mark.Transform.Position.X, 4);
        Assert.Equal(2f, mark.Transform.Position.Y, 4);
        Assert.Equal(1f, mark.Transform.Position.Z, 4);
    }

    [Fact]
    public void ATimedReturnComesDueAfterItsSecondsAndNotBefore()
    {
        var f = new Fixture();
        var mark = f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        f.Pool.ReturnAfter(mark, 0.5f);

        // 0.5 s is 30 frames. After 29 the copy must still be out and after 31 it must be back,
        // which leaves a frame of slack for rounding in the summed time.
        f.Step(29);
        Assert.True(mark.ActiveInHierarchy);
        f.Step(2);
        Assert.False(mark.ActiveInHierarchy);
        Assert.Equal(1, f.Pool.FreeCount);
        Assert.False(mark.IsDestroyed);
    }

    [Fact]
    public void AnOldTimedReturnLeavesACopyThatWasReturnedAndTakenAgainToItsNewUse()
    {
        var f = new Fixture();
        var mark = f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        f.Pool.ReturnAfter(mark, 0.2f);
        f.Pool.Return(mark);
        var again = f.Pool.Take(Vector3.One, Quaternion.Identity);
        // The first timer would come due at frame 12 (0.2 s), this one at frame 60 (1 s). The copy
        // must be active at frame 30, so the old timer did not end the new use, and switched off
        // at frame 61.
        f.Pool.ReturnAfter(again, 1f);

        f.Step(30);
        Assert.Same(mark, again);
        Assert.True(again.ActiveInHierarchy);
        f.Step(31);
        Assert.False(again.ActiveInHierarchy);
    }

    [Fact]
    public void ReturningTwiceOrReturningWhatThePoolDidNotBuildChangesNothing()
    {
        var f = new Fixture();
        var mark = f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        var stranger = f.Scene.Add(new GameObject("Stranger"));

        Assert.True(f.Pool.Return(mark));
        Assert.False(f.Pool.Return(mark));
        Assert.False(f.Pool.Return(stranger));
        Assert.Equal(1, f.Pool.FreeCount);
        Assert.True(stranger.ActiveInHierarchy);
        // The first Take gets the one waiting copy and the second has to build. Had the repeated
        // return queued mark twice, both would give the same object.
        Assert.Same(mark, f.Pool.Take(Vector3.Zero, Quaternion.Identity));
        Assert.NotSame(mark, f.Pool.Take(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void ACopyDestroyedInUseIsForgottenAndNeverComesBack()
    {
        var f = new Fixture();
        var mark = f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        f.Pool.ReturnAfter(mark, 0.1f);
        f.Scene.Destroy(mark);
        // Ten frames run past the 0.1 s timer, due at frame 6, so the pending return comes up for
        // a destroyed copy and must not add it to the free ones.
        f.Step(10);

        Assert.False(f.Pool.Owns(mark));
        Assert.False(f.Pool.Return(mark));
        Assert.Equal(0, f.Pool.FreeCount);
        Assert.NotSame(mark, f.Pool.Take(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void AFullPoolDestroysWhatIsReturnedToIt()
    {
        var f = new Fixture(capacity: 1);
        var a = f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = f.Pool.Take(Vector3.Zero, Quaternion.Identity);

        f.Pool.Return(a);
        // The single place is already taken by a, so b is destroyed instead of kept.
        f.Pool.Return(b);
        f.Step();

        Assert.Equal(1, f.Pool.FreeCount);
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void PrewarmedCopiesWaitSwitchedOffAndAreTakenBeforeAnyIsBuilt()
    {
        var f = new Fixture(capacity: 4);
        // Ten are asked for, but building stops at the capacity of 4.
        f.Pool.Prewarm(10);

        Assert.Equal((4, 4), (f.Builds, f.Pool.FreeCount));
        Assert.Null(f.Scene.FindWithTag("Mark"));
        for (var i = 0; i < 4; i++) f.Pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, f.Builds);
    }

    [Fact]
    public void TakingAndReturningOnATimerAllocatesNothingOnceWarm()
    {
        var f = new Fixture(capacity: 16);
        void Cycle(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // A copy stays out for 0.1 s, about 6 frames, so with one taken each frame only
                // about 6 are out together. That is well under the capacity of 16, and the cycle
                // settles into reuse.
                f.Pool.ReturnAfter(f.Pool.Take(new Vector3(i % 7, 0f, 0f), Quaternion.Identity), 0.1f);
                f.Scene.Step(Frame);
            }
        }

        // The warm-up gets first builds and the growth of internal lists out of the way, so the
        // 300 measured frames show only what a cycle costs by itself.
        Cycle(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(f.Builds, 1, 16);
    }
}
