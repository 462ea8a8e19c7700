/*
 * Pins down the timing of the two transient HUD texts: the central pop-up shown by PopText and the
 * floating amount shown by AddFloatingText. Each test steps a fresh HudFixture in small amounts on
 * either side of a moment when something should change, so the step lengths add up and cannot be
 * altered one at a time. The on-going flags, the tween ids and the text's alpha and scale together
 * tell which phase a text is in.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using static Timberstead.Game.Tests.UI.HudCounterTests;

namespace Timberstead.Game.Tests.UI;

public class HudPopTextTests
{
    [Fact]
    public void PopTextGrowsInStaysItsDurationAndHides()
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.PopUpText;

        // The text starts at 1.5 times its size and fully transparent, then settles to full size
        // and alpha while it shows.
        f.Gui.PopText("Nice", false, "#FF0000");

        Assert.Equal("Nice", text.Content);
        Assert.Equal(new Vector3(1.5f), text.Transform.LocalScale);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), text.Color);
        Assert.True(f.Gui.PopTextOnGoing);
        f.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(1f, text.Color.A);
        // With the 0.55 s before it, this reaches 0.95 s, just short of the hide at 1 s; the next
        // 0.1 s crosses it. The flag drops when the hide begins, and the fade still needs time
        // after that.
        f.StepSeconds(0.4f);
        Assert.True(f.Gui.PopTextOnGoing);
        f.StepSeconds(0.1f);
        Assert.False(f.Gui.PopTextOnGoing);
        f.StepSeconds(0.55f);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
    }

    [Fact]
    public void SecondPopTextWithinTheDurationChangesAtOnceWithoutGrowingAndMovesTheHide()
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.PopUpText;
        f.Gui.PopText("One", false, "#FFFFFF");
        f.StepSeconds(0.6f);

        // The call comes at 0.6 s, while the first text is fully shown, so the new text takes over
        // at full alpha and normal scale instead of restarting at 1.5 and transparent.
        f.Gui.PopText("Two", false, "#00FF00");

        Assert.Equal("Two", text.Content);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), text.Color);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        // The first call's hide would have come at 1 s; the second moved it to 1 s after itself.
        f.StepSeconds(0.7f);
        Assert.True(f.Gui.PopTextOnGoing);
        Assert.Equal(1f, text.Color.A);
        f.StepSeconds(0.35f);
        Assert.False(f.Gui.PopTextOnGoing);
    }

    [Fact]
    public void PopTextWithoutATextShowsOneOfTheSuccessWords()
    {
        var f = new HudFixture().AtMainMenu();
        f.Gui.PopText(null, false, "#FFFFFF");

        // The word is picked by the manager, so the test checks membership in its list and not a
        // particular word.
        Assert.Contains(f.PopUpText.Content, f.Gui.SuccessTexts);
    }

    [Fact]
    public void RepeatingPopTextPlaysGrowHoldAndHideOnItsOwnAndReplacesTheRunningOne()
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.PopUpText;
        f.Gui.PopText("A", true, "#FFFFFF");
        f.StepSeconds(0.3f);

        f.Gui.PopText("B", true, "#FFFFFF");

        // A count of one shows that the second call removed the first sequence; two running
        // together would fight over the same scale and colour.
        Assert.Equal(1, f.Tweens.CountWithId("popTextSeq"));
        // The repeating form leaves this flag down even while its text is showing, so the flag
        // cannot tell whether such a sequence is running.
        Assert.False(f.Gui.PopTextOnGoing);
        f.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        f.StepSeconds(0.9f);
        Assert.Equal(1f, text.Color.A);
        f.StepSeconds(0.65f);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(Vector3.Zero, text.Transform.LocalScale);
        Assert.Equal(0, f.Tweens.CountWithId("popTextSeq"));
    }

    [Fact]
    public void FloatingTextAddsUpWithABounceAndHidesAfterTheLastAddition()
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.FloatingText;
        // The bounce must return to the scale the canvas gave the text, which need not be one.
        var rest = text.Transform.LocalScale;

        f.Gui.AddFloatingText(3, 0.5f, Vector3.Zero);
        Assert.Equal("+3", text.Content);
        Assert.True(f.Gui.FloatingTextOnGoing);
        f.StepSeconds(1f);
        Assert.Equal(1f, text.Color.A);

        // One second after the first call the text is still up, so 4 is added to the 3 already
        // shown; the total restarts neither here nor in the bounce.
        f.Gui.AddFloatingText(4, 0.5f, Vector3.Zero);
        Assert.Equal("+7", text.Content);
        Assert.Equal(new Vector3(1.35f), text.Transform.LocalScale);
        f.StepSeconds(0.3f);
        AssertNear(rest.X, text.Transform.LocalScale.X);

        // 1.75 s after the second call the outro starts (the first call's hide, at 1.75 s, was cancelled).
        f.StepSeconds(1.4f);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(0, f.Tweens.CountWithId("FloatOutro"));
        f.StepSeconds(0.1f);
        Assert.Equal(1, f.Tweens.CountWithId("FloatOutro"));
        f.StepSeconds(0.4f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(f.Gui.FloatingTextOnGoing);
    }

    [Fact]
    public void FloatingTextStartsBesideTheWorldPointsScreenPointAndRises()
    {
        var f = new HudFixture().AtMainMenu();
        var point = new Vector3(1f, 0f, 2f);
        // Taken before the call, so that both the 50 pixel offset to the right and the later 50
        // pixel rise are measured from the same point.
        var q = f.Camera.WorldToScreenPoint(point);

        f.Gui.AddFloatingText(2, 0.5f, point);

        var p = f.FloatingText.Transform.Position;
        AssertNear(q.X + 50f, p.X);
        AssertNear(q.Y, p.Y);
        f.StepSeconds(0.55f);
        AssertNear(q.Y + 50f, f.FloatingText.Transform.Position.Y);
        Assert.Equal(1f, f.FloatingText.Color.A);
    }

    /// <summary>
    /// Zero counts as positive and gets a plus, while a negative amount shows only its own minus.
    /// </summary>
    [Theory]
    [InlineData(-2f, "-2")]
    [InlineData(0f, "+0")]
    [InlineData(12f, "+12")]
    public void FloatingTextShowsItsSign(float amount, string shown)
    {
        var f = new HudFixture().AtMainMenu();
        f.Gui.AddFloatingText(amount, 0.5f, Vector3.Zero);

        Assert.Equal(shown, f.FloatingText.Content);
    }
}
