/*
 * Checks how coins reach the counter of the HUD: AddCollectibleToUI sends one icon flying to the
 * coin icon while the counter waits and then counts up. The tests bring a fixture with a stored
 * total to the main menu, start a flight and step through time, reading the counter's text, the
 * icon's position and the sounds played. Timing follows from the speed argument: a leg of the
 * flight lasts at most 0.75 s divided by it. FlyingClone finds the icon in flight among the
 * section's children.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using static Timberstead.Game.Tests.UI.HudCounterTests;

namespace Timberstead.Game.Tests.UI;

public class HudCoinFlightTests
{
    [Fact]
    public void CoinCounterShowsTheStoredTotalAtTheMainMenu()
    {
        var f = new HudFixture(storedCoins: 42).AtMainMenu();

        Assert.True(f.Collectibles.ActiveSelf);
        Assert.Equal("42", f.CoinCounter.Content);
    }

    /// <summary>
    /// An amount of zero still plays the sound, but no icon starts. The wait of 1.2 s exceeds the 2
    /// × 0.75 / 1.5 = 1 s that a count takes at this speed, so the unchanged 9 is the final value.
    /// </summary>
    [Fact]
    public void AmountOfZeroPlaysTheSoundRunsAnEmptyCountAndFliesNoIcon()
    {
        var f = new HudFixture(storedCoins: 9).AtMainMenu();

        f.Gui.AddCollectibleToUI(0, -200f, 1.5f, true, true, Vector3.Zero);

        Assert.Equal(1, f.SoundsPlayed("CoinCollect"));
        Assert.Equal(0, f.FlyingIcons());
        f.StepSeconds(1.2f);
        Assert.Equal("9", f.CoinCounter.Content);
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(25, 1f)]
    public void PositiveAmountCountsUpAfterAPauseAndFliesExactlyOneIcon(int amount, float speed)
    {
        var f = new HudFixture(storedCoins: 10).AtMainMenu();
        // The pause before counting, and the count itself: 0.5 s at speed 1.5 and 0.75 s at speed
        // 1. The text is read 0.05 s before the pause ends and again 0.05 s after the count should
        // be over, at 1.05 s or 1.55 s.
        var step = 0.75f / speed;

        f.Gui.AddCollectibleToUI(amount, 100f, speed, false, false, new Vector3(200f, 300f, 0f));

        Assert.Equal(1, f.FlyingIcons());
        f.StepSeconds(step - 0.05f);
        Assert.Equal("10", f.CoinCounter.Content);
        f.StepSeconds(step + 0.1f);
        Assert.Equal((10 + amount).ToString(), f.CoinCounter.Content);
        // Each of the two legs lasts at most 0.75 s divided by the speed, 2 × step in all; the icon is gone on arrival.
        f.StepSeconds(0.15f);
        Assert.Equal(0, f.FlyingIcons());
    }

    [Fact]
    public void ArrivingIconBouncesTheCounterBackgroundAndIconAndLeavesTheScreen()
    {
        var f = new HudFixture().AtMainMenu();
        var restBg = f.CoinBg.Transform.LocalScale;
        f.Gui.AddCollectibleToUI(1, -200f, 1.5f, true, true, Vector3.Zero);

        var frames = 0;
        // The limit of 200 frames keeps an icon that never arrives from hanging the run; the range
        // check on the flight time then fails.
        while (f.FlyingIcons() > 0 && frames < 200)
        {
            f.Step();
            frames++;
        }

        // Two legs of t each, t in [0.25, 0.5] s at speed 1.5.
        Assert.InRange(frames * HudFixture.FrameTime, 0.5f - 0.05f, 1f + 0.05f);
        // Read on the very frame in which the icon vanished, so the bounce must already have
        // enlarged the background by more than a tenth. It has 0.3 s to settle.
        Assert.True(f.CoinBg.Transform.LocalScale.X > restBg.X * 1.1f);
        f.StepSeconds(0.3f);
        AssertNear(restBg.X, f.CoinBg.Transform.LocalScale.X);
    }

    [Fact]
    public void IconFliesToTheHudCoinIcon()
    {
        var f = new HudFixture().AtMainMenu();
        var target = f.CoinIcon.Transform.Position;
        f.Gui.AddCollectibleToUI(3, 100f, 1f, false, false, new Vector3(240f, 400f, 0f));
        var clone = FlyingClone(f);

        var last = clone.Transform.Position;
        while (clone.ActiveSelf)
        {
            // The position is stored before each step because the icon is switched off on arrival.
            // What remains is its place in the last visible frame, hence the tolerance of half a
            // pixel.
            last = clone.Transform.Position;
            f.Step();
        }

        AssertNear(target.X, last.X, 0.5f);
        AssertNear(target.Y, last.Y, 0.5f);
    }

    [Fact]
    public void NextCoinFliesTheArrivedIconAgainFromTheSameStart()
    {
        var f = new HudFixture().AtMainMenu();
        var from = new Vector3(240f, 400f, 0f);
        f.Gui.AddCollectibleToUI(1, 100f, 1f, false, false, from);
        var first = FlyingClone(f);
        var startScale = first.Transform.LocalScale;
        var startPosition = first.Transform.Position;
        // At speed 1 the flight takes at most 2 × 0.75 = 1.5 s, so the icon has landed by now.
        f.StepSeconds(1.6f);
        Assert.Equal(0, f.FlyingIcons());
        var children = f.Collectibles.Transform.ChildCount;

        f.Gui.AddCollectibleToUI(1, 100f, 1f, false, false, from);

        var again = FlyingClone(f);
        // The second coin must reuse the same object: the child count stays equal, the icon is the
        // last child, and the scale and position altered by the first flight are back at their
        // starting values.
        Assert.Same(first, again);
        Assert.Equal(children, f.Collectibles.Transform.ChildCount);
        Assert.Same(again.Transform, f.Collectibles.Transform.GetChild(children - 1));
        AssertNear(startScale.X, again.Transform.LocalScale.X);
        AssertNear(startPosition.X, again.Transform.Position.X);
        AssertNear(startPosition.Y, again.Transform.Position.Y);
    }

    /// <summary>
    /// With no player set, the flight begins 100 above the screen point of the world's origin. The
    /// position passed in, (5, 5, 5), is deliberately a different place, to show that a centred
    /// flight ignores it.
    /// </summary>
    [Fact]
    public void CentredFlightBeforeAnyPlayerStartsAboveTheWorldOriginsScreenPoint()
    {
        var f = new HudFixture().AtMainMenu();
        var origin = f.Camera.WorldToScreenPoint(Vector3.Zero);

        f.Gui.AddCollectibleToUI(1, -200f, 1.5f, true, true, new Vector3(5f, 5f, 5f));

        var start = FlyingClone(f).Transform.Position;
        AssertNear(origin.X, start.X);
        AssertNear(origin.Y + 100f, start.Y);
    }

    [Fact]
    public void CentredFlightStartsAboveThePlayersScreenPoint()
    {
        var f = new HudFixture().AtMainMenu();
        var player = new GameObject("Woodcutter");
        // The player stands away from the origin, so a start taken from the fallback point would
        // fail the comparison.
        f.Scene.Add(player, new Vector3(3f, 0f, 4f), Quaternion.Identity);
        f.Gui.SetPlayer(player.Transform);
        var expected = f.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 4f));

        f.Gui.AddCollectibleToUI(1, -200f, 1.5f, true, true, Vector3.Zero);

        var start = FlyingClone(f).Transform.Position;
        AssertNear(expected.X, start.X);
        AssertNear(expected.Y + 100f, start.Y);
    }

    /// <summary>
    /// Five frames in, the counter is still in its pause and shows 3. The second call must finish
    /// the first count at once, 3 + 5 = 8, and go on from there to 10; if it merely dropped the
    /// first tween, the text would not jump to 8.
    /// </summary>
    [Fact]
    public void SecondFlightCompletesTheFirstCounterTweenBeforeStartingItsOwn()
    {
        var f = new HudFixture(storedCoins: 3).AtMainMenu();
        f.Gui.AddCollectibleToUI(5, -200f, 1.5f, true, true, Vector3.Zero);
        f.Step(5);
        Assert.Equal("3", f.CoinCounter.Content);

        f.Gui.AddCollectibleToUI(2, -200f, 1.5f, true, true, Vector3.Zero);

        Assert.Equal("8", f.CoinCounter.Content);
        f.StepSeconds(1.1f);
        Assert.Equal("10", f.CoinCounter.Content);
        Assert.Equal(2, f.SoundsPlayed("CoinCollect"));
    }

    [Fact]
    public void ShowingTheCoinSectionFadesInTheCachedTotalAndHidingFadesOutThenSwitchesOff()
    {
        var f = new HudFixture(storedCoins: 17).AtMainMenu();
        // This call switches the section off at once, with no step needed, unlike
        // KillCollectibleSection further down, which fades first.
        f.Gui.KillCollectibleOrvane();
        Assert.False(f.Collectibles.ActiveSelf);
        // The text is spoilt by hand so that the 17 seen later can only have been written by the
        // showing.
        f.CoinCounter.Content = "0";

        f.Gui.InitCollectibleSection();
        f.StepSeconds(0.55f);
        Assert.True(f.Collectibles.ActiveSelf);
        Assert.Equal("17", f.CoinCounter.Content);
        Assert.Equal(1f, f.CoinCounter.Color.A);

        f.Gui.ResetCoinNumerator(4);
        Assert.Equal("4", f.CoinCounter.Content);
        f.Gui.KillCollectibleSection();
        // The switch-off is bracketed: still active 0.45 s after the hide, inactive at 0.55 s with
        // the text fully transparent.
        f.StepSeconds(0.45f);
        Assert.True(f.Collectibles.ActiveSelf);
        f.StepSeconds(0.1f);
        Assert.False(f.Collectibles.ActiveSelf);
        Assert.Equal(0f, f.CoinCounter.Color.A);

        // While the section is off a reset does not touch the text, so it keeps the 4 written when
        // it was visible.
        f.Gui.ResetCoinNumerator(9);
        Assert.Equal("4", f.CoinCounter.Content);
    }

    /// <summary>
    /// Returns the first flying child in child order, which is unambiguous because the callers have
    /// one icon in the air. Throwing when there is none makes a missing flight fail here and not
    /// later as a null reference.
    /// </summary>
    private static GameObject FlyingClone(HudFixture f)
    {
        foreach (var child in f.Collectibles.Transform.Children)
        {
            if (f.IsFlyingIcon(child.GameObject)) return child.GameObject;
        }

        throw new InvalidOperationException("No coin icon is flying.");
    }
}
