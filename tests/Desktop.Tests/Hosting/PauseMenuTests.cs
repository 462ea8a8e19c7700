/*
 * Drives the pause overlay without a window: each test builds PauseInput values, feeds them to
 * PauseMenu.Update one call per frame, and checks the returned action together with the menu's
 * open state, focus and volumes. Pointer positions come from the same layout methods the menu
 * offers, so the tests follow a change of layout. State carries over between updates, which is why
 * a click takes two calls and the order of calls within a test matters. The last tests check the
 * layout and the labels by themselves.
 */
using System.Numerics;
using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public class PauseMenuTests
{
    private const float ScreenHeight = 853.33f;

    /// <summary>
    /// Gives the middle of a row as a pointer position; the layout must use the same ScreenHeight
    /// that is passed to Update, or the point would miss the row.
    /// </summary>
    private static Vector2 On(int button) => PauseMenu.Button(button, ScreenHeight).Center;

    private static Vector2 On(PauseRow row) => On((int)row);

    /// <summary>
    /// The rows are cast to int constants because focus and button indexes are ints and attribute
    /// arguments must be constant.
    /// </summary>
    private const int Resume = (int)PauseRow.Resume;
    private const int Music = (int)PauseRow.Music;
    private const int Effects = (int)PauseRow.Effects;
    private const int Mute = (int)PauseRow.Mute;
    private const int Reset = (int)PauseRow.ResetProgress;
    private const int Quit = (int)PauseRow.Quit;

    /// <summary>
    /// Repeats one input and returns only the last action; with a count of 0 the menu is not
    /// touched and the result is None.
    /// </summary>
    private static PauseAction Steps(PauseMenu menu, int count, PauseInput input)
    {
        var last = PauseAction.None;
        for (var i = 0; i < count; i++) last = menu.Update(input, ScreenHeight);
        return last;
    }

    /// <summary>
    /// Presses in one update and releases at the same point in the next. The press alone must give
    /// None, since the choice is made on release.
    /// </summary>
    private static PauseAction Click(PauseMenu menu, Vector2 at)
    {
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerDown: true, Pointer: at), ScreenHeight));
        return menu.Update(new PauseInput(PointerUp: true, Pointer: at), ScreenHeight);
    }

    /// <summary>
    /// Opens the menu the way a player does, so tests start with the focus on Resume and no press
    /// pending.
    /// </summary>
    private static PauseMenu Opened()
    {
        var menu = new PauseMenu();
        menu.Update(new PauseInput(Escape: true), ScreenHeight);
        return menu;
    }

    [Fact]
    public void EscapeOpensTheOverlayWithResumeFocusedAndEscapeAgainResumes()
    {
        var menu = new PauseMenu();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(Escape: true), ScreenHeight));
        Assert.True(menu.IsOpen);
        Assert.Equal(0, menu.Focus);
        // The second Escape gives the same action as the Resume button, so a caller can treat both
        // alike.
        Assert.Equal(PauseAction.Resume, menu.Update(new PauseInput(Escape: true), ScreenHeight));
        Assert.False(menu.IsOpen);
    }

    [Theory]
    [InlineData(Resume, PauseAction.Resume, false)]
    [InlineData(Mute, PauseAction.ToggleMute, true)] // stays open so the new label shows
    [InlineData(Quit, PauseAction.Quit, false)]
    public void AClickOnAButtonChoosesIt(int button, PauseAction expected, bool staysOpen)
    {
        var menu = Opened();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerDown: true, Pointer: On(button)), ScreenHeight));
        Assert.Equal(expected, menu.Update(new PauseInput(PointerUp: true, Pointer: On(button)), ScreenHeight));
        Assert.Equal(staysOpen, menu.IsOpen);
    }

    /// <summary>
    /// Y grows upwards in this layout, so Button(0).Y is the lower edge of the top button and half
    /// a gap below it lies between the first two buttons.
    /// </summary>
    public static TheoryData<Vector2, Vector2> MissedClicks => new()
    {
        { On(Resume), On(Quit) }, // pressed on Resume, released on Quit
        { On(Quit), new Vector2(5f, 5f) }, // dragged off the panel
        { new Vector2(5f, 5f), On(Quit) }, // pressed outside, released on Quit
        { PauseMenu.Panel(ScreenHeight).Center with { Y = PauseMenu.Button(0, ScreenHeight).Y - PauseMenu.ButtonGap * 0.5f }, On(Resume) }, // in the gap between buttons
        { PauseMenu.VolumeKey(Music, -1, ScreenHeight).Center, PauseMenu.VolumeKey(Music, 1, ScreenHeight).Center }, // pressed on "-", released on "+"
    };

    [Theory]
    [MemberData(nameof(MissedClicks))]
    public void AClickCountsOnlyWhenPressedAndReleasedOnTheSameButton(Vector2 down, Vector2 up)
    {
        var menu = Opened();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerDown: true, Pointer: down), ScreenHeight));
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: up), ScreenHeight));
        Assert.True(menu.IsOpen);
    }

    /// <summary>
    /// The menu opens while the pointer is already down, so the first thing it sees is a release
    /// with no press of its own; even over Quit that must choose nothing.
    /// </summary>
    [Fact]
    public void TheReleaseOfTheDragThatWasHeldWhenPausingIsNotAClick()
    {
        var menu = Opened();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(Quit)), ScreenHeight));
        Assert.True(menu.IsOpen);
    }

    /// <summary>
    /// There are six rows, with Resume at 0 and Quit last: three steps down reach Mute, one step up
    /// from Resume wraps to Quit, and six steps down come back to Resume. In the last case "right"
    /// on Effects leaves the focus where it is, so Confirm then acts on Effects.
    /// </summary>
    [Theory]
    [InlineData(new[] { "next", "next", "next" }, Mute, PauseAction.ToggleMute)]
    [InlineData(new[] { "previous" }, Quit, PauseAction.Quit)] // wraps round from the top
    [InlineData(new[] { "next", "next", "next", "next", "next", "next" }, Resume, PauseAction.Resume)] // and from the bottom
    [InlineData(new[] { "next", "previous" }, Resume, PauseAction.Resume)]
    [InlineData(new[] { "right" }, Music, PauseAction.MusicVolume)] // sideways off a volume row moves like down
    [InlineData(new[] { "left" }, Quit, PauseAction.Quit)] // and like up
    [InlineData(new[] { "next", "next", "right" }, Effects, PauseAction.EffectsVolume)] // on a volume row it turns the volume instead
    public void ArrowsMoveTheFocusRoundAndConfirmPressesTheFocusedButton(string[] moves, int focus, PauseAction expected)
    {
        var menu = Opened();
        foreach (var move in moves)
        {
            menu.Update(new PauseInput(Next: move == "next", Previous: move == "previous", Increase: move == "right", Decrease: move == "left"), ScreenHeight);
        }

        Assert.Equal(focus, menu.Focus);
        Assert.Equal(expected, menu.Update(new PauseInput(Confirm: true), ScreenHeight));
    }

    /// <summary>
    /// A step always ends on a tenth: 0.349 turned up gives 0.4, not 0.449. At 0 and 1 the arrows
    /// stop, while Confirm goes from 1 round to 0.
    /// </summary>
    public static TheoryData<string, float, float, float> VolumeChanges => new()
    {
        // (what the player does on the music row, the volume before, the music after, the effects after)
        { "left", 1f, 0.9f, 1f },
        { "right", 1f, 1f, 1f }, // already full
        { "left", 0f, 0f, 1f }, // already silent
        { "right", 0.3f, 0.4f, 1f },
        { "confirm", 0.5f, 0.6f, 1f }, // Enter turns it up a step
        { "confirm", 1f, 0f, 1f }, // and round from full to silent, so one key reaches every level
        { "click-", 0.7f, 0.6f, 1f },
        { "click+", 0.7f, 0.8f, 1f },
        { "right", 0.349f, 0.4f, 1f }, // a stored value between tenths lands on the scale
    };

    [Theory]
    [MemberData(nameof(VolumeChanges))]
    public void TheMusicRowTurnsTheMusicAloneInTenths(string how, float before, float music, float effects)
    {
        var menu = Opened();
        // Only the music is set; the effects keep their starting volume of 1, which is why the
        // last column is 1 in each case.
        menu.MusicVolume = before;
        menu.Update(new PauseInput(Next: true), ScreenHeight);
        Assert.Equal(Music, menu.Focus);
        var action = how switch
        {
            "left" => menu.Update(new PauseInput(Decrease: true), ScreenHeight),
            "right" => menu.Update(new PauseInput(Increase: true), ScreenHeight),
            "confirm" => menu.Update(new PauseInput(Confirm: true), ScreenHeight),
            "click-" => Click(menu, PauseMenu.VolumeKey(Music, -1, ScreenHeight).Center),
            "click+" => Click(menu, PauseMenu.VolumeKey(Music, 1, ScreenHeight).Center),
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        };
        // The action is reported even when the volume is already at its end and does not change,
        // such as "right" at 1.
        Assert.Equal(PauseAction.MusicVolume, action);
        // Compared to four decimals, since tenths are not exact in a float.
        Assert.Equal(music, menu.MusicVolume, 4);
        Assert.Equal(effects, menu.EffectsVolume, 4);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void AClickOnTheMiddleOfAVolumeRowOnlyFocusesIt()
    {
        var menu = Opened();
        // The middle of the row lies on neither the "-" nor the "+" key, so the click moves the
        // focus and leaves the volume alone.
        Assert.Equal(PauseAction.None, Click(menu, On(Effects)));
        Assert.Equal(Effects, menu.Focus);
        Assert.Equal(1f, menu.EffectsVolume);
    }

    public static TheoryData<string[], PauseAction, bool> ResetPresses => new()
    {
        // (what follows the first press of "Reset progress", what the last press gives, still asking)
        { new[] { "confirm" }, PauseAction.ResetProgress, false },
        { new[] { "click" }, PauseAction.ResetProgress, false },
        { new[] { "next", "previous", "confirm" }, PauseAction.None, true }, // moving away calls it off: the press asks again
        { new[] { "escape", "escape", "down-to-reset", "confirm" }, PauseAction.None, true }, // so does closing the overlay
    };

    /// <summary>
    /// The first press only arms the question, and the second one resets if nothing moved the focus
    /// or closed the overlay in between. In the "next", "previous", "confirm" case the focus is
    /// back on the row but the question was dropped, so the press asks anew and gives None.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResetPresses))]
    public void ResetProgressNeedsASecondPressOnItselfStraightAfterTheFirst(string[] then, PauseAction last, bool asking)
    {
        var menu = Opened();
        // One step down per row takes the focus from Resume to the reset row.
        for (var i = 0; i < Reset; i++) menu.Update(new PauseInput(Next: true), ScreenHeight);
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(Confirm: true), ScreenHeight));
        Assert.True(menu.ConfirmingReset);
        Assert.Equal("Really reset?", PauseMenu.Label(Reset, false, menu.ConfirmingReset));
        var action = PauseAction.None;
        foreach (var step in then)
        {
            action = step switch
            {
                "confirm" => menu.Update(new PauseInput(Confirm: true), ScreenHeight),
                "click" => Click(menu, On(Reset)),
                "next" => menu.Update(new PauseInput(Next: true), ScreenHeight),
                "previous" => menu.Update(new PauseInput(Previous: true), ScreenHeight),
                "escape" => menu.Update(new PauseInput(Escape: true), ScreenHeight),
                "down-to-reset" => Steps(menu, Reset, new PauseInput(Next: true)),
                _ => throw new ArgumentOutOfRangeException(nameof(then)),
            };
        }

        // Holds the action of the last step only; those of earlier steps are overwritten.
        Assert.Equal(last, action);
        Assert.Equal(asking, menu.ConfirmingReset);
        // A reset that goes through closes the overlay; a question still waiting keeps it open.
        Assert.Equal(last != PauseAction.ResetProgress, menu.IsOpen);
    }

    [Fact]
    public void ClosedOverlayIgnoresEverythingButEscape()
    {
        var menu = new PauseMenu();
        // Confirm, a press and a volume key arrive together, and the release follows in its own
        // update, so neither a key nor a whole click may act while closed.
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(Confirm: true, PointerDown: true, Pointer: On(Quit), Increase: true), ScreenHeight));
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(Quit)), ScreenHeight));
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void ReopeningStartsFreshOnResumeWithNoHalfClick()
    {
        var menu = Opened();
        menu.Update(new PauseInput(Next: true), ScreenHeight);
        // This press on Quit is never released before the menu closes. If it survived the
        // reopening, the release below would complete a click and quit the game.
        menu.Update(new PauseInput(PointerDown: true, Pointer: On(Quit)), ScreenHeight);
        menu.Update(new PauseInput(Escape: true), ScreenHeight);
        menu.Update(new PauseInput(Escape: true), ScreenHeight);
        Assert.Equal(Resume, menu.Focus);
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(Quit)), ScreenHeight));
    }

    /// <summary>
    /// Height comes first and width second. The other tests leave the width out; here both are
    /// passed to each layout method, because the panel's size and place depend on them.
    /// </summary>
    [Theory]
    [InlineData(640f, 480f)]
    [InlineData(853.33f, 480f)]
    [InlineData(1120f, 480f)]
    [InlineData(360f, 640f)] // a landscape canvas shorter than the panel: it shrinks to fit
    [InlineData(300f, 300f)]
    public void ThePanelAndItsButtonsFitTheScreenTopToBottomWithoutOverlapping(float height, float width)
    {
        var panel = PauseMenu.Panel(height, width);
        Assert.True(panel.X >= 0f && panel.X + panel.Width <= width && panel.Y >= 0f && panel.Y + panel.Height <= height, $"the panel {panel} leaves the screen");
        Assert.Equal(width * 0.5f, panel.Center.X, 2);
        for (var i = 0; i < PauseMenu.ButtonCount; i++)
        {
            var b = PauseMenu.Button(i, height, width);
            // ButtonAt has to undo Button: the middle of button i must be found as i again.
            Assert.Equal(i, PauseMenu.ButtonAt(b.Center, height, width));
            // Two opposite corners are enough, since both shapes are upright rectangles.
            Assert.True(panel.Contains(new Vector2(b.X, b.Y)) && panel.Contains(new Vector2(b.X + b.Width, b.Y + b.Height)), $"button {i} leaves the panel");
            // With Y growing upwards, the top edge of each button must stay strictly under the
            // lower edge of the one before it, so touching buttons fail too.
            if (i > 0) Assert.True(b.Y + b.Height < PauseMenu.Button(i - 1, height, width).Y, $"button {i} is not below button {i - 1}");
        }
    }

    /// <summary>
    /// The label names what a press will do, not the present state: while muted it reads "Unmute".
    /// </summary>
    [Theory]
    [InlineData(false, "Mute")]
    [InlineData(true, "Unmute")]
    public void TheMuteButtonSaysWhatItWillDo(bool muted, string label) => Assert.Equal(label, PauseMenu.Label(Mute, muted));
}
