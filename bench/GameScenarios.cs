using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>Headless games brought to a given moment of play, for the benchmarks to step.</summary>
internal static class GameScenarios
{
    public static HeadlessGame Boot(int seed = 3)
    {
        WorldContent.Register();
        GameContent.RegisterAll();
        // As in the window, the music waits for a tune still being made, so the frames timed are the game's alone.
        return new HeadlessGame(GameOptions.InMemory(seed) with { TunesInBackground = true });
    }

    public static HeadlessGame AtMainMenu()
    {
        var game = Boot();
        game.RunUntil(() => game.Game.Gui.guiActiveState == UIState.MainMenu, 2f);
        game.RunSeconds(1f);
        return game;
    }

    /// <summary>Autoplayed until the moment holds; the autopilot stays the input source.</summary>
    public static (HeadlessGame Game, Autopilot Pilot) AutoplayedUntil(Func<HeadlessGame, Autopilot, bool> moment, float maxSeconds = 600f)
    {
        var game = Boot();
        var pilot = new Autopilot(game.Scene);
        game.Scene.InputSource = pilot;
        if (!game.RunUntil(() => moment(game, pilot), maxSeconds)) throw new InvalidOperationException("the scenario's moment never came");
        return (game, pilot);
    }

    public static bool Chopping(HeadlessGame game, Autopilot pilot) =>
        pilot.GoalKind == AutopilotGoalKind.Gather && game.Game.Session.player?.GetComponent<Timberstead.Game.Carrying.CharCollecter>() is { } c
        && c.eventSender?.gatherSource is not null;

    public static bool Delivering(HeadlessGame game, Autopilot pilot) =>
        game.Game.Session.player?.GetComponent<Timberstead.Game.Carrying.CharCollecter>() is { isConstructing: true };

    public static bool WorkersAndHorse(HeadlessGame game, Autopilot pilot)
    {
        var workers = new List<Timberstead.Engine.Scene.GameObject>();
        game.Scene.FindAllWithTag("Worker", workers);
        return workers.Count >= 2 && game.Scene.FindWithTag("Mount") is not null;
    }
}
