/*
 * Covers cases where tween features meet: integer ids next to tweens without one, stale handles on
 * a reused slot, callbacks inside a sequence, yoyo passes, and `From` combined with a delay. Tests
 * use `TweenFixture.Linear` tweens, mostly 0 to 10 over 1 s, so each 0.1 s frame adds 1 and
 * expected values can be counted in frames. They stop between steps to act or check, so the frame
 * counts in one test add up.
 */
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

/// <summary>Edges of the tween service the game leans on: ids, slot reuse, nesting, loops and delays.</summary>
public class TweenEdgeCaseTests
{
    /// <summary>
    /// Pairs the id to kill with the boxes that must go on moving. The names stand in the order in
    /// which the test fills its dictionary, because the final comparison respects order.
    /// </summary>
    public static TheoryData<int, string[]> KillsById => new()
    {
        { 1, new[] { "two", "none" } },
        { 2, new[] { "one", "none" } },
        // An id-less tween has no integer id, not the id 0.
        { 0, new[] { "one", "two", "none" } },
    };

    [Theory]
    [MemberData(nameof(KillsById))]
    public void KillingByAnIntegerIdStopsOnlyTheTweensWithThatId(int id, string[] stillRunning)
    {
        var f = new TweenFixture();
        var boxes = new Dictionary<string, Box> { ["one"] = new(), ["two"] = new(), ["none"] = new() };
        f.Linear(boxes["one"], 10f, 1f).SetId(1);
        f.Linear(boxes["two"], 10f, 1f).SetId(2);
        f.Linear(boxes["none"], 10f, 1f);
        f.Step(2);

        f.Tweens.Kill(id);
        // Copies the values after the kill, so a box that has grown two frames later belongs to a
        // tween still running.
        var before = boxes.ToDictionary(b => b.Key, b => b.Value.Value);
        f.Step(2);

        Assert.Equal(stillRunning, boxes.Where(b => b.Value.Value > before[b.Key]).Select(b => b.Key));
    }

    [Fact]
    public void AKilledTweensHandleDoesNotReachTheTweenThatTookItsSlot()
    {
        var f = new TweenFixture();
        var first = new Box();
        var old = f.Linear(first, 10f, 1f);
        old.Kill();
        f.Step();
        var second = new Box();
        var next = f.Linear(second, 10f, 1f).OnComplete(second, static b => Box.Record(b, "done"));
        f.Step(2);

        old.Kill();
        old.Complete();
        old.Restart();
        f.Step(2);

        Assert.False(old.IsAlive);
        Assert.True(next.IsAlive);
        // Two frames before the stale calls and two after give 4. A restart that got through would
        // give 2, and a completion 10.
        Assert.Equal(4f, second.Value, 3);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void ATweenNestedInASequenceRunsItsOwnCallbacks()
    {
        var f = new TweenFixture();
        var box = new Box();
        var inner = f.Linear(box, 10f, 0.5f)
            .OnUpdate(box, static b => b.Count++)
            .OnComplete(box, static b => Box.Record(b, "inner done"));
        f.Tweens.Sequence().AppendInterval(0.3f).Append(inner).OnComplete(box, static b => Box.Record(b, "sequence done"));

        f.Step(3);
        // The 0.3 s interval takes up these three frames, so the inner tween must not have
        // reported an update yet.
        Assert.Equal(0, box.Count);
        f.Step(10);

        // 0.5 s is about five frames. The range allows one either way, since summed float times
        // may fall just beside a boundary.
        Assert.InRange(box.Count, 4, 6);
        Assert.Equal(new[] { "inner done", "sequence done" }, box.Calls);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void APlainBackAndForthLoopGoesForwardsOnItsFirstPass()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Linear(box, 10f, 1f).SetLoops(2, LoopType.Yoyo);

        f.Step(3);
        Assert.Equal(3f, box.Value, 3);
        // 13 frames in total are 0.3 s into the second pass, so the value has come back from 10 to
        // 7.
        f.Step(10);
        Assert.Equal(7f, box.Value, 3);
        f.Step(10);
        Assert.Equal(0f, box.Value, 3);
    }

    [Fact]
    public void ADelayedFromTweenPutsItsStartValueInPlaceThenLeavesThePropertyAloneUntilTheDelayIsOver()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 2f };
        f.Linear(box, 10f, 1f).From().SetDelay(0.5f);
        Assert.Equal(10f, box.Value);

        // Something else writes the property while the tween waits: the tween does not write over it.
        f.Step(2);
        box.Value = 4f;
        f.Step(2);
        Assert.Equal(4f, box.Value);

        // The 0.5 s delay ends after the fifth frame, and ten frames in total leave it halfway
        // from 10 to 2, at 6. The 4 written meanwhile is neither taken as a start nor as an end.
        f.Step(6);
        Assert.Equal(6f, box.Value, 3);
        f.Step(10);
        Assert.Equal(2f, box.Value, 3);
    }
}
