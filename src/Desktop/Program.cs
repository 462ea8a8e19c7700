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
        var width = CommandLineRules.WindowSide("--width", "wide", GameOptions.DefaultWidth);
        var height = CommandLineRules.WindowSide("--height", "high", GameOptions.DefaultHeight);
        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (the pause overlay unmutes)" };
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = "Folder of the saved progress and the log" };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete the saved progress first" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play" };
        var seed = CommandLineRules.Seed();
        var headless = new Option<bool>("--headless") { Description = "Simulate without a window and print a summary" };
        var frames = CommandLineRules.Frames();
        var screenshot = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "Write a PNG after --frames frames and exit" };
        var dev = new Option<bool>("--dev") { Description = "Development keys" };
        var record = new Option<string?>("--record-input") { HelpName = "FILE", Description = "Write the input of every frame to FILE" };
        var replay = new Option<string?>("--replay") { HelpName = "FILE", Description = "Play back input recorded with --record-input" };
        var pauseInBackground = new Option<bool>("--pause-in-background") { Description = "Pause when the window loses the focus" };
        var soundInBackground = new Option<bool>("--sound-in-background") { Description = "Keep the sound on when the window loses the focus" };
        var renderScale = new Option<float?>("--render-scale") { HelpName = "S", Description = "Fix the 3D view's resolution to S times the window's (0.25 to 3; default: follows the frame budget)" };

        renderScale.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is { } s && !(s >= 0.25f && s <= 3f)) r.AddError("--render-scale must be between 0.25 and 3");
        });

        var root = new RootCommand($"Timberstead: a small settlement builder{Environment.NewLine}{Environment.NewLine}{ExitCodes.Description}")
        {
            windowed, fullscreen, width, height, mute, dataDir, reset, autoplay, seed, headless, frames, screenshot, dev,
            record, replay, pauseInBackground, soundInBackground, renderScale,
        };
        CommandLineRules.RequireName(dataDir, "a folder");
        CommandLineRules.RequireName(screenshot, "a file");
        CommandLineRules.RequireName(record, "a file");
        CommandLineRules.RequireName(replay, "a file");
        CommandLineRules.RequirePng(screenshot);
        CommandLineRules.RefuseContradictions(root, headless, frames, screenshot, replay, autoplay,
            fullscreen, width, height, pauseInBackground, soundInBackground, renderScale);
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
            Frames = result.GetValue(frames) ?? 0,
            Screenshot = result.GetValue(screenshot),
            Dev = result.GetValue(dev),
            RecordInput = result.GetValue(record),
            Replay = result.GetValue(replay),
            PauseInBackground = result.GetValue(pauseInBackground),
            SoundInBackground = result.GetValue(soundInBackground),
            RenderScale = result.GetValue(renderScale),
            Given = GivenSettings(result, mute, fullscreen, windowed, width, height),
        }));
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line: the first thing wrong, in the game's words, and where the flags are listed.
            Console.Error.WriteLine($"Timberstead: {CommandLineRules.FirstProblem(parsed)} (--help lists the flags)");
            return ExitCodes.Usage;
        }

        return parsed.Invoke();
    }

    // A flag counts as given when it was on the command line, not when its default filled it in.
    private static SettingFlags GivenSettings(ParseResult result, Option<bool> mute, Option<bool> fullscreen, Option<bool> windowed, Option<int> width, Option<int> height)
    {
        var given = SettingFlags.None;
        if (result.GetResult(mute) is { Implicit: false }) given |= SettingFlags.Mute;
        if (result.GetResult(fullscreen) is { Implicit: false } || result.GetResult(windowed) is { Implicit: false }) given |= SettingFlags.Fullscreen;
        if (result.GetResult(width) is { Implicit: false }) given |= SettingFlags.Width;
        if (result.GetResult(height) is { Implicit: false }) given |= SettingFlags.Height;
        return given;
    }

    public static int Run(GameOptions options)
    {
        if (options.Screenshot is not null && options.Frames <= 0) options = options with { Frames = 60 };
        // The seed is fixed here so the log can say it and a run can be repeated with --seed.
        options = options with { Seed = options.Seed ?? Environment.TickCount };
        if (CommandLineFiles.Check(ref options) is { } problem)
        {
            Console.Error.WriteLine($"Timberstead: {problem}");
            return ExitCodes.FileError;
        }
        // One running game per data folder; the lock is held until the run ends.
        using var claim = DataFolderClaim.Take(options, Console.Error);
        if (claim is null) return DataFolderClaim.FolderInUseExitCode;
        options = claim.Options;

        // Standard output carries only the run's summary; the log file has everything, stderr what needs attention.
        _logLostSaid = false;
        Action<string> stderr = WriteWarningsToStandardError;
        Log.AddSink(stderr);
        using var file = LogFile.Open(options.LogDirectory, out var logError, WarnLogLost);
        Action<string>? toFile = file is null ? null : file.Write;
        if (toFile is not null) Log.AddSink(toFile);
        if (file is null) WarnLogLost(logError ?? options.LogDirectory);
        if (!options.Headless)
        {
            RouteNativeLog();
            Platform.NativeHeap.KeepLargeBlocksApart();
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        _logPath = file?.Path;
        try
        {
            Log.Info($"Timberstead {Version} on .NET {Environment.Version} ({Environment.OSVersion})");
            Log.Info($"data folder {options.DataDirectory}");
            Log.Info($"seed {options.Seed}");
            if (file is not null) Log.Info($"log {file.Path}");
            if (options.Headless) return HeadlessRunner.Run(Factory, options, Console.Out);
            return new GameWindow(Factory, options).Run(Console.Out);
        }
        catch (Exception e)
        {
            return Fail(e, Console.Error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            _logPath = null;
            if (toFile is not null) Log.RemoveSink(toFile);
            Log.RemoveSink(stderr);
        }
    }

    private static string? _logPath;

    /// <summary>
    /// The last word on a failure nothing else handled: one line on stderr (what failed and why, and where the rest is)
    /// and the whole trace in the log only. A file that cannot be read or written is exit code 4, anything else 70.
    /// </summary>
    public static int Fail(Exception e, TextWriter stderr)
    {
        var file = e is IOException or UnauthorizedAccessException;
        var what = file ? "a file could not be read or written" : "the game stopped on an unexpected fault";
        // The runtime's messages for files name the file; other faults keep their kind, the one clue to what broke.
        var reason = file ? e.Message.TrimEnd('.') : $"{e.GetType().Name}: {e.Message}";
        var details = _logPath is null ? "" : $" (details in {_logPath})";
        stderr.WriteLine($"Timberstead: {what}: {FirstLine(reason)}{details}");
        _quietStandardError = true;
        try
        {
            Log.Error($"{what}: {e}");
        }
        finally
        {
            _quietStandardError = false;
        }

        return file ? ExitCodes.FileError : ExitCodes.Unexpected;
    }

    // A fault on another thread would end the process with the runtime's trace on stderr: it ends with one line instead.
    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception e) return;
        var code = Fail(e, Console.Error);
        Console.Error.Flush();
        Environment.Exit(code);
    }

    private static bool _logLostSaid;

    // Said once on stderr and never through the log itself: the log is what failed.
    private static void WarnLogLost(string reason)
    {
        if (_logLostSaid) return;
        _logLostSaid = true;
        Console.Error.WriteLine($"Timberstead: the log cannot be written ({reason}); the run goes on without it");
    }

    private static string FirstLine(string text)
    {
        var newline = text.IndexOf('\n');
        return newline < 0 ? text : text[..newline].TrimEnd('\r');
    }

    /// <summary>True for a log line of level warn or error (a line is "time level message").</summary>
    public static bool IsWarningOrError(string line)
    {
        var space = line.IndexOf(' ');
        if (space < 0) return false;
        var level = line.AsSpan(space + 1);
        return level.StartsWith("warn ", StringComparison.Ordinal) || level.StartsWith("error ", StringComparison.Ordinal);
    }

    private static bool _quietStandardError;

    /// <summary>What stderr shows of a log line: warnings and errors only, their first line only (a trace stays in the log file).</summary>
    public static string? StandardErrorLine(string line) => IsWarningOrError(line) ? FirstLine(line) : null;

    private static void WriteWarningsToStandardError(string line)
    {
        if (!_quietStandardError && StandardErrorLine(line) is { } shown) Console.Error.WriteLine(shown);
    }

    private static bool _nativeLogRouted;

    /// <summary>While set, the native library's warnings are logged as info: the game says the same in its own words.</summary>
    internal static bool NativeWarningsAsInfo { get; set; }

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
                case TraceLogLevel.Warning when NativeWarningsAsInfo:
                    Log.Info(message);
                    break;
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
