/*
 * Tests how the player's settings are stored in a data folder, and how they combine with the
 * command line. The first part drives GameSettings.Load and Save against missing, damaged,
 * oversized, linked and out-of-range files, checking both the value returned and what is left on
 * disk. The second part builds a SettingsKeeper from parsed options, reads its RunOptions or makes
 * changes through it, and loads the file again to see what was kept. The last test resets the
 * game's progress in the same folder and expects the settings to survive.
 */
using Timberstead.Desktop.Hosting;
using Timberstead.Engine.Audio;
using HeadlessGame = Timberstead.Game.Hosting.HeadlessGame;
using BootOptions = Timberstead.Game.Hosting.GameOptions;

namespace Timberstead.Desktop.Tests.Hosting;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-settings").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => GameSettings.PathIn(_dir);

    /// <summary>
    /// Finds the copies that Load has moved out of the way, whatever follows ".broken-" in their
    /// names.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(_dir, GameSettings.FileName + ".broken-*");

    /// <summary>
    /// The window's Y is negative on purpose: a place slightly above or left of the origin must
    /// survive saving and loading. Tests that need a variant use a with expression, which leaves
    /// this shared value alone.
    /// </summary>
    private static readonly GameSettings Changed = new()
    {
        Muted = true,
        MusicVolume = 0.3f,
        EffectsVolume = 0.7f,
        Fullscreen = true,
        Window = new WindowPlace(1280, 720, 40, -20),
    };

    [Fact]
    public void NoFileGivesTheDefaultsAndWritesNothing()
    {
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        // Loading alone must not create a file; only a change does.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void SavedSettingsAreReadBackAsTheyWereAndLeaveNoTemporaryFile()
    {
        Assert.True(Changed.Save(_dir));
        Assert.Equal(Changed, GameSettings.Load(_dir));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
    }

    [Fact]
    public void AWindowWithoutAPlaceIsLeftToTheSystemToPlace()
    {
        var settings = Changed with { Window = new WindowPlace(800, 600) };
        settings.Save(_dir);
        Assert.Equal(new WindowPlace(800, 600, null, null), GameSettings.Load(_dir).Window);
        // A missing place is left out of the file altogether rather than written as a null.
        Assert.DoesNotContain("\"x\"", File.ReadAllText(FilePath));
    }

    /// <summary>
    /// Covers text that is not JSON, JSON of the wrong kind at the top or in one field, and a
    /// window place far beyond any screen. One bad field condemns the whole file, unlike the sizes
    /// and volumes in OutOfRange, which are corrected.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not json", "{ \"muted\": tru" },
        { "empty", "" },
        { "an array", "[true, 0.5]" },
        { "a number", "42" },
        { "muted as text", "{ \"muted\": \"yes\" }" },
        { "a volume as text", "{ \"musicVolume\": \"loud\" }" },
        { "the window as a list", "{ \"window\": [800, 600] }" },
        { "a width as text", "{ \"window\": { \"width\": \"wide\" } }" },
        { "a place far off any screen", "{ \"window\": { \"width\": 800, \"height\": 600, \"x\": 99999999 } }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideWhole(string what, string text)
    {
        File.WriteAllText(FilePath, text);
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        Assert.False(File.Exists(FilePath), $"{what}: the damaged file was left in place");
        var aside = Assert.Single(SetAside());
        Assert.Equal(text, File.ReadAllText(aside));

        // The next change writes a sound file beside the one kept aside.
        Changed.Save(_dir);
        Assert.Equal(Changed, GameSettings.Load(_dir));
        // Still one: saving and loading sound settings neither removes the damaged copy nor sets
        // another aside.
        Assert.Single(SetAside());
    }

    [Fact]
    public void AFileTooLargeToBeSettingsIsSetAsideUnread()
    {
        // The padding alone is as long as the limit, so the rest of the text pushes the file over
        // it. The JSON is valid and says muted, so getting the defaults back shows that its
        // content was not used.
        File.WriteAllText(FilePath, "{ \"muted\": true, \"pad\": \"" + new string('x', (int)GameSettings.MaxFileBytes) + "\" }");
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        Assert.Single(SetAside());
    }

    // A pipe would block the read until something writes to it; it is set aside unread, as an empty file is.
    [Fact]
    public async Task APipeOrAnEmptyFileIsSetAsideUnread()
    {
        if (OperatingSystem.IsWindows()) return;
        var made = System.Diagnostics.Process.Start("mkfifo", FilePath);
        made.WaitForExit();
        Assert.Equal(0, made.ExitCode);
        var load = Task.Run(() => GameSettings.Load(_dir));
        // If Load blocks on the pipe, the ten-second delay finishes first and the test fails
        // instead of hanging.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(new GameSettings(), await load);
        Assert.Single(SetAside());

        File.WriteAllText(FilePath, "");
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        // The empty file gets a name of its own beside the pipe, so setting a file aside does not
        // overwrite an earlier one.
        Assert.Equal(2, SetAside().Length);
    }

    [Fact]
    public void AFolderInTheFilesPlaceGivesTheDefaultsAndIsLeftAlone()
    {
        Directory.CreateDirectory(FilePath);
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        // The result is not checked here: what matters is that Save does not throw and that the
        // folder stays where it is.
        Changed.Save(_dir);
        Assert.True(Directory.Exists(FilePath));
        Assert.Empty(SetAside());
    }

    [Fact]
    public void ALinkIsNeitherReadNorWrittenThrough()
    {
        var target = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(target, "{ \"muted\": true }");
        File.CreateSymbolicLink(FilePath, target);

        // The target says muted, so reading through the link would give something other than the
        // defaults.
        Assert.Equal(new GameSettings(), GameSettings.Load(_dir));
        Changed.Save(_dir);

        Assert.Equal("{ \"muted\": true }", File.ReadAllText(target));
        // A null LinkTarget means that Save put an ordinary file in the link's place.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(Changed, GameSettings.Load(_dir));
    }

    [Fact]
    public void ALinkInTheTemporaryFilesPlaceIsNotWrittenThrough()
    {
        var target = Path.Combine(_dir, "elsewhere.json");
        File.WriteAllText(target, "keep");
        // Saving goes by way of a temporary file, so a link waiting under this name could
        // otherwise carry the write to its target.
        File.CreateSymbolicLink(FilePath + ".tmp", target);

        Assert.True(Changed.Save(_dir));

        Assert.Equal("keep", File.ReadAllText(target));
        Assert.Equal(Changed, GameSettings.Load(_dir));
    }

    /// <summary>
    /// For example, a width of 20 rises to MinWindowSide and a height of 99999 falls to
    /// MaxWindowSide. With only a height of 700 given, the width falls back to DefaultWidth, and a
    /// null x counts as no place.
    /// </summary>
    public static TheoryData<string, GameSettings> OutOfRange => new()
    {
        // Values of the right kind but out of range are brought into it; unknown keys and missing ones do no harm.
        { "{ \"musicVolume\": 3, \"effectsVolume\": -1 }", new GameSettings { MusicVolume = 1f, EffectsVolume = 0f } },
        { "{ \"window\": { \"width\": 20, \"height\": 99999 } }", new GameSettings { Window = new WindowPlace(GameSettings.MinWindowSide, GameSettings.MaxWindowSide) } },
        { "{ \"version\": 7, \"colour\": \"blue\", \"muted\": true }", new GameSettings { Muted = true } },
        { "{ \"window\": { \"height\": 700, \"x\": null } }", new GameSettings { Window = new WindowPlace(GameOptions.DefaultWidth, 700) } },
        { "{}", new GameSettings() },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValuesOutOfRangeAreBroughtIntoItAndTheFileIsKept(string text, GameSettings expected)
    {
        File.WriteAllText(FilePath, text);
        Assert.Equal(expected, GameSettings.Load(_dir));
        Assert.Empty(SetAside());
    }

    /// <summary>
    /// Flags replace stored values one by one: "--width 600" over the stored 1280 by 720 gives 600
    /// by 720, with the stored mute and full screen still in force.
    /// </summary>
    public static TheoryData<string[], bool, bool, int, int> FlagsAgainstStored => new()
    {
        // (command line, then the run's mute, full screen, width and height, over the stored Changed settings)
        { Array.Empty<string>(), true, true, 1280, 720 },
        { new[] { "--windowed" }, true, false, 1280, 720 },
        { new[] { "--width", "600" }, true, true, 600, 720 },
        { new[] { "--width", "600", "--height", "900" }, true, true, 600, 900 },
        { new[] { "--mute" }, true, true, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(FlagsAgainstStored))]
    public void FlagsWinOverTheStoredSettingsForTheirRun(string[] args, bool mute, bool fullscreen, int width, int height)
    {
        Changed.Save(_dir);
        var run = new SettingsKeeper(Parse(args)).RunOptions;
        Assert.Equal((mute, fullscreen, width, height), (run.Mute, run.Fullscreen, run.Width, run.Height));
        // Winning for a run does not write the flag into the file.
        Assert.Equal(Changed, GameSettings.Load(_dir));
    }

    /// <summary>
    /// The stored Changed settings are already muted, so they cannot show what --mute does.
    /// Starting from sound on, only the flag can make the difference.
    /// </summary>
    [Fact]
    public void StoredSoundOnIsKeptWhenNoFlagMutes()
    {
        (Changed with { Muted = false }).Save(_dir);
        Assert.False(new SettingsKeeper(Parse()).RunOptions.Mute);
        Assert.True(new SettingsKeeper(Parse("--mute")).RunOptions.Mute);
    }

    [Fact]
    public void ThePlayersChangesAreWrittenAtOnce()
    {
        var keeper = new SettingsKeeper(Parse());
        keeper.SetMuted(true);
        keeper.SetVolume(AudioBus.Music, 0.4f);
        keeper.SetVolume(AudioBus.Effects, 0.6f);
        keeper.SetFullscreen(true, new WindowPlace(900, 700, 10, 20));
        // The file is loaded with no closing or flushing call on the keeper, so each change must
        // already be on disk.
        Assert.Equal(
            new GameSettings { Muted = true, MusicVolume = 0.4f, EffectsVolume = 0.6f, Fullscreen = true, Window = new WindowPlace(900, 700, 10, 20) },
            GameSettings.Load(_dir));
    }

    /// <summary>
    /// Giving just one side is enough: with --height alone, neither the width nor the place of the
    /// closing window is stored.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--height", "500" }, false)] // a size for one run is not the player's window
    public void TheWindowIsKeptAsItClosesUnlessTheCommandLineSizedIt(string[] args, bool kept)
    {
        var keeper = new SettingsKeeper(Parse(args));
        keeper.KeepWindow(new WindowPlace(1000, 800, 5, 6));
        var expected = kept ? new WindowPlace(1000, 800, 5, 6) : new GameSettings().Window;
        Assert.Equal(expected, GameSettings.Load(_dir).Window);
    }

    /// <summary>
    /// Goes through both ways of resetting: ProgressReset.Run inside a running game, then
    /// ResetProgress at the start of a new one. Both games use the folder that holds the settings
    /// file.
    /// </summary>
    [Fact]
    public void ResettingTheProgressKeepsTheSettings()
    {
        Changed.Save(_dir);
        var game = new HeadlessGame(new BootOptions { Seed = 1, DataFolder = _dir });
        game.Game.Store.SetInt("level", 4);
        game.Step();
        Assert.True(Timberstead.Game.Core.ProgressReset.Run(game.Scene));
        game.Step();
        var again = new HeadlessGame(new BootOptions { Seed = 1, DataFolder = _dir, ResetProgress = true });
        again.Step();

        Assert.Equal(Changed, GameSettings.Load(_dir));
        // The second argument is the fallback, so this passes whether the reset removed the level
        // or set it back to 1.
        Assert.Equal(1, again.Game.Store.GetInt("level", 1));
    }

    /// <summary>
    /// Adds this test's folder to the command line, so a SettingsKeeper built from the result reads
    /// and writes here. If the arguments are rejected the callback never runs and null is returned,
    /// so callers must pass valid flags.
    /// </summary>
    private GameOptions Parse(params string[] args)
    {
        GameOptions? seen = null;
        Program.Parse(args.Concat(new[] { "--data-dir", _dir }).ToArray(), o =>
        {
            seen = o;
            return 0;
        });
        return seen!;
    }
}
