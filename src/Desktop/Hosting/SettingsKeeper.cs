using Timberstead.Engine.Audio;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The settings of one windowed run: read from the data folder when the window opens (the command line's flags win for
/// this run), and written back whenever the player changes one (mute, a volume, full screen) and, for the window's
/// size and place, when the window closes. What a flag set is not written back unless the player changes it in game.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly string _folder;
    private readonly SettingFlags _given;

    public SettingsKeeper(GameOptions options)
    {
        _folder = options.DataDirectory;
        _given = options.Given;
        Stored = GameSettings.Load(_folder);
        RunOptions = Stored.ApplyTo(options);
    }

    /// <summary>The settings as the file holds them (and as they will be written).</summary>
    public GameSettings Stored { get; private set; }

    /// <summary>The options this run uses: the command line's, the stored settings filling what it did not say.</summary>
    public GameOptions RunOptions { get; }

    /// <summary>The window's size was given on the command line, so the run's window is not the player's to keep.</summary>
    public bool SizeGiven => (_given & (SettingFlags.Width | SettingFlags.Height)) != 0;

    public void SetMuted(bool muted) => Change(Stored with { Muted = muted });

    public void SetVolume(AudioBus bus, float volume) => Change(bus == AudioBus.Music
        ? Stored with { MusicVolume = volume }
        : Stored with { EffectsVolume = volume });

    /// <summary>Full screen on or off, with the window's place to come back to.</summary>
    public void SetFullscreen(bool fullscreen, WindowPlace windowed) =>
        Change(SizeGiven ? Stored with { Fullscreen = fullscreen } : Stored with { Fullscreen = fullscreen, Window = windowed });

    /// <summary>The window's size and place as it closes (windowed); kept only when the command line did not size it.</summary>
    public void KeepWindow(WindowPlace window)
    {
        if (SizeGiven) return;
        Change(Stored with { Window = window });
    }

    private void Change(GameSettings settings)
    {
        if (settings == Stored) return;
        Stored = settings;
        if (Stored.Save(_folder)) Log.Info($"settings saved in {GameSettings.PathIn(_folder)}");
    }
}
