namespace Timberstead.Game.Core;

/// <summary>The game session. This first version only registers itself and records the layout it is asked to set up.</summary>
public sealed class GamePlayManager : TamselBehavior
{
    /// <summary>The layout number last passed to <see cref="SetupGame"/>.</summary>
    public int level;

    protected override void Awake() => RootManager.gameplayManager = this;

    protected override void Start() => LoadManagers();

    public void SetupGame(int level) => this.level = level;
}
