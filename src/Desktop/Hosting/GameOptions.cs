namespace Timberstead.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool Fullscreen { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Mute { get; init; }

    /// <summary>Which of the stored settings the command line set for this run (those win over the settings file).</summary>
    public SettingFlags Given { get; init; }

    /// <summary>Overrides the data folder (the saved preferences live here).</summary>
    public string? DataDir { get; init; }

    /// <summary>Deletes the saved progress before the game starts.</summary>
    public bool ResetProgress { get; init; }

    public bool Autoplay { get; init; }

    public int? Seed { get; init; }

    /// <summary>Simulate without a window for <see cref="Frames"/> frames and print a summary.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before a headless run ends or a screenshot is taken; 0 runs until the window closes (600 headless, 60 for a screenshot).</summary>
    public int Frames { get; init; }

    /// <summary>A PNG path written after <see cref="Frames"/> frames; the window then closes.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The development keys.</summary>
    public bool Dev { get; init; }

    /// <summary>A file the player's input is written to, frame by frame, for a later replay.</summary>
    public string? RecordInput { get; init; }

    /// <summary>A recorded input file the game plays back instead of the mouse and keys.</summary>
    public string? Replay { get; init; }

    /// <summary>The recording <see cref="Replay"/> names, read and checked before the run starts.</summary>
    public Game.Hosting.InputRecording? ReplayRecording { get; init; }

    /// <summary>Opens the pause overlay when the window loses the focus.</summary>
    public bool PauseInBackground { get; init; }

    /// <summary>Keeps the sound playing while the window is in the background.</summary>
    public bool SoundInBackground { get; init; }

    /// <summary>The folder of the log: the data folder given on the command line, else the platform's state folder.</summary>
    public string LogDirectory => string.IsNullOrEmpty(DataDir) ? Engine.Storage.DataFolders.State("Timberstead") : Path.GetFullPath(DataDir);

    /// <summary>The folder of the saved preferences for these options.</summary>
    public string DataDirectory => string.IsNullOrEmpty(DataDir) ? Engine.Storage.DataFolders.Data("Timberstead") : Path.GetFullPath(DataDir);
}
