using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Look;

/// <summary>Angles to directions, cells of a square spiral, shuffling.</summary>
public static class MathUtil
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>(cos, sin) of an angle in degrees.</summary>
    public static Vector2 AngularPos(float angle)
    {
        var r = angle * DegreesToRadians;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// The i-th cell (i ≥ −1) of a square spiral: −1 is the centre; each ring starts next to its lower-left corner,
    /// runs along the bottom towards +x, up the right edge, back along the top, down the left edge, ending on the corner.
    /// </summary>
    public static Vector2 SpiralPos(int i)
    {
        if (i == -1) return Vector2.Zero;
        float a = i + 1;
        var c = MathF.Floor((MathF.Sqrt(a) - 1f) * 0.5f) + 1f;
        var d = (a - 8f * c * (c - 1f) * 0.5f) % (8f * c);
        var e = 2f * c;
        var side = MathF.Floor(d / e);
        return side switch
        {
            0f => new Vector2(d - c, -c),
            1f => new Vector2(c, d % e - c),
            2f => new Vector2(c - d % e, c),
            _ => new Vector2(-c, c - d % e),
        };
    }

    /// <summary>Shuffles a list in place with the scene's shared generator (each item swapped with one at or after it).</summary>
    public static void Shuffle<T>(IList<T> ts, GameRandom random)
    {
        var n = ts.Count;
        for (var k = 0; k < n - 1; k++)
        {
            var j = random.Range(k, n);
            (ts[k], ts[j]) = (ts[j], ts[k]);
        }
    }
}
