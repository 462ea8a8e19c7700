using System.Numerics;
using System.Runtime.CompilerServices;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Merges static renderers into one mesh per ground cell and lighting kind, so what never moves costs a few draw
/// calls. A cell is rebuilt only when its members or one of their material colours change.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private const float CellSize = 24f;

    private readonly Dictionary<(int X, int Z, bool Lit), Cell> _cells = new();
    private readonly List<Cell> _order = new();
    private int _seenVersion = -1;
    private long _seenMaterialStamp = long.MinValue;

    /// <summary>Calls a painter for every merged mesh in view, the cells nearest the eye first; no allocation.</summary>
    public void ForEachNearestFirst<TState>(Vector3 eye, ViewFrustum frustum, TState state, Action<TState, RlMesh, bool> draw)
    {
        _order.Clear();
        foreach (var (key, cell) in _cells)
        {
            if (!cell.HasMesh || !frustum.Intersects(cell.Centre, cell.Radius)) continue;
            var centre = new Vector3((key.X + 0.5f) * CellSize, 0f, (key.Z + 0.5f) * CellSize);
            cell.Distance = Vector3.DistanceSquared(centre, eye);
            cell.Lit = key.Lit;
            _order.Add(cell);
        }

        // By insertion: a handful of cells; List.Sort would make a delegate each call.
        for (var i = 1; i < _order.Count; i++)
        {
            var c = _order[i];
            var j = i - 1;
            for (; j >= 0 && _order[j].Distance > c.Distance; j--) _order[j + 1] = _order[j];
            _order[j + 1] = c;
        }

        foreach (var cell in _order) draw(state, cell.Mesh, cell.Lit);
    }

    /// <summary>True for a static renderer this batcher draws (opaque, with a mesh); others are drawn one by one.</summary>
    public static bool Merges(MeshRenderer r) => r.Mesh is not null && (r.Material?.Color.A ?? 1f) >= 0.999f;

    public void Sync(RenderRegistry registry)
    {
        var statics = registry.StaticRenderers;
        long stamp = 0;
        // Index loops: a foreach through the registry's read-only list would box an enumerator each frame.
        for (var i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            stamp = stamp * 31 + (r.Material?.Version ?? 0) + (r.Material is null ? 0 : RuntimeHelpers.GetHashCode(r.Material));
        }

        if (registry.StaticVersion == _seenVersion && stamp == _seenMaterialStamp) return;
        _seenVersion = registry.StaticVersion;
        _seenMaterialStamp = stamp;

        foreach (var cell in _cells.Values)
        {
            cell.Members.Clear();
            cell.Signature = 0;
        }

        for (var i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            if (!Merges(r)) continue;
            var p = r.Transform.Position;
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), r.Material?.Lit ?? true);
            if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new Cell();
            cell.Members.Add(r);
            cell.Signature = unchecked(cell.Signature + RuntimeHelpers.GetHashCode(r) * 7919L + (r.Material?.Version ?? 0) * 104729L + RuntimeHelpers.GetHashCode(r.Material ?? (object)r));
        }

        foreach (var cell in _cells.Values)
        {
            var signature = cell.Signature ^ cell.Members.Count;
            if (signature == cell.BuiltSignature && cell.HasMesh == cell.Members.Count > 0) continue;
            Rebuild(cell);
            cell.BuiltSignature = signature;
        }
    }

    public void Dispose()
    {
        foreach (var cell in _cells.Values) cell.Unload();
        _cells.Clear();
    }

    private static void Rebuild(Cell cell)
    {
        cell.Unload();
        if (cell.Members.Count == 0) return;
        // Small things first and the wide planes (ground, sea) last: inside one draw the triangles go in this order, and
        // what the planes would draw behind the things on them is then not shaded.
        cell.Members.Sort(BySize.Instance);
        var corners = 0;
        foreach (var r in cell.Members) corners += r.Mesh!.Indices.Length;

        // Each member's triangles are placed straight into the upload's own buffers (three corners each, as every mesh
        // is uploaded): no merged copy is built on the managed heap, where the largest cell's would stay for the run.
        var merged = MeshCache.Allocate(corners);
        var positions = merged.VerticesAs<Vector3>();
        var normals = merged.NormalsAs<Vector3>();
        var colors = merged.ColorsAs<Raylib_cs.Color>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var k = 0;
        foreach (var r in cell.Members)
        {
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var tint = r.Material?.Color ?? Color.White;
            // The mesh keeps its colours as the bytes the GPU gets: a tint multiplies those (as the lit shader does for
            // what is drawn one by one), and white leaves them as they are.
            var tinted = tint != Color.White;
            foreach (var index in mesh.Indices)
            {
                var p = Vector3.Transform(mesh.Positions[index], world);
                var n = Vector3.TransformNormal(mesh.Normals[index], normalMatrix);
                positions[k] = p;
                normals[k] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[k] = MeshCache.ToRaylib(tinted ? mesh.Colors[index].Tinted(tint) : mesh.Colors[index]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                k++;
            }
        }

        var bounds = new Engine.Rendering.BoundingBox(min, max);
        cell.Centre = bounds.Center;
        cell.Radius = (bounds.Size * 0.5f).Length();
        cell.Mesh = MeshCache.UploadAndRelease(merged);
        cell.HasMesh = true;
    }

    private sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        public long Signature;
        public long BuiltSignature = long.MinValue;
        public RlMesh Mesh;
        public bool HasMesh;
        public float Distance;
        public bool Lit;
        public Vector3 Centre;
        public float Radius;

        public void Unload()
        {
            if (!HasMesh) return;
            Raylib_cs.Raylib.UnloadMesh(Mesh);
            HasMesh = false;
        }
    }

    private sealed class BySize : IComparer<MeshRenderer>
    {
        public static readonly BySize Instance = new();

        public int Compare(MeshRenderer? a, MeshRenderer? b) => Extent(a).CompareTo(Extent(b));

        private static float Extent(MeshRenderer? r)
        {
            if (r?.Mesh is null) return 0f;
            var size = r.Mesh.Bounds.Size * r.Transform.LossyScale;
            return MathF.Abs(size.X * size.Z);
        }
    }
}
