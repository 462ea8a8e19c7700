/*
 * Builds the demo's meshes from plain numbers: Box and Column work out the corners, an outward
 * direction and a colour for each face and pass them to a fresh Builder. The Builder turns each
 * triangle to face outward and stores three corners of its own for it, and Build then makes one
 * Mesh of the lists.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Desktop.Demo;

/// <summary>Flat-shaded shapes for the demo scene, wound so cross(b - a, c - a) points out of the shape.</summary>
internal static class DemoShapes
{
    public static Mesh Box(string name, Vector3 size, Color color)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product below is zero: n = +X with u = +Y
            // gives v = +Z, while the Y faces take X instead.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var shade = n.Y < -0.5f ? 0.8f : 1f;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color * shade);
        }

        return b.Build(name);
    }

    /// <summary>An upright prism of a number of sides from y = 0 to height, with a pointed top when coneTop.</summary>
    public static Mesh Column(string name, float radius, float height, int sides, Color side, Color top, bool coneTop = false)
    {
        // Needs 3 or more sides: with 2, p0 and p1 lie opposite each other and their midpoint
        // gives no usable outward direction.
        var b = new Builder();
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var outward = Vector3.Normalize((p0 + p1) * 0.5f);
            var apex = new Vector3(0, height, 0);
            if (coneTop)
            {
                // The added 0.5 need not match the slope, as Triangle uses outward only to choose
                // a side and takes the normal from the corners.
                b.Triangle(p0, p1, apex, outward + Vector3.UnitY * 0.5f, side);
            }
            else
            {
                var up = new Vector3(0, height, 0);
                b.Quad(p0, p1, p1 + up, p0 + up, outward, side);
                b.Triangle(p0 + up, p1 + up, apex, Vector3.UnitY, top);
            }

            b.Triangle(p0, p1, Vector3.Zero, -Vector3.UnitY, side * 0.8f);
        }

        return b.Build(name);
    }

    private sealed class Builder
    {
        /// <summary>
        /// The three lists grow in step: one position, normal and colour for each corner.
        /// </summary>
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
        {
            Triangle(a, b, c, outward, color);
            Triangle(a, c, d, outward, color);
        }

        // Orders the corners so the face's normal points along `outward`.
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
        {
            var n = Vector3.Cross(b - a, c - a);
            // Swapping two corners reverses the cross product: 0, +X, +Z gives -Y, so for outward
            // +Y they become 0, +Z, +X.
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
                n = -n;
            }

            n = Vector3.Normalize(n);
            _p.Add(a);
            _p.Add(b);
            _p.Add(c);
            for (var i = 0; i < 3; i++)
            {
                _n.Add(n);
                _c.Add(color);
            }
        }

        /// <summary>
        /// Corners are not shared between triangles, so the indices just count up: a box has 6 * 2
        /// * 3 = 36.
        /// </summary>
        public Mesh Build(string name) => new(name, _p.ToArray(), _n.ToArray(), _c.ToArray(), Enumerable.Range(0, _p.Count).ToArray());
    }
}
