using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Scene;
using Timberstead.Game.Hosting;
using BootOptions = Timberstead.Game.Hosting.GameOptions;

namespace Timberstead.Desktop.Hosting;

/// <summary>Boots the game's own scene for the window and the headless run, with the autopilot, a recorder or a replay.</summary>
public sealed class GameFactory : IGameFactory
{
    private InputRecording? _replay;

    public Scene CreateScene(GameOptions options)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var boot = new BootOptions
        {
            Seed = seed,
            DataFolder = options.DataDirectory,
            DeveloperMode = options.Dev,
            ResetProgress = options.ResetProgress,
            // Nothing run from here records the sound, and the music's timing moves nothing in the game: the music
            // waits for a tune still being made, never the game (the window's frames, a headless run's steps).
            TunesInBackground = true,
        };

        IInputSource? input = null;
        if (options.Replay is not null)
        {
            // A replay is the recorded run again: its seed and logical screen, from the save it started on.
            _replay = options.ReplayRecording ?? InputRecording.Load(options.Replay);
            boot = boot with { Seed = _replay.Seed, ScreenWidth = _replay.ScreenWidth, ScreenHeight = _replay.ScreenHeight };
            seed = _replay.Seed;
            input = new InputRecordingPlayer(_replay);
            Log.Info($"replaying {_replay.Frames.Count} frames from {options.Replay}");
        }

        var scene = GameBootstrap.Build(boot).Scene;
        if (input is null && options.Autoplay) input = new Autopilot(scene);
        if (options.RecordInput is not null)
        {
            var recorder = new InputRecordingWriter(options.RecordInput, seed, HeadlessFrameTime(options), scene.Screen.Width, scene.Screen.Height, input);
            var path = options.RecordInput;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    recorder.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The run is over and its exit code given: the lost end of the recording is said, not thrown.
                    Console.Error.WriteLine($"Timberstead: the end of the input recording could not be written to {path}: {CommandLineFiles.Reason(e)}");
                }
            };
            input = recorder;
            Log.Info($"recording input to {options.RecordInput}");
        }

        scene.InputSource = input;
        return scene;
    }

    public void PrepareContent() => GameBootstrap.PrepareContent();

    public string Summarize(Scene scene) => GameSummaryJson.Of(scene);

    public float HeadlessFrameTime(GameOptions options) => _replay?.FrameTime ?? 1f / 60f;
}
