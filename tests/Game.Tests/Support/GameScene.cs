using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.Support;

/// <summary>
/// A headless game scene for behaviour tests: the six managers on their objects, an empty level layout as
/// <c>world</c>, the small test templates of <see cref="TestContent"/> in the template table, a scripted pointer, and
/// frames stepped at 60 a second. Each instance is a fresh run: the static registry and shared flags are reset.
/// </summary>
public sealed class GameScene
{
    public const float FrameTime = 1f / 60f;

    public GameScene(int seed = 1, bool inGame = true)
    {
        RootManager.Reset();
        PlayerPreferences.Reset();
        CharCollecter.isWorkshopUpgraded = false;
        CharCollecter.developerKeys = false;

        Scene = new Scene(seed) { Store = KeyValueStore.InMemory(), InputSource = Input };
        var managers = new GameObject("Managers");
        Levels = AddManager<LevelManager>(managers);
        Gameplay = AddManager<GamePlayManager>(managers);
        Anim = AddManager<AnimationManager>(managers);
        Audio = AddManager<AudioManager>(managers);
        Gui = AddManager<GUIManager>(managers);
        Worlds = AddManager<WorldManager>(managers);
        Scene.Add(managers);

        foreach (var (name, template) in TestContent.Templates()) Gameplay.templates.TryAdd(name, template);
        World = Scene.Add(new GameObject("Level"), Vector3.Zero, Quaternion.Identity);
        Gameplay.world = World;
        Gui.guiActiveState = UIState.MainMenu;
        if (inGame) Gameplay.state = SceneState.InGame;
    }

    public Scene Scene { get; }

    public ScriptedInput Input { get; } = new();

    public LevelManager Levels { get; }

    public GamePlayManager Gameplay { get; }

    public AnimationManager Anim { get; }

    public AudioManager Audio { get; }

    public GUIManager Gui { get; }

    public WorldManager Worlds { get; }

    /// <summary>The level layout that spawned pieces, nodes and sites live under.</summary>
    public GameObject World { get; }

    /// <summary>Game seconds since the scene began.</summary>
    public float Time => Scene.Time.Time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least this many seconds have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var end = Scene.Time.Time + seconds - 1e-4f;
        while (Scene.Time.Time < end) Scene.Step(FrameTime);
    }

    /// <summary>Steps frames until the condition holds; false if it never did within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var end = Scene.Time.Time + maxSeconds;
        while (!condition())
        {
            if (Scene.Time.Time >= end) return false;
            Scene.Step(FrameTime);
        }

        return true;
    }

    /// <summary>Spawns the woodcutter, registered with the session like the set-up does.</summary>
    public GameObject SpawnPlayer(Vector3? at = null)
    {
        var player = Scene.Spawn(Gameplay.templates["Player"], at ?? Gameplay.playerSpawnPoint, Quaternion.Identity);
        player.GetComponent<CharCollecter>()!.isPlayer = true;
        Gameplay.player = player;
        Gameplay.playerRigidbody = player.GetComponent<Engine.Physics.Rigidbody>();
        return player;
    }

    /// <summary>Spawns a template of the table under the level layout.</summary>
    public GameObject SpawnInWorld(string templateName, Vector3 at) =>
        Scene.Spawn(Gameplay.templates[templateName], at, Quaternion.Identity, World.Transform);

    /// <summary>Walkable ground: a "Platform" box whose top is at the given height.</summary>
    public GameObject AddGround(Vector3 center, Vector2 size, float top = 0f) =>
        Scene.Add(TestContent.Ground(size), new Vector3(center.X, top, center.Z), Quaternion.Identity, World.Transform);

    public void Press(Vector2 at)
    {
        Input.Position = at;
        Input.Held = true;
    }

    public void MovePointer(Vector2 to) => Input.Position = to;

    public void Release() => Input.Held = false;

    private static T AddManager<T>(GameObject root) where T : Component, new() =>
        new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();
}
