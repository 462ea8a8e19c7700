using Timberstead.Engine.Mathematics;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Timberstead.Engine.Rendering.Mesh;

namespace Timberstead.Desktop.Painting;

/// <summary>Engine meshes uploaded to the GPU once, cached by reference (meshes are built at start-up and never change).</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, RlMesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public RlMesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var m)) return m;
        m = Upload(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices);
        _uploaded[mesh] = m;
        return m;
    }

    /// <summary>Uploads triangles expanded to three vertices each (no index buffer, so no 65,536-vertex limit).</summary>
    public static RlMesh Upload(ReadOnlySpan<System.Numerics.Vector3> positions, ReadOnlySpan<System.Numerics.Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices)
    {
        var m = Allocate(indices.Length);
        Expand(positions, normals, colors, indices, m.VerticesAs<System.Numerics.Vector3>(), m.NormalsAs<System.Numerics.Vector3>(), m.ColorsAs<Raylib_cs.Color>());
        return UploadAndRelease(m);
    }

    /// <summary>Writes each triangle's three corners into the upload's buffers, one entry per index.</summary>
    public static void Expand(
        ReadOnlySpan<System.Numerics.Vector3> positions, ReadOnlySpan<System.Numerics.Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices,
        Span<System.Numerics.Vector3> toPositions, Span<System.Numerics.Vector3> toNormals, Span<Raylib_cs.Color> toColors)
    {
        for (var i = 0; i < indices.Length; i++)
        {
            var k = indices[i];
            toPositions[i] = positions[k];
            toNormals[i] = normals[k];
            toColors[i] = ToRaylib(colors[k]);
        }
    }

    /// <summary>A mesh of that many corners (three a triangle) with its position, normal and colour buffers in main memory, to be filled.</summary>
    public static RlMesh Allocate(int corners)
    {
        var m = new RlMesh(corners, corners / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        return m;
    }

    /// <summary>Uploads a filled mesh and frees its buffers in main memory.</summary>
    public static unsafe RlMesh UploadAndRelease(RlMesh m)
    {
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The buffers now live with the driver and the mesh is never changed: its copy in main memory would only be kept twice.
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        return m;
    }

    public static Raylib_cs.Color ToRaylib(Color c) => ToRaylib(Color32.From(c));

    public static Raylib_cs.Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) Raylib_cs.Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
