using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.Core;

/// <summary>A scene holding the six managers, each on its own object, stepped at 60 frames a second.</summary>
internal sealed class ManagerScene
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Builds a fresh run: empty registry, preferences bound to the given store (an in-memory one by default).</summary>
    public ManagerScene(KeyValueStore? store = null, Action<LevelManager>? beforeCreation = null, int seed = 1)
    {
        GameStatics.Reset();
        Scene = new Scene(seed) { Store = store ?? KeyValueStore.InMemory() };
        var root = new GameObject("Managers");
        Level = AddManager<LevelManager>(root);
        Session = AddManager<GamePlayManager>(root);
        Anim = AddManager<AnimationManager>(root);
        AddManager<AudioManager>(root);
        AddManager<GUIManager>(root);
        AddManager<WorldManager>(root);
        beforeCreation?.Invoke(Level);
        Scene.Add(root);
    }

    public Scene Scene { get; }

    public KeyValueStore Store => Scene.Store!;

    public LevelManager Level { get; }

    public GamePlayManager Session { get; }

    public AnimationManager Anim { get; }

    public PlayerPreferences Prefs => PlayerPreferences.Instance;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Step(FrameTime);
    }

    private static T AddManager<T>(GameObject root) where T : Component, new() =>
        new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();
}

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> _sink;

    public LogCapture()
    {
        _sink = Lines.Add;
        Log.AddThreadSink(_sink);
    }

    public List<string> Lines { get; } = new();

    public int Count(string level) => Lines.Count(l => l.Contains($" {level} ", StringComparison.Ordinal));

    public void Dispose() => Log.RemoveThreadSink(_sink);
}

/// <summary>A folder under the system's temporary folder, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timberstead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
