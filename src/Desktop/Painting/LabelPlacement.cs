using System.Numerics;

namespace Timberstead.Desktop.Painting;

/// <summary>A rectangle in window pixels by its top-left corner (y down).</summary>
public readonly record struct WindowBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public bool Overlaps(WindowBox o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public WindowBox Union(WindowBox o)
    {
        var x = MathF.Min(X, o.X);
        var y = MathF.Min(Y, o.Y);
        return new WindowBox(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    public WindowBox Offset(Vector2 d) => this with { X = X + d.X, Y = Y + d.Y };

    /// <summary>This box grown about a point by a factor (a label group drawn larger keeps its members apart).</summary>
    public WindowBox ScaledAbout(Vector2 centre, float factor) =>
        new(centre.X + (X - centre.X) * factor, centre.Y + (Y - centre.Y) * factor, Width * factor, Height * factor);
}

/// <summary>
/// Where a world label (or a group of labels that belong together, such as a site's counters) is drawn: inside the
/// game view with a margin, moved inward when its anchor is near an edge, and moved off the interface's panels by
/// the shortest way that stays in the view.
/// </summary>
internal static class LabelPlacement
{
    /// <summary>The smallest line a world label is drawn at, in logical pixels.</summary>
    public const float MinTextSize = 12f;

    /// <summary>Nor, in a small window whose logical pixels are smaller than the screen's, below this many window pixels.</summary>
    public const float MinTextPixels = 11f;

    /// <summary>How much a label group grows so that its smallest text reaches the minimum size (1: as it is).</summary>
    public static float GrowthFor(float smallestTextPixels, float pixelsPerLogical) =>
        smallestTextPixels <= 0f ? 1f : MathF.Max(1f, MathF.Max(MinTextSize * pixelsPerLogical, MinTextPixels) / smallestTextPixels);

    /// <summary>The offset that brings a box inside the view (less a margin) and off the panels, as far as it can.</summary>
    public static Vector2 Fit(WindowBox box, WindowBox view, float margin, ReadOnlySpan<WindowBox> keepOut)
    {
        var inner = new WindowBox(view.X + margin, view.Y + margin, MathF.Max(0f, view.Width - 2f * margin), MathF.Max(0f, view.Height - 2f * margin));
        var shift = Inside(box, inner);
        // A box pushed off one panel can land on another: a few rounds settle the HUD's corners.
        for (var round = 0; round < 3; round++)
        {
            var moved = false;
            foreach (var panel in keepOut)
            {
                var placed = box.Offset(shift);
                if (!placed.Overlaps(panel)) continue;
                var best = Vector2.Zero;
                var bestLength = float.MaxValue;
                Try(new Vector2(0f, panel.Bottom - placed.Y));
                Try(new Vector2(0f, panel.Y - placed.Bottom));
                Try(new Vector2(panel.Right - placed.X, 0f));
                Try(new Vector2(panel.X - placed.Right, 0f));
                if (bestLength == float.MaxValue) continue;
                shift += best;
                moved = true;

                void Try(Vector2 d)
                {
                    var length = d.Length();
                    var candidate = placed.Offset(d);
                    if (length >= bestLength || Inside(candidate, inner).LengthSquared() > 0.01f) return;
                    best = d;
                    bestLength = length;
                }
            }

            if (!moved) break;
        }

        return shift;
    }

    // The smallest offset that puts a box inside another (centred on it when it cannot fit).
    private static Vector2 Inside(WindowBox box, WindowBox area)
    {
        return new Vector2(Axis(box.X, box.Width, area.X, area.Width), Axis(box.Y, box.Height, area.Y, area.Height));

        static float Axis(float start, float length, float areaStart, float areaLength)
        {
            if (length >= areaLength) return areaStart + (areaLength - length) * 0.5f - start;
            if (start < areaStart) return areaStart - start;
            var end = start + length;
            var areaEnd = areaStart + areaLength;
            return end > areaEnd ? areaEnd - end : 0f;
        }
    }
}
