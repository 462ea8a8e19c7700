using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Hosting;

/// <summary>What a headless run has come to.</summary>
public readonly record struct GameSummary(long Frames, float GameSeconds, int Level, int StoredCoins, int SessionCoins, int Sites, int CompletedSites, int Objects, SceneState State, UIState UiState)
{
    public override string ToString() =>
        $"frames {Frames} ({GameSeconds:0.##} s), level {Level}, coins {StoredCoins} stored + {SessionCoins} this session, " +
        $"sites {CompletedSites}/{Sites} complete, objects {Objects}, session {State}, interface {UiState}";

    /// <summary>Reads the summary off a running game's scene (the managers registered by its bootstrap).</summary>
    public static GameSummary Of(Scene scene)
    {
        var sites = new List<GameObject>();
        scene.FindAllWithTag(GameTags.Structure, sites);
        var completed = 0;
        foreach (var site in sites)
        {
            if (site.GetComponent<Construction.StructureController>() is { } s && s.IsCompleted()) completed++;
        }

        return new GameSummary(
            scene.Time.FrameCount,
            scene.Time.Time,
            RootManager.levelManager?.currentLevel ?? 0,
            PlayerPreferences.Instance.coins,
            RootManager.gameplayManager?.numCoins ?? 0,
            sites.Count,
            completed,
            scene.ObjectCount,
            RootManager.gameplayManager?.state ?? SceneState.MainMenu,
            RootManager.uiManager?.guiActiveState ?? UIState.Preload);
    }
}

/// <summary>
/// The game's scene with no window: frames stepped at a fixed frame time, a scripted pointer, silent audio.
/// Tests, benchmarks and the command line's headless mode run the game through it.
/// </summary>
public sealed class HeadlessGame
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessGame(GameOptions? options = null, float frameTime = DefaultFrameTime)
    {
        FrameTime = frameTime;
        Game = GameBootstrap.Build(options ?? GameOptions.InMemory());
        Scene.InputSource = Pointer;
    }

    public BootedGame Game { get; }

    public Scene Scene => Game.Scene;

    public ScriptedPointer Pointer { get; } = new();

    public float FrameTime { get; }

    public float Time => Scene.Time.Time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least this many seconds of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Time + seconds - 1e-4f;
        while (Time < end) Scene.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; false when it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end) return false;
            Scene.Step(FrameTime);
        }

        return true;
    }

    /// <summary>Puts the pointer down at a point (logical pixels, y up) and steps one frame.</summary>
    public void Press(Vector2 at)
    {
        Pointer.Position = at;
        Pointer.Held = true;
        Step();
    }

    /// <summary>Moves the held pointer in a straight line to a point over a number of frames.</summary>
    public void DragTo(Vector2 to, int frames = 10)
    {
        var from = Pointer.Position;
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Pointer.Position = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
    }

    /// <summary>Lifts the pointer and steps one frame.</summary>
    public void Release()
    {
        Pointer.Held = false;
        Step();
    }

    /// <summary>A press and a release at one point: a click.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Pointer.SetKey(key, true);
        Step();
        Pointer.SetKey(key, false);
    }

    public GameSummary Summary() => GameSummary.Of(Scene);

    /// <summary>
    /// Plays on for a number of seconds and returns the game's sound over them, mixed frame by frame the way the window's
    /// audio stream pulls it (at the mixer's output rate, one channel).
    /// </summary>
    public float[] RecordSound(float seconds)
    {
        var mixer = Scene.Service<Engine.Audio.AudioMixer>();
        mixer.OutputAttached = true;
        var perFrame = (int)(Engine.Audio.AudioClip.DefaultSampleRate * FrameTime);
        var frames = (int)MathF.Round(seconds / FrameTime);
        var samples = new float[frames * perFrame];
        for (var f = 0; f < frames; f++)
        {
            Step();
            mixer.Mix(samples.AsSpan(f * perFrame, perFrame), 1);
        }

        return samples;
    }
}
