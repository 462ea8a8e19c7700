using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Rendering;

/// <summary>
/// Triangle geometry built in code: positions, normals and vertex colours, three indices per triangle.
/// Flat-shaded meshes give each triangle its own three vertices. The drawing side uploads a mesh once and caches it by reference.
/// </summary>
public sealed class Mesh
{
    /// <summary>A mesh over the arrays, which it keeps but for the colours, kept as their bytes; every index must point into the vertex arrays.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
        : this(name, positions, normals, Color32.FromAll(colors), indices)
    {
    }

    /// <summary>A mesh over the arrays, which it keeps; every index must point into the vertex arrays.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length) throw new ArgumentException("positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.Of(positions);
    }

    /// <summary>The mesh's name, for logs and batching.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Vertex normals, one per position.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Vertex colours, one per position, in the bytes the GPU gets (a colour beyond [0, 1] is clamped when the mesh is made).</summary>
    public Color32[] Colors { get; }

    /// <summary>Three indices per triangle, counter-clockwise seen from outside.</summary>
    public int[] Indices { get; }

    /// <summary>The local bounding box (a mesh collider collides as this box).</summary>
    public BoundingBox Bounds { get; }

    /// <summary>How many triangles the indices make.</summary>
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The box's extent on each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>The smallest box holding every point.</summary>
    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingBox(Vector3.Zero, Vector3.Zero);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new BoundingBox(min, max);
    }
}
