using System.CommandLine;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberstead.Desktop.Hosting;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop;

public static class Program
{
    /// <summary>The game the executable runs.</summary>
    public static IGameFactory Factory { get; set; } = new GameFactory();

    /// <summary>The game's version as built (without the source revision).</summary>
    public static string Version
    {
        get
        {
            var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = version.IndexOf('+');
            return plus < 0 ? version : version[..plus];
        }
    }

    public static int Main(string[] args) => Parse(args, Run);

    /// <summary>Reads the command line into options and hands them to a runner; help and errors come back as the exit code.</summary>
    public static int Parse(string[] args, Func<GameOptions, int> run)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Run in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen (F11 toggles)" };
        var width = new Option<int>("--width") { HelpName = "N", Description = "Window width in pixels", DefaultValueFactory = _ => GameOptions.DefaultWidth };
        var height = new Option<int>("--height") { HelpName = "N", Description = "Window height in pixels", DefaultValueFactory = _ => GameOptions.DefaultHeight };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (the pause overlay unmutes)" };
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = "Folder of the saved progress and the log" };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete the saved progress first" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play" };
        var seed = new Option<int?>("--seed") { HelpName = "N", Description = "Seed of the random generator" };
        var headless = new Option<bool>("--headless") { Description = "Simulate without a window and print a summary" };
        var frames = new Option<int>("--frames") { HelpName = "N", Description = "Frames to run (0: until closed)" };
        var screenshot = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "Write a PNG after --frames frames and exit" };
        var dev = new Option<bool>("--dev") { Description = "Development keys" };
        var record = new Option<string?>("--record-input") { HelpName = "FILE", Description = "Write the input of every frame to FILE" };
        var replay = new Option<string?>("--replay") { HelpName = "FILE", Description = "Play back input recorded with --record-input" };
        var pauseInBackground = new Option<bool>("--pause-in-background") { Description = "Pause when the window loses the focus" };
        var soundInBackground = new Option<bool>("--sound-in-background") { Description = "Keep the sound on when the window loses the focus" };

        var root = new RootCommand("Timberstead: a small settlement builder")
        {
            windowed, fullscreen, width, height, mute, dataDir, reset, autoplay, seed, headless, frames, screenshot, dev,
            record, replay, pauseInBackground, soundInBackground,
        };
        root.SetAction(result => run(new GameOptions
        {
            Fullscreen = result.GetValue(fullscreen) && !result.GetValue(windowed),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Mute = result.GetValue(mute),
            DataDir = result.GetValue(dataDir),
            ResetProgress = result.GetValue(reset),
            Autoplay = result.GetValue(autoplay),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Dev = result.GetValue(dev),
            RecordInput = result.GetValue(record),
            Replay = result.GetValue(replay),
            PauseInBackground = result.GetValue(pauseInBackground),
            SoundInBackground = result.GetValue(soundInBackground),
        }));
        return root.Parse(args).Invoke();
    }

    public static int Run(GameOptions options)
    {
        if (options.Screenshot is not null && options.Frames <= 0) options = options with { Frames = 60 };
        // The seed is fixed here so the log can say it and a run can be repeated with --seed.
        options = options with { Seed = options.Seed ?? Environment.TickCount };
        // One running game per data folder; the lock is held until the run ends.
        using var claim = DataFolderClaim.Take(options, Console.Error);
        if (claim is null) return DataFolderClaim.FolderInUseExitCode;
        options = claim.Options;
        // Standard output carries only the run's summary; the log file has everything, stderr what needs attention.
        Action<string> stderr = WriteWarningsToStandardError;
        Log.AddSink(stderr);
        using var file = LogFile.Open(options.LogDirectory, out var logError);
        Action<string>? toFile = file is null ? null : file.Write;
        if (toFile is not null) Log.AddSink(toFile);
        if (!options.Headless) RouteNativeLog();
        try
        {
            Log.Info($"Timberstead {Version} on .NET {Environment.Version} ({Environment.OSVersion})");
            Log.Info($"data folder {options.DataDirectory}");
            Log.Info($"seed {options.Seed}");
            Log.Info(file is null ? $"no log file in {options.LogDirectory}: {logError}" : $"log {file.Path}");
            if (options.Headless) return HeadlessRunner.Run(Factory, options, Console.Out);
            return new GameWindow(Factory, options).Run(Console.Out);
        }
        finally
        {
            if (toFile is not null) Log.RemoveSink(toFile);
            Log.RemoveSink(stderr);
        }
    }

    /// <summary>True for a log line of level warn or error (a line is "time level message").</summary>
    public static bool IsWarningOrError(string line)
    {
        var space = line.IndexOf(' ');
        if (space < 0) return false;
        var level = line.AsSpan(space + 1);
        return level.StartsWith("warn ", StringComparison.Ordinal) || level.StartsWith("error ", StringComparison.Ordinal);
    }

    private static void WriteWarningsToStandardError(string line)
    {
        if (IsWarningOrError(line)) Console.Error.WriteLine(line);
    }

    private static bool _nativeLogRouted;

    // The library prints its trace log on standard output unless told otherwise; it joins the engine's log instead.
    private static unsafe void RouteNativeLog()
    {
        if (_nativeLogRouted) return;
        _nativeLogRouted = true;
        Raylib.SetTraceLogCallback(&OnNativeLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnNativeLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warn(message);
                    break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception e)
        {
            // An exception must not cross back into native code.
            Console.Error.WriteLine($"raylib log line lost: {e.Message}");
        }
    }
}
