using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public class FocusPolicyTests
{
    [Theory]
    [InlineData(false, true, false, true, true)] // focused and running: sound
    [InlineData(false, true, false, false, false)] // background: silent by default
    [InlineData(false, false, false, false, true)] // background with sound kept on
    [InlineData(false, false, true, true, false)] // paused: never sound
    [InlineData(false, false, true, false, false)]
    public void SoundPlaysOnlyWhileRunningAndInFrontUnlessKeptOn(bool pauseWhenUnfocused, bool muteWhenUnfocused, bool paused, bool focused, bool plays) =>
        Assert.Equal(plays, new FocusPolicy(pauseWhenUnfocused, muteWhenUnfocused).SoundPlays(paused, focused));

    [Theory]
    [InlineData(true, true, false, true)] // the frame the focus goes
    [InlineData(true, false, false, false)] // still in the background: the player may have resumed there
    [InlineData(true, false, true, false)] // coming back does not pause
    [InlineData(false, true, false, false)] // the setting is off
    public void LosingTheFocusPausesOnceWhenAsked(bool pauseWhenUnfocused, bool wasFocused, bool focused, bool pauses) =>
        Assert.Equal(pauses, new FocusPolicy(pauseWhenUnfocused).PausesOnLoss(wasFocused, focused));

    [Fact]
    public void ByDefaultTheBackgroundMutesButDoesNotPause()
    {
        var policy = new FocusPolicy();
        Assert.False(policy.PauseWhenUnfocused);
        Assert.True(policy.MuteWhenUnfocused);
    }
}
