using Timberstead.Engine.Rendering;

namespace Timberstead.Engine.Physics;

/// <summary>The block of grid cells a box covers, inclusive on both ends.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}

/// <summary>
/// A uniform grid of cubic cells kept in a dictionary by packed cell key. A collider sits in every cell its bounds
/// cover; one covering more than <see cref="MaxCellsPerCollider"/> cells (a ground plate) sits in a short list of
/// large colliders that every query checks instead.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>A little larger than a character, so a character's query touches a handful of cells.</summary>
    public const float CellSize = 2f;

    public const int MaxCellsPerCollider = 64;

    /// <summary>Cell coordinates are kept in 21 bits each, signed.</summary>
    public const int CoordinateLimit = (1 << 20) - 1;

    private const long Mask = (1L << 21) - 1;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _pool = new();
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

    /// <summary>Files the collider under the cells of its bounds; does nothing when it still covers the same cells.</summary>
    public void Update(Collider c, in BoundingBox bounds)
    {
        var range = RangeOf(bounds);
        if ((c.InHash || c.InLarge) && range == c.Cells) return;
        Remove(c);
        c.Cells = range;
        if (range.CellCount > MaxCellsPerCollider)
        {
            _large.Add(c);
            c.InLarge = true;
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list))
            {
                list = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(4);
                _cells[key] = list;
            }

            list.Add(c);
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
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count > 0) continue;
            _cells.Remove(key);
            _pool.Push(list);
        }

        c.InHash = false;
    }

    /// <summary>
    /// Adds to a list every filed collider that may touch the box, each once (marked with the query's number);
    /// false when the box covers too many cells to walk, and the caller should look at everything instead.
    /// </summary>
    public bool Query(in BoundingBox box, int mark, List<Collider> into)
    {
        var range = RangeOf(box);
        if (range.CellCount > 4096) return false;
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
            foreach (var c in list)
            {
                if (c.QueryMark == mark) continue;
                c.QueryMark = mark;
                into.Add(c);
            }
        }

        foreach (var c in _large)
        {
            if (c.QueryMark == mark) continue;
            c.QueryMark = mark;
            into.Add(c);
        }

        return true;
    }

    private static int SignExtend(long field) => (int)((field << 43) >> 43);
}
