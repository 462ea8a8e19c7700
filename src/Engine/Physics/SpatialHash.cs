using Timberstead.Engine.Rendering;

namespace Timberstead.Engine.Physics;

/// <summary>The block of grid cells a box covers, inclusive on both ends.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}

/// <summary>
/// A uniform grid of cubic cells kept in a dictionary by packed cell key. A collider sits in every cell its bounds
/// cover, among the cell's solids or its triggers; one covering more than <see cref="MaxCellsPerCollider"/> cells
/// (a ground plate) sits in a short list of large colliders that every query checks instead. Each collider remembers
/// its slot in every cell it covers, so leaving a crowded cell costs the same as leaving an empty one.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>A little larger than a character, so a character's query touches a handful of cells.</summary>
    public const float CellSize = 2f;

    public const int MaxCellsPerCollider = 64;

    /// <summary>Cell coordinates are kept in 21 bits each, signed.</summary>
    public const int CoordinateLimit = (1 << 20) - 1;

    private const long Mask = (1L << 21) - 1;

    private readonly Dictionary<long, Bucket> _cells = new();
    private readonly Stack<Bucket> _pool = new();
    private readonly List<Collider> _large = new();

    public int CellCount => _cells.Count;

    public IReadOnlyList<Collider> Large => _large;

    /// <summary>Packs three signed cell coordinates into one key: 21 bits each, masked so negatives do not smear into the other fields.</summary>
    public static long Key(int x, int y, int z) =>
        ((x & Mask) << 42) | ((y & Mask) << 21) | (z & Mask);

    /// <summary>The coordinates a key was packed from.</summary>
    public static (int X, int Y, int Z) Unpack(long key) =>
        (SignExtend((key >> 42) & Mask), SignExtend((key >> 21) & Mask), SignExtend(key & Mask));

    public static int Cell(float v)
    {
        var c = MathF.Floor(v / CellSize);
        if (!(c >= -CoordinateLimit)) return -CoordinateLimit; // also NaN
        return c > CoordinateLimit ? CoordinateLimit : (int)c;
    }

    public static CellRange RangeOf(in BoundingBox b) =>
        new(Cell(b.Min.X), Cell(b.Min.Y), Cell(b.Min.Z), Cell(b.Max.X), Cell(b.Max.Y), Cell(b.Max.Z));

    /// <summary>Files the collider under the cells of its bounds; does nothing when it still covers the same cells as the same kind.</summary>
    public void Update(Collider c, in BoundingBox bounds)
    {
        var range = RangeOf(bounds);
        if ((c.InHash || c.InLarge) && range == c.Cells && c.FiledAsTrigger == c.IsTrigger) return;
        Remove(c);
        c.Cells = range;
        c.FiledAsTrigger = c.IsTrigger;
        var count = range.CellCount;
        if (count > MaxCellsPerCollider)
        {
            _large.Add(c);
            c.InLarge = true;
            return;
        }

        if (c.CellSlots.Length < count) c.CellSlots = new int[Math.Max((int)count, c.CellSlots.Length * 2)];
        var ordinal = 0;
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var cell))
            {
                cell = _pool.Count > 0 ? _pool.Pop() : new Bucket();
                _cells[key] = cell;
            }

            c.CellSlots[ordinal++] = cell.Add(c);
        }

        c.InHash = true;
    }

    public void Remove(Collider c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
        }

        if (!c.InHash) return;
        var range = c.Cells;
        var ordinal = 0;
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            var slot = c.CellSlots[ordinal++];
            if (!_cells.TryGetValue(key, out var cell)) continue;
            cell.RemoveAt(c.FiledAsTrigger, slot, x, y, z);
            if (!cell.IsEmpty) continue;
            _cells.Remove(key);
            _pool.Push(cell);
        }

        c.InHash = false;
    }

    /// <summary>
    /// Adds to a list every filed collider that may touch the box, each once (marked with the query's number);
    /// false when the box covers too many cells to walk, and the caller should look at everything instead.
    /// Triggers are left out when only solids are asked for.
    /// </summary>
    public bool Query(in BoundingBox box, int mark, List<Collider> into, bool solidsOnly = false)
    {
        var range = RangeOf(box);
        if (range.CellCount > 4096) return false;
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var cell)) continue;
            AddMarked(cell.Solids, cell.SolidCount, mark, into);
            if (!solidsOnly) AddMarked(cell.Triggers, cell.TriggerCount, mark, into);
        }

        foreach (var c in _large)
        {
            if (c.QueryMark == mark || (solidsOnly && c.IsTrigger)) continue;
            c.QueryMark = mark;
            into.Add(c);
        }

        return true;
    }

    private static void AddMarked(Collider[] items, int count, int mark, List<Collider> into)
    {
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.QueryMark == mark) continue;
            c.QueryMark = mark;
            into.Add(c);
        }
    }

    private static int SignExtend(long field) => (int)((field << 43) >> 43);

    /// <summary>The colliders filed under one cell, solids and triggers apart, removed by swapping the last into the gap.</summary>
    private sealed class Bucket
    {
        public Collider[] Solids = new Collider[4];
        public Collider[] Triggers = new Collider[4];
        public int SolidCount;
        public int TriggerCount;

        public bool IsEmpty => SolidCount == 0 && TriggerCount == 0;

        public int Add(Collider c)
        {
            if (c.FiledAsTrigger) return Push(ref Triggers, ref TriggerCount, c);
            return Push(ref Solids, ref SolidCount, c);
        }

        public void RemoveAt(bool trigger, int slot, int x, int y, int z)
        {
            var items = trigger ? Triggers : Solids;
            ref var count = ref trigger ? ref TriggerCount : ref SolidCount;
            var last = --count;
            if (slot != last)
            {
                var moved = items[last];
                items[slot] = moved;
                var r = moved.Cells;
                var ordinal = ((x - r.MinX) * (r.MaxY - r.MinY + 1) + (y - r.MinY)) * (r.MaxZ - r.MinZ + 1) + (z - r.MinZ);
                moved.CellSlots[ordinal] = slot;
            }

            items[last] = null!;
        }

        private static int Push(ref Collider[] items, ref int count, Collider c)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = c;
            return count++;
        }
    }
}
