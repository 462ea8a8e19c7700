using System.Numerics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Game.UI;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>
/// Stretches the canvas's child "SafeArea" over the screen's safe area by its anchors, and fits it again when the
/// safe area changes. Every instance shares one registry and one set of remembered screen values; the first
/// registered instance watches the screen each frame.
/// </summary>
public sealed class UISafeArea : Component
{
    public const string SafeAreaObjName = "SafeArea";

    // What every instance shares, kept per thread (GameStatics resets it): scenes on two threads never share helpers.
    private sealed class SharedState
    {
        public readonly List<UISafeArea> helpers = new();
        public bool screenChangeVarsInitialized;
        public ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;
        public Vector2 lastResolution;
        public ScreenRect lastSafeArea;
        public Action? onResolutionOrOrientationChanged;
        public bool isMobilePlatform;
    }

    [ThreadStatic] private static SharedState? _shared;

    private static SharedState Shared => _shared ??= new SharedState();

    private Canvas? canvas;
    private RectTransform? safeAreaTransform;

    /// <summary>Raised when the orientation or the resolution changes; the game adds no listener.</summary>
    public static event Action? OnResolutionOrOrientationChanged
    {
        add => Shared.onResolutionOrOrientationChanged += value;
        remove => Shared.onResolutionOrOrientationChanged -= value;
    }

    /// <summary>Orientation changes are only watched on a mobile platform; the desktop is not one.</summary>
    public static bool IsMobilePlatform
    {
        get => Shared.isMobilePlatform;
        set => Shared.isMobilePlatform = value;
    }

    /// <summary>The live instances in order of creation.</summary>
    public static IReadOnlyList<UISafeArea> Helpers => Shared.helpers;

    public static Vector2 LastResolution => Shared.lastResolution;

    public static ScreenRect LastSafeArea => Shared.lastSafeArea;

    public RectTransform? SafeAreaTransform => safeAreaTransform;

    /// <summary>Forgets every instance and remembered value, so that a new scene starts like a new run.</summary>
    public static void ResetShared() => _shared = new SharedState();

    protected override void Awake()
    {
        if (!Shared.helpers.Contains(this)) Shared.helpers.Add(this);
        canvas = GameObject.GetComponent<Canvas>();
        safeAreaTransform = Transform.Find(SafeAreaObjName)?.GameObject.GetComponent<RectTransform>();
        if (!Shared.screenChangeVarsInitialized)
        {
            var screen = Scene.Screen;
            Shared.lastOrientation = OrientationOf(screen);
            Shared.lastResolution = new Vector2(screen.Width, screen.Height);
            Shared.lastSafeArea = screen.SafeArea;
            Shared.screenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        if (Shared.helpers.Count == 0 || Shared.helpers[0] != this) return;
        var screen = Scene.Screen;
        if (IsMobilePlatform && OrientationOf(screen) != Shared.lastOrientation) OrientationChanged(screen);
        if (screen.SafeArea != Shared.lastSafeArea) SafeAreaChanged(screen);
        if (screen.Width != Shared.lastResolution.X || screen.Height != Shared.lastResolution.Y) ResolutionChanged(screen);
    }

    protected override void OnDestroy() => Shared.helpers.Remove(this);

    /// <summary>Sets the anchors of "SafeArea" to the safe area as fractions of the canvas's pixel rectangle.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform is null) return;
        var area = Scene.Screen.SafeArea;
        var pixels = canvas?.PixelRect ?? new ScreenRect(0, 0, Scene.Screen.Width, Scene.Screen.Height);
        float w = pixels.Width, h = pixels.Height;
        if (w <= 0f || h <= 0f) return;
        safeAreaTransform.AnchorMin = new Vector2(area.X / w, area.Y / h);
        safeAreaTransform.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }

    public static void OrientationChanged(ScreenInfo screen)
    {
        Shared.lastOrientation = OrientationOf(screen);
        Shared.lastResolution = new Vector2(screen.Width, screen.Height);
        Shared.onResolutionOrOrientationChanged?.Invoke();
    }

    public static void SafeAreaChanged(ScreenInfo screen)
    {
        Shared.lastSafeArea = screen.SafeArea;
        // A snapshot: a refit could create or destroy helpers through a listener.
        foreach (var helper in Shared.helpers.ToArray()) helper.ApplySafeArea();
    }

    public static void ResolutionChanged(ScreenInfo screen)
    {
        Shared.lastResolution = new Vector2(screen.Width, screen.Height);
        Shared.onResolutionOrOrientationChanged?.Invoke();
    }

    private static ScreenOrientation OrientationOf(ScreenInfo screen) => screen.IsPortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
