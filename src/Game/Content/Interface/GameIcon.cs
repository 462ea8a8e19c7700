using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.UI;

namespace Timberstead.Game.Content.Interface;

/// <summary>
/// The game's icon: a small island under a sunny sky with a pine and a timber house, painted in code at any size so
/// the window, the Windows executable and the Linux desktop entry all show the same picture.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the icon files carry, smallest first.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Color Sky = Color.FromHex("#8FD3F4");
    private static readonly Color Sea = Color.FromHex("#3C9AD6");
    private static readonly Color Sand = Color.FromHex("#F2D08B");
    private static readonly Color Grass = Color.FromHex("#6CCB5F");
    private static readonly Color Pine = Color.FromHex("#2F8F4E");
    private static readonly Color PineLight = Color.FromHex("#45AD5E");
    private static readonly Color Wood = Color.FromHex("#A0663A");
    private static readonly Color WoodDark = Color.FromHex("#7C4A26");
    private static readonly Color Roof = Color.FromHex("#D9593D");

    /// <summary>Paints the icon as a square of a size in pixels (at least 16).</summary>
    public static Sprite Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        // Drawn on a 64-unit grid and scaled, so every size is the same picture.
        var s = size / 64f;
        return Sprite.Paint("icon", size, size, p =>
        {
            p.FillRoundedRect(0, 0, 64 * s, 64 * s, 14 * s, Sea)
                .FillRoundedRect(0, 0, 64 * s, 44 * s, 14 * s, Sky)
                .FillRect(0, 24 * s, 64 * s, 20 * s, Sky)
                .FillCircle(49 * s, 15 * s, 7 * s, InterfaceSprites.Sun)
                .FillPolygon(Scaled(stackalloc Vector2[] { new(3, 50), new(8, 42), new(56, 40), new(61, 50) }, s), Sand)
                .FillPolygon(Scaled(stackalloc Vector2[] { new(7, 45), new(13, 38), new(52, 36), new(58, 45) }, s), Grass)
                .FillRect(20 * s, 30 * s, 4 * s, 10 * s, WoodDark)
                .FillPolygon(Scaled(stackalloc Vector2[] { new(9, 33), new(22, 13), new(35, 33) }, s), Pine)
                .FillPolygon(Scaled(stackalloc Vector2[] { new(12, 24), new(22, 6), new(32, 24) }, s), PineLight)
                .FillRect(37 * s, 27 * s, 15 * s, 11 * s, Wood)
                .FillRect(42 * s, 31 * s, 5 * s, 7 * s, WoodDark)
                .FillPolygon(Scaled(stackalloc Vector2[] { new(34, 28), new(44.5f, 18), new(55, 28) }, s), Roof)
                .Line(12 * s, 56 * s, 24 * s, 56 * s, 2.5f * s, Color.White.WithAlpha(0.6f))
                .Line(36 * s, 57 * s, 50 * s, 57 * s, 2.5f * s, Color.White.WithAlpha(0.6f));
        });
    }

    private static ReadOnlySpan<Vector2> Scaled(Span<Vector2> points, float scale)
    {
        for (var i = 0; i < points.Length; i++) points[i] *= scale;
        return points;
    }
}
