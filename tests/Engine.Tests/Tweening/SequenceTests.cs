/*
 * Checks how a sequence lays out tweens, intervals and callbacks on one timeline, and how it
 * loops, restarts, completes and dies. The tests build a sequence on a TweenFixture, advance it
 * with Step, whose default frame lasts 0.1 s, and compare the values and callback names recorded
 * in Box objects. Expected values follow from linear easing, so each can be worked out from the
 * elapsed time. Steps have to be added before the sequence first plays.
 */
using System.Numerics;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

public class SequenceTests
{
    private sealed class Timeline
    {
        public readonly TweenFixture F = new();
        public readonly Box A = new(), B = new(), C = new(), D = new();
        public readonly Box Calls = new();
        public readonly Sequence Seq;

        /// <summary>
        /// A runs from 0 to 1 s. Join starts B together with A, from 0 to 0.5 s. C follows A from 1
        /// to 1.5 s, and Insert places D at 0.25 to 0.75 s without moving the end. The interval
        /// then stretches the total to 2 s, where the callback sits.
        /// </summary>
        public Timeline()
        {
            Seq = F.Tweens.Sequence()
                .Append(F.Linear(A, 10f, 1f))
                .Join(F.Linear(B, 10f, 0.5f))
                .Append(F.Linear(C, 10f, 0.5f))
                .Insert(0.25f, F.Linear(D, 10f, 0.5f))
                .AppendInterval(0.5f)
                .AppendCallback(Calls, static b => Box.Record(b, "end"))
                .OnComplete(Calls, static b => Box.Record(b, "complete"));
        }
    }

    [Theory]
    [InlineData(3, 3f, 6f, 0f, 1f)]
    [InlineData(6, 6f, 10f, 0f, 7f)]
    [InlineData(12, 10f, 10f, 4f, 10f)]
    [InlineData(15, 10f, 10f, 10f, 10f)]
    public void AppendJoinAndInsertPlaceStepsOnTheTimeline(int frames, float a, float b, float c, float d)
    {
        // After 3 frames, 0.3 s, D is 0.05 s into its 0.5 s and reads 1. After 12 frames C is 0.2
        // s in and reads 4.
        var t = new Timeline();
        Assert.Equal(2f, t.Seq.Duration, 4);
        t.F.Step(frames);
        Assert.Equal(a, t.A.Value, 3);
        Assert.Equal(b, t.B.Value, 3);
        Assert.Equal(c, t.C.Value, 3);
        Assert.Equal(d, t.D.Value, 3);
    }

    [Fact]
    public void TheIntervalHoldsTheEndCallbackAndTheSequenceCompletesOnce()
    {
        var t = new Timeline();
        // 19 frames reach 1.9 s, just short of the callback at 2 s; the next frame crosses it.
        t.F.Step(19);
        Assert.Empty(t.Calls.Calls);
        t.F.Step();
        Assert.Equal(new[] { "end", "complete" }, t.Calls.Calls);
        Assert.False(t.Seq.IsAlive);
        t.F.Step(10);
        Assert.Equal(2, t.Calls.Calls.Count);
    }

    [Fact]
    public void CompletingASequencePlaysTheRestAtOnceRunningEachCallbackOnce()
    {
        var t = new Timeline();
        t.F.Step(3);
        t.Seq.Complete();
        Assert.Equal(new[] { 10f, 10f, 10f, 10f }, new[] { t.A.Value, t.B.Value, t.C.Value, t.D.Value });
        Assert.Equal(new[] { "end", "complete" }, t.Calls.Calls);
        // A second Complete and further frames must add no callbacks, as the sequence is already
        // finished.
        t.Seq.Complete();
        t.F.Step(30);
        Assert.Equal(2, t.Calls.Calls.Count);
    }

    [Fact]
    public void KillingASequenceKillsWhatItHoldsAndLeavesTheValues()
    {
        var t = new Timeline();
        var inner = t.F.Linear(new Box(), 1f, 1f);
        var seq = t.F.Tweens.Sequence().Append(inner);
        t.F.Step(3);
        // Unlike Complete, Kill leaves A at its 0.3 s value of 3 and runs neither callback.
        t.Seq.Kill();
        seq.Kill();
        t.F.Step(20);
        Assert.Equal(3f, t.A.Value, 3);
        Assert.Empty(t.Calls.Calls);
        Assert.False(inner.IsAlive);
        Assert.Equal(0, t.F.Tweens.ActiveCount);
    }

    /// <summary>
    /// One pass lasts 1.5 s: Y goes from 0 to -60, holds for 0.5 s, then rises to -40. The loop is
    /// endless, so the caller decides how far to step.
    /// </summary>
    private static (TweenFixture F, Sequence Seq) FingerPress(LoopType type)
    {
        var f = new TweenFixture();
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.LocalPositionY(f.Transform, -60f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(f.Tweens.LocalPositionY(f.Transform, -40f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, type);
        return (f, seq);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, -24f)]
    [InlineData(LoopType.Restart, 7, -60f)]
    [InlineData(LoopType.Restart, 13, -48f)]
    [InlineData(LoopType.Restart, 17, -24f)]
    [InlineData(LoopType.Restart, 32, -24f)]
    [InlineData(LoopType.Yoyo, 13, -48f)]
    [InlineData(LoopType.Yoyo, 17, -48f)]
    [InlineData(LoopType.Yoyo, 22, -60f)]
    [InlineData(LoopType.Yoyo, 27, -36f)]
    [InlineData(LoopType.Yoyo, 30, 0f)]
    [InlineData(LoopType.Yoyo, 32, -24f)]
    public void LoopingSequencesReplayTheFirstPassesValues(LoopType type, int frames, float y)
    {
        // Frame 17 is 0.2 s into the second pass. Restart plays it from the top and gives -24;
        // Yoyo plays it backwards, at 1.3 s of the timeline, and gives -48. By frame 30 Yoyo is
        // back at 0.
        var (f, _) = FingerPress(type);
        f.Step(frames);
        Assert.Equal(y, f.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void EachStepStartsFromTheValueItFindsWhenItFirstRuns()
    {
        var f = new TweenFixture();
        f.Tweens.Sequence().AppendInterval(0.5f).Append(f.Tweens.LocalPositionX(f.Transform, 10f, 0.5f).SetEase(Ease.Linear));
        f.Step(3);
        // The move happens during the interval, before the tween first runs, so it starts from 4.
        // After 0.3 of its 0.5 s it stands at 4 + 6 * 0.6 = 7.6.
        f.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        f.Step(5);
        Assert.Equal(7.6f, f.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void RestartRewindsInReverseSoTheEarliestStartValueWins()
    {
        var f = new TweenFixture();
        var seq = f.Tweens.Sequence()
            .Append(f.Tweens.LocalPositionX(f.Transform, 5f, 1f))
            .Append(f.Tweens.LocalPositionX(f.Transform, 9f, 1f))
            .SetId("press");
        f.Step(15);
        // The second tween began at 5 and the first at 0. Rewinding the second before the first
        // makes 0 the last value written; the other order would leave X at 5.
        f.Tweens.Restart("press");
        Assert.Equal(0f, f.Transform.LocalPosition.X);
        f.Step(20);
        Assert.Equal(9f, f.Transform.LocalPosition.X, 3);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void FromStepsInASequenceJumpAtOnceAndPlayTogether()
    {
        var f = new TweenFixture();
        var text = new Box { Tint = Timberstead.Engine.Mathematics.Color.White };
        f.Tweens.Sequence()
            .Append(f.Tweens.LocalScale(f.Transform, 1f, 0.5f).SetEase(Ease.Linear).From(1.5f))
            .Join(f.Tweens.Alpha(text, static b => b.Tint, static (b, c) => b.Tint = c, 1f, 0.5f).SetEase(Ease.Linear).From(0f))
            .SetId("popTextSeq");
        // No frame has run yet: From applies its start value as soon as it is called, even inside
        // a sequence.
        Approx.Equal(new Vector3(1.5f), f.Transform.LocalScale);
        Assert.Equal(0f, text.Tint.A);
        f.Step(3);
        Approx.Equal(new Vector3(1.2f), f.Transform.LocalScale);
        Assert.Equal(0.6f, text.Tint.A, 3);
    }

    [Fact]
    public void NestedSequencesKeepTheirOwnTimeline()
    {
        var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var inner = f.Tweens.Sequence().AppendInterval(0.2f).Append(f.Linear(a, 10f, 1f));
        var outer = f.Tweens.Sequence().Append(f.Linear(b, 1f, 0.5f)).Append(inner);
        // The inner sequence lasts 1.2 s and starts at 0.5 s, giving 1.7 s. At 1.2 s its own clock
        // reads 0.7 s, so after its 0.2 s interval the tween is halfway, at 5.
        Assert.Equal(1.7f, outer.Duration, 4);
        f.Step(12);
        Assert.Equal(5f, a.Value, 3);
        Assert.Equal(1f, b.Value, 3);
        f.Step(5);
        Assert.False(outer.IsAlive);
        Assert.False(inner.IsAlive);
    }

    [Fact]
    public void ACallbackThatKillsItsSequenceStopsTheRestOfTheTimeline()
    {
        var f = new TweenFixture();
        var box = new Box();
        // The static callback cannot capture the sequence, which is not assigned until the chain
        // ends, so it reads it from this array when it runs.
        var holder = new Sequence[1];
        holder[0] = f.Tweens.Sequence()
            .AppendCallback(box, static b => Box.Record(b, "start"))
            .AppendInterval(0.3f)
            .AppendCallback(holder, static h => h[0].Kill())
            .Append(f.Linear(box, 10f, 1f))
            .OnComplete(box, static b => Box.Record(b, "complete"));
        f.Step(3);
        f.Step(10);
        Assert.Equal(new[] { "start" }, box.Calls);
        Assert.Equal(0f, box.Value);
        Assert.False(holder[0].IsAlive);
    }

    [Fact]
    public void CallbacksRunOncePerPassOfARestartingLoop()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Tweens.Sequence()
            .AppendCallback(box, static b => Box.Record(b, "begin"))
            .AppendInterval(0.5f)
            .AppendCallback(box, static b => Box.Record(b, "half"))
            .AppendInterval(0.5f)
            .SetLoops(3);
        // Three passes take 3 s; the extra second shows that no callback runs after the last one.
        f.Step(40);
        Assert.Equal(new[] { "begin", "half", "begin", "half", "begin", "half" }, box.Calls);
    }

    [Fact]
    public void ASequenceOfOnlyCallbacksRunsThemInTheFirstFrame()
    {
        var f = new TweenFixture();
        var box = new Box();
        var seq = f.Tweens.Sequence().AppendCallback(box, static b => Box.Record(b, "one")).AppendCallback(box, static b => Box.Record(b, "two"));
        // The timeline has zero length, so a single frame runs both callbacks in order and ends
        // the sequence.
        f.Step();
        Assert.Equal(new[] { "one", "two" }, box.Calls);
        Assert.False(seq.IsAlive);
    }

    [Fact]
    public void APlayingSequenceTakesNoMoreSteps()
    {
        var f = new TweenFixture();
        var box = new Box();
        var seq = f.Tweens.Sequence().AppendInterval(1f);
        f.Step();
        var late = f.Linear(box, 1f, 0.5f);
        // The sequence has started, so Append leaves its duration at 1 s and the tween plays by
        // itself, reaching its end after 0.5 s.
        seq.Append(late);
        Assert.Equal(1f, seq.Duration);
        f.Step(5);
        Assert.Equal(1f, box.Value, 3);
    }
}
