using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Hosting;

/// <summary>
/// How a finger must drag for the woodcutter to take a heading: the game turns the drag from the anchor into a
/// heading (a drag right is world +x, a drag up is world +z), and pulls the anchor after the finger only when the
/// drag is longer than half the reference length. Dragging less than that keeps the anchor where the finger went down.
/// </summary>
public static class AutopilotSteering
{
    /// <summary>The drag length of a full deflection, in percent of the screen width (the woodcutter's own setting).</summary>
    public const float TouchWidthPercent = 30f;

    /// <summary>How far from the anchor the finger rests, as a share of the reference length (below the 0.5 that moves the anchor).</summary>
    public const float DragShare = 0.4f;

    // A drag exactly along one screen axis leaves the heading unchanged: keep each component at least this far from 0.
    private const float MinAxisPixels = 0.25f;

    public static float ReferenceLength(float screenWidth) => TouchWidthPercent * screenWidth / 100f;

    /// <summary>The heading in degrees, in [0, 360), from one world point to another across the ground (0 faces +z, 90 faces +x).</summary>
    public static float HeadingTo(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return Rotations.Wrap(MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg);
    }

    /// <summary>Where to hold the finger, given the anchor, for the woodcutter to head this way.</summary>
    public static Vector2 DragPoint(Vector2 anchor, float heading, float screenWidth)
    {
        var r = DragShare * ReferenceLength(screenWidth);
        var radians = heading * Rotations.Deg2Rad;
        var dx = r * MathF.Sin(radians);
        var dy = r * MathF.Cos(radians);
        if (MathF.Abs(dx) < MinAxisPixels) dx = dx < 0f ? -MinAxisPixels : MinAxisPixels;
        if (MathF.Abs(dy) < MinAxisPixels) dy = dy < 0f ? -MinAxisPixels : MinAxisPixels;
        return anchor + new Vector2(dx, dy);
    }
}
