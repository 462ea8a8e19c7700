/*
 * Checks when tweens move and which value they have at a given frame: easing, delays, `From`,
 * loops, real time, and the order of tweens within a frame. Tests set up a tween on
 * `TweenFixture`, step a number of 0.1 s frames and compare with a value worked out by hand; the
 * curve tests call `Easing.Evaluate` directly. Later tests cover the value kinds: world position,
 * rotation, whole numbers, colour alpha and free values. Several set a linear ease, because
 * without it the default OutQuad curve applies.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 4f)]
    [InlineData(9, 9f)]
    [InlineData(10, 10f)]
    [InlineData(15, 10f)]
    public void ALinearTweenMovesItsShareEveryFrameAndStopsAtTheEnd(int frames, float expected)
    {
        var f = new TweenFixture();
        var box = new Box();
        var t = f.Linear(box, 10f, 1f);
        f.Step(frames);
        Assert.Equal(expected, box.Value, 3);
        // The tenth frame reaches 1 s and ends the tween within that same frame, so it is no
        // longer alive at exactly 10.
        Assert.Equal(frames < 10, t.IsAlive);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f);
        f.Step(5);
        // Halfway through, OutQuad gives 1 - (1 - 0.5)² = 0.75, where a linear ease would give
        // 0.5.
        Assert.Equal(0.75f, box.Value, 3);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Takes the values from the enum itself, so an ease added later is tested without touching
        // this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndMovesInBetween(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var samples = 0;
        var moved = 0;
        for (var i = 1; i < 100; i++)
        {
            var a = Easing.Evaluate(ease, (i - 1) / 100f);
            var b = Easing.Evaluate(ease, i / 100f);
            samples++;
            // Counts the steps of one hundredth that change the value. A curve that is flat over
            // one of them leaves `moved` below `samples` and fails.
            if (b != a) moved++;
            // The room below 0 and above 1 is for eases that overshoot their ends.
            Assert.InRange(b, -0.5f, 1.5f);
        }

        Assert.Equal(samples, moved);
    }

    /// <summary>
    /// The points can be checked by hand: InOutCubic at 0.25 is 4 · 0.25³ = 0.0625, OutSine at 1/3
    /// is sin 30° = 0.5, and OutBounce first touches 1 at 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void EasesFollowTheirNamedCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBackOvershootsItsTargetBeforeSettling()
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++) peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
    }

    [Fact]
    public void ADelayedTweenLeavesThePropertyAloneAndStartsFromTheValueItFindsWhenTheDelayEnds()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 0f };
        f.Linear(box, 10f, 1f).SetDelay(0.5f);
        f.Step(3);
        // Written at 0.3 s, inside the 0.5 s delay. The tween reads its start when the delay ends,
        // so it runs from 5 to 10 and is at 7.5 halfway.
        box.Value = 5f;
        f.Step(2);
        Assert.Equal(5f, box.Value, 3);
        f.Step(5);
        Assert.Equal(7.5f, box.Value, 3);
        f.Step(5);
        Assert.Equal(10f, box.Value, 3);
    }

    [Fact]
    public void FromStartsAtTheTargetAtOnceAndReturnsToThePresentValue()
    {
        var f = new TweenFixture();
        f.Transform.LocalScale = Vector3.One;
        // `From` without a value swaps the ends: the scale jumps to 1.25 at once, before a step,
        // and runs back to the one it had, passing 1.125 halfway.
        f.Tweens.LocalScale(f.Transform, 1.25f, 1f).SetEase(Ease.Linear).From();
        Approx.Equal(new Vector3(1.25f), f.Transform.LocalScale);
        f.Step(5);
        Approx.Equal(new Vector3(1.125f), f.Transform.LocalScale);
        f.Step(5);
        Approx.Equal(Vector3.One, f.Transform.LocalScale);
    }

    [Fact]
    public void FromAValueJumpsToItAndKeepsTheTarget()
    {
        var f = new TweenFixture();
        f.Tweens.LocalScale(f.Transform, 1.5f, 1f).SetEase(Ease.Linear).From(1.35f);
        Approx.Equal(new Vector3(1.35f), f.Transform.LocalScale);
        f.Step(10);
        Approx.Equal(new Vector3(1.5f), f.Transform.LocalScale);
    }

    [Fact]
    public void FromAWholeNumberOnANumberTweenIsTheNumber()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 0.5f };
        // Passes an int to a float tween, which has to convert it. The check straight after
        // matters, because the value halfway from 0 to 1 equals the 0.5 the box began with.
        f.Linear(box, 1f, 1f).From(0);
        Assert.Equal(0f, box.Value);
        f.Step(5);
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void FromAValueOfTheWrongShapeIsAProgrammingError()
    {
        var f = new TweenFixture();
        var t = f.Tweens.LocalPosition(f.Transform, Vector3.One, 1f);
        Assert.Throws<InvalidOperationException>(() => t.From(Timberstead.Engine.Mathematics.Color.Red));
    }

    /// <summary>
    /// At a boundary between passes the next pass already counts: Restart gives 0 at frame 10, not
    /// 10. After the last pass there is no next one, so frame 30 stays at 10, and Yoyo ends there
    /// too because its third pass runs forwards.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5, 5f)]
    [InlineData(LoopType.Restart, 9, 9f)]
    [InlineData(LoopType.Restart, 10, 0f)]
    [InlineData(LoopType.Restart, 15, 5f)]
    [InlineData(LoopType.Restart, 30, 10f)]
    [InlineData(LoopType.Yoyo, 5, 5f)]
    [InlineData(LoopType.Yoyo, 13, 7f)]
    [InlineData(LoopType.Yoyo, 20, 0f)]
    [InlineData(LoopType.Yoyo, 25, 5f)]
    [InlineData(LoopType.Yoyo, 30, 10f)]
    public void ThreePassesRestartOrGoBackAndForth(LoopType type, int frames, float expected)
    {
        var f = new TweenFixture();
        var box = new Box();
        var t = f.Linear(box, 10f, 1f).SetLoops(3, type);
        f.Step(frames);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(frames < 30, t.IsAlive);
    }

    [Fact]
    public void AYoyoPassMirrorsTheEaseInTime()
    {
        var f = new TweenFixture();
        var box = new Box();
        f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f).SetLoops(2, LoopType.Yoyo);
        f.Step(12);
        // At 1.2 s the return pass is 0.2 in, and the curve is read backwards at 0.8, which gives
        // 0.96. Easing the way back afresh would give 1 - 0.36 = 0.64.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.8f), box.Value, 3);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var f = new TweenFixture();
        var box = new Box();
        var completed = 0;
        var t = f.Linear(box, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // 500 frames are 50 s, or 200 passes of 0.25 s.
        f.Step(500);
        Assert.True(t.IsAlive);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void ARealTimeTweenRunsWhileGameTimeStandsStill()
    {
        var f = new TweenFixture();
        // A time scale of 0 stops game time, yet the real-time tween still gets the full 0.1 s of
        // each step.
        f.Scene.Time.TimeScale = 0f;
        var game = new Box();
        var real = new Box();
        f.Linear(game, 1f, 1f);
        f.Linear(real, 1f, 1f).SetUpdate(realTime: true);
        f.Step(5);
        Assert.Equal(0f, game.Value);
        Assert.Equal(0.5f, real.Value, 3);
    }

    [Fact]
    public void ATweenMadeInAFrameHookAdvancesInThatFrame()
    {
        var f = new TweenFixture();
        var maker = f.Object.AddComponent<TweenOnFirstUpdate>();
        f.Step();
        // One step gives 1, so tweens advance after the component's `Update` within the same scene
        // frame.
        Assert.Equal(1f, maker.Box.Value, 3);
    }

    [Fact]
    public void ATweenMadeInsideACallbackFirstAdvancesOnTheNextFrame()
    {
        var f = new TweenFixture();
        var box = new Box();
        var chained = new Box { Tweens = f.Tweens };
        f.Linear(box, 1f, 0.2f).OnComplete(chained, static c => c.Tweens!.Float(c, static b => b.Value, static (b, v) => b.Value = v, 10f, 1f).SetEase(Ease.Linear));
        f.Step(2);
        Assert.Equal(1f, box.Value, 3);
        // The first tween ends in the second frame and its callback starts this one while tweens
        // are being advanced. It must wait for the next frame, or it would already stand at 1.
        Assert.Equal(0f, chained.Value);
        f.Step();
        Assert.Equal(1f, chained.Value, 3);
    }

    [Fact]
    public void ATweenStartsOnlyWhenItsSceneIsThere()
    {
        var detached = new GameObject("loose");
        // The object was not added to a scene, so the extension has no service to run the tween
        // and must throw instead of dropping it silently.
        Assert.Throws<InvalidOperationException>(() => detached.Transform.TweenLocalPosition(Vector3.One, 1f));
    }

    [Fact]
    public void TransformExtensionsUseTheSceneService()
    {
        var f = new TweenFixture();
        f.Transform.TweenLocalPositionY(2f, 1f).SetEase(Ease.Linear);
        // Runs beside the Y tween on the same position. Each must write just its own axis, or one
        // would undo the other's progress.
        f.Transform.TweenLocalPositionX(4f, 1f).SetEase(Ease.Linear);
        f.Step(5);
        Approx.Equal(new Vector3(2f, 1f, 0f), f.Transform.LocalPosition);
        Assert.Equal(2, f.Tweens.ActiveCount);
    }

    [Fact]
    public void WorldPositionTweensMoveAChildThroughItsParent()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child", f.Transform);
        f.Tweens.Position(child.Transform, new Vector3(0f, 0f, 5f), 1f);
        f.Step(10);
        Approx.Equal(new Vector3(0f, 0f, 5f), child.Transform.Position);
        // The parent stands at x = 10, so a world x of 0 is a local x of -10.
        Approx.Equal(new Vector3(-10f, 0f, 5f), child.Transform.LocalPosition);
    }

    [Fact]
    public void RotationTweensTakeTheShortWayToEulerAngles()
    {
        var f = new TweenFixture();
        f.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        // From 350° to 10° the short way is 20° through 0°, so halfway is 0°. Blending the plain
        // numbers would pass through 180°.
        f.Tweens.LocalRotation(f.Transform, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        f.Step(5);
        Assert.Equal(0f, Timberstead.Engine.Mathematics.Rotations.YawOf(f.Transform.LocalRotation), 2);
        f.Step(5);
        Assert.Equal(10f, Timberstead.Engine.Mathematics.Rotations.YawOf(f.Transform.LocalRotation), 2);
    }

    [Fact]
    public void ACounterWritesWholeNumbersAndEndsExactly()
    {
        var f = new TweenFixture();
        var box = new Box { Count = 7 };
        var seen = new List<int>();
        f.Tweens.Int(box, static b => b.Count, static (b, v) => b.Count = v, 27, 1f).SetEase(Ease.Linear);
        for (var i = 0; i < 10; i++)
        {
            f.Step();
            seen.Add(box.Count);
        }

        // 20 units over ten frames are 2 a frame. Listing each value also catches float error that
        // would drop one to the whole number below.
        Assert.Equal(new[] { 9, 11, 13, 15, 17, 19, 21, 23, 25, 27 }, seen);
    }

    [Fact]
    public void AnAlphaFadeLeavesTheOtherChannelsFree()
    {
        var f = new TweenFixture();
        var box = new Box { Tint = new Timberstead.Engine.Mathematics.Color(1f, 0f, 0f, 1f) };
        f.Tweens.Alpha(box, static b => b.Tint, static (b, c) => b.Tint = c, 0f, 1f).SetEase(Ease.Linear);
        f.Step(5);
        // Changes green in the middle of the fade. The tween must set alpha on the colour it finds
        // at that time; writing back the colour from its start would return green to 0.
        box.Tint = box.Tint with { G = 1f };
        f.Step(5);
        Assert.Equal(new Timberstead.Engine.Mathematics.Color(1f, 1f, 0f, 0f), box.Tint);
    }

    [Fact]
    public void AValueOfItsOwnGoesFromOneNumberToAnother()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 99f };
        // Both ends are given and there is no getter, so the 99 already in the box plays no part.
        f.Tweens.Value(box, 0f, 2f, 1f, static (b, v) => b.Value = v).SetEase(Ease.Linear);
        f.Step(5);
        Assert.Equal(1f, box.Value, 3);
    }

    private sealed class TweenOnFirstUpdate : Component
    {
        public readonly Box Box = new();
        private bool _made;

        protected internal override void Update()
        {
            // `Update` runs again in later frames, and a second tween would compete with the first
            // for the same value.
            if (_made) return;
            _made = true;
            TweenSystem.Of(Scene).Float(Box, static b => b.Value, static (b, v) => b.Value = v, 10f, 1f).SetEase(Ease.Linear);
        }
    }
}
