using System.Numerics;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// Where the portrait logical screen (480 wide) sits in a window of any shape: its aspect is kept between 9:21 and
/// 3:4, centred with bars beside or above it, and mapped to window pixels by one scale.
/// </summary>
public readonly record struct ScreenLayout(float ViewportX, float ViewportY, float ViewportWidth, float ViewportHeight, float LogicalHeight)
{
    public const float MinAspect = 9f / 21f;
    public const float MaxAspect = 3f / 4f;

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => ViewportWidth / ScreenInfo.LogicalWidth;

    public static ScreenLayout For(float windowWidth, float windowHeight)
    {
        windowWidth = MathF.Max(1f, windowWidth);
        windowHeight = MathF.Max(1f, windowHeight);
        var aspect = Math.Clamp(windowWidth / windowHeight, MinAspect, MaxAspect);
        float w, h;
        if (windowWidth / windowHeight > aspect)
        {
            h = windowHeight;
            w = h * aspect;
        }
        else
        {
            w = windowWidth;
            h = w / aspect;
        }

        return new ScreenLayout((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, ScreenInfo.LogicalWidth / aspect);
    }

    public ScreenInfo ToScreenInfo() => ScreenInfo.Of(ScreenInfo.LogicalWidth, LogicalHeight, Scale);

    /// <summary>A window pixel (y down) as a logical point (y up).</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - ViewportX) / Scale, LogicalHeight - (window.Y - ViewportY) / Scale);

    /// <summary>A logical point (y up) as a window pixel (y down).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(ViewportX + logical.X * Scale, ViewportY + (LogicalHeight - logical.Y) * Scale);
}
