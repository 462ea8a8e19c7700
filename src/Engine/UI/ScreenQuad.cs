using System.Numerics;
using Timberstead.Engine.Platform;

namespace Timberstead.Engine.UI;

/// <summary>
/// Where an element's rectangle lands on the logical screen (pixels, origin bottom-left, y up): the screen point of the
/// rectangle's bottom-left corner and the screen vectors of one local unit along its x and y axes (rotation and scale).
/// </summary>
public readonly record struct ScreenQuad(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, float Width, float Height)
{
    /// <summary>The bottom-left corner.</summary>
    public Vector2 BottomLeft => Origin;

    /// <summary>The bottom-right corner.</summary>
    public Vector2 BottomRight => Origin + AxisX * Width;

    /// <summary>The top-right corner.</summary>
    public Vector2 TopRight => Origin + AxisX * Width + AxisY * Height;

    /// <summary>The top-left corner.</summary>
    public Vector2 TopLeft => Origin + AxisY * Height;

    /// <summary>The middle of the quad.</summary>
    public Vector2 Center => Origin + AxisX * (Width * 0.5f) + AxisY * (Height * 0.5f);

    /// <summary>The on-screen width and height (the local size times the axis lengths).</summary>
    public Vector2 ScreenSize => new(Width * AxisX.Length(), Height * AxisY.Length());

    /// <summary>Counter-clockwise turn of the rectangle's x axis on screen, in degrees.</summary>
    public float RotationDegrees => MathF.Atan2(AxisX.Y, AxisX.X) * (180f / MathF.PI);

    /// <summary>The screen point of a local point measured from the rectangle's bottom-left corner.</summary>
    public Vector2 ToScreen(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>The local point (from the bottom-left corner) under a screen point; false when the quad has collapsed to a line.</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        var det = AxisX.X * AxisY.Y - AxisX.Y * AxisY.X;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var d = screen - Origin;
        local = new Vector2((d.X * AxisY.Y - d.Y * AxisY.X) / det, (AxisX.X * d.Y - AxisX.Y * d.X) / det);
        return true;
    }

    /// <summary>True when a screen point lies inside the quad or on its edge.</summary>
    public bool Contains(Vector2 screen)
    {
        if (!TryToLocal(screen, out var p)) return false;
        const float eps = 1e-3f;
        return p.X >= -eps && p.X <= Width + eps && p.Y >= -eps && p.Y <= Height + eps;
    }

    /// <summary>The smallest axis-aligned screen rectangle holding the four corners.</summary>
    public ScreenRect Bounds
    {
        get
        {
            var a = BottomLeft;
            var b = BottomRight;
            var c = TopRight;
            var d = TopLeft;
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>This quad scaled about a screen point (a pressed button's feedback).</summary>
    public ScreenQuad ScaledAbout(Vector2 center, float factor) =>
        this with { Origin = center + (Origin - center) * factor, AxisX = AxisX * factor, AxisY = AxisY * factor };

    internal static ScreenQuad FromLocalRect(in Matrix4x4 localToWorld, Vector2 localMin, Vector2 size)
    {
        var o = Vector3.Transform(new Vector3(localMin, 0f), localToWorld);
        var ax = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var ay = Vector3.TransformNormal(Vector3.UnitY, localToWorld);
        return new ScreenQuad(new Vector2(o.X, o.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y), size.X, size.Y);
    }
}
