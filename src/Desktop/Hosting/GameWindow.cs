using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberstead.Desktop.Painting;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

using Timberstead.Game.Hosting;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The native window: runs the scene a frame at a time, paints the 3D view into a target whose resolution follows the
/// frame budget (<see cref="ViewResolution"/>) filtered onto the game view, then world labels and the interface at the
/// window's resolution. The window can take any shape and size down to <see cref="MinWindowSize"/>, at run time too.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Close releases what Open made: the window's life is Open, Frame, Close")]
internal sealed class GameWindow
{
    private const string Title = "Timberstead";
    private const float MaxFrameTime = 0.1f;

    /// <summary>The smallest window, in pixels each way: the result screens and the HUD still fit.</summary>
    public const int MinWindowSize = 360;

    /// <summary>Frames after which the window's own garbage is counted (start-up, the first paints and the caches are past).</summary>
    public const int SettledFrom = 240;

    private const int StartupCollectionFrame = 90;

    private readonly IGameFactory _factory;
    private readonly BurstCollector _bursts = new();
    private readonly GameOptions _options;
    private readonly Func<ICanvasPainter>? _canvas;
    private volatile bool _quitRequested;
    private RenderTexture2D _target;
    private (int W, int H) _targetSize;
    private (float W, float H) _viewSize;
    private ViewResolution _resolution = new(softwareRenderer: false);
    private ScreenLayout _sceneLayout;
    private bool _uncapped;
    private long _windowBytes;
    private int _settledFrames;
    private int _allocatingFrames;
    private (int W, int H) _windowedSize;
    private (int X, int Y) _windowedPosition;
    private Vector2 _stickBefore;
    private const float StickPush = 0.5f;

    // What the window holds while it is open: made by Open, used by Frame, released by Close.
    private StartupTimeline _timeline = null!;
    private Scene _scene = null!;
    private RaylibInput _input = null!;
    private Fonts _fonts = null!;
    private ScenePainter _painter = null!;
    private ICanvasPainter? _canvasPainter;
    private LabelPainter _labels = null!;
    private AudioOutput _audio = null!;
    private AudioMixer _mixer = null!;
    private PauseMenu _pause = null!;
    private PausePainter _pausePainter = null!;
    private FocusPolicy _focus = null!;
    private SettingsKeeper _settings = null!;
    private bool _wasFocused = true;
    private PosixSignalRegistration? _interrupt;
    private PosixSignalRegistration? _terminate;
    private readonly FrameStats _stats = new();
    private readonly FrameStats _cpu = new();
    private double _startupMs;
    private int _frame;
    private int _exitCode = ExitCodes.Success;
    private TextWriter _output = TextWriter.Null;

    public GameWindow(IGameFactory factory, GameOptions options, Func<ICanvasPainter>? canvas = null)
    {
        _factory = factory;
        _options = options;
        _canvas = canvas;
    }

    /// <summary>Opens the window, runs frames until the player quits or the frame count is reached, and closes it.</summary>
    public int Run(TextWriter output)
    {
        _output = output;
        int opened;
        try
        {
            opened = Open();
        }
        catch
        {
            // A fault while the scene is made leaves no window behind.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            throw;
        }

        if (opened != ExitCodes.Success) return opened;
        try
        {
            while (Frame(output))
            {
            }
        }
        finally
        {
            Close(output);
        }

        return _exitCode;
    }

    // The display, the window, the scene and everything that paints or plays it; an exit code when it cannot open.
    private int Open()
    {
        if (!DisplayProbe.Reachable(out var reason))
        {
            Console.Error.WriteLine($"Timberstead: {reason}");
            return ExitCodes.NoDisplay;
        }

        // The stored settings fill in what the command line did not say.
        _settings = new SettingsKeeper(_options);
        var run = _settings.RunOptions;
        _timeline = new StartupTimeline();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        // Pure data needs no window: the content and the font's atlas are made on worker threads while the window opens.
        var content = Task.Run(_factory.PrepareContent);
        var fontAtlas = Fonts.LoadAtlasAsync();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Screenshot is not null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        OpenWindowBesideTheScreenshots(Math.Max(MinWindowSize, run.Width), Math.Max(MinWindowSize, run.Height));
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Timberstead: the window could not be opened");
            return ExitCodes.NoWindow;
        }

        WindowIcon.Apply();
        WindowLoss.Watch(EndAfterLostConnection);

        // The device and driver lines are said; every mesh and texture loaded from here on would only flood the log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowSize, MinWindowSize);
        _uncapped = Environment.GetEnvironmentVariable("TIMBERSTEAD_UNCAPPED") == "1";
        // The window paces its own frames, so that a frame's work can be told from its wait for the frame rate; a
        // swap that waited for the display's refresh would look like work.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _resolution = ChooseResolution(_options.RenderScale ?? RenderScaleFromEnvironment());
        // A hidden screenshot window keeps the size it was given and is not the player's window.
        if (!_settings.SizeGiven && _options.Screenshot is null) PlaceWindow(_settings.Stored.Window);
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (run.Fullscreen) ToggleFullscreen();
        _timeline.Mark("window");

        // A fault while preparing surfaces here, on the window's thread, as it would have without the worker.
        content.GetAwaiter().GetResult();
        _timeline.Mark("content");
        _scene = _factory.CreateScene(_options);
        _timeline.Mark("scene");
        _input = new RaylibInput();
        // An autopilot or a replay set up by the factory keeps the pointer; a recorder records the window's input.
        if (_scene.InputSource is InputRecordingWriter { Inner: null } recorder) recorder.Inner = _input;
        _scene.InputSource ??= _input;
        _fonts = new Fonts(fontAtlas.GetAwaiter().GetResult());
        _timeline.Mark("fonts");
        _painter = new ScenePainter();
        _canvasPainter = _canvas?.Invoke() ?? new CanvasListPainter(_fonts);
        _labels = new LabelPainter(_fonts, _canvasPainter as ISpriteTextures);
        _timeline.Mark("painters");
        _audio = OpenAudio(_scene, run.Mute);
        _timeline.Mark("audio");
        _mixer = _scene.Service<AudioMixer>();
        _pause = new PauseMenu { MusicVolume = _settings.Stored.MusicVolume, EffectsVolume = _settings.Stored.EffectsVolume };
        _mixer.SetBusVolume(AudioBus.Music, _pause.MusicVolume);
        _mixer.SetBusVolume(AudioBus.Effects, _pause.EffectsVolume);
        _pausePainter = new PausePainter(_fonts);
        _focus = new FocusPolicy(_options.PauseInBackground, !_options.SoundInBackground);

        // Ctrl+C or a kill ends the loop like the close button, so the summary is written and the window shut cleanly.
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        return ExitCodes.Success;
    }

    // One frame: input, the pause overlay, a step of the scene, sound, painting; false once the run is over.
    private bool Frame(TextWriter output)
    {
        // The close button quits; Escape only opens the pause overlay.
        if (Raylib.WindowShouldClose() || _quitRequested || WindowLoss.WindowGone) return false;
        var started = Stopwatch.GetTimestamp();
        // What the window itself (input, painting, sound, pacing) allocates, the scene's step left out.
        var allocated = -GC.GetAllocatedBytesForCurrentThread();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
            _settings.SetFullscreen(Raylib.IsWindowFullscreen(), new WindowPlace(_windowedSize.W, _windowedSize.H, _windowedPosition.X, _windowedPosition.Y));
        }

        var layout = CurrentLayout(out var ratio);
        _input.Layout = layout;
        _input.PixelRatio = ratio;
        var focused = Raylib.IsWindowFocused();
        if (_focus.PausesOnLoss(_wasFocused, focused) && !_pause.IsOpen) _pause.Open();
        _wasFocused = focused;

        var wasOpen = _pause.IsOpen;
        // The pause overlay is laid out for the portrait width: in a wide window it sits in the middle column.
        var column = layout.Column();
        var action = _pause.Update(ReadPauseInput(column, ratio, _input.Gamepad, _pause.IsOpen), column.LogicalHeight);
        if (action == PauseAction.Quit) return false;
        if (action != PauseAction.None) Apply(action);
        if (!wasOpen && _pause.IsOpen) Log.Info("paused");
        if (wasOpen && !_pause.IsOpen)
        {
            Log.Info($"resumed ({action})");
            // The key that closed the overlay is not also a press in the game behind it.
            _input.SwallowHeldKeys();
        }

        var sound = _focus.SoundPlays(_pause.IsOpen, focused);
        // In the background the mixer moves its voices on by itself, so sounds end on time instead of piling up.
        _mixer.OutputAttached = _audio.IsReady && sound;
        // Neither clock moves while paused: the scene is simply not stepped, nor on the frame the overlay closes.
        if (!wasOpen && !_pause.IsOpen)
        {
            // A new screen record only when the window changed: it is an object, and the safe-area fitter watches it.
            if (layout != _sceneLayout)
            {
                _scene.Screen = layout.ToScreenInfo();
                _sceneLayout = layout;
            }

            var stepStart = GC.GetAllocatedBytesForCurrentThread();
            _scene.Step(Math.Min(Raylib.GetFrameTime(), MaxFrameTime));
            allocated -= GC.GetAllocatedBytesForCurrentThread() - stepStart;
        }

        if (_frame == 0) _timeline.Mark("first step");

        _audio.Update(sound);

        var covers = layout.ViewportWidth >= Raylib.GetRenderWidth() - 0.5f && layout.ViewportHeight >= Raylib.GetRenderHeight() - 0.5f;
        // At exactly the window's resolution the view is drawn straight into the window: no target, no copy of it.
        var direct = covers && _resolution.Scale == 1f;
        if (!direct) PaintTarget(_scene, _painter, layout);
        else NoteViewSize(layout);
        Raylib.BeginDrawing();
        if (direct)
        {
            Raylib.ClearBackground(Color.Black);
            _painter.Paint(_scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            // The view covers the window but for bars past the shapes it fills: only then is there anything to clear.
            if (!covers) Raylib.ClearBackground(Color.Black);
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dest = new Rectangle(layout.ViewportX, layout.ViewportY, layout.ViewportWidth, layout.ViewportHeight);
            // Blended effects leave the target's alpha below 1; copy it opaque or they show the black behind.
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        if (_frame == 0) _timeline.Mark("3d view");
        _labels.Paint(_scene, layout);
        _canvasPainter?.Paint(_scene, layout);
        _pausePainter.Paint(_pause, _mixer.Muted, column);
        if (_frame == 0) _timeline.Mark("interface");
        _frame++;
        var done = _options.Frames > 0 && _frame >= _options.Frames;
        if (done && _options.Screenshot is not null) _exitCode = SaveScreenshot(_options.Screenshot, output);
        else if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(NextScreenshotPath(), output);
        // Our own work ends here; EndDrawing adds the buffer swap and the wait for the frame rate.
        var ours = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
        // Start-up leaves its working data behind (content built, the font rasterised): collected once and the memory
        // handed back while the main menu shows, so that a long run does not carry it.
        if (_frame == StartupCollectionFrame)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.GiveBackFreePages();
        }
        // A cross-fade holds the tune it fades out until its end: the collection waits for it, to take that tune back too.
        else if (_frame > StartupCollectionFrame && _bursts.Observe(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0)) && _mixer.VoicesOn(AudioBus.Music) < 2) CollectAfterBurst();
        if (_frame == 1)
        {
            _startupMs = _timeline.SinceProcessStart();
            _timeline.Mark("present");
            Log.Info($"first frame presented {_startupMs:0} ms after the process started");
            Log.Info(_timeline.Describe());
        }

        var work = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (!_uncapped) WaitForFrameRate(started);
        if (_resolution.Observe(work, Raylib.GetFrameTime())) Log.Info($"3D view scale {_resolution.Scale:0.00}: {_resolution.Reason}");
        if (_frame > 1)
        {
            _stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            _cpu.Add(ours);
        }

        allocated += GC.GetAllocatedBytesForCurrentThread();
        if (_frame > SettledFrom)
        {
            _windowBytes += allocated;
            _settledFrames++;
            if (allocated > 0) _allocatingFrames++;
        }

        return !done;
    }

    // What a level change left behind, collected once allocation has gone quiet again (see BurstCollector).
    private static void CollectAfterBurst()
    {
        var before = GC.GetTotalMemory(false);
        var watch = Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
        Log.Info($"collected {(before - GC.GetTotalMemory(false)) / 1048576.0:0.0} MB left by a burst of allocation in {watch.Elapsed.TotalMilliseconds:0.0} ms");
    }

    // The end-of-run summary, then everything Open made, the window last.
    private void Close(TextWriter output)
    {
        _interrupt?.Dispose();
        _terminate?.Dispose();
        if (!WindowLoss.ConnectionLost) KeepWindowPlace();
        WriteSummary(output);
        // With the display gone every native call would meet the broken connection again.
        if (WindowLoss.ConnectionLost) return;
        _canvasPainter?.Dispose();
        _audio.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        if (_targetSize.H > 0) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
        // The recording's last lines reach the disk now, so a failure to write them fails the run.
        (_scene.InputSource as InputRecordingWriter)?.Dispose();
    }

    private void WriteSummary(TextWriter output)
    {
        var figures = new KeyValuePair<string, double>[]
        {
            new("drawCalls", _painter.DrawCalls),
            new("frameMedianMs", _stats.Percentile(0.5)),
            new("frameP95Ms", _stats.Percentile(0.95)),
            new("frameWorstMs", _stats.Percentile(1)),
            new("cpuMedianMs", _cpu.Percentile(0.5)),
            new("cpuWorstMs", _cpu.Percentile(1)),
            new("startupMs", _startupMs),
            new("residentMb", Environment.WorkingSet / (1024.0 * 1024.0)),
            new("windowBytes", _windowBytes),
            new("windowBytesPerFrame", _settledFrames == 0 ? 0 : _windowBytes / (double)_settledFrames),
            new("windowAllocatingFrames", _allocatingFrames),
            new("renderScale", _resolution.Scale),
        };
        var summary = $"window frames={_frame} drawCalls={_painter.DrawCalls} {_stats.Describe()} {GameSummaryJson.WithFigures(_factory.Summarize(_scene), figures)}";
        output.WriteLine(summary);
        output.Flush();
        Log.Info(summary);
    }

    // X11 ends the process as soon as its connection breaks: the run ends here, as a close would, with the summary.
    private void EndAfterLostConnection()
    {
        // Closed while it was still opening: there is no run to sum up yet.
        if (_terminate is not null) WriteSummary(_output);
        Environment.Exit(ExitCodes.Success);
    }

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
    }

    // The overlay is read before the scene's step (which does not run while paused), straight from the devices.
    private PauseInput ReadPauseInput(ScreenLayout layout, Vector2 ratio, int pad, bool open)
    {
        bool Key(KeyboardKey k) => Raylib.IsKeyPressed(k);
        bool Pad(GamepadButton b) => pad >= 0 && Raylib.IsGamepadButtonPressed(pad, b);
        // A push of the left stick past halfway is one step, like the d-pad (its y grows downward).
        var stick = pad >= 0 ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)) : Vector2.Zero;
        bool Push(float now, float before) => now >= StickPush && before < StickPush;
        var before = _stickBefore;
        _stickBefore = stick;
        return new PauseInput(
            // The east button backs out of the open overlay, like Escape; only Start opens it.
            Escape: Key(KeyboardKey.Escape) || Pad(GamepadButton.MiddleRight) || (open && Pad(GamepadButton.RightFaceRight)),
            Confirm: Key(KeyboardKey.Enter) || Key(KeyboardKey.KpEnter) || Key(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown),
            Previous: Key(KeyboardKey.Up) || Key(KeyboardKey.W) || Pad(GamepadButton.LeftFaceUp) || Pad(GamepadButton.LeftTrigger1) || Push(-stick.Y, -before.Y),
            Next: Key(KeyboardKey.Down) || Key(KeyboardKey.S) || Key(KeyboardKey.Tab) || Pad(GamepadButton.LeftFaceDown) || Pad(GamepadButton.RightTrigger1) || Push(stick.Y, before.Y),
            PointerDown: Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerUp: Raylib.IsMouseButtonReleased(MouseButton.Left),
            Pointer: layout.WindowToLogical(Raylib.GetMousePosition() * ratio),
            Decrease: Key(KeyboardKey.Left) || Key(KeyboardKey.A) || Pad(GamepadButton.LeftFaceLeft) || Push(-stick.X, -before.X),
            Increase: Key(KeyboardKey.Right) || Key(KeyboardKey.D) || Pad(GamepadButton.LeftFaceRight) || Push(stick.X, before.X));
    }

    private void Apply(PauseAction action)
    {
        switch (action)
        {
            case PauseAction.ToggleMute:
                _mixer.Muted = !_mixer.Muted;
                _settings.SetMuted(_mixer.Muted);
                Log.Info(_mixer.Muted ? "sound muted" : "sound unmuted");
                break;
            case PauseAction.MusicVolume:
                _mixer.SetBusVolume(AudioBus.Music, _pause.MusicVolume);
                _settings.SetVolume(AudioBus.Music, _pause.MusicVolume);
                break;
            case PauseAction.EffectsVolume:
                _mixer.SetBusVolume(AudioBus.Effects, _pause.EffectsVolume);
                _settings.SetVolume(AudioBus.Effects, _pause.EffectsVolume);
                break;
            case PauseAction.ResetProgress:
                // A recording replays the game's input only: a reset inside it would leave the replay behind.
                if (_options.RecordInput is not null || _options.Replay is not null) Log.Warn("progress reset refused while recording or replaying input");
                else if (!ProgressReset.Run(_scene)) Log.Warn("this scene has no progress to reset");
                break;
        }
    }

    // The window comes back where it was left, at its size, unless that place is on no monitor now.
    private static void PlaceWindow(WindowPlace place)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (place.Width > mw || place.Height > mh))
        {
            Raylib.SetWindowSize(Math.Min(place.Width, mw), Math.Min(place.Height, mh));
        }

        if (place.X is not { } x || place.Y is not { } y) return;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            // Enough of the title bar must lie on the monitor for the player to reach it.
            var grab = new Vector2(x + 40, y + 10);
            if (grab.X >= at.X && grab.Y >= at.Y && grab.X < at.X + Raylib.GetMonitorWidth(m) && grab.Y < at.Y + Raylib.GetMonitorHeight(m))
            {
                Raylib.SetWindowPosition(x, y);
                return;
            }
        }

        Log.Info($"the window's last place ({x}, {y}) is on no monitor now; the system places it");
    }

    // The windowed size and place as the window closes, for the next start.
    private void KeepWindowPlace()
    {
        if (_options.Screenshot is not null || !Raylib.IsWindowReady() || Raylib.IsWindowFullscreen()) return;
        var place = Raylib.GetWindowPosition();
        _settings.KeepWindow(new WindowPlace(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)place.X, (int)place.Y));
    }

    private static AudioOutput OpenAudio(Scene scene, bool muted)
    {
        var mixer = scene.Service<AudioMixer>();
        mixer.Muted = muted;
        var output = new AudioOutput(mixer.OutputSampleRate, mixer.Mix);
        // Without a device the mixer keeps advancing its voices by itself, so sounds still end.
        mixer.OutputAttached = output.IsReady;
        return output;
    }

    private static ScreenLayout CurrentLayout(out Vector2 ratio)
    {
        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        ratio = new Vector2(w / sw, h / sh);
        return ScreenLayout.For(w, h, ratio.Y);
    }

    private static ViewResolution ChooseResolution(float? fixedScale)
    {
        var renderer = GraphicsRenderer.Name();
        var software = GraphicsRenderer.IsSoftware(renderer);
        Log.Info($"renderer {renderer ?? "unknown"} ({(software ? "software" : "graphics card")})");
        return new ViewResolution(software, fixedScale);
    }

    // The environment can fix the scale too, for runs started by tools that pass no flags of ours.
    private static float? RenderScaleFromEnvironment() =>
        float.TryParse(Environment.GetEnvironmentVariable("TIMBERSTEAD_RENDER_SCALE"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0
            ? s
            : null;

    // Sleeps out the rest of a 60th of a second from the frame's start.
    private static void WaitForFrameRate(long started)
    {
        var left = ViewResolution.BudgetMs - Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (left > 0.2) Raylib.WaitTime(left / 1000.0);
    }

    // A new size of the game view sets the resolution's ceiling for it again.
    private void NoteViewSize(ScreenLayout layout)
    {
        if (_viewSize == (layout.ViewportWidth, layout.ViewportHeight)) return;
        _viewSize = (layout.ViewportWidth, layout.ViewportHeight);
        _resolution.Resize(layout.ViewportWidth, layout.ViewportHeight);
        Log.Info($"3D view scale {_resolution.Scale:0.00}: {_resolution.Reason}");
    }

    private void PaintTarget(Scene scene, ScenePainter painter, ScreenLayout layout)
    {
        NoteViewSize(layout);

        // Render textures have no multisampling: above a scale of 1 the view is drawn larger and filtered down.
        var size = _resolution.TargetSize(layout.ViewportWidth, layout.ViewportHeight);
        if (size != _targetSize)
        {
            if (_targetSize.H > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(size.Width, size.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetSize = size;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        painter.Paint(scene, _target.Texture.Width, _target.Texture.Height);
        Raylib.EndTextureMode();
    }

    private static int SaveScreenshot(string path, TextWriter output)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An F12 press must not end the game: the failure is said like any other.
            Log.Warn($"the screenshot could not be written to {full}: {CommandLineFiles.Reason(e)}");
            return ExitCodes.FileError;
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) output.WriteLine($"screenshot {full}");
        else Log.Warn($"the screenshot could not be written to {full}");
        return ok ? ExitCodes.Success : ExitCodes.FileError;
    }

    // F12 keeps a picture of the window beside the log, one file per press.
    // The library keeps a screenshot key of its own (F12, the same as ours) that writes screenshotNNN.png into the
    // folder that was current when the window opened, overwriting a player's file of that name there. It cannot be
    // switched off, so the window is opened from the game's screenshot folder: the library's copies land beside ours.
    // Every path the game uses is absolute, and the current folder is back as it was before anything else runs.
    private void OpenWindowBesideTheScreenshots(int width, int height)
    {
        var current = Environment.CurrentDirectory;
        var moved = false;
        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            Directory.SetCurrentDirectory(ScreenshotFolder);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"the window opens from {current}: the screenshot folder cannot be used ({e.Message})");
        }

        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            if (moved) Directory.SetCurrentDirectory(current);
        }
    }

    private string ScreenshotFolder => Path.Combine(_options.LogDirectory, "screenshots");

    private string NextScreenshotPath()
    {
        var folder = ScreenshotFolder;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"timberstead-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"timberstead-{stamp}-{i}.png");
        return path;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var place = Raylib.GetWindowPosition();
            _windowedPosition = ((int)place.X, (int)place.Y);
            var monitor = Raylib.GetCurrentMonitor();
            // The screen size would keep the windowed size otherwise.
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedSize.W, _windowedSize.H);
        }
    }
}
