using System.Diagnostics;
using System.Runtime.InteropServices;
using Timberstead.Engine.Rendering;

namespace Timberstead.Engine.Physics;

/// <summary>The block of grid cells a box covers, inclusive on both ends.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}

/// <summary>Which colliders a query asks for.</summary>
[Flags]
internal enum ColliderKinds
{
    Solids = 1,
    Triggers = 2,
    All = Solids | Triggers,
}

/// <summary>
/// A grid of cells kept in a dictionary by packed cell key: square across the ground, and taller than wide, with the
/// ground plane in the middle of a layer, so that whatever stands or rests on the ground (a padded box dips just below
/// it) lies in one layer. A collider sits in every cell its bounds
/// cover, among the cell's solids or its triggers; one covering more than <see cref="MaxCellsPerCollider"/> cells
/// (a ground plate) sits in a short list of large colliders that every query checks instead. Each collider remembers
/// its slot in every cell it covers, so leaving a crowded cell costs the same as leaving an empty one.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>A little larger than a character, so a character's query touches a handful of cells.</summary>
    public const float CellSize = 2f;

    /// <summary>The height of a layer of cells; the layer around the ground reaches half of it below and above.</summary>
    public const float LayerHeight = 4f;

    public const int MaxCellsPerCollider = 64;

    /// <summary>Cell coordinates are kept in 21 bits each, signed.</summary>
    public const int CoordinateLimit = (1 << 20) - 1;

    private const long Mask = (1L << 21) - 1;

    private const int MinEmptyBeforePrune = 128;

    private readonly Dictionary<long, Bucket> _cells = new();
    private readonly List<Neighbour> _solidScratch = new();
    private readonly List<Neighbour> _triggerScratch = new();
    private readonly List<Bucket> _cellScratch = new();
    private int _emptyCount;
    private int _pruneAt = MinEmptyBeforePrune;
    private int _largeVersion;
    private readonly Stack<Bucket> _pool = new();
    private readonly List<Bucket> _emptied = new();
    private readonly List<ColliderState> _large = new();

    /// <summary>Cells holding at least one collider.</summary>
    public int CellCount => _cells.Count - _emptyCount;

    /// <summary>Cells kept, the empty ones still watched (or not yet let go) included.</summary>
    public int KeptCellCount => _cells.Count;

    /// <summary>Packs three signed cell coordinates into one key: 21 bits each, masked so negatives do not smear into the other fields.</summary>
    public static long Key(int x, int y, int z) =>
        ((x & Mask) << 42) | ((y & Mask) << 21) | (z & Mask);

    /// <summary>The coordinates a key was packed from.</summary>
    public static (int X, int Y, int Z) Unpack(long key) =>
        (SignExtend((key >> 42) & Mask), SignExtend((key >> 21) & Mask), SignExtend(key & Mask));

    /// <summary>The cell across the ground (x or z) that a coordinate falls into.</summary>
    public static int Cell(float v) => Clamped(MathF.Floor(v / CellSize));

    /// <summary>The layer that a height falls into.</summary>
    public static int Layer(float y) => Clamped(MathF.Floor(y / LayerHeight + 0.5f));

    private static int Clamped(float c)
    {
        if (!(c >= -CoordinateLimit)) return -CoordinateLimit; // also NaN
        return c > CoordinateLimit ? CoordinateLimit : (int)c;
    }

    public static CellRange RangeOf(in BoundingBox b) =>
        new(Cell(b.Min.X), Layer(b.Min.Y), Cell(b.Min.Z), Cell(b.Max.X), Layer(b.Max.Y), Cell(b.Max.Z));

    /// <summary>
    /// Files the collider under the cells of its bounds; when it still covers the same cells as the same kind it stays
    /// where it is, and the cells hear of it only if it was reshaped (neighbourhoods keep a still collider's bounds).
    /// </summary>
    public void Update(ColliderState c, in BoundingBox bounds, bool reshaped = false)
    {
        var range = RangeOf(bounds);
        if ((c.InHash || c.InLarge) && range == c.Cells && c.FiledAsTrigger == c.IsTrigger)
        {
            if (reshaped) Touch(c);
            return;
        }

        var count = range.CellCount;
        var entered = count <= MaxCellsPerCollider ? LookUp(range) : ReadOnlySpan<Bucket>.Empty;

        Remove(c);
        c.Cells = range;
        c.FiledAsTrigger = c.IsTrigger;
        if (count > MaxCellsPerCollider)
        {
            _large.Add(c);
            _largeVersion++;
            c.InLarge = true;
            return;
        }

        if (c.CellSlots.Length < count)
        {
            // Room for a box across eight cells from the first: a moving piece then never grows its arrays.
            var size = Math.Max(Math.Max((int)count, 8), c.CellSlots.Length * 2);
            c.CellSlots = new int[size];
            c.CellBuckets = new Bucket[size];
        }

        var ordinal = 0;
        foreach (var cell in entered)
        {
            if (cell.IsEmpty) _emptyCount--;
            c.CellBuckets[ordinal] = cell;
            c.CellSlots[ordinal++] = cell.Add(c);
        }

        Debug.Assert(ordinal == count, "a filed collider is in every cell its bounds cover");
        _cellScratch.Clear();
        c.InHash = true;
    }

    public void Remove(ColliderState c)
    {
        if (c.InLarge)
        {
            _large.Remove(c);
            _largeVersion++;
            c.InLarge = false;
        }

        if (!c.InHash) return;
        var range = c.Cells;
        var ordinal = 0;
        for (var x = range.MinX; x <= range.MaxX; x++)
            for (var y = range.MinY; y <= range.MaxY; y++)
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    var cell = c.CellBuckets[ordinal];
                    Debug.Assert(cell.Holds(c, c.CellSlots[ordinal]), "a filed collider sits at its slot in every cell it covers");
                    c.CellBuckets[ordinal] = null!;
                    cell.RemoveAt(c.FiledAsTrigger, c.CellSlots[ordinal++], x, y, z);
                    if (cell.IsEmpty) Emptied(cell);
                }

        c.InHash = false;
    }

    /// <summary>Tells the neighbourhoods that hold a filed collider to gather again (its bounds or its kind of owner changed).</summary>
    public void Touch(ColliderState c)
    {
        if (c.InLarge) _largeVersion++;
        if (!c.InHash) return;
        var count = (int)c.Cells.CellCount;
        for (var i = 0; i < count; i++) c.CellBuckets[i].Changed();
    }

    /// <summary>
    /// The buckets of a range's cells, made where there are none, held in a scratch list until the caller clears it.
    /// All are looked up before any is read: in a large scene each read waits on memory, and this way the waits of the
    /// cells overlap instead of adding up.
    /// </summary>
    private ReadOnlySpan<Bucket> LookUp(CellRange range)
    {
        _cellScratch.Clear();
        for (var x = range.MinX; x <= range.MaxX; x++)
            for (var y = range.MinY; y <= range.MaxY; y++)
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    var cell = GetOrCreate(Key(x, y, z));
                    _cellScratch.Add(cell);
                }

        return CollectionsMarshal.AsSpan(_cellScratch);
    }

    private Bucket GetOrCreate(long key)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, key, out var existed);
        if (existed) return slot!;
        var cell = _pool.Count > 0 ? _pool.Pop() : new Bucket();
        cell.Key = key;
        slot = cell;
        Emptied(cell);
        return cell;
    }

    private void Emptied(Bucket cell)
    {
        _emptyCount++;
        if (cell.AwaitingPrune) return;
        cell.AwaitingPrune = true;
        _emptied.Add(cell);
    }

    /// <summary>
    /// Brings a body's neighbours up to date for this step (true when they were gathered again): the colliders filed in the cells a box covers, its own
    /// left out, solids and triggers apart, each once. They are gathered again only when the box covers
    /// other cells than last time, or when something was filed into or out of one of them (the cell tells the bodies
    /// watching it); otherwise the lists stand. A box too large to walk takes everything filed, every step.
    /// </summary>
    public bool RefreshNeighbours(BodyState near, in BoundingBox box, int mark)
    {
        var range = RangeOf(box);
        if (range.CellCount > 4096)
        {
            // Too many cells to watch: take everything filed, and gather again at the next step.
            GatherEverything(near, mark);
            near.ForgetNear();
            return true;
        }

        if (near.NearValid && !near.NearStale && range == near.NearRange && near.NearLargeVersion == _largeVersion) return false;

        _solidScratch.Clear();
        _triggerScratch.Clear();
        var generation = ++near.NearGeneration;
        // An empty cell gets a bucket too, so that what comes into it later is heard of.
        var cells = LookUp(range);
        foreach (var cell in cells)
        {
            cell.Watch(near, generation);
            AddNeighbours(cell.Solids, cell.SolidCount, mark, near, _solidScratch);
            AddNeighbours(cell.Triggers, cell.TriggerCount, mark, near, _triggerScratch);
        }

        _cellScratch.Clear();

        AddLarge(near, mark);
        near.FillNear(_solidScratch, _triggerScratch);
        near.NearRange = range;
        near.NearLargeVersion = _largeVersion;
        near.NearValid = true;
        near.NearStale = false;
        return true;
    }

    private void GatherEverything(BodyState near, int mark)
    {
        _solidScratch.Clear();
        _triggerScratch.Clear();
        foreach (var cell in _cells.Values)
        {
            AddNeighbours(cell.Solids, cell.SolidCount, mark, near, _solidScratch);
            AddNeighbours(cell.Triggers, cell.TriggerCount, mark, near, _triggerScratch);
        }

        AddLarge(near, mark);
        near.FillNear(_solidScratch, _triggerScratch);
    }

    private void AddLarge(BodyState near, int mark)
    {
        foreach (var c in _large)
        {
            if (c.QueryMark == mark || c.Owner == near) continue;
            c.QueryMark = mark;
            (c.IsTrigger ? _triggerScratch : _solidScratch).Add(Neighbour.Of(c));
        }
    }

    /// <summary>
    /// Starts a step: when empty cells have piled up, those no neighbourhood watches are let go.
    /// </summary>
    public void BeginStep()
    {
        // Only the cells emptied since the last look are looked at: every empty cell is among them.
        if (_emptied.Count <= _pruneAt) return;
        var kept = 0;
        for (var i = 0; i < _emptied.Count; i++)
        {
            var cell = _emptied[i];
            if (!cell.IsEmpty)
            {
                cell.AwaitingPrune = false;
                continue;
            }

            if (cell.Watched())
            {
                _emptied[kept++] = cell;
                continue;
            }

            cell.AwaitingPrune = false;
            _cells.Remove(cell.Key);
            cell.Changed();
            _pool.Push(cell);
            _emptyCount--;
        }

        _emptied.RemoveRange(kept, _emptied.Count - kept);
        _pruneAt = Math.Max(MinEmptyBeforePrune, 2 * kept);
    }

    /// <summary>
    /// Adds to a list every filed collider of the asked kinds that may touch the box, each once (marked with the
    /// query's number); false when the box covers too many cells to walk, and the caller should look at everything
    /// instead (what was added is then taken off again).
    /// </summary>
    public bool Query(in BoundingBox box, int mark, List<ColliderState> into, ColliderKinds kinds = ColliderKinds.All)
    {
        var solids = (kinds & ColliderKinds.Solids) != 0;
        var triggers = (kinds & ColliderKinds.Triggers) != 0;
        var range = RangeOf(box);
        if (range.CellCount > 4096) return false;
        for (var x = range.MinX; x <= range.MaxX; x++)
            for (var y = range.MinY; y <= range.MaxY; y++)
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var cell)) continue;
                    if (solids) AddMarked(cell.Solids, cell.SolidCount, mark, into);
                    if (triggers) AddMarked(cell.Triggers, cell.TriggerCount, mark, into);
                }

        foreach (var c in _large)
        {
            if (c.QueryMark == mark || !(c.Collider.IsTrigger ? triggers : solids)) continue;
            c.QueryMark = mark;
            into.Add(c);
        }

        return true;
    }

    private static void AddNeighbours(ColliderState[] items, int count, int mark, BodyState owner, List<Neighbour> into)
    {
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.QueryMark == mark || c.Owner == owner) continue;
            c.QueryMark = mark;
            into.Add(Neighbour.Of(c));
        }
    }

    private static void AddMarked(ColliderState[] items, int count, int mark, List<ColliderState> into)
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
    internal sealed class Bucket
    {
        // The neighbourhoods that gathered from this cell, each with the gathering it made then; one that has
        // gathered again since has moved on, and its entry here is stale.
        private (BodyState Near, int Generation)[] _watchers = Array.Empty<(BodyState, int)>();
        private int _watcherCount;

        /// <summary>The cell's key while the bucket is filed under it.</summary>
        public long Key;

        /// <summary>Listed among the cells emptied since the last look.</summary>
        public bool AwaitingPrune;

        public ColliderState[] Solids = Array.Empty<ColliderState>();
        public ColliderState[] Triggers = Array.Empty<ColliderState>();
        public int SolidCount;
        public int TriggerCount;

        public bool IsEmpty => SolidCount == 0 && TriggerCount == 0;

        /// <summary>Whether the collider is filed in this cell at the slot, as its own kind.</summary>
        public bool Holds(ColliderState c, int slot)
        {
            var (items, count) = c.FiledAsTrigger ? (Triggers, TriggerCount) : (Solids, SolidCount);
            return slot >= 0 && slot < count && ReferenceEquals(items[slot], c);
        }

        public int Add(ColliderState c)
        {
            Changed();
            if (c.FiledAsTrigger) return Push(ref Triggers, ref TriggerCount, c);
            return Push(ref Solids, ref SolidCount, c);
        }

        public void RemoveAt(bool trigger, int slot, int x, int y, int z)
        {
            Changed();
            ref var items = ref trigger ? ref Triggers : ref Solids;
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
            if (last > 0) return;

            // An emptied list gives its array back: the arrays go round the cells as the crowds move.
            ArrayStash<ColliderState>.Return(items);
            items = Array.Empty<ColliderState>();
        }

        public void Watch(BodyState near, int generation)
        {
            if (_watcherCount == _watchers.Length)
            {
                // Let go of the entries of neighbourhoods that have moved on before growing.
                var kept = 0;
                for (var i = 0; i < _watcherCount; i++)
                {
                    if (_watchers[i].Near.NearGeneration == _watchers[i].Generation) _watchers[kept++] = _watchers[i];
                }

                Array.Clear(_watchers, kept, _watcherCount - kept);
                _watcherCount = kept;
                if (kept == _watchers.Length) Grow(kept);
            }

            _watchers[_watcherCount++] = (near, generation);
        }

        private void Grow(int count)
        {
            // Watcher arrays go round the cells: a crowd that moves on leaves its larger arrays for the next cells.
            var larger = ArrayStash<(BodyState, int)>.Rent(Math.Max(4, count * 2));
            Array.Copy(_watchers, larger, count);
            if (_watchers.Length > 0) ArrayStash<(BodyState, int)>.Return(_watchers);
            _watchers = larger;
        }

        /// <summary>True while a neighbourhood still holds what it gathered from this cell.</summary>
        public bool Watched()
        {
            for (var i = 0; i < _watcherCount; i++)
            {
                if (_watchers[i].Near.NearGeneration == _watchers[i].Generation) return true;
            }

            return false;
        }

        /// <summary>Something was filed in or out, or the bucket left its cell: every neighbourhood holding it gathers again.</summary>
        public void Changed()
        {
            for (var i = 0; i < _watcherCount; i++)
            {
                var (near, generation) = _watchers[i];
                if (near.NearGeneration == generation) near.NearStale = true;
            }

            // The next watchers come with the next gathering: the array goes back for any cell to use meanwhile.
            if (_watchers.Length > 0) ArrayStash<(BodyState, int)>.Return(_watchers);
            _watchers = Array.Empty<(BodyState, int)>();
            _watcherCount = 0;
        }

        private static int Push(ref ColliderState[] items, ref int count, ColliderState c)
        {
            if (count == items.Length)
            {
                var larger = ArrayStash<ColliderState>.Rent(Math.Max(4, count * 2));
                Array.Copy(items, larger, count);
                if (items.Length > 0) ArrayStash<ColliderState>.Return(items);
                items = larger;
            }
            items[count] = c;
            return count++;
        }
    }
}

/// <summary>
/// A collider near a body collider, with its bounds as they were gathered: a collider without a body keeps them until
/// it moves or changes (its cells then tell the neighbourhood), so a far one is passed over without being looked at.
/// </summary>
internal readonly struct Neighbour
{
    public readonly ColliderState Collider;
    public readonly BoundingBox Bounds;
    public readonly int Id;
    public readonly bool Moving;

    private Neighbour(ColliderState collider, BoundingBox bounds, bool moving)
    {
        Collider = collider;
        Bounds = bounds;
        Id = collider.Id;
        Moving = moving;
    }

    // Gathered in a step, after the sync: a collider belongs to a body then exactly when it is among the bodies' colliders.
    public static Neighbour Of(ColliderState c) => new(c, c.Shape.Bounds, c.Owner is not null);

    /// <summary>A pair of two bodies' colliders is looked for from the side of the smaller id: true when that is the neighbour's side.</summary>
    public bool LooksFromItsSide(ColliderState c) => Moving && Id < c.Id;

    /// <summary>False when the neighbour surely lies further than a margin from a box; true when it may touch it.</summary>
    public bool MayTouch(in BoundingBox box, float margin) => Moving || Contacts.BoundsOverlap(box, Bounds, margin);
}
