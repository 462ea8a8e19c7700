namespace Timberstead.Desktop.Hosting;

/// <summary>What the window does while it is in the background: sound stops by default; pausing is a choice.</summary>
public sealed record FocusPolicy(bool PauseWhenUnfocused = false, bool MuteWhenUnfocused = true)
{
    /// <summary>True when losing the focus this frame should open the pause overlay.</summary>
    public bool PausesOnLoss(bool wasFocused, bool focused) => PauseWhenUnfocused && wasFocused && !focused;

    /// <summary>Whether the sound stream plays this frame: never while paused, and not in the background unless allowed.</summary>
    public bool SoundPlays(bool paused, bool focused) => !paused && (focused || !MuteWhenUnfocused);
}
