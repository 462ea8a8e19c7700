/*
 * Checks two things: that the real "Level1" layout is playable, and that the level parser rejects
 * bad entries with a message naming the entry. The tests of the real level share one lazily loaded
 * layout and measure it on the ground plane with the small distance helpers; the test of walking
 * reach hands that layout to WalkGrid and floods it from the player's spawn. The parser tests feed
 * short JSON texts through ParseTest and look for a fragment of the exception's message.
 * WorkerRoute ties the real-level tests together: point 0 is the forest end and point 5 the base
 * end, so the route needs at least six points.
 */
using System.Numerics;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

public class LevelLayoutTests
{
    /// <summary>
    /// The room a character takes up on the ground. It serves both as clearance from building
    /// footprints and as the radius given to WalkGrid, so a change moves both checks.
    /// </summary>
    private const float CharacterRadius = 0.45f;

    /// <summary>
    /// Static because xUnit makes a new class instance for each test; the file is read once, at the
    /// first use of Level. Lazy also keeps an exception from its factory, so a level that fails to
    /// load fails each test that reads Level with that same exception.
    /// </summary>
    private static readonly Lazy<LevelLayout> Loaded = new(() => LevelLayout.Load(LevelLayout.ContentPath("Level1")));

    private static LevelLayout Level => Loaded.Value;

    /// <summary>
    /// Drops the height, so the Y of the result is the world's Z. Distances between flattened
    /// points ignore how high things stand.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment, so a point
    /// past an end is measured to that end. With a = (0, 0), b = (4, 0) and p = (6, 0), t is 24 /
    /// 16 = 1.5, clamped to 1, and the distance is 2. The ends must differ, or the division is zero
    /// by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float DistanceToRoute(Vector3 p)
    {
        var route = Level.WorkerRoute;
        var best = float.MaxValue;
        // The route is an open line: the last point isn't joined back to the first. A route of
        // fewer than two points has no segment and leaves the result at float.MaxValue.
        for (var i = 0; i + 1 < route.Count; i++) best = MathF.Min(best, DistanceToSegment(Flat(p), Flat(route[i]), Flat(route[i + 1])));
        return best;
    }

    /// <summary>
    /// Clamping p into the rectangle gives its nearest point there. For a rectangle from (0, 0) to
    /// (2, 2), the point (5, 1) clamps to (2, 1), a distance of 3; a point inside clamps to itself
    /// and gives 0.
    /// </summary>
    private static float DistanceToRect(Vector2 p, (Vector2 Min, Vector2 Max) r) =>
        Vector2.Distance(p, Vector2.Clamp(p, r.Min, r.Max));

    [Fact]
    public void FirstLevelLoadsWithEveryEntryOnTheIsland()
    {
        // Loads afresh instead of using the shared layout, so the load itself is under test: an
        // exception from it fails this test directly.
        var level = LevelLayout.Load(LevelLayout.ContentPath("Level1"));
        Assert.Equal("Level1", level.Name);
    }

    [Fact]
    public void RouteAndSpawnRunOverGroundAllTheWay()
    {
        Assert.True(LevelLayout.PlayerSpawn.Y > 0f, "the woodcutter appears above the ground");
        Assert.True(Level.IsOnIsland(LevelLayout.PlayerSpawn.X, LevelLayout.PlayerSpawn.Z, inset: 1f));
        var route = Level.WorkerRoute;
        for (var i = 0; i + 1 < route.Count; i++)
        {
            // Samples lie a twentieth of a segment apart, so the spacing on the ground grows with
            // the length of the segment.
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(route[i], route[i + 1], t);
                Assert.True(Level.IsOnIsland(p.X, p.Z, inset: 1f), $"route between points {i} and {i + 1} leaves the ground at ({p.X}, {p.Z})");
            }
        }
    }

    [Fact]
    public void ForestHasTenToSixteenTreesNearRoutePointZeroButNoneOnTheRoute()
    {
        Assert.InRange(Level.Trees.Count, 10, 16);
        var forest = Level.WorkerRoute[0];
        foreach (var tree in Level.Trees)
        {
            var d = Vector2.Distance(Flat(tree.Position), Flat(forest));
            Assert.True(d <= 9f, $"{tree.Name} is {d} from the forest's route point");
            // Workers count as arrived within 1.5 of a route point; a trunk there would stand in their way.
            Assert.True(d >= 1.6f, $"{tree.Name} stands on the forest's route point");
            // The 1.6 limit above guards only point zero. This one guards the whole line, so a
            // trunk can't stand in the way further along.
            Assert.True(DistanceToRoute(tree.Position) >= 1.3f, $"{tree.Name} stands on the route");
        }

        // Since each tree is at least 1.6 away by now, the closest one has to lie between 1.6 and
        // 3 from the point.
        var nearest = Level.Trees.Min(t => Vector2.Distance(Flat(t.Position), Flat(forest)));
        Assert.True(nearest <= 3f, "a worker arriving at the forest finds a tree close by");
        Assert.True(Level.Trees.Select(t => t.Shape).Distinct().Count() >= 2, "the forest mixes tree shapes");
    }

    [Fact]
    public void StonesCoinsTrapsAndTheDropZoneSitWhereTheyPlayWell()
    {
        Assert.InRange(Level.Stones.Count, 5, 8);
        foreach (var stone in Level.Stones)
        {
            Assert.True(Vector2.Distance(Flat(stone.Position), Flat(Level.WorkerRoute[0])) <= 11f, $"{stone.Name} is far from the forest");
            Assert.True(DistanceToRoute(stone.Position) >= 1.3f, $"{stone.Name} stands on the route");
        }

        Assert.InRange(Level.Coins.Count, 8, 12);
        Assert.All(Level.Coins, c => Assert.True(Vector2.Distance(Flat(c), Flat(LevelLayout.PlayerSpawn)) > 1f, "a coin at the spawn would be taken before play"));
        // Integer division rounds the half down: with 9 coins, 4 near the route are enough.
        Assert.True(Level.Coins.Count(c => DistanceToRoute(c) < 0.8f) >= Level.Coins.Count / 2, "most coins lie along the paths");

        Assert.Equal(2, Level.Traps.Count);
        foreach (var trap in Level.Traps)
        {
            Assert.True(DistanceToRoute(trap) >= 2.5f, $"the trap at ({trap.X}, {trap.Z}) is on a main path");
            Assert.True(Vector2.Distance(Flat(trap), Flat(LevelLayout.PlayerSpawn)) >= 4f);
        }

        // The lower bound keeps the drop zone off the route point itself, and the upper bound
        // keeps it beside the base end of the route.
        var drop = Vector2.Distance(Flat(Level.DropZone), Flat(Level.WorkerRoute[5]));
        Assert.InRange(drop, 1.2f, 2.0f);
    }

    [Fact]
    public void SitesIncludeTheThreeThatChangeTheGameAndKeepClearOfEverything()
    {
        var types = Level.Sites.Select(s => s.Type).ToHashSet();
        // The first argument is the set that must be contained, so further site types are allowed.
        // The set also hides repeated types; the count below is taken from the list.
        Assert.Superset(new HashSet<string> { "WorkerHouse", "Stable", "Workshop" }, types);
        Assert.InRange(Level.Sites.Count, 4, 5);
        // Single throws unless there is exactly one worker house, so adding a second one to the
        // level fails here even with a different uid.
        var house = Level.Sites.Single(s => s.Type == "WorkerHouse");
        Assert.True(Vector2.Distance(Flat(house.SpawnPoint), Flat(Level.WorkerRoute[5])) <= 2f, "workers appear by the base end of their route");

        foreach (var site in Level.Sites)
        {
            var footprint = site.Footprint;
            var route = Level.WorkerRoute;
            for (var i = 0; i + 1 < route.Count; i++)
            {
                // The steps are finer than in the ground test. Each sample must keep 0.45 + 0.4 =
                // 0.85 from the walls.
                for (var t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Flat(Vector3.Lerp(route[i], route[i + 1], t));
                    Assert.True(DistanceToRect(p, footprint) >= CharacterRadius + 0.4f, $"{site.Type} {site.Uid} blocks the route near ({p.X}, {p.Y})");
                }
            }

            // A point inside the footprint has distance 0, so this limit and those below reject
            // overlap as well as crowding.
            Assert.True(DistanceToRect(Flat(LevelLayout.PlayerSpawn), footprint) > 1.5f);
            Assert.True(DistanceToRect(Flat(site.SpawnPoint), footprint) > CharacterRadius, $"{site.Type} spawns inside its own walls");
            Assert.True(DistanceToRect(Flat(Level.DropZone), footprint) > 1f, $"{site.Type} crowds the drop zone");
            foreach (var node in Level.Trees.Concat(Level.Stones))
                Assert.True(DistanceToRect(Flat(node.Position), footprint) > 1f, $"{node.Name} stands in {site.Type} {site.Uid}");
            foreach (var trap in Level.Traps)
                Assert.True(DistanceToRect(Flat(trap), footprint) > 1f, $"a trap stands in {site.Type} {site.Uid}");
        }
    }

    [Fact]
    public void DecorationStaysOffThePathsAndOutOfTheBuildings()
    {
        Assert.NotEmpty(Level.Decorations);
        foreach (var d in Level.Decorations)
        {
            Assert.True(DistanceToRoute(d.Position) >= 1.2f, $"{d.Kind} at ({d.Position.X}, {d.Position.Z}) is on a path");
            Assert.True(Vector2.Distance(Flat(d.Position), Flat(LevelLayout.PlayerSpawn)) >= 1.2f);
            // Only the decoration's position is measured, not its mesh, so a wide decoration may
            // reach nearer to the wall than 0.3.
            foreach (var site in Level.Sites) Assert.True(DistanceToRect(Flat(d.Position), site.Footprint) > 0.3f, $"{d.Kind} stands in {site.Type}");
        }
    }

    [Fact]
    public void EveryTreeStoneCoinAndSiteCanBeReachedOnFootFromTheSpawn()
    {
        var walk = new WalkGrid(Level, cell: 0.25f, CharacterRadius);
        // If the spawn's own cell is blocked, the flood comes back with no cell reached and the
        // checks below fail from the first one on.
        var reached = walk.FloodFrom(Flat(LevelLayout.PlayerSpawn));
        // The grid blocks cells closer than 0.45 + 0.4 = 0.85 to a tree or stone, so the limit
        // must be larger than that. 1.3 leaves a ring of standing room around the node.
        foreach (var node in Level.Trees.Concat(Level.Stones))
            Assert.True(walk.AnyReachedWithin(reached, Flat(node.Position), 1.3f), $"{node.Name} cannot be reached");
        // The centre of a 0.25 cell is at most about 0.18 from any point in the cell, so 0.3 takes
        // in the coin's own cell and little more.
        foreach (var coin in Level.Coins)
            Assert.True(walk.AnyReachedWithin(reached, Flat(coin), 0.3f), $"the coin at ({coin.X}, {coin.Z}) cannot be reached");
        foreach (var site in Level.Sites)
        {
            var (min, max) = site.Footprint;
            // The circle around the building's middle reaches 0.8 past its corners. For a 2 by 2
            // footprint the radius is about 1.41 + 0.8 = 2.21, which takes in cells beyond the
            // blocked 0.45 along the walls.
            Assert.True(walk.AnyReachedWithin(reached, (min + max) * 0.5f, (max - min).Length() * 0.5f + 0.8f), $"{site.Type} cannot be reached");
            Assert.True(walk.AnyReachedWithin(reached, Flat(site.SpawnPoint), 0.3f), $"what {site.Type} spawns is walled in");
        }

        Assert.True(walk.AnyReachedWithin(reached, Flat(Level.DropZone), 1.2f), "the drop zone cannot be reached");
        foreach (var p in Level.WorkerRoute) Assert.True(walk.AnyReachedWithin(reached, Flat(p), 0.3f), $"route point ({p.X}, {p.Z}) cannot be reached");
    }

    [Fact]
    public void PlatformsHaveTheirTopAtGroundLevel()
    {
        Assert.InRange(Level.Platforms.Count, 2, 8);
        // The top is the box's centre plus half its height, and it must come to 0, the height the
        // rest of the game's ground uses.
        Assert.All(Level.Platforms, p => Assert.Equal(0f, p.BoxCenter.Y + p.BoxSize.Y * 0.5f, 5));
    }

    // Sites of a small level text built around a base case, each breaking one rule.
    private const string Good = """
        { "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [40, 0, 40] } ], "dropZone": [5, 0, 5],
          "trees": [ { "position": [3, 0, 3] } ], "sites": [ SITES ] }
        """;

    /// <summary>
    /// Each row replaces SITES in the base text. Its platform is 40 wide around the origin and so
    /// ends at x = 20: a site at 30 is off the island, while one at 18 has its position on the
    /// ground but its walls past the edge. Indexes in the messages count from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "WorkerHouse", "uid": 0, "position": [0, 0, 0] }, { "type": "WorkerHouse", "uid": 0, "position": [10, 0, 0] }""", "sites[1] (WorkerHouse 0): the same type and uid as")]
    [InlineData("""{ "type": "Castle", "uid": 0, "position": [0, 0, 0] }""", "sites[0]: unknown site type 'Castle'")]
    [InlineData("""{ "type": "Stable", "uid": -1, "position": [0, 0, 0] }""", "sites[0]: uid -1 must be 0 or more")]
    [InlineData("""{ "type": "Stable", "position": [0, 0, 0] }""", "sites[0]: missing \"uid\"")]
    [InlineData("""{ "type": "Stable", "uid": 0, "position": [30, 0, 0] }""", "sites[0] (Stable 0): position (30, 0) is not on the island")]
    [InlineData("""{ "type": "Stable", "uid": 0, "position": [18, 0, 0] }""", "sites[0] (Stable 0): the building reaches off the island")]
    [InlineData("""{ "type": "Stable", "uid": 0, "position": [0, 0, 0] }, { "type": "Store", "uid": 0, "position": [2, 0, 1] }""", "sites[1] (Store 0): overlaps the site Stable 0")]
    [InlineData("""{ "type": "Stable", "uid": 0, "blueprint": "Castle", "position": [0, 0, 0] }""", "sites[0] (Stable 0): blueprint 'Castle' cannot be used")]
    [InlineData("""{ "type": "Stable", "uid": 0, "position": [0, 0, 0], "spawnPoint": [25, 0, 0] }""", "spawnPoint (25, 0) is not on the island")]
    public void BadSitesFailNamingTheEntry(string sites, string expected)
    {
        // Assert.Throws accepts only this exact exception type, so a general JSON or file
        // exception that escapes the parser fails the row.
        var e = Assert.Throws<ContentFormatException>(() => ParseTest(Good.Replace("SITES", sites)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheSameUidIsFineForSitesOfDifferentTypes()
    {
        var level = ParseTest(Good.Replace("SITES", """{ "type": "Stable", "uid": 0, "position": [-8, 0, 0] }, { "type": "Store", "uid": 0, "position": [8, 0, 0] }"""));
        // Uniqueness goes by type and uid together. The sites also have to come back in the order
        // of the text, Stable (2) before Store (1).
        Assert.Equal([2, 1], level.Sites.Select(s => s.TypeId));
        // The text gives no spawnPoint, so the layout derives one on the -z side of the building.
        // The comparison is exact, so the arithmetic here must round just as the layout's own
        // does.
        Assert.Equal(new Vector3(-8, 0, -1f * SiteLayout.CompletedScale - 0.8f), level.Sites[0].SpawnPoint);
    }

    /// <summary>
    /// These rows are whole level texts. The tree at 4.8 lies within a platform that ends at 5 and
    /// is still refused, so positions need a margin from the edge. A zero depth is refused, though
    /// the base text above shows that a zero height is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "dropZone": [0, 0, 0] }""", "missing the \"platforms\" list")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 10] } ] }""", "missing \"dropZone\"")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 0] } ], "dropZone": [0, 0, 0] }""", "platforms[0]: \"size\" must be above 0")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 10] } ], "dropZone": [0, 0, 0], "trees": [ { "position": [4.8, 0, 0] } ] }""", "trees[0]: position (4.8, 0) is not on the island")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 10] } ], "dropZone": [0, 0, 0], "trees": [ { "position": [0, 0, 0], "shape": "Palm" } ] }""", "trees[0]: unknown tree shape 'Palm'")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 10] } ], "dropZone": [0, 0, 0], "coins": [ [0, 0, 0], [9, 0, 0] ] }""", "coins[1]: position")]
    [InlineData("""{ "name": "T", "platforms": [ { "center": [0, 0, 0], "size": [10, 0, 10] } ], "dropZone": [0, 0, 0], "decorations": [ { "kind": "Castle", "position": [0, 0, 0] } ] }""", "decorations[0]: unknown decoration 'Castle'")]
    public void BadLevelEntriesFailNamingTheEntry(string json, string expected)
    {
        var e = Assert.Throws<ContentFormatException>(() => ParseTest(json));
        Assert.Contains("T.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The name "T.json" is only a label for messages. Blueprints, by contrast, are loaded from the
    /// real content folder, so the site tests depend on those files too.
    /// </summary>
    private static LevelLayout ParseTest(string json) =>
        LevelLayout.Parse(json, "T.json", name => Blueprint.Load(Blueprint.ContentPath(name)));
}
