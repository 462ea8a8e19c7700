using Timberstead.Game.Construction;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>The registry of the six managers; each enters itself when it is created.</summary>
public static class RootManager
{
    public static LevelManager? levelManager { get; internal set; }
    public static GUIManager? uiManager { get; internal set; }
    public static AudioManager? audioManager { get; internal set; }
    public static GamePlayManager? gameplayManager { get; internal set; }
    public static AnimationManager? animManager { get; internal set; }
    public static WorldManager? worldManager { get; internal set; }

    /// <summary>Empties the registry before a new scene is built (tests build many scenes in one process).</summary>
    public static void Reset()
    {
        levelManager = null;
        uiManager = null;
        audioManager = null;
        gameplayManager = null;
        animManager = null;
        worldManager = null;
    }
}
