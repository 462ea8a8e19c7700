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

    private static readonly List<UISafeArea> helpers = new();
    private static bool screenChangeVarsInitialized;
    private static ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;
    private static Vector2 lastResolution;
    private static ScreenRect lastSafeArea;

    private Canvas? canvas;
    private RectTransform? safeAreaTransform;

    /// <summary>Raised when the orientation or the resolution changes; the game adds no listener.</summary>
    public static event Action? OnResolutionOrOrientationChanged;

    /// <summary>Orientation changes are only watched on a mobile platform; the desktop is not one.</summary>
    public static bool IsMobilePlatform { get; set; }

    /// <summary>The live instances in order of creation.</summary>
    public static IReadOnlyList<UISafeArea> Helpers => helpers;

    public static Vector2 LastResolution => lastResolution;

    public static ScreenRect LastSafeArea => lastSafeArea;

    public RectTransform? SafeAreaTransform => safeAreaTransform;

    /// <summary>Forgets every instance and remembered value, so that a new scene starts like a new run.</summary>
    public static void ResetShared()
    {
        helpers.Clear();
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.LandscapeLeft;
        lastResolution = Vector2.Zero;
        lastSafeArea = default;
        OnResolutionOrOrientationChanged = null;
    }

    protected override void Awake()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GameObject.GetComponent<Canvas>();
        safeAreaTransform = Transform.Find(SafeAreaObjName)?.GameObject.GetComponent<RectTransform>();
        if (!screenChangeVarsInitialized)
        {
            var screen = Scene.Screen;
            lastOrientation = OrientationOf(screen);
            lastResolution = new Vector2(screen.Width, screen.Height);
            lastSafeArea = screen.SafeArea;
            screenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this) return;
        var screen = Scene.Screen;
        if (IsMobilePlatform && OrientationOf(screen) != lastOrientation) OrientationChanged(screen);
        if (screen.SafeArea != lastSafeArea) SafeAreaChanged(screen);
        if (screen.Width != lastResolution.X || screen.Height != lastResolution.Y) ResolutionChanged(screen);
    }

    protected override void OnDestroy() => helpers.Remove(this);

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
        lastOrientation = OrientationOf(screen);
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    public static void SafeAreaChanged(ScreenInfo screen)
    {
        lastSafeArea = screen.SafeArea;
        // A snapshot: a refit could create or destroy helpers through a listener.
        foreach (var helper in helpers.ToArray()) helper.ApplySafeArea();
    }

    public static void ResolutionChanged(ScreenInfo screen)
    {
        lastResolution = new Vector2(screen.Width, screen.Height);
        OnResolutionOrOrientationChanged?.Invoke();
    }

    private static ScreenOrientation OrientationOf(ScreenInfo screen) => screen.IsPortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
