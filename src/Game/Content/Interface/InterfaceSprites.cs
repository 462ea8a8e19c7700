/*
 * Draws the interface's icons from filled and stroked shapes. RegisterAll runs the private
 * painters and stores their results under the path constants; Get looks a path up through
 * Resources and throws when nothing is there, so registration has to come first. InterfaceContent
 * sees to that before it builds the canvas. Painter coordinates start at the top left with y
 * growing downwards, and later shapes cover earlier ones, so the order of the chained calls
 * matters.
 */
using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.UI;

namespace Timberstead.Game.Content.Interface;

/// <summary>The interface's pictures, painted in code at start-up and registered under their resource paths.</summary>
public static class InterfaceSprites
{
    /// <summary>
    /// These paths tie painting to lookup: a new picture needs a constant here and a line in
    /// RegisterAll, or Get throws for it.
    /// </summary>
    public const string Coin = "Canvas/coin";
    public const string Log = "Canvas/log";
    public const string Stone = "Canvas/stone";
    public const string Finger = "Canvas/finger";
    public const string LevelCompleted = "Canvas/levelCompleted";
    public const string LevelNext = "Canvas/levelNext";
    public const string LevelCurrent = "Canvas/levelCurrent";
    public const string Check = "Canvas/check";
    public const string Play = "Canvas/play";
    public const string Infinity = "Canvas/infinity";
    public const string Arrow = "Canvas/arrow";
    public const string Key = "Canvas/key";
    public const string Skull = "Canvas/skull";
    public const string Chest = "Canvas/chest";

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#E09A1A");
    /// <summary>
    /// Also the shop's text colour, through ShopCanvas.Ink, so a change here reaches beyond the
    /// pictures.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#4A3B2E");
    public static readonly Color Leaf = Color.FromHex("#5CC85C");
    public static readonly Color Sun = Color.FromHex("#FFA94D");
    public static readonly Color Cloud = Color.FromHex("#B9C3CF");

    /// <summary>Paints and registers every sprite; painting again replaces them with equal pictures.</summary>
    public static void RegisterAll()
    {
        PaintCoin().Register(Coin);
        PaintLog().Register(Log);
        PaintStone().Register(Stone);
        PaintFinger().Register(Finger);
        PaintLevelBox(LevelCompleted, Leaf, check: true).Register(LevelCompleted);
        PaintLevelBox(LevelNext, Cloud, check: false).Register(LevelNext);
        PaintLevelBox(LevelCurrent, Sun, check: false, ring: true).Register(LevelCurrent);
        PaintCheck().Register(Check);
        PaintPlay().Register(Play);
        PaintInfinity().Register(Infinity);
        PaintArrow().Register(Arrow);
        PaintKey().Register(Key);
        PaintSkull().Register(Skull);
        PaintChest().Register(Chest);
    }

    /// <summary>
    /// Turns a missing sprite into an exception that names the path, so a wrong order of calls
    /// shows up here and not later as a null picture.
    /// </summary>
    public static Sprite Get(string path) => Resources.Load<Sprite>(path) ?? throw new InvalidOperationException($"sprite {path} is not painted yet");

    /// <summary>
    /// Both discs reach up to y = 3, but the dark one ends at 63 and the light one at 59, which
    /// leaves a rim 4 thick at the bottom.
    /// </summary>
    private static Sprite PaintCoin() => Sprite.Paint("coin", 64, 64, p => p
        .FillCircle(32, 33, 30, GoldDark)
        .FillCircle(32, 31, 28, Gold)
        .StrokeCircle(32, 31, 20, 3f, GoldDark.WithAlpha(0.8f))
        .FillRoundedRect(28, 19, 8, 24, 4, GoldDark.WithAlpha(0.9f))
        .FillCircle(22, 20, 5, Color.White.WithAlpha(0.55f)));

    /// <summary>
    /// The end disc spans y 18 to 48, just the height of the body, and comes after the grain lines
    /// to cover their right ends.
    /// </summary>
    private static Sprite PaintLog() => Sprite.Paint("log", 64, 64, p => p
        .FillRoundedRect(6, 18, 46, 30, 12, Color.FromHex("#A0663A"))
        .FillRoundedRect(8, 22, 40, 4, 2, Color.FromHex("#7C4A26"))
        .FillRoundedRect(10, 36, 34, 4, 2, Color.FromHex("#7C4A26"))
        .FillCircle(48, 33, 15, Color.FromHex("#E8C38E"))
        .StrokeCircle(48, 33, 9, 2f, Color.FromHex("#B98B55"))
        .StrokeCircle(48, 33, 15, 2.5f, Color.FromHex("#7C4A26")));

    private static Sprite PaintStone() => Sprite.Paint("stone", 64, 64, p =>
    {
        Span<Vector2> rock = stackalloc Vector2[] { new(8, 44), new(14, 20), new(30, 10), new(48, 16), new(58, 36), new(50, 54), new(20, 56) };
        Span<Vector2> light = stackalloc Vector2[] { new(16, 22), new(30, 13), new(44, 18), new(32, 28) };
        p.FillPolygon(rock, Color.FromHex("#8E98A3"))
            .FillPolygon(light, Color.FromHex("#C2CAD3"))
            .Polyline(rock, 3f, Color.FromHex("#5E6770"))
            .Line(8, 44, 58, 36, 2f, Color.FromHex("#5E6770").WithAlpha(0.5f));
    });

    /// <summary>
    /// White shapes inset by 3 over Ink ones leave an outline. The palm's Ink cuts across the
    /// finger at y 52 to 55, so the finger's white is painted once more to join the two.
    /// </summary>
    private static Sprite PaintFinger() => Sprite.Paint("finger", 96, 128, p => p
        // A pointing hand, the fingertip at the top centre (the point that traces the hint).
        .FillRoundedRect(36, 4, 24, 70, 12, Ink)
        .FillRoundedRect(39, 7, 18, 66, 9, Color.White)
        .FillRoundedRect(18, 52, 62, 66, 24, Ink)
        .FillRoundedRect(21, 55, 56, 60, 21, Color.White)
        .FillRoundedRect(39, 7, 18, 60, 9, Color.White)
        .Line(50, 66, 50, 80, 3f, Ink.WithAlpha(0.35f))
        .Line(64, 66, 64, 80, 3f, Ink.WithAlpha(0.35f)));

    /// <summary>
    /// One painter serves the three level states. The darker base ends at y = 62 and the face at
    /// 58, so a strip of 4 shows below as a raised edge.
    /// </summary>
    private static Sprite PaintLevelBox(string name, Color fill, bool check, bool ring = false) => Sprite.Paint(name, 64, 64, p =>
    {
        p.FillRoundedRect(2, 5, 60, 57, 14, fill * 0.75f)
            .FillRoundedRect(2, 2, 60, 56, 14, fill)
            .FillRoundedRect(8, 6, 48, 14, 7, Color.White.WithAlpha(0.25f));
        // Inset by 3 from the face on all sides, with the corner radius cut from 14 to 11 to stay
        // parallel to its edge.
        if (ring) p.StrokeRoundedRect(5, 5, 54, 50, 11, 3f, Color.White);
        if (check) p.Polyline(stackalloc Vector2[] { new(18, 32), new(28, 42), new(46, 20) }, 7f, Color.White);
    });

    private static Sprite PaintCheck() => Sprite.Paint("check", 64, 64, p => p
        .FillCircle(32, 32, 30, Leaf)
        .Polyline(stackalloc Vector2[] { new(17, 33), new(28, 44), new(47, 22) }, 8f, Color.White));

    /// <summary>
    /// The triangle's corners average to about (32.3, 32), so it looks centred on the disc although
    /// its box sits further right.
    /// </summary>
    private static Sprite PaintPlay() => Sprite.Paint("play", 64, 64, p => p
        .FillCircle(32, 32, 30, Color.White)
        .FillPolygon(stackalloc Vector2[] { new(25, 18), new(47, 32), new(25, 46) }, Leaf));

    private static Sprite PaintInfinity() => Sprite.Paint("infinity", 256, 112, p =>
    {
        // The figure eight that the hint's finger traces, as a dashed soft track.
        Span<Vector2> points = stackalloc Vector2[65];
        // Dividing by Length - 1 makes the last point meet the first, so 65 points give 64
        // segments and a closed loop.
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)(points.Length - 1) * MathF.Tau;
            // A lemniscate, squashed in y. At i = 0 the point is (236, 56), at i = 8 about (179,
            // 84), and at i = 16 d is 2 and the cosine 0, which is the crossing at (128, 56).
            var d = 1f + MathF.Sin(t) * MathF.Sin(t);
            points[i] = new Vector2(128 + 108 * MathF.Cos(t) / d, 56 + 84 * MathF.Sin(t) * MathF.Cos(t) / d);
        }

        p.Polyline(points, 14f, Color.White.WithAlpha(0.45f)).Polyline(points, 5f, Color.White.WithAlpha(0.9f));
    });

    /// <summary>
    /// A head at both ends. The shaft stops at x = 16 and 112, inside the heads where they are
    /// wider than its 8, so its blunt ends stay hidden.
    /// </summary>
    private static Sprite PaintArrow() => Sprite.Paint("arrow", 128, 48, p => p
        .Line(16, 24, 112, 24, 8f, Color.White)
        .FillPolygon(stackalloc Vector2[] { new(2, 24), new(24, 8), new(24, 40) }, Color.White)
        .FillPolygon(stackalloc Vector2[] { new(126, 24), new(104, 8), new(104, 40) }, Color.White));

    /// <summary>
    /// The shaft starts at x = 24, on the ring's stroke (15 + 9), so the two join without a gap.
    /// </summary>
    private static Sprite PaintKey() => Sprite.Paint("key", 48, 48, p => p
        .StrokeCircle(15, 24, 9, 6f, Gold)
        .Line(24, 24, 44, 24, 6f, Gold)
        .Line(38, 24, 38, 33, 5f, Gold)
        .Line(44, 24, 44, 31, 5f, Gold));

    private static Sprite PaintSkull() => Sprite.Paint("skull", 48, 48, p => p
        .FillCircle(24, 21, 17, Color.White)
        .FillRoundedRect(14, 28, 20, 14, 4, Color.White)
        .FillCircle(17, 21, 5, Ink)
        .FillCircle(31, 21, 5, Ink)
        .Line(20, 38, 20, 42, 2f, Ink)
        .Line(28, 38, 28, 42, 2f, Ink));

    /// <summary>
    /// Lid and body overlap from y 18 to 22; the band and then the clasp are painted last to cover
    /// that seam.
    /// </summary>
    private static Sprite PaintChest() => Sprite.Paint("chest", 64, 56, p => p
        .FillRoundedRect(4, 18, 56, 34, 6, Color.FromHex("#A0663A"))
        .FillRoundedRect(4, 4, 56, 18, 9, Color.FromHex("#C07C45"))
        .FillRect(4, 20, 56, 4, GoldDark)
        .FillRoundedRect(27, 16, 10, 14, 3, Gold));
}
