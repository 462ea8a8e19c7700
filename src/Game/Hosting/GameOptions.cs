using Timberstead.Engine.Audio;
using Timberstead.Engine.Platform;

namespace Timberstead.Game.Hosting;

/// <summary>How a game is booted: the seed, where progress is kept, the development keys, the screen, a reset.</summary>
public sealed record GameOptions
{
    /// <summary>The seed of the scene's one random generator.</summary>
    public int Seed { get; init; }

    /// <summary>The folder of the saved progress (prefs.json); null keeps the progress in memory for this run only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The development keys (G: a pop text with the frame time).</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The logical screen: 480 wide, the height of the window's aspect.</summary>
    public float ScreenWidth { get; init; } = ScreenInfo.LogicalWidth;

    public float ScreenHeight { get; init; } = ScreenInfo.Portrait.Height;

    /// <summary>Starts from a clean store: every saved key is removed before the game reads any.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>The folder of the analytics events file; by default the data folder, and none for a game in memory.</summary>
    public string? EventsFolder { get; init; }

    /// <summary>
    /// Whether a tune still being made leaves the music waiting while the game goes on (the window, and any run whose
    /// sound nobody records) instead of being waited for at the frame it is needed (by default: a recorded headless run
    /// then sounds the same at every run). The music's timing moves nothing in the game either way.
    /// </summary>
    public bool TunesInBackground { get; init; }

    /// <summary>The tunes to play instead of the sound bank's: tests make their own, to watch them go or hold them back.</summary>
    internal OnDemandClips? Tunes { get; init; }

    /// <summary>A game in memory: nothing is read from or written to disk.</summary>
    public static GameOptions InMemory(int seed = 0) => new() { Seed = seed };
}
