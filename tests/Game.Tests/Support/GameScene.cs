using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Player;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.Support;

/// <summary>
/// A headless game scene for behaviour tests: the six managers on their objects, the small stand-in templates of
/// <see cref="TestContent"/> in the template table, an empty level layout as <c>world</c>, a scripted pointer, and
/// frames stepped at 60 a second. Each instance is a fresh run: the static registry and the shared flags are reset.
/// The stand-ins are registered under the game's resource paths only while the managers are created and set the
/// level up (the first frame), then the earlier registrations come back, so tests using the real content are unaffected.
/// </summary>
public sealed class GameScene
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The template table of the session: names and the resource paths they are loaded from.</summary>
    public static readonly IReadOnlyList<(string Name, string Path)> TemplatePaths = new[]
    {
        ("Player", "Prefabs/Player/Player"),
        ("ConstructionVFX", "Prefabs/Player/ConstructionVFX"),
        ("Worker", "Prefabs/Player/Worker"),
        ("fPrefab", "Prefabs/Player/fPrefab"),
        ("LogCollected", "Prefabs/Resources/LogCollected"),
        ("StoneCollected", "Prefabs/Resources/StoneCollected"),
        ("Horse", "Prefabs/Player/Horse"),
    };

    /// <summary>The layout path of level 1, the island a new save plays.</summary>
    public const string LevelPath = "Prefabs/Levels/Level1";

    private GameObject? _setUpPlayer;

    public GameScene(int seed = 1, bool inGame = true)
    {
        GameStatics.Reset();

        var templates = TestContent.Templates().ToDictionary(t => t.Name, t => t.Template);
        var standIns = TemplatePaths.Select(p => (p.Path, templates[p.Name])).Append((LevelPath, new Template("Level", () => new GameObject("Level"))));
        // Stand-ins for this thread only, while the managers start: a real game on another thread keeps the real templates.
        var scopes = standIns.Select(s => Resources.StandIn(s.Item1, s.Item2)).ToList();

        try
        {
            Scene = new Scene(seed) { Store = KeyValueStore.InMemory(), InputSource = Input };
            var managers = new GameObject("Managers");
            Levels = AddManager<LevelManager>(managers);
            Gameplay = AddManager<GamePlayManager>(managers);
            Anim = AddManager<AnimationManager>(managers);
            Audio = AddManager<AudioManager>(managers);
            Gui = AddManager<GUIManager>(managers);
            Worlds = AddManager<WorldManager>(managers);
            Scene.Add(managers);
            Scene.Step(FrameTime);
        }
        finally
        {
            for (var i = scopes.Count - 1; i >= 0; i--) scopes[i].Dispose();
        }

        foreach (var (name, template) in templates) Gameplay.templates.TryAdd(name, template);

        // A session that sets the level up has spawned the woodcutter already: it waits, switched off, for SpawnPlayer.
        _setUpPlayer = Gameplay.player;
        _setUpPlayer?.SetActive(false);
        World = Gameplay.world ?? Scene.Add(new GameObject("Level"), Vector3.Zero, Quaternion.Identity);
        Gameplay.world = World;
        Gui.guiActiveState = UIState.MainMenu;
        Gameplay.state = inGame ? SceneState.InGame : SceneState.MainMenu;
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

    /// <summary>The woodcutter, registered with the session like the set-up does: the set-up's own, placed here, or a new one.</summary>
    public GameObject SpawnPlayer(Vector3? at = null)
    {
        var position = at ?? Gameplay.playerSpawnPoint;
        GameObject player;
        if (_setUpPlayer is { IsDestroyed: false })
        {
            player = _setUpPlayer;
            _setUpPlayer = null;
            player.Transform.Position = position;
            player.SetActive(true);
        }
        else
        {
            player = Scene.Spawn(Gameplay.templates["Player"], position, Quaternion.Identity);
        }

        player.GetComponent<CharCollecter>()!.isPlayer = true;
        Gameplay.player = player;
        Gameplay.playerRigidbody = player.GetComponent<Rigidbody>();
        Gameplay.movement = player.GetComponentInChildren<CharMovement>();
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
