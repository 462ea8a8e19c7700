using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Playthrough;

/// <summary>A headless game with the whole content registered, played by the autopilot at a fixed frame time.</summary>
internal sealed class AutoplayedGame
{
    public const float LevelTimeLimit = 20f * 60f;

    private AutoplayedGame(HeadlessGame host, Autopilot pilot, IInputSource source)
    {
        Host = host;
        Pilot = pilot;
        host.Scene.InputSource = source;
    }

    public HeadlessGame Host { get; }

    public Autopilot Pilot { get; }

    public static AutoplayedGame Boot(GameOptions options, Func<IInputSource, IInputSource>? wrap = null)
    {
        RegisterContent();
        var host = new HeadlessGame(options);
        var pilot = new Autopilot(host.Scene);
        return new AutoplayedGame(host, pilot, wrap?.Invoke(pilot) ?? pilot);
    }

    public static void RegisterContent()
    {
        WorldContent.Register();
        GameContent.RegisterAll();
    }

    public bool LevelWon => Host.Game.Gui.guiActiveState == UIState.SuccessLevel || Host.Game.Session.state == SceneState.WinStage;

    /// <summary>Plays until the level is won (true) or the time runs out (false).</summary>
    public bool PlayUntilWon(float maxSeconds = LevelTimeLimit) => Host.RunUntil(() => LevelWon, maxSeconds);
}

/// <summary>Collects the log's error lines for as long as it lives.</summary>
internal sealed class ErrorLog : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly Action<string> _sink;

    public ErrorLog()
    {
        _sink = line =>
        {
            if (line.Contains(" error ", StringComparison.Ordinal)) lock (_errors) _errors.Add(line);
        };
        Log.AddThreadSink(_sink);
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors) return _errors.ToArray();
        }
    }

    public void Dispose() => Log.RemoveThreadSink(_sink);
}
