using Timberstead.Engine.Scene;
using Timberstead.Game.Hosting;
using BootOptions = Timberstead.Game.Hosting.GameOptions;

namespace Timberstead.Desktop.Hosting;

/// <summary>Boots the game's own scene for the window and the headless run.</summary>
public sealed class GameFactory : IGameFactory
{
    public Scene CreateScene(GameOptions options)
    {
        var boot = new BootOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = options.DataDirectory,
            DeveloperMode = options.Dev,
            ResetProgress = options.ResetProgress,
        };
        return GameBootstrap.Build(boot).Scene;
    }

    public string Summarize(Scene scene) => GameSummary.Of(scene).ToString();

    /// <summary>What became of the autopilot and recording flags in this build, for the log.</summary>
    public static string InputNote(GameOptions options) =>
        "--autoplay, --record-input and --replay are read but this build has no autopilot or input recorder yet; the mouse and keys steer";
}
