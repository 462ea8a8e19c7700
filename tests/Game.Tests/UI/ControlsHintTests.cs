/*
 * Checks the controls hint of the main menu, an animated finger with a title, in its four styles.
 * ShownHint builds a HUD fixture with the wanted style and steps it until the hint is active; the
 * tests then advance time frame by frame and read positions, colours and the number of running
 * tweens by id. Hiding is tested as closely as showing, since a loop left behind would run beside
 * the one started by the next showing. One animation frame has already passed when a test begins,
 * which matters where times are exact.
 */
using System.Numerics;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.UI;
using static Timberstead.Game.Tests.UI.HudCounterTests;

namespace Timberstead.Game.Tests.UI;

public class ControlsHintTests
{
    /// <summary>
    /// The finger's local position at the start of the two drag styles; hiding must bring it back
    /// here.
    /// </summary>
    private static readonly Vector2 Rest = new(140f, -90f);

    /// <summary>Steps until the main-menu step has shown the hint; its loops have then run for one frame.</summary>
    private static HudFixture ShownHint(ControllerType type = ControllerType.DragFourWays)
    {
        // The style has to be set before the HUD is created, hence the callback. The bound of 120
        // steps turns a hint that never appears into a failed assertion instead of an endless
        // loop.
        var f = new HudFixture(beforeCreation: g => g.ControllerType = type);
        for (var i = 0; i < 120 && !f.Controller.ActiveSelf; i++) f.Step();
        Assert.True(f.Controller.ActiveSelf);
        return f;
    }

    private static Vector2 FingerAt(HudFixture f)
    {
        // The position is local to the parent, and z is dropped because the hint moves in the
        // plane of the screen.
        var p = f.ControllerChild("Finger").Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Samples the finger on each frame of two passes and notes, for each point of the figure, the
    /// frame where it came closest. Distance shows that a point was reached, and the frame numbers
    /// show the order. The second pass catches drift that one pass would hide.
    /// </summary>
    [Fact]
    public void FigureEightPassesEachOfItsSixPointsOnceAPassAndReturnsToRestEveryTwoSeconds()
    {
        var f = ShownHint();
        Assert.Equal(new Vector3(1.25f), f.ControllerChild("Finger").Transform.LocalScale);
        var frames = (int)MathF.Round(2f / HudFixture.FrameTime);
        for (var pass = 0; pass < 2; pass++)
        {
            // Frame j of the pass shows the finger (j + 1) frames into it.
            var nearest = new int[GUIManager.FigureEightPoints.Length];
            // Starting from the largest float lets the first sample win. The strict comparison
            // below keeps the earliest frame when two are equally close.
            var best = Enumerable.Repeat(float.MaxValue, nearest.Length).ToArray();
            for (var j = 0; j < frames; j++)
            {
                var at = FingerAt(f);
                for (var k = 0; k < nearest.Length; k++)
                {
                    var d = Vector2.Distance(at, GUIManager.FigureEightPoints[k]);
                    if (d < best[k])
                    {
                        best[k] = d;
                        nearest[k] = j;
                    }
                }

                // The last step of the pass is left to the end of the outer loop, so a pass takes
                // exactly the counted number of steps.
                if (j < frames - 1) f.Step();
            }

            // The point is reached within one frame's travel, and the points come in their order.
            Assert.All(best, d => Assert.InRange(d, 0f, 8f));
            // The order check stops before the last point, for which only the distance is checked.
            for (var k = 1; k < nearest.Length - 1; k++) Assert.True(nearest[k] > nearest[k - 1], $"point {k} came before point {k - 1}");
            // This step leads one frame into the next pass, because ShownHint had already run one.
            // The finger is therefore near rest, not exactly on it, and the same position serves
            // as frame 0 of the next pass.
            f.Step();
            var atTwoSeconds = FingerAt(f);
            Assert.True(Vector2.Distance(Rest, atTwoSeconds) < 8f, $"pass {pass} ended at {atTwoSeconds}");
        }

        Assert.Equal(1, f.Tweens.CountWithId("DragFourWaysAnimSeq"));
    }

    /// <summary>
    /// The finger is first proved to be more than 20 away from rest, since otherwise its return
    /// would show nothing. The comparison after the hide is exact: the position is put back, not
    /// merely approached.
    /// </summary>
    [Fact]
    public void AfterAHideTheFingerRestsAtItsStartFadedOutWithoutItsLoop()
    {
        var f = ShownHint();
        f.StepSeconds(0.7f);
        Assert.True(Vector2.Distance(Rest, FingerAt(f)) > 20f);

        f.Gui.KillControlsSection();
        f.StepSeconds(0.3f);

        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(Rest, FingerAt(f));
        Assert.Equal(0f, f.ControllerChild("Finger").GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, f.ControllerChild("Infinity").GetComponent<Image>()!.Color.A);
        Assert.Equal(0, f.Tweens.CountWithId("DragFourWaysAnimSeq"));
    }

    /// <summary>
    /// Hides the hint through the change of UI state, without calling KillControlsSection from the
    /// test, and expects the same end: section off, loop gone.
    /// </summary>
    [Fact]
    public void PlayRequestHidesTheHint()
    {
        var f = ShownHint();
        f.StepSeconds(0.5f);

        f.Gui.SetUIState(UIState.InGame, true, 0, 1);
        f.StepSeconds(0.3f);

        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(0, f.Tweens.CountWithId("DragFourWaysAnimSeq"));
    }

    [Fact]
    public void ShowingTwiceStartsNoSecondLoopAndHidingAHiddenHintDoesNothing()
    {
        var f = ShownHint();
        f.Gui.InitControlsSection();
        Assert.Equal(1, f.Tweens.CountWithId("DragFourWaysAnimSeq"));

        f.Gui.KillControlsSection();
        f.StepSeconds(0.3f);
        // No step lies between the two counts, so a tween started by the second hide would show up
        // in the difference.
        var tweens = f.Tweens.ActiveCount;
        f.Gui.KillControlsSection();
        Assert.Equal(tweens, f.Tweens.ActiveCount);
        Assert.False(f.Controller.ActiveSelf);

        // A new showing builds a new loop from the rest point.
        f.Gui.InitControlsSection();
        Assert.Equal(1, f.Tweens.CountWithId("DragFourWaysAnimSeq"));
        // After 0.55 s the fade-in has to be complete, with alpha at exactly 1.
        f.StepSeconds(0.55f);
        Assert.Equal(1f, f.ControllerChild("Finger").GetComponent<Image>()!.Color.A);
    }

    /// <summary>
    /// In this style the finger neither moves nor becomes visible. The two checks on the way out
    /// bracket the switch-off: still active 0.2 s after the hide, inactive at 0.3 s. Other tests
    /// wait 0.3 s for the same reason.
    /// </summary>
    [Fact]
    public void TapToStartShowsWithoutAnimationAndHidesAfterTheFades()
    {
        var f = ShownHint(ControllerType.TapToStart);
        var finger = f.ControllerChild("Finger").Transform.LocalPosition;
        f.StepSeconds(1f);
        Assert.Equal(finger, f.ControllerChild("Finger").Transform.LocalPosition);
        Assert.Equal(0f, f.ControllerChild("Finger").GetComponent<Image>()!.Color.A);

        f.Gui.KillControlsSection();
        f.StepSeconds(0.2f);
        Assert.True(f.Controller.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(f.Controller.ActiveSelf);
    }

    [Fact]
    public void DragSideWaysSwingsTheFingerToMinus85AndBackAndHidingPutsItBack()
    {
        var f = ShownHint(ControllerType.DragSideWays);
        var startX = 140f;
        // One frame has already run, so stepping one less lands on 1 s exactly, the far end of the
        // swing. A further second brings the finger back to 140.
        f.StepSeconds(1f - HudFixture.FrameTime);
        AssertNear(-85f, FingerAt(f).X, 0.5f);
        f.StepSeconds(1f);
        AssertNear(startX, FingerAt(f).X, 0.5f);
        f.StepSeconds(1f);
        Assert.Equal(1f, f.ControllerChild("Arrow").GetComponent<Image>()!.Color.A);
        Assert.Equal(1f, f.ControllerChild("Finger").GetComponent<Image>()!.Color.A);

        // The finger was at the far end after 3 s, so at 3.5 s it is on its way back, and hiding
        // has to restore x from the middle of a swing.
        f.StepSeconds(0.5f);
        f.Gui.KillControlsSection();
        f.StepSeconds(0.3f);
        Assert.Equal(startX, FingerAt(f).X);
        Assert.Equal(0, f.Tweens.CountWithId("fingerObjMove"));
    }

    [Fact]
    public void HoldToPlayPressesTheFingerEachPassPulsesTheTitleAndHidingUndoesEverything()
    {
        var f = ShownHint(ControllerType.HoldToPlay);
        var finger = f.ControllerChild("Finger").Transform;
        var title = f.ControllerChild("Text").GetComponent<Text>()!;
        // Read after the first animation frame, yet compared exactly at the end, so the finger
        // must not have moved vertically by then.
        var startY = finger.LocalPosition.Y;
        Assert.Equal("DRAG TO MOVE", title.Content);
        Assert.Equal(35f, finger.LocalPosition.X);
        // The length of one pass. The readings below fall at about 1 s and 2.9 s of the first
        // pass, then at 4.15 s, which is 4.15 - 3.125 = 1.025 s into the second and so shows the
        // pressed height of -60 again.
        Assert.Equal(3.125f, f.Gui.FingerSeq.Duration, 3);

        f.StepSeconds(1.0f);
        AssertNear(-60f, finger.LocalPosition.Y, 0.5f);
        AssertNear(1.15f, finger.LocalScale.X, 0.01f);
        Assert.Equal(1, f.Tweens.CountWithId("TextAnimFade"));
        Assert.Equal(1, f.Tweens.CountWithId("TextAnimScale"));
        f.StepSeconds(1.9f);
        AssertNear(-40f, finger.LocalPosition.Y, 0.5f);
        // The next pass presses again, replaying the first pass's values.
        f.StepSeconds(1.25f);
        AssertNear(-60f, finger.LocalPosition.Y, 0.5f);

        f.Gui.KillControlsSection();
        f.StepSeconds(0.3f);
        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(startY, finger.LocalPosition.Y);
        Assert.Equal(new Vector3(1.25f), finger.LocalScale);
        Assert.Equal(0, f.Tweens.CountWithId("HoldToPlayAnimSeq"));
        Assert.Equal(0, f.Tweens.CountWithId("TextAnimFade"));
        Assert.Equal(0, f.Tweens.CountWithId("TextAnimScale"));
    }

    /// <summary>
    /// The title's loops start only once its fade-in is over, so a hide during the fade must also
    /// cancel that pending start.
    /// </summary>
    [Fact]
    public void HidingTheHoldToPlayHintBeforeItsTitleHasFadedInLeavesNoTitleLoopsBehind()
    {
        var f = ShownHint(ControllerType.HoldToPlay);
        // A touch right after the menu appears: the title is still fading in.
        f.StepSeconds(0.1f);
        Assert.Equal(0, f.Tweens.CountWithId("TextAnimFade"));

        f.Gui.KillControlsSection();
        // One second is longer than the 0.75 s after which the loops exist in a normal showing, so
        // a start that was not cancelled would have happened by now.
        f.StepSeconds(1f);

        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(0, f.Tweens.CountWithId("TextAnimFade"));
        Assert.Equal(0, f.Tweens.CountWithId("TextAnimScale"));

        // The next showing runs one set of loops, not two.
        f.Gui.InitControlsSection();
        f.StepSeconds(0.75f);
        Assert.Equal(1, f.Tweens.CountWithId("TextAnimFade"));
        Assert.Equal(1, f.Tweens.CountWithId("TextAnimScale"));
    }

    [Theory]
    [InlineData(ControllerType.DragFourWays)]
    [InlineData(ControllerType.DragSideWays)]
    [InlineData(ControllerType.HoldToPlay)]
    [InlineData(ControllerType.TapToStart)]
    public void TheTitleFadesInOnEveryMainMenuAlsoAfterAPlayedLevel(ControllerType type)
    {
        var f = ShownHint(type);
        var title = f.ControllerChild("Text").GetComponent<Text>()!;
        for (var menu = 0; menu < 3; menu++)
        {
            // From the second round on this shows that the alpha was reset: a title still opaque
            // from the previous menu would fail the upper bound of 0.2.
            Assert.InRange(title.Color.A, 0f, 0.2f);
            f.StepSeconds(0.6f);
            Assert.InRange(title.Color.A, 0.9f, 1f);

            // Play, then the result screen's button brings the main menu back.
            f.Gui.SetUIState(UIState.InGame, true, 0, 1);
            f.StepSeconds(1f);
            Assert.False(f.Controller.ActiveSelf);
            f.Gui.SetUIState(UIState.MainMenu, true, 0, 1);
            for (var i = 0; i < 120 && !f.Controller.ActiveSelf; i++) f.Step();
            Assert.True(f.Controller.ActiveSelf);
        }
    }

    /// <summary>
    /// The value 9 is cast in after the fixture is built, so the failure arises in the explicit
    /// call and not during creation. The section is switched on before the style is examined, which
    /// is why it is active after the exception. A hide with the same unknown style does not throw
    /// and leaves the section on.
    /// </summary>
    [Fact]
    public void UnknownStyleFailsToShowAndTheSectionStaysActive()
    {
        var f = new HudFixture();
        f.Gui.ControllerType = (ControllerType)9;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => f.Gui.InitControlsSection());

        Assert.Equal("ControllerType", e.ParamName);
        Assert.True(f.Controller.ActiveSelf);
        f.Gui.KillControlsSection();
        f.StepSeconds(0.3f);
        Assert.True(f.Controller.ActiveSelf);
    }
}
