using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Core;

/// <summary>The game session. This first version only registers itself and records the layout it is asked to set up.</summary>
public sealed class GamePlayManager : TamselBehavior
{
    /// <summary>Where the woodcutter is spawned and where it is sent back after dying.</summary>
    public Vector3 playerSpawnPoint = new(0f, 1f, 0f);

    /// <summary>The spawned woodcutter.</summary>
    public GameObject? player;

    /// <summary>The woodcutter's rigid body; replaced when the woodcutter gets down from the horse.</summary>
    public Rigidbody? playerRigidbody;

    /// <summary>Coins picked up in the current session.</summary>
    public int numCoins;

    /// <summary>The layout number last passed to <see cref="SetupGame"/>.</summary>
    public int level;

    /// <summary>The object templates by name.</summary>
    public readonly Dictionary<string, Template> templates = new();

    /// <summary>Regrowth delay of a felled tree, in seconds.</summary>
    public float treeRespawnTime = 10f;

    /// <summary>Regrowth delay of a broken stone, in seconds.</summary>
    public float stoneRespawnTime = 7f;

    /// <summary>The session state.</summary>
    public SceneState state { get; set; } = SceneState.MainMenu;

    /// <summary>The spawned level layout.</summary>
    public GameObject? world { get; set; }

    protected override void Awake() => RootManager.gameplayManager = this;

    protected override void Start() => LoadManagers();

    public void SetupGame(int level) => this.level = level;

    /// <summary>Starts play, only while the interface shows the main menu.</summary>
    public void StartGame()
    {
        if (uiManager is null || uiManager.guiActiveState != UIState.MainMenu) return;
        levelManager?.OnLevelStart();
        state = SceneState.InGame;
    }

    /// <summary>Counts a picked-up coin.</summary>
    public void GainCoin(Vector3 pos) => numCoins++;

    /// <summary>Sends the woodcutter back to the spawn point a second later; every call schedules its own move.</summary>
    public void Die() => animManager?.CallAfter(MoveToSpawnPoint, 1f);

    /// <summary>Shakes the camera; the virtual camera's noise is driven here once the camera rig is in the scene.</summary>
    public void CamShake(float shakePower, float shakeDuration, float shakeSpeed)
    {
    }

    private void MoveToSpawnPoint()
    {
        if (player is { IsDestroyed: false }) player.Transform.Position = playerSpawnPoint;
    }
}
