using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.UI;

/// <summary>
/// The game's canvas with its interface manager, the delayed-call and sound managers and a main camera, stepped at
/// 60 frames a second. The canvas is the one the game builds, so names and starting states are the real ones.
/// </summary>
internal sealed class HudFixture
{
    public const float FrameTime = 1f / 60f;

    public HudFixture(int seed = 1, int storedCoins = 0, Action<GUIManager>? beforeCreation = null)
    {
        GameStatics.Reset();
        Scene = new Scene(seed) { Store = KeyValueStore.InMemory() };
        PlayerPreferences.BindTo(Scene.Store!);
        if (storedCoins != 0) PlayerPreferences.Instance.UpdateCoins(storedCoins);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = camera.AddComponent<Camera>();
        Scene.Add(camera, new Vector3(0f, 10f, -10f), Rotations.FromEuler(new Vector3(45f, 0f, 0f)));

        var managers = new GameObject("Managers");
        new GameObject("AnimationManager", managers.Transform).AddComponent<AnimationManager>();
        var audio = new GameObject("AudioManager", managers.Transform).AddComponent<AudioManager>();
        audio.sfxClips = new[]
        {
            new AudioManager.SfxClipsClass { clipName = "CoinCollect", audioClip = new AudioClip("CoinCollect", new float[64]) },
        };
        Scene.Add(managers);

        var canvas = InterfaceContent.BuildCanvas();
        Gui = canvas.AddComponent<GUIManager>();
        beforeCreation?.Invoke(Gui);
        Canvas = Scene.Add(canvas);
    }

    public Scene Scene { get; }

    public Camera Camera { get; }

    public GameObject Canvas { get; }

    public GUIManager Gui { get; }

    public TweenSystem Tweens => TweenSystem.Of(Scene);

    public GameObject SafeArea => Canvas.Transform.Find("SafeArea")!.GameObject;

    public GameObject Collectibles => Section("CollectibleSection");

    public GameObject Controller => Section("ControllerSection");

    public GameObject Levels => Section("LevelsSection");

    public GameObject LevelProgress => Section("CurrentLevelProgress");

    public Text CoinCounter => Collectibles.Transform.Find("CollectibleText")!.GameObject.GetComponent<Text>()!;

    public GameObject CoinIcon => Collectibles.Transform.Find("CollectibleIcon")!.GameObject;

    public GameObject CoinBg => Collectibles.Transform.Find("CollectibleBg")!.GameObject;

    public Text PopUpText => Canvas.Transform.Find("PopUpText")!.GameObject.GetComponent<Text>()!;

    public Text FloatingText => Collectibles.Transform.Find("CollectedAmountText")!.GameObject.GetComponent<Text>()!;

    public double Time => Scene.Time.Time;

    public GameObject Section(string name) => SafeArea.Transform.Find(name)!.GameObject;

    public GameObject Resource(string name) => Collectibles.Transform.Find("CollectibleOrvane3D")!.Find(name)!.GameObject;

    public Text ResourceText(string name) => Resource(name).GetComponent<Text>()!;

    public GameObject ControllerChild(string name) => Controller.Transform.Find(name)!.GameObject;

    /// <summary>The coin icon clones flying now: children of the collectible section named like the template, the template excluded.</summary>
    public int FlyingIcons()
    {
        var n = 0;
        foreach (var child in Collectibles.Transform.Children)
        {
            if (IsFlyingIcon(child.GameObject)) n++;
        }

        return n;
    }

    /// <summary>A copy of the HUD's coin icon on its way: arrived icons are switched off and kept for the next coin.</summary>
    public bool IsFlyingIcon(GameObject o) => o.Name == "CollectibleIcon" && o != CoinIcon && !o.IsDestroyed && o.ActiveSelf;

    public int SoundsPlayed(string name) => Scene.Service<AudioMixer>().CountPlayed(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Step(FrameTime);
    }

    /// <summary>Steps whole frames for about this many seconds of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Steps past the first main-menu step, so that the HUD, the hint and the menu state are in place.</summary>
    public HudFixture AtMainMenu()
    {
        StepSeconds(0.5f);
        return this;
    }
}
