/*
 * Drives the engine's button focus from outside, through the keys, stick and pointer that
 * UiFixture scripts, and checks which button has the focus and which buttons were clicked. The
 * tests start from Screen, which lays out four buttons on a 480 x 800 canvas and runs one frame,
 * so that the UI has settled before any input. Input then goes in through Tap, which is one frame
 * held and one frame released, or through the stick and pointer with a frame after each change.
 * Buttons add their name to the shared clicks list when pressed, so an empty list proves that
 * moving the focus pressed nothing.
 */
using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class UiFocusTests
{
    // A column of three buttons (top, middle, bottom) and one to the right of the middle one.
    private static (UiFixture Ui, Dictionary<string, Button> Buttons, List<string> Clicks) Screen(bool autoFocus = true)
    {
        // The order of creation matters here: Tab follows drawing order, which gives top, middle,
        // bottom, right, while the arrows go by position. Y grows upward, so top sits at 150 and
        // bottom at -150.
        var ui = new UiFixture();
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>
        {
            ["top"] = ui.ButtonBox("top", new Vector2(0f, 150f), new Vector2(160f, 60f), clicks: clicks),
            ["middle"] = ui.ButtonBox("middle", new Vector2(0f, 0f), new Vector2(160f, 60f), clicks: clicks),
            ["bottom"] = ui.ButtonBox("bottom", new Vector2(0f, -150f), new Vector2(160f, 60f), clicks: clicks),
            ["right"] = ui.ButtonBox("right", new Vector2(180f, 10f), new Vector2(100f, 60f), clicks: clicks),
        };
        // Set before the first frame, because that frame may already put the focus on the first
        // button.
        ui.Ui.AutoFocus = autoFocus;
        ui.Frame();
        return (ui, buttons, clicks);
    }

    /// <summary>
    /// Gives null when no button has the focus, which the tests without AutoFocus rely on.
    /// </summary>
    private static string? Focused(UiFixture ui) => ui.Ui.FocusedButton?.GameObject.Name;

    [Fact]
    public void AScreenWhoseWayOnIsAButtonHasItsFirstButtonInFocus()
    {
        var (ui, _, clicks) = Screen();
        Assert.Equal("top", Focused(ui));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Down from top lands on middle, and Right from there reaches the button at x 180, whose
    /// centre is only 10 units higher. Tab reaches the same button last, after bottom, because it
    /// was created last.
    /// </summary>
    public static TheoryData<Key[], string> Moves => new()
    {
        // (keys pressed one after another from the first button, the button in focus after them)
        { new[] { Key.Down }, "middle" },
        { new[] { Key.PadDown, Key.PadDown }, "bottom" },
        { new[] { Key.Down, Key.Right }, "right" },
        { new[] { Key.Down, Key.PadRight, Key.Left }, "middle" },
        { new[] { Key.Up }, "bottom" }, // nothing above: round to the far end
        { new[] { Key.Down, Key.Down, Key.Down }, "top" },
        { new[] { Key.Tab }, "middle" }, // Tab goes in drawing order
        { new[] { Key.Tab, Key.Tab, Key.Tab }, "right" },
        { new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "top" }, // and round
        { new[] { Key.PadLeftShoulder }, "right" },
        { new[] { Key.PadRightShoulder }, "middle" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ArrowsTheDpadAndTabMoveTheFocus(Key[] keys, string expected)
    {
        var (ui, _, clicks) = Screen();
        foreach (var key in keys) ui.Tap(key);
        Assert.Equal(expected, Focused(ui));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// A push counts once until the stick comes back to the middle or swings to another direction.
    /// In the last row -0.6 on Y outweighs 0.35 on X, so the focus goes down and not right.
    /// </summary>
    public static TheoryData<float[], string> StickPushes => new()
    {
        // (the stick's position frame by frame, as x, y pairs; the button in focus after them)
        { new[] { 0f, -0.8f }, "middle" },
        { new[] { 0f, -0.8f, 0f, -1f, 0f, -0.9f }, "middle" }, // held over, it moves once
        { new[] { 0f, -0.8f, 0f, 0f, 0f, -0.8f }, "bottom" }, // back to the middle and pushed again: once more
        { new[] { 0f, -0.3f, 0f, -0.45f }, "top" }, // a lean short of halfway is a tremble, not a push
        { new[] { 0f, -0.8f, 0.9f, -0.2f }, "right" }, // swung round to the right: a push that way
        { new[] { 0.35f, -0.6f }, "middle" }, // the axis it leans on most
    };

    [Theory]
    [MemberData(nameof(StickPushes))]
    public void APushOfTheStickMovesTheFocusOneStep(float[] positions, string expected)
    {
        var (ui, _, clicks) = Screen();
        // Pairs are read two at a time, with one frame each and no return to the middle in
        // between, so a row has to spell out 0, 0 where it wants the stick let go.
        for (var i = 0; i < positions.Length; i += 2)
        {
            ui.Pointer.SteerAxis = new Vector2(positions[i], positions[i + 1]);
            ui.Frame();
        }

        Assert.Equal(expected, Focused(ui));
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadSouth)]
    public void EnterSpaceAndTheSouthButtonPressTheFocusedButtonOnce(Key press)
    {
        var (ui, _, clicks) = Screen();
        ui.Tap(Key.Down);
        // The key is added by hand instead of with Tap, because it has to stay down over two
        // frames to show that holding does not repeat the click.
        ui.Pointer.Keys.Add(press);
        ui.Frame();
        ui.Frame(); // held, not pressed again
        Assert.Equal(new[] { "middle" }, clicks);
    }

    [Fact]
    public void TheFocusSkipsButtonsThatCannotBePressed()
    {
        var (ui, b, clicks) = Screen();
        // Three different reasons to be skipped, one on each of the other buttons: not
        // interactable, scaled to nothing, and inactive.
        b["middle"].Interactable = false;
        b["bottom"].Transform.LocalScale = Vector3.Zero; // still growing in
        b["right"].GameObject.SetActive(false);
        ui.Tap(Key.Down);
        Assert.Equal("top", Focused(ui)); // round to itself: nothing else can take it
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "top" }, clicks);
    }

    [Fact]
    public void APanelLaidOverTheScreenTakesTheFocusFromTheButtonsBelow()
    {
        var (ui, _, clicks) = Screen();
        // The cover is as large as the screen and is created after the four buttons, so it is
        // drawn over them. The ok button comes later still and stays on top of it.
        ui.Box("cover", Vector2.Zero, new Vector2(480f, 800f));
        var ok = ui.ButtonBox("ok", new Vector2(0f, -300f), new Vector2(120f, 60f), clicks: clicks);
        ui.Frame();
        Assert.Equal("ok", Focused(ui));
        // The covered buttons drop out of the candidates altogether, so the arrows and Tab could
        // not reach them either.
        Assert.Equal(new[] { ok }, ui.Ui.FocusableButtons);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Fact]
    public void AFocusThatLeavesTheScreenIsDroppedAndComesBackOnTheFirstButton()
    {
        var (ui, b, _) = Screen();
        ui.Tap(Key.Down);
        // The focused button goes away between frames. The next frame puts the focus on the first
        // button, not on a neighbour of the lost one.
        b["middle"].GameObject.SetActive(false);
        ui.Frame();
        Assert.Equal("top", Focused(ui));
    }

    [Fact]
    public void WithoutAutoFocusTheArrowsAreLeftAloneUntilTabBringsTheFocusIn()
    {
        var (ui, _, clicks) = Screen(autoFocus: false);
        // With no focus to move or press, neither key has any effect: Down does not bring the
        // focus in and Enter clicks nothing.
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        Assert.Null(Focused(ui));
        Assert.Empty(clicks);

        ui.Tap(Key.Tab); // in, on the first button, without moving on
        Assert.Equal("top", Focused(ui));
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        Assert.Equal(new[] { "middle" }, clicks);
    }

    /// <summary>
    /// The Tab row starts on top and passes middle, bottom and right; the fourth press leaves the
    /// buttons. With AutoFocus on, the same four presses go round to top instead.
    /// </summary>
    public static TheoryData<Key[]> WaysOut => new()
    {
        { new[] { Key.Backspace } },
        { new[] { Key.PadEast } },
        { new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab } }, // past the last button
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void WithoutAutoFocusTheFocusCanBeGivenBackUp(Key[] keys)
    {
        var (ui, _, _) = Screen(autoFocus: false);
        // The gamepad's way in: like Tab, it brings the focus to the first button.
        ui.Tap(Key.PadBack);
        Assert.Equal("top", Focused(ui));
        foreach (var key in keys) ui.Tap(key);
        Assert.Null(Focused(ui));
    }

    [Fact]
    public void AClickMovesAFocusThatShows()
    {
        var (ui, _, clicks) = Screen();
        // Screen turns the canvas position into a screen point: (240, 400) + (0, -150) = (240,
        // 250), the middle of the bottom button.
        ui.Press(ui.Screen(new Vector2(0f, -150f)));
        ui.Release(ui.Screen(new Vector2(0f, -150f)));
        Assert.Equal("bottom", Focused(ui));
        Assert.Equal(new[] { "bottom" }, clicks);
    }

    [Fact]
    public void TheRingIsDrawnLastAroundTheFocusedButtonAndGoesWithTheFocus()
    {
        var (ui, b, _) = Screen();
        ui.Tap(Key.Down);
        var items = ui.Ui.DrawList.Items.ToArray();
        var rings = items.Where(i => i.IsFocusRing).ToArray();
        Assert.NotEmpty(rings);
        // Takes as many items from the end of the list as there are ring items. If anything else
        // were drawn after a ring, it would turn up in this slice and fail the check.
        Assert.All(items[^rings.Length..], i => Assert.True(i.IsFocusRing, "the ring is drawn under something"));
        // The ring has the same Source as the button, so ring items are left out to get the bounds
        // of the button itself.
        var button = items.First(i => i.Source == b["middle"].GameObject && !i.IsFocusRing).Quad.Bounds;
        foreach (var ring in rings)
        {
            Assert.Same(b["middle"].GameObject, ring.Source);
            Assert.True(ring.OutlineWidth > 0f && ring.Color.A == 0f, "a ring is an outline, not a fill");
            var r = ring.Quad.Bounds;
            Assert.True(r.X < button.X && r.Y < button.Y && r.X + r.Width > button.X + button.Width && r.Y + r.Height > button.Y + button.Height,
                $"the ring {r} does not go round the button {button}");
        }

        // AutoFocus goes off first; left on, the next frame could give the focus back to the first
        // button and the ring would still be drawn.
        ui.Ui.AutoFocus = false;
        ui.Ui.Focus(null);
        ui.Frame();
        Assert.DoesNotContain(ui.Ui.DrawList.Items.ToArray(), i => i.IsFocusRing);
    }
}
