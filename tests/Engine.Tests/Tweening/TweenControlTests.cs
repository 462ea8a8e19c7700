/*
 * Pins down what outside control does to a tween: kill, complete, restart, ids, targets, stale
 * handles, and callbacks that interfere with the run. Tests start tweens through `TweenFixture`,
 * step the scene in frames of 0.1 s, act through the `Tween` handle or through the service by id
 * or target, then read the `Box` or transform. `Box.Calls` records which callbacks ran and how
 * often. A second class checks that finishing, killing and reusing tweens leaves the shared empty
 * timeline unchanged.
 */
using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps apart the
/// tests that name the "Log" collection. Classes outside it may still log at the same time.
/// </summary>
[Collection("Log")]
public class TweenControlTests
{
    [Fact]
    public void KillLeavesTheValueWhereItStandsAndRunsNoCallback()
    {
        var f = new TweenFixture();
        var box = new Box();
        var t = f.Linear(box, 10f, 1f).OnComplete(box, static b => Box.Record(b, "done"));
        f.Step(3);
        t.Kill();
        // Ten more frames would carry a live tween to its end at 10, so a value still at 3 shows
        // that the kill held.
        f.Step(10);
        Assert.Equal(3f, box.Value, 3);
        Assert.Empty(box.Calls);
        Assert.False(t.IsAlive);
    }

    [Fact]
    public void CompleteByIdJumpsToTheEndAndRunsTheCallbackOnce()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Linear(box, 10f, 1f).SetId("counter").OnComplete(box, static b => Box.Record(b, "done"));
        f.Step(2);
        Assert.Equal(1, f.Tweens.Complete("counter"));
        Assert.Equal(10f, box.Value);
        // The tween has ended, so its id matches nothing and the count is 0. The steps that follow
        // would expose a late second callback.
        Assert.Equal(0, f.Tweens.Complete("counter"));
        f.Step(20);
        Assert.Equal(new[] { "done" }, box.Calls);
    }

    [Fact]
    public void CompletingATweenStillInItsDelayStartsItAndEndsIt()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 2f };
        var t = f.Linear(box, 10f, 1f).SetDelay(5f);
        f.Step();
        // One frame has used 0.1 s of the 5 s delay, so the tween has not read its start value
        // yet. Completing must start it first and then write the end value.
        t.Complete();
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void CompletingAYoyoEndsWhereItsLastPassEnds()
    {
        var f = new TweenFixture();
        var box = new Box();
        // Two passes run 0 to 10 and back to 0, so the end of the whole tween is 0 and not the
        // target value 10.
        f.Linear(box, 10f, 1f).SetLoops(2, LoopType.Yoyo).Complete();
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void IntAndTextIdsAreDistinct()
    {
        var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var ta = f.Linear(a, 10f, 1f).SetId(1);
        var tb = f.Linear(b, 10f, 1f).SetId("1");
        Assert.Equal(1, f.Tweens.CountWithId(1));
        Assert.Equal(1, f.Tweens.CountWithId("1"));
        Assert.Equal(1, f.Tweens.Kill(1));
        Assert.False(ta.IsAlive);
        Assert.True(tb.IsAlive);
        // An id that no tween carries is not an error: the call returns 0 and leaves the others
        // alone.
        Assert.Equal(0, f.Tweens.Kill(2));
        Assert.Equal(1, f.Tweens.Kill("1"));
        Assert.False(tb.IsAlive);
    }

    [Fact]
    public void KillAllByTargetStopsOnlyThatTargetsTweens()
    {
        var f = new TweenFixture();
        var other = new GameObject("other");
        f.Scene.Add(other);
        f.Tweens.LocalPosition(f.Transform, Vector3.One, 1f);
        f.Tweens.LocalScale(f.Transform, 2f, 1f);
        var kept = f.Tweens.LocalPosition(other.Transform, Vector3.One, 1f);
        Assert.Equal(2, f.Tweens.KillAll(f.Transform));
        Assert.False(f.Tweens.HasTweens(f.Transform));
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void RestartByIdPutsTheStartValueBackAndWaitsOutTheDelayAgain()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        f.Tweens.LocalPositionX(f.Transform, 5f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetId("loop");
        // Ten frames are 1 s: 0.5 s of delay and half of the move from 1 to 5, which gives 3.
        // After the restart, five frames pass in the delay at 1 and five more reach 3 again.
        f.Step(10);
        Approx.Equal(new Vector3(3f, 0f, 0f), f.Transform.LocalPosition);
        Assert.Equal(1, f.Tweens.Restart("loop"));
        Approx.Equal(new Vector3(1f, 0f, 0f), f.Transform.LocalPosition);
        f.Step(5);
        Approx.Equal(new Vector3(1f, 0f, 0f), f.Transform.LocalPosition);
        f.Step(5);
        Approx.Equal(new Vector3(3f, 0f, 0f), f.Transform.LocalPosition);
    }

    [Fact]
    public void RestartThenKillLeavesTheObjectAsTheTweenFoundIt()
    {
        var f = new TweenFixture();
        f.Transform.LocalScale = Vector3.One;
        f.Tweens.LocalScale(f.Transform, 0.8f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetId("pulse");
        // 0.7 s lies inside the third pass of 0.25 s, so the scale is off its start value here. A
        // kill leaves a value where it stands, so the restart has to come first to bring back the
        // scale of one.
        f.Step(7);
        f.Tweens.Restart("pulse");
        f.Tweens.Kill("pulse");
        f.Step(3);
        Approx.Equal(Vector3.One, f.Transform.LocalScale);
    }

    [Fact]
    public void AStaleHandleDoesNotTouchTheTweenThatReusedItsSlot()
    {
        var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var old = f.Linear(a, 1f, 0.1f);
        f.Step(2);
        var fresh = f.Linear(b, 10f, 1f);
        // A pool size of 1 proves that the second tween took over the finished one's slot. Without
        // that reuse the stale calls below would test nothing.
        Assert.Equal(1, f.Tweens.PoolSize);
        old.Kill();
        old.Complete();
        // If these calls reached the new tween, the 3 s delay would hold it back and the endless
        // loop would keep it alive, and the checks after the steps would fail.
        old.SetDelay(3f).SetLoops(-1);
        Assert.False(old.IsAlive);
        Assert.NotEqual(old, fresh);
        f.Step(10);
        Assert.Equal(10f, b.Value, 3);
        Assert.False(fresh.IsAlive);
        // A default handle belongs to no tween, and calling it must not throw.
        default(Tween).Kill();
    }

    [Fact]
    public void KillingFromInsideItsOwnUpdateStopsAtThatFrame()
    {
        var f = new TweenFixture();
        var box = new Box();
        // The callback needs the handle that the chain has yet to return, and a static lambda
        // cannot capture it. The array is passed as state and filled before the first step.
        var holder = new Tween[1];
        holder[0] = f.Linear(box, 10f, 1f).OnUpdate(holder, static h => h[0].Kill()).OnComplete(box, static b => Box.Record(b, "done"));
        f.Step(5);
        // The value is 1 and not 0 because the first frame writes it before the update callback
        // runs and kills the tween.
        Assert.Equal(1f, box.Value, 3);
        Assert.Empty(box.Calls);
    }

    [Fact]
    public void ACompletionCallbackCanKillAnotherTweenOfTheSameFrame()
    {
        var f = new TweenFixture();
        var first = new Box();
        var second = new Box();
        var victim = f.Linear(second, 10f, 1f);
        f.Linear(first, 1f, 0.2f).OnComplete(victim, static v => v.Kill());
        f.Step(2);
        // The value is read after the frame of the kill, so the test holds whether or not the
        // victim had already moved in that frame.
        var atKill = second.Value;
        f.Step(5);
        Assert.Equal(atKill, second.Value);
        Assert.False(victim.IsAlive);
    }

    [Fact]
    public void ACompletionCallbackThatCompletesItsOwnIdRunsOnce()
    {
        var f = new TweenFixture();
        var box = new Box { Tweens = f.Tweens };
        f.Linear(box, 1f, 0.2f).SetId(5).OnComplete(box, static b =>
        {
            Box.Record(b, "done");
            // Asks for completion of the tween whose completion is being reported. If it still
            // counted as running, the callback would be entered again and "done" recorded more
            // than once.
            b.Tweens!.Complete(5);
        });
        f.Step(5);
        Assert.Equal(new[] { "done" }, box.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedTargetKillsItsTweensSilently(bool destroyParent)
    {
        var f = new TweenFixture();
        var child = new GameObject("child", f.Transform);
        var marker = child.AddComponent<Marker>();
        var box = new Box();
        var moving = f.Tweens.LocalPosition(child.Transform, Vector3.One, 1f).OnComplete(box, static b => Box.Record(b, "moved"));
        // This tween writes to a plain `Box`, which has no lifetime in the scene. `SetTarget` ties
        // it to the component, so it ends with the child, whether the child is destroyed itself or
        // through its parent.
        var fading = f.Linear(box, 10f, 1f).SetTarget(marker).OnComplete(box, static b => Box.Record(b, "faded"));
        f.Step(3);
        var stoodAt = child.Transform.LocalPosition;
        var valueAt = box.Value;
        f.Scene.Destroy(destroyParent ? f.Object : child);
        f.Step(20);
        Assert.False(moving.IsAlive);
        Assert.False(fading.IsAlive);
        Assert.Equal(stoodAt, child.Transform.LocalPosition);
        Assert.Equal(valueAt, box.Value);
        Assert.Empty(box.Calls);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void ARemovedComponentTargetKillsOnlyItsOwnTweens()
    {
        var f = new TweenFixture();
        var marker = f.Object.AddComponent<Marker>();
        var box = new Box();
        var moving = f.Tweens.LocalPosition(f.Transform, Vector3.One, 1f);
        var fading = f.Linear(box, 10f, 1f).SetTarget(marker);
        f.Step();
        // Destroys the component and not its object, so the tween aimed at the transform still has
        // a living target.
        f.Scene.Destroy(marker);
        f.Step();
        Assert.True(moving.IsAlive);
        Assert.False(fading.IsAlive);
    }

    [Fact]
    public void CompletingATweenOnADestroyedTargetKillsItWithoutTheCallback()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Tweens.LocalPosition(f.Transform, Vector3.One, 1f).SetId("gone").OnComplete(box, static b => Box.Record(b, "done"));
        f.Scene.Destroy(f.Object);
        // No frame runs between the destruction and this call, so `Complete` has to notice the
        // dead target itself. The position staying at zero shows that the end value was not
        // written.
        f.Tweens.Complete("gone");
        Assert.Empty(box.Calls);
        Assert.Equal(Vector3.Zero, f.Transform.LocalPosition);
    }

    [Fact]
    public void ThrowingCallbacksAndSettersAreLoggedAndTheFrameGoesOn()
    {
        var logged = new List<string>();
        // The log is process-wide: tests running beside this one write into the sink from their own threads.
        Action<string> sink = line =>
        {
            lock (logged) logged.Add(line);
        };
        Log.AddSink(sink);
        try
        {
            var f = new TweenFixture();
            var box = new Box();
            var other = new Box();
            // A throwing update callback may be logged in several frames, so the check below asks
            // for at least one line. The setter fault must appear exactly once, because that tween
            // is killed at its first throw.
            f.Linear(box, 1f, 0.2f).OnUpdate(static () => throw new InvalidOperationException("update fault"));
            var broken = f.Tweens.Float(box, static b => b.Value, static (b, v) => throw new InvalidOperationException("setter fault"), 1f, 1f);
            f.Linear(other, 1f, 0.5f);
            f.Step(5);
            string[] lines;
            // Copied under the lock that the sink takes, because another thread could add a line
            // while the assertions walk the list.
            lock (logged) lines = logged.ToArray();
            Assert.Equal(1f, other.Value, 3);
            Assert.False(broken.IsAlive);
            Assert.Contains(lines, l => l.Contains("update fault"));
            Assert.Single(lines, l => l.Contains("setter fault"));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the process-wide log would go on
            // writing into this test's list.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ControlOnATweenInsideASequenceIsLeftToTheSequence()
    {
        var f = new TweenFixture();
        var box = new Box();
        var inner = f.Linear(box, 10f, 1f);
        var seq = f.Tweens.Sequence().Append(inner);
        // Once appended, the inner tween belongs to the sequence and ignores its own handle's
        // kill. It is not counted separately either, which is why the active count is 1.
        inner.Kill();
        Assert.True(inner.IsAlive);
        Assert.Equal(1, f.Tweens.ActiveCount);
        seq.Kill();
        Assert.False(inner.IsAlive);
    }

    /// <summary>
    /// An empty component, used purely as a tween target that can be destroyed.
    /// </summary>
    private sealed class Marker : Component { }
}

public class SharedTimelineTests
{
    [Fact]
    public void TweensOfOneSceneLeaveTheSharedEmptyTimelineUntouchedForThoseOfAnother()
    {
        // Scenes may run on other threads (a test host runs several at once): one walking the shared empty timeline of
        // a plain tween must never see it changed by another's tweens finishing, being killed or being reused.
        using var walk = TweenCore.NoEntries.GetEnumerator();
        var f = new TweenFixture();
        f.Tweens.LocalPositionY(f.Transform, 1f, 0.1f);
        f.Tweens.LocalScale(f.Transform, 2f, 1f).SetId("killed");
        f.Step(10);
        f.Tweens.Kill("killed");
        f.Tweens.LocalPositionY(f.Transform, 0f, 0.1f);
        f.Step(10);

        // The enumerator was opened before the tweens ran. `MoveNext` must report no entry, and an
        // enumerator that checks for changes, as that of `List<T>` does, would throw had the
        // timeline been modified, even by clearing it.
        Assert.False(walk.MoveNext());
    }
}
