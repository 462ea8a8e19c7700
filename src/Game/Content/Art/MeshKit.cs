using System.Numerics;
using System.Runtime.InteropServices;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// Builds one flat-shaded, vertex-coloured mesh out of placed shapes. Every triangle has its own three vertices and
/// is wound counter-clockwise seen from outside (right-handed), so its normal, cross(b - a, c - a), points outward.
/// Shapes: boxes (centred), prisms, cylinders and cones (base at y = 0, up to their height), icospheres (centred),
/// wedges (centred, ridge along x), flat discs and noisy planes (at y = 0, facing up).
/// </summary>
public sealed class MeshKit
{
    private const float DegenerateArea = 1e-9f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector3> _face = new(8);

    public int TriangleCount => _positions.Count / 3;

    /// <summary>A box of a size, centred on its placement; a bevel above 0 cuts every edge and corner by that much.</summary>
    public MeshKit Box(Vector3 size, Color color, Placement at, float bevel = 0f)
    {
        var h = size * 0.5f;
        var b = MathF.Min(MathF.Max(bevel, 0f), MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (b <= 0f)
        {
            for (var axis = 0; axis < 3; axis++)
            {
                for (var s = -1; s <= 1; s += 2)
                {
                    Face(color, at, Vector3.Zero,
                        Corner(h, axis, s, 1, 1), Corner(h, axis, s, 1, -1), Corner(h, axis, s, -1, -1), Corner(h, axis, s, -1, 1));
                }
            }

            return this;
        }

        // A chamfered box: each corner of the inner box grows one point along each axis.
        for (var axis = 0; axis < 3; axis++)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                Face(color, at, Vector3.Zero,
                    Chamfer(h, b, axis, s, 1, 1, axis), Chamfer(h, b, axis, s, 1, -1, axis),
                    Chamfer(h, b, axis, s, -1, -1, axis), Chamfer(h, b, axis, s, -1, 1, axis));
            }
        }

        for (var a = 0; a < 3; a++)
        {
            var c = (a + 1) % 3;
            for (var sa = -1; sa <= 1; sa += 2)
            {
                for (var sc = -1; sc <= 1; sc += 2)
                {
                    Face(color, at, Vector3.Zero,
                        ChamferEdge(h, b, a, sa, c, sc, 1, a), ChamferEdge(h, b, a, sa, c, sc, 1, c),
                        ChamferEdge(h, b, a, sa, c, sc, -1, c), ChamferEdge(h, b, a, sa, c, sc, -1, a));
                }
            }
        }

        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    var signs = new Vector3(sx, sy, sz);
                    Face(color, at, Vector3.Zero,
                        ChamferPoint(h, b, signs, 0), ChamferPoint(h, b, signs, 1), ChamferPoint(h, b, signs, 2));
                }
            }
        }

        return this;
    }

    /// <summary>
    /// A box's four upright sides with, round the top, a frame rim wide: a slab under something that covers it, whose
    /// top shows only in a slant view past that thing's edge, and whose middle and bottom would only be shaded unseen.
    /// </summary>
    public MeshKit Slab(Vector3 size, float rim, Color color, Placement at)
    {
        var h = size * 0.5f;
        for (var axis = 0; axis < 3; axis += 2)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                Face(color, at, Vector3.Zero, Corner(h, axis, s, 1, 1), Corner(h, axis, s, 1, -1), Corner(h, axis, s, -1, -1), Corner(h, axis, s, -1, 1));
            }
        }

        if (rim > 0f)
        {
            var outer = new Vector2(h.X, h.Z);
            Frame(color, at, Vector3.Zero, h.Y, outer, Vector2.Max(outer - new Vector2(rim), Vector2.Zero));
        }

        return this;
    }

    /// <summary>A frustum with n sides from radius bottom at y = 0 to radius top at y = height (a top radius of 0 makes a cone).</summary>
    public MeshKit Cylinder(int sides, float radiusBottom, float radiusTop, float height, Color color, Placement at, float startAngleDegrees = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "a round shape needs at least 3 sides");
        var centre = new Vector3(0, height * 0.5f, 0);
        var start = startAngleDegrees * Rotations.Deg2Rad;
        Span<Vector3> bottom = stackalloc Vector3[sides];
        Span<Vector3> top = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = start + i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            bottom[i] = dir * radiusBottom;
            top[i] = dir * radiusTop + new Vector3(0, height, 0);
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            Face(color, at, centre, bottom[i], bottom[j], top[j], top[i]);
        }

        if (radiusBottom > 0f) Face(color, at, centre, bottom);
        if (radiusTop > 0f) Face(color, at, centre, top);
        return this;
    }

    /// <summary>An n-sided prism of one radius from y = 0 to y = height.</summary>
    public MeshKit Prism(int sides, float radius, float height, Color color, Placement at, float startAngleDegrees = 0f) =>
        Cylinder(sides, radius, radius, height, color, at, startAngleDegrees);

    /// <summary>A cone of n sides with its base at y = 0 and its tip at y = height.</summary>
    public MeshKit Cone(int sides, float radius, float height, Color color, Placement at, float startAngleDegrees = 0f) =>
        Cylinder(sides, radius, 0f, height, color, at, startAngleDegrees);

    /// <summary>A square pyramid whose base (side length width) is aligned with x and z.</summary>
    public MeshKit Pyramid(float width, float height, Color color, Placement at) =>
        Cylinder(4, width * MathF.Sqrt(0.5f), 0f, height, color, at, 45f);

    /// <summary>A roof wedge centred on its placement: a rectangle of size.x by size.z at the bottom and a ridge along x at the top.</summary>
    public MeshKit Wedge(Vector3 size, Color color, Placement at)
    {
        var h = size * 0.5f;
        var a = new Vector3(-h.X, -h.Y, -h.Z);
        var b = new Vector3(h.X, -h.Y, -h.Z);
        var c = new Vector3(h.X, -h.Y, h.Z);
        var d = new Vector3(-h.X, -h.Y, h.Z);
        var r0 = new Vector3(-h.X, h.Y, 0);
        var r1 = new Vector3(h.X, h.Y, 0);
        var centre = new Vector3(0, -h.Y * 0.33f, 0);
        Face(color, at, centre, a, b, c, d);
        Face(color, at, centre, a, b, r1, r0);
        Face(color, at, centre, d, c, r1, r0);
        Face(color, at, centre, a, d, r0);
        Face(color, at, centre, b, c, r1);
        return this;
    }

    /// <summary>A rectangular frustum from a bottom rectangle at y = 0 to a top rectangle at y = height (sizes along x and z).</summary>
    public MeshKit Frustum(Vector2 bottomSize, Vector2 topSize, float height, Color color, Placement at)
    {
        var b = bottomSize * 0.5f;
        var t = topSize * 0.5f;
        Span<Vector3> bottom = [new(-b.X, 0, -b.Y), new(b.X, 0, -b.Y), new(b.X, 0, b.Y), new(-b.X, 0, b.Y)];
        Span<Vector3> top = [new(-t.X, height, -t.Y), new(t.X, height, -t.Y), new(t.X, height, t.Y), new(-t.X, height, t.Y)];
        var centre = new Vector3(0, height * 0.5f, 0);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Face(color, at, centre, bottom[i], bottom[j], top[j], top[i]);
        }

        Face(color, at, centre, bottom);
        Face(color, at, centre, top);
        return this;
    }

    /// <summary>
    /// A rectangular frustum's sloping sides and, at the top, a frame round a centred hole (sizes along x and z): ground
    /// that shows only round what stands on it, with no hidden faces under it to shade.
    /// </summary>
    public MeshKit Skirt(Vector2 bottomSize, Vector2 topSize, Vector2 hole, float height, Color color, Placement at)
    {
        var b = bottomSize * 0.5f;
        var t = topSize * 0.5f;
        Span<Vector3> bottom = [new(-b.X, 0, -b.Y), new(b.X, 0, -b.Y), new(b.X, 0, b.Y), new(-b.X, 0, b.Y)];
        Span<Vector3> top = [new(-t.X, height, -t.Y), new(t.X, height, -t.Y), new(t.X, height, t.Y), new(-t.X, height, t.Y)];
        var centre = new Vector3(0, height * 0.5f, 0);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Face(color, at, centre, bottom[i], bottom[j], top[j], top[i]);
        }

        Frame(color, at, centre, height, t, Vector2.Min(hole * 0.5f, t));
        return this;
    }

    // A flat frame at a height between two centred rectangles (half sizes along x and z), facing away from the centre.
    private void Frame(Color color, Placement at, Vector3 centre, float y, Vector2 outerHalf, Vector2 innerHalf)
    {
        Span<Vector3> outer = [new(-outerHalf.X, y, -outerHalf.Y), new(outerHalf.X, y, -outerHalf.Y), new(outerHalf.X, y, outerHalf.Y), new(-outerHalf.X, y, outerHalf.Y)];
        Span<Vector3> inner = [new(-innerHalf.X, y, -innerHalf.Y), new(innerHalf.X, y, -innerHalf.Y), new(innerHalf.X, y, innerHalf.Y), new(-innerHalf.X, y, innerHalf.Y)];
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Face(color, at, centre, outer[i], outer[j], inner[j], inner[i]);
        }
    }

    /// <summary>
    /// A sphere of icosahedron faces (subdivisions 0 to 3), each vertex pushed in or out by up to jitter times the radius,
    /// seeded so the same seed gives the same rock or crown; shadeJitter varies the brightness of each face a little.
    /// </summary>
    public MeshKit Icosphere(float radius, int subdivisions, float jitter, int seed, Color color, Placement at, float shadeJitter = 0f)
    {
        if (subdivisions is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "use 0 to 3 subdivisions");
        var (vertices, triangles) = Geodesic.Build(subdivisions);
        var jittered = new Vector3[vertices.Count];
        for (var i = 0; i < vertices.Count; i++)
        {
            var k = 1f + jitter * (Noise.Hash(seed, i, 17) * 2f - 1f);
            jittered[i] = vertices[i] * (radius * MathF.Max(k, 0.2f));
        }

        for (var t = 0; t < triangles.Count; t++)
        {
            var (i, j, k) = triangles[t];
            var shade = 1f + shadeJitter * (Noise.Hash(seed, t, 91) * 2f - 1f);
            Face(color * shade, at, Vector3.Zero, jittered[i], jittered[j], jittered[k]);
        }

        return this;
    }

    /// <summary>A flat n-sided disc at y = 0 facing up (a decal or a top), one-sided.</summary>
    public MeshKit Disc(int sides, float radius, Color color, Placement at, float startAngleDegrees = 0f)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "a disc needs at least 3 sides");
        _face.Clear();
        for (var i = 0; i < sides; i++)
        {
            var angle = (startAngleDegrees * Rotations.Deg2Rad) + i * MathF.Tau / sides;
            _face.Add(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius);
        }

        FaceUp(color, at);
        return this;
    }

    /// <summary>A flat polygon at y = 0 facing up, its corners given in x and z (either winding).</summary>
    public MeshKit Polygon(ReadOnlySpan<Vector2> corners, Color color, Placement at)
    {
        _face.Clear();
        foreach (var c in corners) _face.Add(new Vector3(c.X, 0, c.Y));
        FaceUp(color, at);
        return this;
    }

    /// <summary>
    /// A plane of size.x by size.y (along x and z) in cells, centred at y = 0 and facing up, its inner vertices raised
    /// by seeded smooth noise of up to amplitude; the rim stays at y = 0 so planes meet their neighbours.
    /// </summary>
    public MeshKit Plane(Vector2 size, int cellsX, int cellsZ, float amplitude, int seed, Color color, Placement at, float shadeJitter = 0f)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "a plane needs at least one cell each way");
        Vector3 Point(int i, int k)
        {
            var x = (i / (float)cellsX - 0.5f) * size.X;
            var z = (k / (float)cellsZ - 0.5f) * size.Y;
            var rim = i == 0 || k == 0 || i == cellsX || k == cellsZ;
            var y = rim ? 0f : amplitude * (Noise.Hash(seed, i, k * 7919) * 2f - 1f);
            return new Vector3(x, y, z);
        }

        for (var i = 0; i < cellsX; i++)
        {
            for (var k = 0; k < cellsZ; k++)
            {
                var p00 = Point(i, k);
                var p10 = Point(i + 1, k);
                var p01 = Point(i, k + 1);
                var p11 = Point(i + 1, k + 1);
                var shade = 1f + shadeJitter * (Noise.Hash(seed, i * 31 + k, 5) * 2f - 1f);
                var c = color * shade;
                // Alternate the diagonal so the facets read as hand-cut rather than striped.
                if (((i + k) & 1) == 0)
                {
                    TriangleUp(c, at, p00, p10, p11);
                    TriangleUp(c, at, p00, p11, p01);
                }
                else
                {
                    TriangleUp(c, at, p00, p10, p01);
                    TriangleUp(c, at, p10, p11, p01);
                }
            }
        }

        return this;
    }

    /// <summary>Adds every triangle of a finished mesh, placed (its colours multiplied by tint).</summary>
    public MeshKit Append(Mesh mesh, Placement at, Color? tint = null)
    {
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = at.Apply(mesh.Positions[idx[t]]);
            var b = at.Apply(mesh.Positions[idx[t + 1]]);
            var c = at.Apply(mesh.Positions[idx[t + 2]]);
            var color = mesh.Colors[idx[t]].ToColor();
            if (tint is { } k) color *= k;
            if (at.Mirrors) Emit(a, c, b, color);
            else Emit(a, b, c, color);
        }

        return this;
    }

    /// <summary>Adds one triangle as given (counter-clockwise seen from the side it faces).</summary>
    public MeshKit Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Emit(a, b, c, color);
        return this;
    }

    public Mesh Build(string name)
    {
        var count = _positions.Count;
        var indices = new int[count];
        for (var i = 0; i < count; i++) indices[i] = i;
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), Color32.FromAll(CollectionsMarshal.AsSpan(_colors)), indices);
    }

    // A convex face given in local space; its winding is fixed so its normal points away from the shape's centre.
    private void Face(Color color, Placement at, Vector3 centre, params ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Zero;
        var centroid = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            n += Vector3.Cross(corners[i], corners[(i + 1) % corners.Length]);
            centroid += corners[i];
        }

        centroid /= corners.Length;
        var flip = Vector3.Dot(n, centroid - centre) < 0f;
        if (at.Mirrors) flip = !flip;
        for (var i = 1; i + 1 < corners.Length; i++)
        {
            var a = at.Apply(corners[0]);
            var b = at.Apply(corners[i]);
            var c = at.Apply(corners[i + 1]);
            if (flip) Emit(a, c, b, color);
            else Emit(a, b, c, color);
        }
    }

    private void FaceUp(Color color, Placement at)
    {
        for (var i = 1; i + 1 < _face.Count; i++) TriangleUp(color, at, _face[0], _face[i], _face[i + 1]);
    }

    private void TriangleUp(Color color, Placement at, Vector3 a, Vector3 b, Vector3 c)
    {
        var flip = Vector3.Cross(b - a, c - a).Y < 0f;
        if (at.Mirrors) flip = !flip;
        if (flip) Emit(at.Apply(a), at.Apply(c), at.Apply(b), color);
        else Emit(at.Apply(a), at.Apply(b), at.Apply(c), color);
    }

    private void Emit(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var length = cross.Length();
        if (length < DegenerateArea) return;
        var normal = cross / length;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(normal);
        _normals.Add(normal);
        _normals.Add(normal);
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
    }

    private static Vector3 Corner(Vector3 h, int axis, int s, int u, int v)
    {
        Span<float> p = stackalloc float[3];
        p[axis] = s;
        p[(axis + 1) % 3] = u;
        p[(axis + 2) % 3] = v;
        return new Vector3(p[0] * h.X, p[1] * h.Y, p[2] * h.Z);
    }

    // The point of a chamfered corner that was pushed out along axis "grown".
    private static Vector3 ChamferPoint(Vector3 h, float b, Vector3 signs, int grown)
    {
        var inner = h - new Vector3(b);
        var p = signs * inner;
        return grown switch
        {
            0 => p with { X = signs.X * h.X },
            1 => p with { Y = signs.Y * h.Y },
            _ => p with { Z = signs.Z * h.Z },
        };
    }

    private static Vector3 Chamfer(Vector3 h, float b, int axis, int s, int u, int v, int grown)
    {
        Span<float> signs = stackalloc float[3];
        signs[axis] = s;
        signs[(axis + 1) % 3] = u;
        signs[(axis + 2) % 3] = v;
        return ChamferPoint(h, b, new Vector3(signs[0], signs[1], signs[2]), grown);
    }

    private static Vector3 ChamferEdge(Vector3 h, float b, int a, int sa, int c, int sc, int st, int grown)
    {
        Span<float> signs = stackalloc float[3];
        signs[a] = sa;
        signs[c] = sc;
        signs[3 - a - c] = st;
        return ChamferPoint(h, b, new Vector3(signs[0], signs[1], signs[2]), grown);
    }
}
