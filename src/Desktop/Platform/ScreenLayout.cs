using System.Numerics;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// How the logical screen sits in a window of any shape. A portrait window (up to 3:4) shows a logical screen 480 wide
/// and as tall as its aspect gives (bars above and below only past 9:21). A wider window is filled up to 12:5: the
/// logical screen keeps a readable height (the window's own, held between 640 and the portrait design's 853) and grows
/// sideways, so the camera shows more to the sides and the interface's corners move to the window's corners.
/// </summary>
public readonly record struct ScreenLayout(float ViewportX, float ViewportY, float ViewportWidth, float ViewportHeight, float LogicalWidth, float LogicalHeight)
{
    public const float MinAspect = 9f / 21f;
    public const float MaxPortraitAspect = 3f / 4f;

    /// <summary>The widest window filled without bars (2560 x 1080 is a little over 21:9).</summary>
    public const float MaxAspect = 12f / 5f;

    /// <summary>The lowest logical height: the result screens need it whole (a 3:4 portrait screen is 480 x 640).</summary>
    public const float MinLogicalHeight = 640f;

    /// <summary>The logical height a wide window grows to: the portrait design's 9:16 height.</summary>
    public const float MaxLogicalHeight = 480f * 16f / 9f;

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => ViewportHeight / LogicalHeight;

    /// <summary>True when the logical screen is wider than the portrait design (the 3D view fills a wide window).</summary>
    public bool IsWide => LogicalWidth > ScreenInfo.LogicalWidth + 0.5f;

    /// <param name="windowWidth">The window's width in pixels.</param>
    /// <param name="windowHeight">The window's height in pixels.</param>
    /// <param name="pixelsPerPoint">Window pixels per screen point (2 on a doubled HiDPI screen): a wide window's logical height follows points, so the interface keeps its physical size.</param>
    public static ScreenLayout For(float windowWidth, float windowHeight, float pixelsPerPoint = 1f)
    {
        windowWidth = MathF.Max(1f, windowWidth);
        windowHeight = MathF.Max(1f, windowHeight);
        var windowAspect = windowWidth / windowHeight;
        if (windowAspect <= MaxPortraitAspect)
        {
            var aspect = MathF.Max(windowAspect, MinAspect);
            var h = windowWidth / aspect;
            return new ScreenLayout(0f, (windowHeight - h) * 0.5f, windowWidth, h, ScreenInfo.LogicalWidth, ScreenInfo.LogicalWidth / aspect);
        }

        var wide = MathF.Min(windowAspect, MaxAspect);
        var w = windowHeight * wide;
        var points = windowHeight / MathF.Max(0.25f, pixelsPerPoint);
        var logicalHeight = Math.Clamp(points, MinLogicalHeight, MaxLogicalHeight);
        return new ScreenLayout((windowWidth - w) * 0.5f, 0f, w, windowHeight, logicalHeight * wide, logicalHeight);
    }

    public ScreenInfo ToScreenInfo() => ScreenInfo.Of(LogicalWidth, LogicalHeight, Scale);

    /// <summary>
    /// The centred column 480 logical pixels wide, as a layout of its own: overlays laid out for the portrait width
    /// (the pause overlay) sit in the middle of a wide window.
    /// </summary>
    public ScreenLayout Column()
    {
        if (!IsWide) return this;
        var width = ScreenInfo.LogicalWidth * Scale;
        return this with { ViewportX = ViewportX + (ViewportWidth - width) * 0.5f, ViewportWidth = width, LogicalWidth = ScreenInfo.LogicalWidth };
    }

    /// <summary>A window pixel (y down) as a logical point (y up).</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - ViewportX) / Scale, LogicalHeight - (window.Y - ViewportY) / Scale);

    /// <summary>A logical point (y up) as a window pixel (y down).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(ViewportX + logical.X * Scale, ViewportY + (LogicalHeight - logical.Y) * Scale);
}
