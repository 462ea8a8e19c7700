using System.Globalization;
using System.Numerics;

namespace Timberstead.Game.Content.Art;

/// <summary>
/// The checks a whole layout must pass before any of it is built: the spawn point stands on the island and clear of
/// buildings and traps; nothing overlaps; every tree, stone, coin, site, the drop zone and the workers' route can be
/// reached on foot from the spawn point over ground (never through water or a finished building); and no trap stands
/// on the only way to a site. A failure names its rule and the entry at fault.
/// </summary>
internal static class LayoutValidation
{
    public const string OffIslandRule = "not on the island";
    public const string UnreachableRule = "cannot be reached on foot from the spawn point";
    public const string OverlapRule = "overlaps";
    public const string TrapOnOnlyWayRule = "a trap stands on the only way";
    public const string RouteRule = "the workers' route";

    /// <summary>Grid step of the walk map: finer than the narrowest gap a woodcutter passes.</summary>
    public const float Cell = 0.25f;

    /// <summary>The woodcutter's capsule radius, with a little room.</summary>
    public const float WalkerRadius = 0.35f;

    // Solid or dangerous sizes on the ground: a trunk, a rock, a coin's pickup, a trap's plate, the drop zone's pallet and pile.
    private const float TrunkRadius = 0.3f;
    private const float RockRadius = 0.55f;
    private const float TreeSpace = 0.45f;
    private const float StoneSpace = 0.65f;
    private const float CoinSpace = 0.35f;
    private const float TrapSpace = 0.45f;
    private const float TrapKeepOut = 0.6f;
    private const float DropZoneSpace = 1f;
    private const float DropZoneReach = 1.8f;
    private const float SpawnSpace = 0.5f;

    // How close a walker has to come: a node's trigger half side, a coin's pickup, the drop zone's half side.
    private const float TreeReach = 1.1f;
    private const float StoneReach = 1.3f;
    private const float CoinReach = 0.35f;
    private const float SpawnPointReach = 0.6f;
    private const float RoutePointReach = 0.6f;

    /// <summary>A site's trigger reaches this far past its blueprint's box while it is being built.</summary>
    private const float SiteTriggerMargin = 0.6f;

    public static void Check(LevelLayout layout, string source)
    {
        var map = new WalkMap(layout);
        var spawn = Flat(LevelLayout.PlayerSpawn);
        if (!map.IsGround(spawn)) throw Fail(source, "spawn point", OffIslandRule, $"({N(spawn.X)}, {N(spawn.Y)}) has no room to stand");

        CheckOverlaps(layout, source);

        // Worst case for reaching anything: every other building finished and solid, every trunk and rock in place.
        var everything = map.Blank();
        foreach (var s in layout.Sites) map.BlockRect(everything, s.Footprint, WalkerRadius);
        BlockNodes(map, everything, layout);
        var reached = map.Flood(everything, spawn);

        for (var i = 0; i < layout.Trees.Count; i++)
            Require(map.AnyWithin(reached, Flat(layout.Trees[i].Position), TreeReach + WalkerRadius), source, $"trees[{i}]");
        for (var i = 0; i < layout.Stones.Count; i++)
            Require(map.AnyWithin(reached, Flat(layout.Stones[i].Position), StoneReach + WalkerRadius), source, $"stones[{i}]");
        for (var i = 0; i < layout.Coins.Count; i++)
            Require(map.AnyWithin(reached, Flat(layout.Coins[i]), CoinReach + WalkerRadius), source, $"coins[{i}]");
        Require(map.AnyInRect(reached, Grow(Square(Flat(layout.DropZone), DropZoneReach), WalkerRadius)), source, "dropZone");
        for (var i = 0; i < layout.WorkerRoute.Count; i++)
            Require(map.AnyWithin(reached, Flat(layout.WorkerRoute[i]), RoutePointReach), source, $"route[{i}]");

        for (var i = 0; i < layout.Sites.Count; i++)
        {
            var site = layout.Sites[i];
            var label = $"sites[{i}] ({site.Type} {site.Uid})";
            var others = map.Blank();
            for (var k = 0; k < layout.Sites.Count; k++)
            {
                if (k != i) map.BlockRect(others, layout.Sites[k].Footprint, WalkerRadius);
            }

            BlockNodes(map, others, layout);
            var reach = Grow(TriggerRect(site), WalkerRadius);
            Require(map.AnyInRect(map.Flood(others, spawn), reach), source, label);
            Require(map.AnyWithin(reached, Flat(site.SpawnPoint), SpawnPointReach), source, $"{label} spawn point");

            var trapped = (bool[])others.Clone();
            foreach (var trap in layout.Traps) map.BlockDisc(trapped, Flat(trap), TrapSpace + TrapKeepOut + WalkerRadius);
            if (map.AnyInRect(map.Flood(trapped, spawn), reach)) continue;
            for (var t = 0; t < layout.Traps.Count; t++)
            {
                var one = (bool[])others.Clone();
                map.BlockDisc(one, Flat(layout.Traps[t]), TrapSpace + TrapKeepOut + WalkerRadius);
                if (!map.AnyInRect(map.Flood(one, spawn), reach))
                    throw Fail(source, $"traps[{t}]", TrapOnOnlyWayRule, $"to {label}");
            }

            throw Fail(source, "traps", TrapOnOnlyWayRule, $"to {label}: together they close every way there");
        }

        CheckRoute(layout, source, map);
    }

    /// <summary>The workers walk straight lines between the route's points: each must run over ground and clear of every building.</summary>
    private static void CheckRoute(LevelLayout layout, string source, WalkMap map)
    {
        var route = layout.WorkerRoute;
        for (var i = 0; i + 1 < route.Count; i++) CheckLeg(layout, source, map, Flat(route[i]), Flat(route[i + 1]), $"route[{i}] to route[{i + 1}]");

        // A new worker runs straight from its house's door to the base end of the route.
        if (route.Count == 0) return;
        for (var i = 0; i < layout.Sites.Count; i++)
        {
            var site = layout.Sites[i];
            if (site.Type == "WorkerHouse") CheckLeg(layout, source, map, Flat(site.SpawnPoint), Flat(route[^1]), $"sites[{i}] ({site.Type} {site.Uid}) door to route[{route.Count - 1}]");
        }
    }

    private static void CheckLeg(LevelLayout layout, string source, WalkMap map, Vector2 a, Vector2 b, string what)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / (Cell * 0.5f)));
        for (var k = 0; k <= steps; k++)
        {
            var p = Vector2.Lerp(a, b, k / (float)steps);
            if (!map.IsGround(p)) throw Fail(source, what, RouteRule, $"leaves the ground at ({N(p.X)}, {N(p.Y)})");
            foreach (var site in layout.Sites)
            {
                if (Distance(p, site.Footprint) < WalkerRadius)
                    throw Fail(source, what, RouteRule, $"runs into the site {site.Type} {site.Uid} at ({N(p.X)}, {N(p.Y)})");
            }
        }
    }

    private static void CheckOverlaps(LevelLayout layout, string source)
    {
        var things = new List<(string Name, Vector2 Centre, float Radius, (Vector2 Min, Vector2 Max)? Rect)>();
        for (var i = 0; i < layout.Trees.Count; i++) things.Add(($"trees[{i}]", Flat(layout.Trees[i].Position), TreeSpace, null));
        for (var i = 0; i < layout.Stones.Count; i++) things.Add(($"stones[{i}]", Flat(layout.Stones[i].Position), StoneSpace, null));
        for (var i = 0; i < layout.Coins.Count; i++) things.Add(($"coins[{i}]", Flat(layout.Coins[i]), CoinSpace, null));
        for (var i = 0; i < layout.Traps.Count; i++) things.Add(($"traps[{i}]", Flat(layout.Traps[i]), TrapSpace, null));
        things.Add(("dropZone", Flat(layout.DropZone), 0f, Square(Flat(layout.DropZone), DropZoneSpace)));
        for (var i = 0; i < layout.Sites.Count; i++)
        {
            var s = layout.Sites[i];
            things.Add(($"sites[{i}] ({s.Type} {s.Uid})", Flat(s.Position), 0f, s.Footprint));
        }

        for (var a = 0; a < things.Count; a++)
        {
            for (var b = 0; b < a; b++)
            {
                if (Overlap(things[a], things[b])) throw Fail(source, things[a].Name, OverlapRule, things[b].Name);
            }
        }

        // The woodcutter appears at the spawn point: not inside a building, a trap, a trunk or a rock.
        var spawn = Flat(LevelLayout.PlayerSpawn);
        foreach (var t in things)
        {
            if (t.Name.StartsWith("coins", StringComparison.Ordinal) || t.Name == "dropZone") continue;
            if (Overlap(("spawn point", spawn, SpawnSpace, null), t)) throw Fail(source, "spawn point", OverlapRule, t.Name);
        }
    }

    private static bool Overlap((string Name, Vector2 Centre, float Radius, (Vector2 Min, Vector2 Max)? Rect) a, (string Name, Vector2 Centre, float Radius, (Vector2 Min, Vector2 Max)? Rect) b)
    {
        if (a.Rect is { } ra && b.Rect is { } rb) return LevelLayout.Overlaps(ra, rb);
        if (a.Rect is { } r1) return Distance(b.Centre, r1) < b.Radius;
        if (b.Rect is { } r2) return Distance(a.Centre, r2) < a.Radius;
        return Vector2.Distance(a.Centre, b.Centre) < a.Radius + b.Radius;
    }

    private static void BlockNodes(WalkMap map, bool[] blocked, LevelLayout layout)
    {
        foreach (var t in layout.Trees) map.BlockDisc(blocked, Flat(t.Position), TrunkRadius + WalkerRadius);
        foreach (var s in layout.Stones) map.BlockDisc(blocked, Flat(s.Position), RockRadius + WalkerRadius);
    }

    /// <summary>The ground rectangle of a site's delivery trigger while it is built (the blueprint's box at scale 1, plus its margin).</summary>
    private static (Vector2 Min, Vector2 Max) TriggerRect(SiteLayout site)
    {
        var (min, max) = site.Footprint;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f / SiteLayout.CompletedScale + new Vector2(SiteTriggerMargin);
        return (centre - half, centre + half);
    }

    private static void Require(bool reachable, string source, string what)
    {
        if (!reachable) throw Fail(source, what, UnreachableRule, "without crossing water or a building");
    }

    private static ContentFormatException Fail(string source, string what, string rule, string detail) =>
        new($"level {source} {what}: {rule} ({detail})");

    private static (Vector2 Min, Vector2 Max) Square(Vector2 centre, float half) => (centre - new Vector2(half), centre + new Vector2(half));

    private static (Vector2 Min, Vector2 Max) Grow((Vector2 Min, Vector2 Max) r, float by) => (r.Min - new Vector2(by), r.Max + new Vector2(by));

    private static float Distance(Vector2 p, (Vector2 Min, Vector2 Max) r) => Vector2.Distance(p, Vector2.Clamp(p, r.Min, r.Max));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The island's ground as cells where a woodcutter fits, and floods over them.</summary>
    private sealed class WalkMap
    {
        private readonly Vector2 _origin;
        private readonly int _width;
        private readonly int _height;
        private readonly bool[] _ground;
        private readonly IReadOnlyList<PlatformTile> _tiles;

        public WalkMap(LevelLayout layout)
        {
            _tiles = layout.Platforms;
            var (min, max) = layout.Bounds;
            _origin = min;
            _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
            _height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / Cell));
            _ground = new bool[_width * _height];
            for (var i = 0; i < _ground.Length; i++) _ground[i] = IsGround(Centre(i));
        }

        /// <summary>True when a walker centred at p stands wholly on ground (tiles may abut or overlap).</summary>
        public bool IsGround(Vector2 p)
        {
            const float r = WalkerRadius;
            return Covered(p) && Covered(p + new Vector2(-r, -r)) && Covered(p + new Vector2(r, -r))
                && Covered(p + new Vector2(-r, r)) && Covered(p + new Vector2(r, r));
        }

        public bool[] Blank() => (bool[])_ground.Clone();

        public void BlockDisc(bool[] free, Vector2 centre, float radius)
        {
            ForCellsIn(centre - new Vector2(radius), centre + new Vector2(radius), i =>
            {
                if (Vector2.Distance(Centre(i), centre) < radius) free[i] = false;
            });
        }

        public void BlockRect(bool[] free, (Vector2 Min, Vector2 Max) rect, float margin)
        {
            ForCellsIn(rect.Min - new Vector2(margin), rect.Max + new Vector2(margin), i =>
            {
                if (Distance(Centre(i), rect) < margin) free[i] = false;
            });
        }

        public bool[] Flood(bool[] free, Vector2 start)
        {
            var reached = new bool[free.Length];
            var first = Index(start);
            if (first < 0 || !free[first]) return reached;
            var queue = new Queue<int>();
            queue.Enqueue(first);
            reached[first] = true;
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                int cx = c % _width, cz = c / _width;
                Visit(cx + 1, cz);
                Visit(cx - 1, cz);
                Visit(cx, cz + 1);
                Visit(cx, cz - 1);
            }

            return reached;

            void Visit(int x, int z)
            {
                if (x < 0 || z < 0 || x >= _width || z >= _height) return;
                var n = z * _width + x;
                if (reached[n] || !free[n]) return;
                reached[n] = true;
                queue.Enqueue(n);
            }
        }

        public bool AnyWithin(bool[] reached, Vector2 centre, float radius)
        {
            var found = false;
            ForCellsIn(centre - new Vector2(radius), centre + new Vector2(radius), i =>
            {
                if (reached[i] && Vector2.Distance(Centre(i), centre) <= radius) found = true;
            });
            return found;
        }

        public bool AnyInRect(bool[] reached, (Vector2 Min, Vector2 Max) rect)
        {
            var found = false;
            ForCellsIn(rect.Min, rect.Max, i =>
            {
                if (reached[i]) found = true;
            });
            return found;
        }

        private void ForCellsIn(Vector2 min, Vector2 max, Action<int> visit)
        {
            var x0 = Math.Max(0, (int)MathF.Floor((min.X - _origin.X) / Cell));
            var x1 = Math.Min(_width - 1, (int)MathF.Floor((max.X - _origin.X) / Cell));
            var z0 = Math.Max(0, (int)MathF.Floor((min.Y - _origin.Y) / Cell));
            var z1 = Math.Min(_height - 1, (int)MathF.Floor((max.Y - _origin.Y) / Cell));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++) visit(z * _width + x);
            }
        }

        private int Index(Vector2 p)
        {
            var x = (int)MathF.Floor((p.X - _origin.X) / Cell);
            var z = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
            return x < 0 || z < 0 || x >= _width || z >= _height ? -1 : z * _width + x;
        }

        private Vector2 Centre(int i) => _origin + new Vector2((i % _width + 0.5f) * Cell, (i / _width + 0.5f) * Cell);

        private bool Covered(Vector2 p)
        {
            foreach (var t in _tiles)
            {
                if (t.Covers(p.X, p.Y)) return true;
            }

            return false;
        }
    }
}
