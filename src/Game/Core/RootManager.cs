using Timberstead.Game.Construction;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>The registry of the six managers; each enters itself when it is created.</summary>
public static class RootManager
{
    public static LevelManager? levelManager;
    public static GUIManager? uiManager;
    public static AudioManager? audioManager;
    public static GamePlayManager? gameplayManager;
    public static AnimationManager? animManager;
    public static WorldManager? worldManager;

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
