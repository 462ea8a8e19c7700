using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Engine.UI;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Content;
using Timberstead.Game.Content.Sounds;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Hosting;

/// <summary>A booted game: its scene and the objects a host or a test reaches for.</summary>
public sealed class BootedGame
{
    internal BootedGame(Scene scene, GameObject canvas)
    {
        Scene = scene;
        Canvas = canvas;
    }

    public Scene Scene { get; }

    public GameObject Canvas { get; }

    public GamePlayManager Session => RootManager.gameplayManager!;

    public LevelManager Levels => RootManager.levelManager!;

    public GUIManager Gui => RootManager.uiManager!;

    public AudioManager Audio => RootManager.audioManager!;

    public AnimationManager Anim => RootManager.animManager!;

    public WorldManager World => RootManager.worldManager!;

    public KeyValueStore Store => Scene.Store!;
}

/// <summary>
/// Builds the game's scene: the light, the main camera and its rig, the six managers and the canvas. Every object is
/// created before any starts, so the registry is complete when the first component copies it.
/// </summary>
public static class GameBootstrap
{
    public const string ManagersObjName = "Managers";

    /// <summary>Behind and above the woodcutter, looking ahead toward +z.</summary>
    public static readonly Vector3 CameraFollowOffset = new(0f, 11.5f, -8.2f);

    /// <summary>Where the camera aims, from the woodcutter: a little ahead (north), so the frame shows more island than sea behind.</summary>
    public static readonly Vector3 CameraLookOffset = new(0f, 0.5f, 1.6f);

    /// <summary>The lens: close and narrow enough that the woodcutter stands about a tenth of a portrait screen tall.</summary>
    public const float CameraFieldOfView = 48f;

    // The clips are immutable and take a moment to synthesise: one bank serves every scene of the process (and a tune
    // one scene plays is not made again for another).
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.CreateAll);

    /// <summary>
    /// Makes the process-wide content now: the sprites, the level file and its templates, the synthesised sounds (a
    /// scene asks for its first tune as soon as it knows its level). It is pure data and touches no scene, so a host may
    /// call it on a worker thread while it opens its window; a later <see cref="Build"/> then finds it ready (or waits
    /// for it). Safe to call more than once.
    /// </summary>
    public static void PrepareContent()
    {
        // The level's meshes, the woodcutter, the sprites and the sounds are independent: they are made side by side.
        Parallel.Invoke(WorldContent.Prepare, CharacterContent.Prepare, InterfaceContent.Register, () => _ = Sounds.Value);
    }

    public static BootedGame Build(GameOptions options)
    {
        // A new scene is a new run: nothing of the last one on this thread may leak into it.
        GameStatics.Reset();
        CharCollecter.developerKeys = options.DeveloperMode;
        GameContent.RegisterAll();

        var store = options.DataFolder is null ? KeyValueStore.InMemory() : KeyValueStore.Open(options.DataFolder);
        if (options.ResetProgress) store.Clear();
        Analytics.DataFolder = options.EventsFolder ?? options.DataFolder;

        var scene = new Scene(options.Seed)
        {
            Store = store,
            Screen = ScreenInfo.Of(options.ScreenWidth, options.ScreenHeight),
        };
        PlayerPreferences.BindTo(store);

        SetUpLook(scene);
        AddLight(scene);
        AddCameras(scene);
        AddManagers(scene, options);
        var canvas = AddCanvas(scene, options);
        return new BootedGame(scene, canvas);
    }

    private static void SetUpLook(Scene scene)
    {
        var look = scene.Service<RenderSettings>();
        look.FogColor = Color.FromHex("#D7EEF7");
        look.FogStart = 28f;
        look.FogEnd = 80f;
        look.AmbientSky = Color.FromHex("#8D9DB3");
        look.AmbientGround = Color.FromHex("#5E554C");
        // Above the stacked ground tiles and the site plots, so no shadow sinks under them.
        look.ShadowPlaneHeight = 0.07f;
    }

    private static void AddLight(Scene scene)
    {
        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF0D6");
        light.Intensity = 0.8f;
        scene.Add(sun, Vector3.Zero, Rotations.FromEuler(50f, 30f, 0f));
    }

    private static void AddCameras(Scene scene)
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>().FieldOfView = CameraFieldOfView;
        var start = CameraFollowOffset + new Vector3(0f, 1f, 0f);
        scene.Add(main, start, Rotations.LookRotation(-CameraFollowOffset));

        var rig = new GameObject("CM vcam1") { Tag = GameTags.MainVcam };
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.FollowOffset = CameraFollowOffset;
        vcam.LookOffset = CameraLookOffset;
        vcam.Damping = new Vector3(0.35f, 0.45f, 0.35f);
        rig.AddComponent<CameraNoise>();
        scene.Add(rig, start, Rotations.LookRotation(-CameraFollowOffset));
    }

    private static void AddManagers(Scene scene, GameOptions options)
    {
        var root = new GameObject(ManagersObjName);
        Manager<LevelManager>(root);
        Manager<GamePlayManager>(root);
        Manager<AnimationManager>(root);
        Manager<AudioManager>(root).sfxClips = AudioManager.TableFrom(Sounds.Value.Effects);
        Manager<WorldManager>(root);
        var soundscape = Manager<Soundscape>(root);
        soundscape.tunes = options.Tunes ?? Sounds.Value.Tunes;
        soundscape.waitForTunes = !options.TunesInBackground;
        soundscape.wavesClip = Sounds.Value[SoundNames.Waves];
        soundscape.windClip = Sounds.Value[SoundNames.Ambient];
        scene.Add(root);
    }

    private static GameObject AddCanvas(Scene scene, GameOptions options)
    {
        var canvas = InterfaceContent.BuildCanvas();
        canvas.AddComponent<UISafeArea>();
        canvas.AddComponent<GUIManager>().developerKeys = options.DeveloperMode;
        return scene.Add(canvas);
    }

    private static T Manager<T>(GameObject root) where T : Component, new() => new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();
}
