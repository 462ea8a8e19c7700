using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>
/// The in-game reset of the progress: what starting with a cleared save does, in the running game. Every saved key
/// goes (level, coins, counters, sites, whatever the shop keeps); the level in play, a result screen and any set-up
/// under way are dropped, and level 1 is set up afresh on the main menu. The player's settings are not progress and
/// live elsewhere.
/// </summary>
public static class ProgressReset
{
    /// <summary>Resets the progress of the scene's game; false when the scene runs no game to reset.</summary>
    public static bool Run(Scene scene)
    {
        var session = RootManager.gameplayManager;
        var levels = RootManager.levelManager;
        var gui = RootManager.uiManager;
        if (scene.Store is not { } store || session is null || levels is null || gui is null) return false;

        // Pending calls would otherwise land on the fresh level: the success screen's opening, a return to the spawn,
        // the set-up after a result screen.
        levels.StopAllRoutines();
        RootManager.animManager?.StopAllRoutines();
        // What it credits goes at once with the rest.
        session.EndSession(1f);
        store.Clear();
        PlayerPreferences.Reset();
        PlayerPreferences.BindTo(store);
        CharCollecter.isWorkshopUpgraded = false;
        Log.Info("progress reset in game");

        gui.ShowMainMenuAtOnce();
        levels.ResetLevel(PlayerPreferences.Instance.GetLevel());
        return true;
    }
}
