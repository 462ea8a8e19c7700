using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberstead.Desktop.Painting;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

using Timberstead.Game.Hosting;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The native window: runs the scene a frame at a time, paints the 3D view into a 480-wide target (supersampled) scaled
/// onto the window with bars round the portrait screen, then world labels and the interface at the window's resolution.
/// </summary>
internal sealed class GameWindow
{
    private const string Title = "Timberstead";
    private static readonly float Supersample = ReadSupersample();
    private const float MaxFrameTime = 0.1f;

    // 1.5x keeps the edges smooth after the filtered scale-down at a quarter less fill than 2x on a software renderer.
    private const float DefaultSupersample = 1.5f;

    private readonly IGameFactory _factory;
    private readonly GameOptions _options;
    private readonly Func<ICanvasPainter>? _canvas;
    private volatile bool _quitRequested;
    private RenderTexture2D _target;
    private int _targetHeight;
    private (int W, int H) _windowedSize;

    public GameWindow(IGameFactory factory, GameOptions options, Func<ICanvasPainter>? canvas = null)
    {
        _factory = factory;
        _options = options;
        _canvas = canvas;
    }

    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        reason = "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)";
        return false;
    }

    public int Run(TextWriter output)
    {
        if (!HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"Timberstead: {reason}");
            return 2;
        }

        var timeline = new StartupTimeline();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        // Pure data needs no window: the content and the font's atlas are made on worker threads while the window opens.
        var content = Task.Run(_factory.PrepareContent);
        var fontAtlas = Fonts.LoadAtlasAsync();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Screenshot is not null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(160, _options.Width), Math.Max(160, _options.Height), Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Timberstead: the window could not be opened");
            return 3;
        }

        WindowIcon.Apply();

        // The device and driver lines are said; every mesh and texture loaded from here on would only flood the log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        Raylib.SetExitKey(KeyboardKey.Null);
        var uncapped = Environment.GetEnvironmentVariable("TIMBERSTEAD_UNCAPPED") == "1";
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Fullscreen) ToggleFullscreen();
        timeline.Mark("window");

        // A fault while preparing surfaces here, on the window's thread, as it would have without the worker.
        content.GetAwaiter().GetResult();
        timeline.Mark("content");
        var scene = _factory.CreateScene(_options);
        timeline.Mark("scene");
        var input = new RaylibInput();
        // An autopilot or a replay set up by the factory keeps the pointer; a recorder records the window's input.
        if (scene.InputSource is InputRecordingWriter { Inner: null } recorder) recorder.Inner = input;
        scene.InputSource ??= input;
        var fonts = new Fonts(fontAtlas.GetAwaiter().GetResult());
        timeline.Mark("fonts");
        var painter = new ScenePainter();
        var canvas = _canvas?.Invoke() ?? new CanvasListPainter(fonts);
        var labels = new LabelPainter(fonts, canvas as ISpriteTextures);
        timeline.Mark("painters");
        var audio = OpenAudio(scene, _options.Mute);
        timeline.Mark("audio");
        var mixer = scene.Service<AudioMixer>();
        var pause = new PauseMenu();
        var pausePainter = new PausePainter(fonts);
        var focus = new FocusPolicy(_options.PauseInBackground, !_options.SoundInBackground);
        var wasFocused = true;

        // Ctrl+C or a kill ends the loop like the close button, so the summary is written and the window shut cleanly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        var stats = new FrameStats();
        var cpu = new FrameStats();
        var startupMs = 0.0;
        var frame = 0;
        var exitCode = 0;
        try
        {
            // The close button quits; Escape only opens the pause overlay.
            while (!Raylib.WindowShouldClose() && !_quitRequested)
            {
                var started = Stopwatch.GetTimestamp();
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                var layout = CurrentLayout(out var ratio);
                input.Layout = layout;
                input.PixelRatio = ratio;
                var focused = Raylib.IsWindowFocused();
                if (focus.PausesOnLoss(wasFocused, focused) && !pause.IsOpen) pause.Open();
                wasFocused = focused;

                var wasOpen = pause.IsOpen;
                var action = pause.Update(ReadPauseInput(layout, ratio), layout.LogicalHeight);
                if (action == PauseAction.Quit) break;
                if (action == PauseAction.ToggleMute) ToggleMute(scene);
                var sound = focus.SoundPlays(pause.IsOpen, focused);
                // In the background the mixer moves its voices on by itself, so sounds end on time instead of piling up.
                mixer.OutputAttached = audio.IsReady && sound;
                // Neither clock moves while paused: the scene is simply not stepped, nor on the frame the overlay closes.
                if (!wasOpen && !pause.IsOpen)
                {
                    scene.Screen = layout.ToScreenInfo();
                    scene.Step(Math.Min(Raylib.GetFrameTime(), MaxFrameTime));
                }

                if (frame == 0) timeline.Mark("first step");

                audio.Update(sound);

                PaintTarget(scene, painter, layout);
                if (frame == 0) timeline.Mark("3d view");
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
                var dest = new Rectangle(layout.ViewportX, layout.ViewportY, layout.ViewportWidth, layout.ViewportHeight);
                // Blended effects leave the target's alpha below 1; copy it opaque or they show the black behind.
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                labels.Paint(scene, layout);
                canvas?.Paint(scene, layout);
                pausePainter.Paint(pause, mixer.Muted, layout);
                if (frame == 0) timeline.Mark("interface");
                frame++;
                var done = _options.Frames > 0 && frame >= _options.Frames;
                if (done && _options.Screenshot is not null) exitCode = SaveScreenshot(_options.Screenshot, output);
                else if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(NextScreenshotPath(), output);
                // Our own work ends here; EndDrawing adds the buffer swap and the wait for the frame rate.
                var ours = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    startupMs = timeline.SinceProcessStart();
                    timeline.Mark("present");
                    Log.Info($"first frame presented {startupMs:0} ms after the process started");
                    Log.Info(timeline.Describe());
                }

                if (frame > 1)
                {
                    stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    cpu.Add(ours);
                }

                if (done) break;
            }
        }
        finally
        {
            var figures = new KeyValuePair<string, double>[]
            {
                new("drawCalls", painter.DrawCalls),
                new("frameMedianMs", stats.Percentile(0.5)),
                new("frameP95Ms", stats.Percentile(0.95)),
                new("frameWorstMs", stats.Percentile(1)),
                new("cpuMedianMs", cpu.Percentile(0.5)),
                new("cpuWorstMs", cpu.Percentile(1)),
                new("startupMs", startupMs),
                new("residentMb", Environment.WorkingSet / (1024.0 * 1024.0)),
            };
            var summary = $"window frames={frame} drawCalls={painter.DrawCalls} {stats.Describe()} {GameSummaryJson.WithFigures(_factory.Summarize(scene), figures)}";
            output.WriteLine(summary);
            Log.Info(summary);
            canvas?.Dispose();
            audio.Dispose();
            painter.Dispose();
            fonts.Dispose();
            if (_targetHeight > 0) Raylib.UnloadRenderTexture(_target);
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
    }

    private static PauseInput ReadPauseInput(ScreenLayout layout, Vector2 ratio) => new(
        Escape: Raylib.IsKeyPressed(KeyboardKey.Escape),
        Confirm: Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space),
        Previous: Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.W),
        Next: Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.S) || Raylib.IsKeyPressed(KeyboardKey.Tab),
        PointerDown: Raylib.IsMouseButtonPressed(MouseButton.Left),
        PointerUp: Raylib.IsMouseButtonReleased(MouseButton.Left),
        Pointer: layout.WindowToLogical(Raylib.GetMousePosition() * ratio));

    private static void ToggleMute(Scene scene)
    {
        var mixer = scene.Service<AudioMixer>();
        mixer.Muted = !mixer.Muted;
        Log.Info(mixer.Muted ? "sound muted" : "sound unmuted");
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
        return ScreenLayout.For(w, h);
    }

    private void PaintTarget(Scene scene, ScenePainter painter, ScreenLayout layout)
    {
        var height = (int)MathF.Round(layout.LogicalHeight * Supersample);
        if (height != _targetHeight)
        {
            if (_targetHeight > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture((int)MathF.Round(Engine.Platform.ScreenInfo.LogicalWidth * Supersample), height);
            // Smooth edges: the target is drawn larger than the logical size and filtered down.
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetHeight = height;
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        painter.Paint(scene, _target.Texture.Width, _target.Texture.Height);
        Raylib.EndTextureMode();
    }

    // Render textures have no multisampling: the 3D view is drawn larger than the logical screen and filtered down.
    private static float ReadSupersample()
    {
        var text = Environment.GetEnvironmentVariable("TIMBERSTEAD_SUPERSAMPLE");
        return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && float.IsFinite(s)
            ? Math.Clamp(s, 1f, 3f)
            : DefaultSupersample;
    }

    private static int SaveScreenshot(string path, TextWriter output)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        output.WriteLine(ok ? $"screenshot {full}" : $"screenshot failed: {full}");
        return ok ? 0 : 4;
    }

    // F12 keeps a picture of the window beside the log, one file per press.
    private string NextScreenshotPath()
    {
        var folder = Path.Combine(_options.LogDirectory, "screenshots");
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
