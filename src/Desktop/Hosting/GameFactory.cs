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
}
