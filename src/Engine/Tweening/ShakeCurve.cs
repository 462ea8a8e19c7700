using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Tweening;

/// <summary>The offsets of a shake: a few random turning points, eased smoothly from one to the next, starting and ending at zero.</summary>
internal static class ShakeCurve
{
    /// <summary>How many points a shake of this length and vibrato draws.</summary>
    public static int PointCount(float duration, int vibrato) => Turns(duration, vibrato) + 2;

    /// <summary>Draws the turning points into a buffer of at least <see cref="PointCount"/> (first and last are zero); returns the point count.</summary>
    public static int Build(Vector3[] points, GameRandom random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var turns = Turns(duration, vibrato);
        var count = turns + 2;
        randomness = Math.Clamp(randomness, 0f, 180f) * Rotations.Deg2Rad;

        points[0] = Vector3.Zero;
        var direction = RandomDirection(random);
        for (var i = 1; i <= turns; i++)
        {
            var amplitude = fadeOut ? (turns - i + 1) / (float)turns : 1f;
            points[i] = direction * amplitude * strength;

            // Each turn swings back across the start, off the straight line by up to the randomness.
            var axis = RandomPerpendicular(random, direction);
            var angle = random.Range(-randomness, randomness);
            direction = Vector3.Normalize(Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, angle)));
        }

        points[count - 1] = Vector3.Zero;
        return count;
    }

    private static int Turns(float duration, int vibrato) => Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));

    /// <summary>The offset at a progress in [0, 1].</summary>
    public static Vector3 Evaluate(Vector3[] points, int count, float progress)
    {
        if (count < 2) return Vector3.Zero;
        var segments = count - 1;
        var s = Math.Clamp(progress, 0f, 1f) * segments;
        var i = Math.Min((int)s, segments - 1);
        var u = s - i;
        var smooth = u * u * (3f - 2f * u);
        return Vector3.Lerp(points[i], points[i + 1], smooth);
    }

    private static Vector3 RandomDirection(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 RandomPerpendicular(GameRandom random, Vector3 direction)
    {
        var helper = MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var a = Vector3.Normalize(Vector3.Cross(direction, helper));
        var b = Vector3.Cross(direction, a);
        var theta = random.Range(0f, 2f * MathF.PI);
        return a * MathF.Cos(theta) + b * MathF.Sin(theta);
    }
}
