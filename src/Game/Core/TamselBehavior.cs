using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>The base of the game's components: copies the six manager references out of <see cref="RootManager"/>.</summary>
public abstract class TamselBehavior : Component
{
    protected GUIManager? uiManager;
    protected LevelManager? levelManager;
    protected AudioManager? audioManager;
    protected AnimationManager? animManager;
    protected GamePlayManager? gameplayManager;
    protected WorldManager? worldManager;

    /// <summary>Call when starting, before any manager is used: every manager has registered at its creation by then.</summary>
    protected void LoadManagers()
    {
        uiManager = RootManager.uiManager;
        levelManager = RootManager.levelManager;
        audioManager = RootManager.audioManager;
        animManager = RootManager.animManager;
        gameplayManager = RootManager.gameplayManager;
        worldManager = RootManager.worldManager;
    }
}
