using System.Numerics;

namespace Timberstead.Engine.Platform;

/// <summary>An axis-aligned rectangle in screen pixels, origin bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The bottom-left corner.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The top-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Whether a point lies inside, edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The logical screen: its size in logical pixels (480 wide), its safe area and orientation.</summary>
public sealed record ScreenInfo(float Width, float Height, ScreenRect SafeArea, float PixelsPerLogical = 1f)
{
    /// <summary>The logical width that the interface is laid out for.</summary>
    public const float LogicalWidth = 480f;

    /// <summary>The default portrait screen, 480 x 853 (9:16), with the whole screen safe.</summary>
    public static ScreenInfo Portrait { get; } = Of(LogicalWidth, 853.33333f);

    /// <summary>Whether the screen is at least as tall as it is wide.</summary>
    public bool IsPortrait => Height >= Width;

    /// <summary>A screen of the given logical size with its safe area covering all of it.</summary>
    public static ScreenInfo Of(float width, float height, float pixelsPerLogical = 1f) =>
        new(width, height, new ScreenRect(0, 0, width, height), pixelsPerLogical);
}
