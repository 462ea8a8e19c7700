using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Hosting;

/// <summary>
/// The ground as the autopilot sees it: a grid of cells over the "Platform" objects, a cell walkable when it lies on
/// ground (not water) and clear of every solid standing thing and of every trap by a margin. Paths are found with A*
/// over the eight neighbours; the grid and its buffers are reused, so planning allocates nothing once they are sized.
/// </summary>
public sealed class AutopilotNavigation
{
    public const float CellSize = 0.4f;

    /// <summary>Extra room kept around a trap, beyond the walker's own clearance.</summary>
    public const float TrapMargin = 0.6f;

    // Sized for a level's worth up front (its objects, tiles and obstacles), so that a rebuild in play grows nothing.
    private readonly List<GameObject> _stack = new(2048);
    private readonly List<Collider> _colliders = new(16);
    private readonly List<BoundingBox> _platforms = new(128);
    private readonly List<(BoundingBox Box, float Margin)> _obstacles = new(512);
    private bool[] _walkable = Array.Empty<bool>();
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private readonly List<int> _path = new();

    public Vector2 Origin { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>How far from ground edges and obstacles the walker keeps.</summary>
    public float Clearance { get; private set; }

    /// <summary>The last path found, as cell indices from start to goal.</summary>
    public IReadOnlyList<int> Path => _path;

    /// <summary>
    /// Reads the ground and the obstacles of the scene into the grid; with <paramref name="keepOutOfNodes"/> the
    /// volumes of trees and stones are obstacles too (a horse entering one puts its rider down).
    /// </summary>
    public void Build(Scene scene, float clearance, GameObject? ignore = null, bool keepOutOfNodes = false)
    {
        Clearance = clearance;
        CollectColliders(scene, ignore, keepOutOfNodes);
        if (_platforms.Count == 0)
        {
            Width = Height = 0;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _platforms)
        {
            min = Vector2.Min(min, new Vector2(p.Min.X, p.Min.Z));
            max = Vector2.Max(max, new Vector2(p.Max.X, p.Max.Z));
        }

        Origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        EnsureBuffers(Width * Height);

        for (var cz = 0; cz < Height; cz++)
        {
            for (var cx = 0; cx < Width; cx++)
            {
                var c = CellCentre(cx, cz);
                _walkable[cz * Width + cx] = OnGround(c, clearance);
            }
        }

        foreach (var (box, margin) in _obstacles) Block(box, clearance + margin);
    }

    public bool IsWalkable(Vector2 p) => Cell(p) is var i && i >= 0 && _walkable[i];

    public bool IsWalkable(int cell) => cell >= 0 && cell < Width * Height && _walkable[cell];

    /// <summary>True when ground covers the whole rectangle, tested at points no more than a cell apart.</summary>
    public bool IsGroundUnder(Vector2 min, Vector2 max)
    {
        var nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        var nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        for (var iz = 0; iz <= nz; iz++)
        {
            for (var ix = 0; ix <= nx; ix++)
            {
                if (!Covered(new Vector2(min.X + (max.X - min.X) * ix / nx, min.Y + (max.Y - min.Y) * iz / nz))) return false;
            }
        }

        return true;
    }

    /// <summary>The cell index under a point, or -1 outside the grid.</summary>
    public int Cell(Vector2 p)
    {
        var cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Height) return -1;
        return cz * Width + cx;
    }

    public Vector2 CellCentre(int cell) => CellCentre(cell % Width, cell / Width);

    private Vector2 CellCentre(int cx, int cz) => Origin + new Vector2((cx + 0.5f) * CellSize, (cz + 0.5f) * CellSize);

    /// <summary>The walkable cell nearest to a point within a search radius; -1 when there is none.</summary>
    public int NearestWalkable(Vector2 p, float searchRadius = 4f) =>
        NearestWalkableIn(p, p - new Vector2(searchRadius), p + new Vector2(searchRadius));

    /// <summary>The walkable cell whose centre lies in a rectangle and is nearest to a point; -1 when there is none.</summary>
    public int NearestWalkableIn(Vector2 p, Vector2 min, Vector2 max)
    {
        if (Width == 0) return -1;
        var best = -1;
        var bestDistance = float.MaxValue;
        var x0 = Math.Max(0, (int)MathF.Floor((min.X - Origin.X) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((min.Y - Origin.Y) / CellSize));
        var z1 = Math.Min(Height - 1, (int)MathF.Floor((max.Y - Origin.Y) / CellSize));
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                var i = cz * Width + cx;
                if (!_walkable[i]) continue;
                var c = CellCentre(cx, cz);
                if (c.X < min.X || c.Y < min.Y || c.X > max.X || c.Y > max.Y) continue;
                var d = Vector2.DistanceSquared(c, p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
        }

        return best;
    }

    /// <summary>Finds the cheapest path between two walkable cells into <see cref="Path"/>; false when none joins them.</summary>
    public bool FindPath(int start, int goal)
    {
        _path.Clear();
        var count = Width * Height;
        if (!IsWalkable(start) || !IsWalkable(goal)) return false;
        Array.Fill(_cost, float.MaxValue, 0, count);
        Array.Clear(_closed, 0, count);
        _heapCount = 0;
        _cost[start] = 0f;
        _from[start] = -1;
        Push(start, Heuristic(start, goal));
        while (_heapCount > 0)
        {
            var current = Pop();
            if (_closed[current]) continue;
            if (current == goal) break;
            _closed[current] = true;
            var cx = current % Width;
            var cz = current / Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Height) continue;
                    var next = nz * Width + nx;
                    if (!_walkable[next] || _closed[next]) continue;
                    // No cutting a corner past a blocked cell.
                    if (dx != 0 && dz != 0 && (!_walkable[cz * Width + nx] || !_walkable[nz * Width + cx])) continue;
                    var cost = _cost[current] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (cost >= _cost[next]) continue;
                    _cost[next] = cost;
                    _from[next] = current;
                    Push(next, cost + Heuristic(next, goal));
                }
            }
        }

        if (_cost[goal] == float.MaxValue) return false;
        for (var c = goal; c != -1; c = _from[c]) _path.Add(c);
        _path.Reverse();
        return true;
    }

    /// <summary>True when the straight line between two points crosses only walkable cells, past a stretch at its start.</summary>
    public bool IsClearLine(Vector2 a, Vector2 b, float skipFromStart = 0f)
    {
        var length = Vector2.Distance(a, b);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            if (t * length < skipFromStart) continue;
            if (!IsWalkable(Vector2.Lerp(a, b, t))) return false;
        }

        return true;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % Width - b % Width);
        var dz = Math.Abs(a / Width - b / Width);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private bool OnGround(Vector2 c, float inset)
    {
        // Tiles overlap; a point near one tile's edge may still be deep inside a neighbour, so test the four corners
        // of the walker's clearance square each against every tile.
        return Covered(c + new Vector2(-inset, -inset)) && Covered(c + new Vector2(inset, -inset))
            && Covered(c + new Vector2(-inset, inset)) && Covered(c + new Vector2(inset, inset)) && Covered(c);
    }

    private bool Covered(Vector2 p)
    {
        foreach (var t in _platforms)
        {
            if (p.X >= t.Min.X && p.X <= t.Max.X && p.Y >= t.Min.Z && p.Y <= t.Max.Z) return true;
        }

        return false;
    }

    private void Block(BoundingBox box, float margin)
    {
        var x0 = (int)MathF.Floor((box.Min.X - margin - Origin.X) / CellSize);
        var x1 = (int)MathF.Floor((box.Max.X + margin - Origin.X) / CellSize);
        var z0 = (int)MathF.Floor((box.Min.Z - margin - Origin.Y) / CellSize);
        var z1 = (int)MathF.Floor((box.Max.Z + margin - Origin.Y) / CellSize);
        for (var cz = Math.Max(0, z0); cz <= Math.Min(Height - 1, z1); cz++)
        {
            for (var cx = Math.Max(0, x0); cx <= Math.Min(Width - 1, x1); cx++) _walkable[cz * Width + cx] = false;
        }
    }

    private void CollectColliders(Scene scene, GameObject? ignore, bool keepOutOfNodes)
    {
        _platforms.Clear();
        _obstacles.Clear();
        _stack.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) _stack.Add(roots[i]);
        while (_stack.Count > 0)
        {
            var o = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            if (!o.ActiveInHierarchy || o.IsDestroyed || ReferenceEquals(o, ignore)) continue;
            for (var i = 0; i < o.Transform.ChildCount; i++) _stack.Add(o.Transform.GetChild(i).GameObject);
            _colliders.Clear();
            o.GetComponents(_colliders);
            foreach (var c in _colliders)
            {
                if (!c.IsLive) continue;
                if (o.CompareTag(GameTags.Platform))
                {
                    _platforms.Add(c.Bounds);
                    continue;
                }

                var isTrap = o.CompareTag(GameTags.Trap);
                if (keepOutOfNodes && c.IsTrigger && (o.CompareTag(GameTags.Tree) || o.CompareTag(GameTags.Stone)))
                {
                    _obstacles.Add((c.Bounds, 0f));
                    continue;
                }

                if (!isTrap && (c.IsTrigger || c.AttachedRigidbody is not null)) continue;
                var b = c.Bounds;
                // Only what stands between the ground and head height is in the way.
                if (b.Max.Y < 0.1f || b.Min.Y > 2f) continue;
                _obstacles.Add((b, isTrap ? TrapMargin : 0f));
            }
        }
    }

    private void EnsureBuffers(int count)
    {
        if (_walkable.Length >= count) return;
        // A path visits each cell at most once: room for the longest now, so a long walk later grows nothing.
        _path.EnsureCapacity(count);
        _walkable = new bool[count];
        _cost = new float[count];
        _from = new int[count];
        _closed = new bool[count];
        _heap = new int[count * 8];
        _heapKey = new float[count * 8];
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length) return;
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var lastCell = _heap[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heap[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
