/*
 * Paints by signed distance: each shape method builds a small struct that tells how far a point
 * lies from the shape's edge, and hands it to Fill with a bounding box. Fill samples that distance
 * at pixel centres and turns it into coverage, by which Blend mixes the colour into the sprite's
 * bytes. Clear writes the bytes directly. Shapes go straight into the pixels, so call order
 * decides what lies on top, and returning the painter lets calls be chained. Clear and Fill end by
 * raising the sprite's version.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes into a sprite, blending over what is there. Coordinates are pixels from the top-left
/// corner, y down; pixel (x, y) covers [x, x + 1] × [y, y + 1]; edges fade over one pixel.
/// </summary>
public sealed class SpritePainter
{
    private readonly Sprite _sprite;

    /// <summary>A painter that draws into the sprite.</summary>
    public SpritePainter(Sprite sprite) => _sprite = sprite;

    /// <summary>The sprite painted into.</summary>
    public Sprite Sprite => _sprite;

    /// <summary>Sets every pixel to a colour (no blending).</summary>
    public SpritePainter Clear(Color color)
    {
        var px = _sprite.Pixels;
        var (r, g, b, a) = ToBytes(color);
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        _sprite.MarkPainted();
        return this;
    }

    /// <summary>Fills a rectangle, blending by alpha.</summary>
    public SpritePainter FillRect(float x, float y, float width, float height, Color color) => FillRoundedRect(x, y, width, height, 0f, color);

    /// <summary>Fills a rectangle with rounded corners, blending by alpha, with soft edges.</summary>
    public SpritePainter FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        var half = new Vector2(width, height) * 0.5f;
        // The radius is capped at half the shorter side: 40 × 10 with radius 20 gets 5, a pill
        // shape. A negative width or height makes the upper bound negative, and Math.Clamp throws.
        var shape = new RoundedBox(new Vector2(x, y) + half, half, Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y)));
        return Fill(shape, x, y, x + width, y + height, color);
    }

    /// <summary>An outline of a rounded rectangle, the stroke centred on the edge.</summary>
    public SpritePainter StrokeRoundedRect(float x, float y, float width, float height, float radius, float strokeWidth, Color color)
    {
        var half = new Vector2(width, height) * 0.5f;
        var shape = new Ring<RoundedBox>(new RoundedBox(new Vector2(x, y) + half, half, Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y))), strokeWidth * 0.5f);
        // The stroke reaches only half its width beyond the edge, so a full width leaves slack.
        // The box merely limits which pixels are visited; one too small would cut the shape off.
        var w = strokeWidth;
        return Fill(shape, x - w, y - w, x + width + w, y + height + w, color);
    }

    /// <summary>Fills a circle, blending by alpha, with soft edges.</summary>
    public SpritePainter FillCircle(float cx, float cy, float radius, Color color) =>
        Fill(new Disc(new Vector2(cx, cy), radius), cx - radius, cy - radius, cx + radius, cy + radius, color);

    /// <summary>A ring centred on the circle of a radius.</summary>
    public SpritePainter StrokeCircle(float cx, float cy, float radius, float strokeWidth, Color color)
    {
        var r = radius + strokeWidth;
        return Fill(new Ring<Disc>(new Disc(new Vector2(cx, cy), radius), strokeWidth * 0.5f), cx - r, cy - r, cx + r, cy + r, color);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public SpritePainter Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var h = width * 0.5f;
        var shape = new Capsule(new Vector2(x0, y0), new Vector2(x1, y1), h);
        return Fill(shape, MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, color);
    }

    /// <summary>Strokes through points in order, with round joints; the joints are painted once, so translucent strokes stay even.</summary>
    public SpritePainter Polyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        if (points.Length == 0) return this;
        var (min, max) = BoundsOf(points);
        var h = width * 0.5f;
        // The points are copied because a span cannot be stored in an ordinary struct's field.
        return Fill(new Stroke(points.ToArray(), h), min.X - h, min.Y - h, max.X + h, max.Y + h, color);
    }

    /// <summary>A filled polygon (even-odd rule), any winding.</summary>
    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Fewer than three points enclose no area, so nothing is painted and the version stays as
        // it was.
        if (points.Length < 3) return this;
        var (min, max) = BoundsOf(points);
        var shape = new Polygon(points.ToArray());
        return Fill(shape, min.X, min.Y, max.X, max.Y, color);
    }

    /// <summary>
    /// Needs at least one point; both callers return early on an empty span.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) BoundsOf(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// The struct constraint lets the per-pixel Distance call run without boxing the shape.
    /// </summary>
    private SpritePainter Fill<TShape>(in TShape shape, float x0, float y0, float x1, float y1, Color color) where TShape : struct, IDistance
    {
        // The box is widened by a pixel for the soft edge, then clipped to the sprite. A shape
        // wholly outside gives an empty range, so no pixel is touched, though the version still
        // grows.
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(_sprite.Width - 1, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(_sprite.Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                // Coverage is 1 from half a pixel inside the edge, 0.5 on it and 0 from half a
                // pixel outside. For a rectangle starting at x = 2.25, pixel 2 has its centre at
                // 2.5, so d = -0.25 and coverage is 0.75, the part really covered.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }

        _sprite.MarkPainted();
        return this;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var px = _sprite.Pixels;
        var i = (y * _sprite.Width + x) * 4;
        var sa = Math.Clamp(c.A, 0f, 1f) * coverage;
        var da = px[i + 3] / 255f;
        var oa = sa + da * (1f - sa);
        // Both source and destination are fully transparent here, and Mix would divide by zero.
        if (oa <= 0f) return;
        px[i] = Mix(c.R, px[i] / 255f, sa, da, oa);
        px[i + 1] = Mix(c.G, px[i + 1] / 255f, sa, da, oa);
        px[i + 2] = Mix(c.B, px[i + 2] / 255f, sa, da, oa);
        px[i + 3] = ToByte(oa);
    }

    /// <summary>
    /// Colours are stored without alpha multiplied in, so the weighted sum is divided by the
    /// resulting alpha. Over an empty pixel (da = 0) this gives back s itself, and only the alpha
    /// carries the soft edge.
    /// </summary>
    private static byte Mix(float s, float d, float sa, float da, float oa) => ToByte((s * sa + d * da * (1f - sa)) / oa);

    /// <summary>
    /// Clamping first keeps the cast in byte range; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static (byte, byte, byte, byte) ToBytes(Color c) => (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Signed distance from a point to a shape's edge: negative inside.</summary>
    private interface IDistance
    {
        /// <summary>
        /// The result must be in pixels, as Fill turns it straight into coverage.
        /// </summary>
        float Distance(Vector2 p);
    }

    private readonly record struct Disc(Vector2 Center, float Radius) : IDistance
    {
        public float Distance(Vector2 p) => Vector2.Distance(p, Center) - Radius;
    }

    private readonly record struct RoundedBox(Vector2 Center, Vector2 Half, float Radius) : IDistance
    {
        public float Distance(Vector2 p)
        {
            // Abs folds the four quadrants into one, and q is measured from the box shrunk by the
            // radius. With Half (10, 5) and Radius 2, a point 12 to the right of the centre gives
            // q = (4, -3), so the distance is 4 + 0 - 2 = 2; the centre itself gives -3 - 2 = -5.
            var q = Vector2.Abs(p - Center) - (Half - new Vector2(Radius));
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Radius;
        }
    }

    private readonly record struct Ring<TShape>(TShape Inner, float HalfWidth) : IDistance where TShape : struct, IDistance
    {
        /// <summary>
        /// Abs treats both sides of the inner shape's edge alike, leaving a band HalfWidth to each
        /// side.
        /// </summary>
        public float Distance(Vector2 p) => MathF.Abs(Inner.Distance(p)) - HalfWidth;
    }

    private readonly record struct Capsule(Vector2 A, Vector2 B, float Radius) : IDistance
    {
        public float Distance(Vector2 p) => SegmentDistance(p, A, B) - Radius;
    }

    private readonly record struct Stroke(Vector2[] Points, float Radius) : IDistance
    {
        public float Distance(Vector2 p)
        {
            // Starting from the first point makes a single-point stroke a round dot. Taking the
            // minimum over the segments merges them into one shape, so Fill blends each pixel
            // once.
            var best = Vector2.Distance(p, Points[0]);
            for (var i = 1; i < Points.Length; i++) best = MathF.Min(best, SegmentDistance(p, Points[i - 1], Points[i]));
            return best - Radius;
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping t keeps the nearest point on the segment, which rounds the ends. A segment of
        // almost no length counts as point a, avoiding a division by zero.
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private readonly record struct Polygon(Vector2[] Points) : IDistance
    {
        public float Distance(Vector2 p)
        {
            var pts = Points;
            var best = float.MaxValue;
            var inside = false;
            // j trails i and starts at the last point, so the closing edge is included without
            // repeating the first point.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                best = MathF.Min(best, SegmentDistance(p, a, b));
                // Counts edges crossed by a ray going right from p; an odd count means inside.
                // Comparing with > on both ends counts a shared vertex consistently and skips
                // horizontal edges, so b.Y - a.Y is not zero in the division.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }

            return inside ? -best : best;
        }
    }
}
