/*
 * Plays chopping, carrying and unloading on a booted game through SteeredGame, then checks the
 * outcome in memory, in the saved file and in a second boot on the same folder. ChopUntilCarrying
 * fells the planned trees in order until the load is big enough, and the first test then walks the
 * load to the workers' house. The second test goes the other way: it writes a saved text before
 * booting and checks what the house makes of it.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.EndToEnd;

/// <summary>
/// The core loop on the real level, played through the pointer alone: chop, carry, unload into the workers' house,
/// and find the progress on disk and in a second run.
/// </summary>
public sealed class CoreLoopTests(ITestOutputHelper output)
{
    private const int Seed = 5;

    // Where the woodcutter stops to chop each tree (at this seed): inside that tree's volume and clear of every other
    // tree's, stone's and site's, so that standing there works that tree and nothing else.
    private static readonly (string Tree, Vector3[] Route)[] Trees =
    {
        ("Tree4", new[] { new Vector3(-1.5f, 0f, 5.6f), new Vector3(-7.1f, 0f, 5.6f) }),
        ("Tree1", new[] { new Vector3(-8.0f, 0f, 7.3f) }),
        ("Tree2", new[] { new Vector3(-10.0f, 0f, 7.8f) }),
        ("Tree6", new[] { new Vector3(-9.6f, 0f, 9.3f) }),
    };

    // Back to the base between the statue's site (which takes wood too) and the stone beside it.
    private static readonly Vector3[] ToTheWorkersHouse = { new(-7.3f, 0f, 6.4f), new(-1.5f, 0f, 6.4f) };

    [Fact]
    public void LogsChoppedBySteeringAreUnloadedIntoTheWorkersHouseSavedToDiskAndRestoredByTheNextRun()
    {
        using var folder = new TempDataFolder();
        var game = SteeredGame.Boot(folder.Path, Seed);
        var house = game.Site(StructureType.WorkerHouse);
        // The later numbers rest on these needs: 12 logs fill the wood exactly and leave all 6
        // stones unpaid.
        Assert.Equal((12, 6), (house.requiredWood, house.requiredStone));

        ChopUntilCarrying(game, 12);
        var carried = game.Backpack.woodCount;

        foreach (var point in ToTheWorkersHouse) game.WalkTo(point, within: 0.2f);
        game.WalkTo(house.Transform.Position, within: 0.5f);
        // The count alone is not enough: the wait also runs until no piece is still moving,
        // because the resting positions of the logs are recorded below.
        Assert.True(game.Host.RunUntil(() => house.curWood == 12 && game.Backpack.movingResources.Count == 0, 6f),
            $"unloaded {house.curWood} of {carried} logs");
        // One more frame lets the save reach prefs.json, which SavedStructures reads from disk.
        game.Host.Step();

        // The house takes no more than it needs, so a load of 14 would leave 2 on the back.
        Assert.Equal(carried - 12, game.Backpack.woodCount);
        Assert.Equal(0, house.curStone);
        // Reads as type 0, uid 0, unfinished, 12 wood and 0 stone. The text is split because other
        // sites can have entries beside it.
        Assert.Contains("0-0-0-12-0", SteeredGame.SavedStructures(folder.Path).Split(','));
        var delivered = house.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.LocalPosition).ToList();
        Assert.Equal(12, delivered.Count);

        // The next run on the same folder: the paid blocks stand exactly where the delivered logs landed.
        var again = SteeredGame.Boot(folder.Path, Seed + 1);
        // This run was booted with a different seed, so equal block positions cannot come from a
        // repeated random sequence.
        var restored = again.Site(StructureType.WorkerHouse);
        Assert.Equal((12, 0), (restored.curWood, restored.curStone));
        Assert.Equal("12/12 Wood", restored.textWoodMesh!.Text);
        Assert.Equal("0/6 Stone", restored.textStoneMesh!.Text);
        var shown = restored.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.All(shown, b => Assert.Equal(GameTags.WoodBlock, b.GameObject.Tag));
        // Both lists are sorted because the order of the children is not part of what is being
        // compared.
        Assert.Equal(Sorted(delivered), Sorted(shown.Select(b => b.LocalPosition)));
        Assert.False(restored.isBuildingCompleted);
    }

    /// <summary>
    /// Rows give the saved text, whether the house is complete, and its wood and stone. They cover
    /// fully paid, partly paid, stone without any wood, and one short of each.
    /// </summary>
    public static TheoryData<string, bool, int, int> SavedHouses => new()
    {
        { "0-0-1-12-6", true, 12, 6 },
        { "0-0-0-5-2", false, 5, 2 },
        { "0-0-0-0-6", false, 0, 6 },
        { "0-0-0-11-5", false, 11, 5 },
    };

    [Theory]
    [MemberData(nameof(SavedHouses))]
    public void ASavedWorkersHouseIsRestoredFromDiskCompleteWithTwoWorkersOrShowingExactlyItsPaidBlocks(string saved, bool complete, int wood, int stone)
    {
        using var folder = new TempDataFolder();
        // Must come before Boot, which opens the folder and restores the sites from it.
        SteeredGame.Save(folder.Path, saved);

        var game = SteeredGame.Boot(folder.Path, Seed);
        var house = game.Site(StructureType.WorkerHouse);

        Assert.Equal(complete, house.isBuildingCompleted);
        Assert.Equal((wood, stone), (house.curWood, house.curStone));
        var workers = new List<GameObject>();
        game.Host.Scene.FindAllWithTag("Worker", workers);
        if (complete)
        {
            Assert.Equal(2, workers.Count);
            var spawn = house.spawnPointObject!.Transform.Position;
            // Heights are zeroed on both sides, so only the distance across the ground counts.
            Assert.All(workers, w => Assert.True(Vector3.Distance(w.Transform.Position with { Y = 0f }, spawn with { Y = 0f }) < 1.5f, $"worker at {w.Transform.Position}"));
            Assert.True(house.enableOnFinish.Single().ActiveSelf);
            // A finished house has no unpaid blocks to count, so the checks below are for
            // unfinished ones only.
            return;
        }

        Assert.Empty(workers);
        Assert.Equal(wood, Shown(house, GameTags.WoodBlock));
        Assert.Equal(stone, Shown(house, GameTags.StoneBlock));
        // The full need is 12 + 6 = 18 pieces, and the list holds those still unpaid: with 5 wood
        // and 2 stone, 11 remain.
        Assert.Equal(18 - wood - stone, house.constructionObjects.Count);
    }

    private void ChopUntilCarrying(SteeredGame game, int logs)
    {
        var forest = game.Session.world!.Transform.Find("Forest")!;
        foreach (var (name, route) in Trees)
        {
            var tree = forest.Find(name)!.GameObject.GetComponent<TreeController>()!;
            foreach (var point in route) game.WalkTo(point, within: 0.2f);
            // Confirms that the stopping point works this very tree before waiting on its hit
            // points; a drifted route fails here with the position.
            Assert.True(game.Host.RunUntil(() => ReferenceEquals(game.Backpack.eventSender!.gatherSource, tree.GameObject), 1f),
                $"not chopping {name} from {game.Position}");
            Assert.True(game.Host.RunUntil(() => tree.treeHP == 0, 8f), $"{name} still stands with {tree.treeHP} hit points");
            output.WriteLine($"{name} felled at {game.Host.Time:0.0} s; {game.Backpack.woodCount} logs carried");
            // Checked only after a whole tree is down, so the load can exceed the number asked
            // for.
            if (game.Backpack.woodCount >= logs) break;
        }

        Assert.True(game.Backpack.woodCount >= logs, $"only {game.Backpack.woodCount} logs after every planned tree");
        // Logs count as carried while still in flight, so the children of the backpack match
        // woodCount only once nothing is moving.
        Assert.True(game.Host.RunUntil(() => game.Backpack.movingResources.Count == 0, 2f));
        Assert.Equal(game.Backpack.woodCount, game.Backpack.backpack!.Transform.ChildCount);
    }

    private static int Shown(StructureController site, string tag) =>
        site.Transform.Children.Count(c => c.GameObject.ActiveSelf && c.GameObject.CompareTag(tag));

    /// <summary>
    /// Rounds to three decimals so that tiny float differences between two runs neither fail the
    /// comparison nor change the order.
    /// </summary>
    private static List<Vector3> Sorted(IEnumerable<Vector3> points) =>
        points.Select(p => new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)))
            .OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToList();
}
