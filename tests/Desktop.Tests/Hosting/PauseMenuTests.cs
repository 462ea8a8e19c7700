using System.Numerics;
using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public class PauseMenuTests
{
    private const float ScreenHeight = 853.33f;

    private static Vector2 On(int button) => PauseMenu.Button(button, ScreenHeight).Center;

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
        Assert.Equal(PauseAction.Resume, menu.Update(new PauseInput(Escape: true), ScreenHeight));
        Assert.False(menu.IsOpen);
    }

    [Theory]
    [InlineData(0, PauseAction.Resume, false)]
    [InlineData(1, PauseAction.ToggleMute, true)] // stays open so the new label shows
    [InlineData(2, PauseAction.Quit, false)]
    public void AClickOnAButtonChoosesIt(int button, PauseAction expected, bool staysOpen)
    {
        var menu = Opened();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerDown: true, Pointer: On(button)), ScreenHeight));
        Assert.Equal(expected, menu.Update(new PauseInput(PointerUp: true, Pointer: On(button)), ScreenHeight));
        Assert.Equal(staysOpen, menu.IsOpen);
    }

    public static TheoryData<Vector2, Vector2> MissedClicks => new()
    {
        { On(0), On(2) }, // pressed on Resume, released on Quit
        { On(2), new Vector2(5f, 5f) }, // dragged off the panel
        { new Vector2(5f, 5f), On(2) }, // pressed outside, released on Quit
        { PauseMenu.Panel(ScreenHeight).Center with { Y = PauseMenu.Button(0, ScreenHeight).Y - PauseMenu.ButtonGap * 0.5f }, On(0) }, // in the gap between buttons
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

    [Fact]
    public void TheReleaseOfTheDragThatWasHeldWhenPausingIsNotAClick()
    {
        var menu = Opened();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(2)), ScreenHeight));
        Assert.True(menu.IsOpen);
    }

    [Theory]
    [InlineData(new[] { "next" }, 1, PauseAction.ToggleMute)]
    [InlineData(new[] { "next", "next" }, 2, PauseAction.Quit)]
    [InlineData(new[] { "previous" }, 2, PauseAction.Quit)] // wraps round from the top
    [InlineData(new[] { "next", "next", "next" }, 0, PauseAction.Resume)] // and from the bottom
    [InlineData(new[] { "next", "previous" }, 0, PauseAction.Resume)]
    public void ArrowsMoveTheFocusRoundAndConfirmPressesTheFocusedButton(string[] moves, int focus, PauseAction expected)
    {
        var menu = Opened();
        foreach (var move in moves) menu.Update(new PauseInput(Next: move == "next", Previous: move == "previous"), ScreenHeight);
        Assert.Equal(focus, menu.Focus);
        Assert.Equal(expected, menu.Update(new PauseInput(Confirm: true), ScreenHeight));
    }

    [Fact]
    public void ClosedOverlayIgnoresEverythingButEscape()
    {
        var menu = new PauseMenu();
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(Confirm: true, PointerDown: true, Pointer: On(2)), ScreenHeight));
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(2)), ScreenHeight));
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void ReopeningStartsFreshOnResumeWithNoHalfClick()
    {
        var menu = Opened();
        menu.Update(new PauseInput(Next: true), ScreenHeight);
        menu.Update(new PauseInput(PointerDown: true, Pointer: On(2)), ScreenHeight);
        menu.Update(new PauseInput(Escape: true), ScreenHeight);
        menu.Update(new PauseInput(Escape: true), ScreenHeight);
        Assert.Equal(0, menu.Focus);
        Assert.Equal(PauseAction.None, menu.Update(new PauseInput(PointerUp: true, Pointer: On(2)), ScreenHeight));
    }

    [Theory]
    [InlineData(640f)]
    [InlineData(853.33f)]
    [InlineData(1120f)]
    public void ThePanelAndItsButtonsFitTheScreenTopToBottomWithoutOverlapping(float height)
    {
        var panel = PauseMenu.Panel(height);
        Assert.True(panel.X >= 0f && panel.X + panel.Width <= 480f && panel.Y >= 0f && panel.Y + panel.Height <= height);
        for (var i = 0; i < PauseMenu.ButtonCount; i++)
        {
            var b = PauseMenu.Button(i, height);
            Assert.True(panel.Contains(new Vector2(b.X, b.Y)) && panel.Contains(new Vector2(b.X + b.Width, b.Y + b.Height)), $"button {i} leaves the panel");
            if (i > 0) Assert.True(b.Y + b.Height < PauseMenu.Button(i - 1, height).Y, $"button {i} is not below button {i - 1}");
        }
    }

    [Theory]
    [InlineData(false, "Mute")]
    [InlineData(true, "Unmute")]
    public void TheMuteButtonSaysWhatItWillDo(bool muted, string label) => Assert.Equal(label, PauseMenu.Label(1, muted));
}
