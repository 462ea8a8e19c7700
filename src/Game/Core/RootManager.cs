using Timberstead.Game.Construction;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>
/// The registry of the six managers; each enters itself when it is created. Kept per thread, so that scenes built on
/// different threads (tests in parallel) each see their own; <see cref="GameStatics.Reset"/> empties it.
/// </summary>
public static class RootManager
{
    [ThreadStatic] private static LevelManager? _levelManager;

    public static LevelManager? levelManager
    {
        get => _levelManager;
        internal set => _levelManager = value;
    }

    [ThreadStatic] private static GUIManager? _uiManager;

    public static GUIManager? uiManager
    {
        get => _uiManager;
        internal set => _uiManager = value;
    }

    [ThreadStatic] private static AudioManager? _audioManager;

    public static AudioManager? audioManager
    {
        get => _audioManager;
        internal set => _audioManager = value;
    }

    [ThreadStatic] private static GamePlayManager? _gameplayManager;

    public static GamePlayManager? gameplayManager
    {
        get => _gameplayManager;
        internal set => _gameplayManager = value;
    }

    [ThreadStatic] private static AnimationManager? _animManager;

    public static AnimationManager? animManager
    {
        get => _animManager;
        internal set => _animManager = value;
    }

    [ThreadStatic] private static WorldManager? _worldManager;

    public static WorldManager? worldManager
    {
        get => _worldManager;
        internal set => _worldManager = value;
    }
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
