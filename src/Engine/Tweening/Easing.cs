/*
 * Turns linear progress into eased progress with pure arithmetic and no stored state. Evaluate
 * settles the two ends first, then picks one formula by ease; the cubic, back and bounce shapes
 * lean on the small private helpers.
 */
namespace Timberstead.Engine.Tweening;

/// <summary>The ease curves: each maps progress 0..1 to 0..1 (back and elastic curves overshoot in between).</summary>
public static class Easing
{
    /// <summary>The ease a tween starts with.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Scales the squared term against the cubed one; at this value InBack dips to about -0.1 near
    /// t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased progress of a linear progress t in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // Pins the end exactly: the elastic formula alone would give about 1.0005 at t = 1.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first, and both give 0.5 at the middle; t = 0.75
                // gives 1 - 0.25 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) * 0.5f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) * 0.5f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                // The swing halves every 0.1 of progress and repeats every 0.3.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            // An undefined enum value gets the OutQuad curve instead of throwing.
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1 / d; change both together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on the arc's lowest point; at either edge 0.25 + 0.75 = 1, so arcs join
            // without a jump.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
