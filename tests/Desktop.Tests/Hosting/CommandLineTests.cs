/*
 * Checks how a command line becomes a GameOptions value, and what an unhandled exception turns
 * into when the program ends. The private Parse helper gives Program.Parse a callback that
 * captures the options and returns, so the flag tests compare whole values without starting a
 * game. The fault test calls Program.Fail directly, with a StringWriter in place of stderr and a
 * sink added to the engine's log for the length of the call.
 */
using Timberstead.Desktop;
using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// If Program.Parse never calls back, seen is still null and Assert.IsType fails, so a rejected
    /// command line cannot pass for default options.
    /// </summary>
    private static GameOptions Parse(params string[] args)
    {
        GameOptions? seen = null;
        var code = Program.Parse(args, o =>
        {
            seen = o;
            return 0;
        });
        Assert.Equal(0, code);
        return Assert.IsType<GameOptions>(seen);
    }

    [Fact]
    public void NoFlagsGiveAWindowedUnmutedGameAtThePortraitSize()
    {
        var o = Parse();
        Assert.Equal(new GameOptions(), o);
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    /// <summary>
    /// The comparison covers Given too, which marks the settings named on the command line. That is
    /// what tells "--width 540" from no flag at all, since both leave the width at 540. Note that
    /// --windowed marks Fullscreen as given while leaving it false.
    /// </summary>
    public static TheoryData<string[], GameOptions> Flags => new()
    {
        { new[] { "--fullscreen" }, new GameOptions { Fullscreen = true, Given = SettingFlags.Fullscreen } },
        { new[] { "--fullscreen", "--windowed" }, new GameOptions { Given = SettingFlags.Fullscreen } }, // --windowed wins
        { new[] { "--windowed" }, new GameOptions { Given = SettingFlags.Fullscreen } }, // and wins over a stored full screen
        { new[] { "--width", "720", "--height", "1280" }, new GameOptions { Width = 720, Height = 1280, Given = SettingFlags.Width | SettingFlags.Height } },
        { new[] { "--width", "540" }, new GameOptions { Given = SettingFlags.Width } }, // given, though it is the default
        { new[] { "--mute", "--dev", "--autoplay" }, new GameOptions { Mute = true, Dev = true, Autoplay = true, Given = SettingFlags.Mute } },
        { new[] { "--data-dir", "saves", "--reset-progress" }, new GameOptions { DataDir = "saves", ResetProgress = true } },
        { new[] { "--seed", "-3" }, new GameOptions { Seed = -3 } },
        { new[] { "--headless", "--frames", "90" }, new GameOptions { Headless = true, Frames = 90 } },
        { new[] { "--screenshot", "a.png" }, new GameOptions { Screenshot = "a.png" } },
        { new[] { "--record-input", "in.txt" }, new GameOptions { RecordInput = "in.txt" } },
        { new[] { "--replay", "in.txt" }, new GameOptions { Replay = "in.txt" } },
        { new[] { "--pause-in-background", "--sound-in-background" }, new GameOptions { PauseInBackground = true, SoundInBackground = true } },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void EachFlagSetsItsOption(string[] args, GameOptions expected) => Assert.Equal(expected, Parse(args));

    [Theory]
    [InlineData("--width", "wide")]
    [InlineData("--no-such-flag")]
    public void ABadCommandLineDoesNotStartTheGame(params string[] args)
    {
        var started = false;
        var code = Program.Parse(args, _ =>
        {
            started = true;
            return 0;
        });
        Assert.False(started);
        Assert.NotEqual(0, code);
    }

    /// <summary>
    /// The first message has two lines and only its first is expected, after the exception's type
    /// name. The two file faults share exit code 4 and show no type name, and the full stop ending
    /// the access message is dropped.
    /// </summary>
    public static TheoryData<Exception, int, string> Faults => new()
    {
        { new InvalidOperationException("the scene lost its camera\nsecond line"), 70, "Timberstead: the game stopped on an unexpected fault: InvalidOperationException: the scene lost its camera" },
        { new IOException("No space left on device : '/saves/prefs.json'"), 4, "Timberstead: a file could not be read or written: No space left on device : '/saves/prefs.json'" },
        { new UnauthorizedAccessException("Access to the path '/saves/prefs.json' is denied."), 4, "Timberstead: a file could not be read or written: Access to the path '/saves/prefs.json' is denied" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultNothingElseHandledIsOneLineOnStderrAndItsTraceGoesToTheLogOnly(Exception fault, int exitCode, string line)
    {
        // An exception has a stack trace only once it has been thrown, and the log check at the
        // end needs one to look for.
        Exception thrown;
        try
        {
            throw fault;
        }
        catch (Exception e)
        {
            thrown = e;
        }

        var logged = new List<string>();
        void Sink(string l)
        {
            // Log is static, so lines from other threads may arrive while the list is in use.
            lock (logged) logged.Add(l);
        }

        var stderr = new StringWriter();
        Timberstead.Engine.Diagnostics.Log.AddSink(Sink);
        try
        {
            Assert.Equal(exitCode, Program.Fail(thrown, stderr));
        }
        finally
        {
            Timberstead.Engine.Diagnostics.Log.RemoveSink(Sink);
        }

        // Comparing the whole of stderr proves that nothing follows the one line. The log is only
        // searched for a matching entry, so unrelated lines there do no harm.
        Assert.Equal(line + Environment.NewLine, stderr.ToString());
        lock (logged) Assert.Contains(logged, l => l.Contains(" error ", StringComparison.Ordinal) && l.Contains(thrown.StackTrace!, StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogGoesWithTheDataFolderWhenOneIsGiven()
    {
        var o = new GameOptions { DataDir = "saves" };
        Assert.Equal(Path.GetFullPath("saves"), o.LogDirectory);
        Assert.Equal(o.DataDirectory, o.LogDirectory);
    }
}
