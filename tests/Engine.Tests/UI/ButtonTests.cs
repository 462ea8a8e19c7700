/*
 * Tests how buttons turn pointer input into clicks: hit areas, holding, drawing order, blocking
 * graphics, disabled states, failing listeners and the pressed look. `UiFixture` builds the
 * elements and plays the pointer through `Press` and `Release`, with `Screen` turning an offset
 * from the centre into a screen point. Listeners write to a list, so a test can tell how many
 * clicks arrived and from which button. A click needs a press followed by a release, and repeated
 * `Press` calls stand for a pointer that stays down, possibly moving.
 */
using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class ButtonTests
{
    // One 100 x 60 button at the centre of the screen (240, 400).
    [Theory]
    [InlineData(240f, 400f, 240f, 400f, 1)]
    [InlineData(200f, 380f, 280f, 420f, 1)]
    [InlineData(240f, 400f, 240f, 500f, 0)]
    [InlineData(240f, 500f, 240f, 400f, 0)]
    [InlineData(100f, 100f, 100f, 100f, 0)]
    public void AClickNeedsThePressAndTheReleaseInsideTheButton(float downX, float downY, float upX, float upY, int clicks)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f), clicks: log);
        ui.Frame();

        ui.Press(new Vector2(downX, downY));
        // The button covers x 190 to 290 and y 370 to 430. Even a press inside it must not click
        // until the release.
        Assert.Empty(log);
        ui.Release(new Vector2(upX, upY));

        Assert.Equal(clicks, log.Count);
    }

    [Fact]
    public void AReleaseNearTheEdgeCountsThoughTheHeldButtonIsDrawnSmaller()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f), clicks: log).PressedScale = 0.5f;
        // At half scale the held button is drawn 25 by 15 to each side of the centre, so this
        // offset lies outside the picture but inside the full 50 by 30.
        var nearEdge = ui.Screen(new Vector2(48f, 28f));

        // Pressed twice so that the pointer is still down once the button has shrunk, before the
        // release is judged.
        ui.Press(nearEdge);
        ui.Press(nearEdge);
        ui.Release(nearEdge);

        Assert.Single(log);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(40f, 0f, true)]
    [InlineData(48f, 48f, false)]
    public void ATurnedButtonIsHitWhereItIsDrawn(float x, float y, bool hit)
    {
        var ui = new UiFixture();
        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 100f));
        // Turned by 45°, the square reaches about 70.7 along the axes but 50 along the diagonals.
        // The offset (48, 48) is about 67.9 out, so it misses, though an unturned square would
        // contain it.
        b.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        Assert.Equal(hit, ui.Ui.Raycast(ui.Screen(new Vector2(x, y))) is not null);
    }

    [Fact]
    public void PressingOneButtonAndReleasingOnAnotherClicksNeither()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.ButtonBox("a", new Vector2(-100f, 0f), new Vector2(80f, 60f), clicks: log);
        ui.ButtonBox("b", new Vector2(100f, 0f), new Vector2(80f, 60f), clicks: log);

        ui.Press(ui.Screen(new Vector2(-100f, 0f)));
        ui.Release(ui.Screen(new Vector2(100f, 0f)));

        Assert.Empty(log);
    }

    [Fact]
    public void HoldingAcrossFramesAndLeavingAndComingBackStillClicks()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f), clicks: log);
        var centre = ui.Screen(Vector2.Zero);

        ui.Press(centre);
        Assert.True(b.IsPressed);
        ui.Press(centre + new Vector2(0f, 200f));
        // Outside the button the hold stays while the pressed state goes. Keeping the hold is what
        // lets the pointer come back and still click.
        Assert.True(b.IsHeld);
        Assert.False(b.IsPressed);
        ui.Press(centre);
        ui.Release(centre);

        Assert.Single(log);
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void TheTopmostInDrawingOrderWins()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.ButtonBox("below", Vector2.Zero, new Vector2(100f, 60f), clicks: log);
        // Added later, so it is drawn on top. It covers offsets -30 to 70 and the lower one -50 to
        // 50, so both lie under the centre.
        ui.ButtonBox("above", new Vector2(20f, 0f), new Vector2(100f, 60f), clicks: log);
        var centre = ui.Screen(Vector2.Zero);

        ui.Press(centre);
        ui.Release(centre);
        ui.Press(centre + new Vector2(-45f, 0f)); // only the lower button reaches here
        ui.Release(centre + new Vector2(-45f, 0f));

        Assert.Equal(new[] { "above", "below" }, log);
    }

    [Fact]
    public void AChildGraphicClicksItsButtonAndAnotherGraphicOnTopBlocksIt()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.ButtonBox("ButtonRewarded", Vector2.Zero, new Vector2(200f, 80f), clicks: log);
        var label = UiFixture.Element(button.Transform, "label", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 40f));
        // The label lies over the button's middle and is what the pointer meets first; the click
        // has to pass up to the button that holds it.
        label.GameObject.AddComponent<Text>().Content = "4x";
        var centre = ui.Screen(Vector2.Zero);

        ui.Press(centre);
        ui.Release(centre);
        Assert.Single(log);

        var dim = ui.Box("DIMBg", Vector2.Zero, new Vector2(480f, 800f));
        // Half transparent still blocks. The cover lets the pointer through once `RaycastTarget`
        // is off, as the later click shows.
        dim.Alpha = 0.5f;
        ui.Press(centre);
        ui.Release(centre);
        Assert.Single(log);

        dim.RaycastTarget = false;
        ui.Press(centre);
        ui.Release(centre);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Names matched by the switch in the test below. A name without a case there would leave the
    /// button usable, and the test would fail on the click.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "group not interactable", "disabled", "inactive", "alpha 0", "group alpha 0", "scale 0" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void AButtonThatCannotBeUsedDoesNotClick(string blocker)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f), clicks: log);
        switch (blocker)
        {
            case "not interactable": b.Interactable = false; break;
            case "group not interactable": b.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": b.Enabled = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
            case "alpha 0": b.GameObject.GetComponent<Image>()!.Alpha = 0f; break;
            case "group alpha 0": b.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "scale 0": b.Transform.LocalScale = Vector3.Zero; break;
        }

        ui.Press(ui.Screen(Vector2.Zero));
        ui.Release(ui.Screen(Vector2.Zero));

        Assert.Empty(log);
    }

    [Fact]
    public void AButtonSwitchedOffWhileHeldDoesNotClickOnRelease()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f), clicks: log);
        ui.Press(ui.Screen(Vector2.Zero));
        b.GameObject.SetActive(false);
        // Gives the UI a frame in which the held button is inactive. The hold must be dropped
        // there, so switching the button on again before the release does not revive the click.
        ui.Frame();
        b.GameObject.SetActive(true);
        ui.Release(ui.Screen(Vector2.Zero));

        Assert.Empty(log);
        Assert.Null(ui.Ui.HeldButton);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var lines = new List<string>();
        void Sink(string line)
        {
            // Locked because the log may call the sink from other threads while the test runs.
            lock (lines) lines.Add(line);
        }

        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f));
        // Added before the working listener, so "second" in the list shows that the call went on
        // after the exception.
        b.AddListener(() => throw new InvalidOperationException("boom"));
        b.AddListener(() => log.Add("second"));
        Log.AddSink(Sink);
        try
        {
            ui.Press(ui.Screen(Vector2.Zero));
            ui.Release(ui.Screen(Vector2.Zero));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(new[] { "second" }, log);
        lock (lines) Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void AHeldButtonIsDrawnSmallerAboutItsPivotWithoutTouchingItsScale()
    {
        var ui = new UiFixture();
        var b = ui.ButtonBox("b", Vector2.Zero, new Vector2(100f, 60f));
        b.PressedScale = 0.9f;
        ui.Frame();
        // Taken before the press as the reference for the drawn shape.
        var normal = ui.Ui.DrawList[0].Quad;

        ui.Press(ui.Screen(Vector2.Zero));
        var pressed = ui.Ui.DrawList[0].Quad;

        // The shrinking exists in the drawn quad alone: 100 by 60 at 0.9 becomes 90 by 54 around
        // the same centre, while the transform keeps its scale, which other code may be using.
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(normal.Center, pressed.Center);
        Assert.Equal(90f, pressed.ScreenSize.X, 1e-3f);
        Assert.Equal(54f, pressed.ScreenSize.Y, 1e-3f);
    }

    [Fact]
    public void ARaycastReportsTheTopmostTarget()
    {
        var ui = new UiFixture();
        ui.Box("back", Vector2.Zero, new Vector2(200f, 200f));
        var front = ui.Box("front", Vector2.Zero, new Vector2(50f, 50f));

        Assert.Same(front.GameObject, ui.Ui.Raycast(ui.Screen(Vector2.Zero)));
        // An offset of 80 is beyond the front box's 25 but within the back box's 100. The screen
        // point (5, 5) lies outside both, so nothing is hit.
        Assert.Equal("back", ui.Ui.Raycast(ui.Screen(new Vector2(80f, 0f)))?.Name);
        Assert.Null(ui.Ui.Raycast(new Vector2(5f, 5f)));
    }
}
