/*
 * Plays an island with the autopilot in two games that share one save folder, to show that a
 * relaunch restores the building sites and that the island can still be won in time. The save is
 * seeded with a level number, the first game runs until more than half of the pieces are placed,
 * and the second boots from the folder it leaves. Both games draw on one time budget, and the
 * error log opened before them must be empty at the end.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

/// <summary>Each island played by the autopilot from a save that holds nothing but its level number, with a relaunch halfway.</summary>
public sealed class IslandPlaythroughTests(ITestOutputHelper output)
{
    /// <summary>The island and the simulated minutes the autopilot may take to win it (a person takes about twice as long).</summary>
    public static TheoryData<int, float> Islands => new()
    {
        { 1, 3f },
        { 2, 3.5f },
        { 3, 4f },
        { 4, 5f },
        { 5, 7f },
    };

    [Theory]
    [MemberData(nameof(Islands))]
    public void TheAutopilotWinsEachIslandWithinItsTimeAndARelaunchHalfwayRestoresItsSitesExactly(int island, float minutes)
    {
        using var errors = new ErrorLog();
        using var folder = new TempDataFolder();
        var store = KeyValueStore.Open(folder.Path);
        store.SetInt(PlayerPreferences.LEVEL, island);
        store.Flush();

        var first = AutoplayedGame.Boot(new GameOptions { Seed = island, DataFolder = folder.Path });
        first.Host.Step();
        var layout = WorldContent.Islands[island - 1];
        Assert.Equal(island, first.Host.Game.Levels.realLevel);
        Assert.Equal(layout, first.Host.Game.Session.world!.GetComponent<Island>()!.Layout);
        Assert.Equal(layout.Sites.Count, first.Host.Game.World.structures.Count);

        // Halfway: more than half of the island's pieces are in its sites.
        var half = layout.PiecesRequired / 2;
        Assert.True(first.Host.RunUntil(() => Delivered(first) > half, minutes * 60f), $"half of {layout.Title} not built: {first.Host.Summary()}");
        var elapsed = first.Host.Time;
        first.Host.Step();
        var saved = SteeredGame.SavedStructures(folder.Path);
        var before = Sites(first);

        // The seed differs from the first game's, so equal sites come from the folder and not from
        // repeating the same random run.
        var second = AutoplayedGame.Boot(new GameOptions { Seed = island + 100, DataFolder = folder.Path });
        second.Host.Step();
        Assert.Equal(before, Sites(second));
        Assert.Equal(saved, SteeredGame.SavedStructures(folder.Path));

        // The relaunched game gets what is left of the budget: of 3 minutes with 80 seconds used,
        // 100 seconds remain.
        var won = second.PlayUntilWon(minutes * 60f - elapsed);
        var total = elapsed + second.Host.Time;
        output.WriteLine($"{layout.Title}: {layout.Sites.Count} sites, {layout.PiecesRequired} pieces, won {won} after {total / 60f:0.00} simulated minutes; {second.Host.Summary()}");
        Assert.True(won, $"{layout.Title} not won within {minutes} simulated minutes: {second.Host.Summary()}, goal {second.Pilot.GoalKind}");
        Assert.Empty(errors.Errors);
    }

    /// <summary>
    /// Each material is capped at what its site requires, so a surplus in one cannot hide a lack
    /// elsewhere: 6 wood on a site that needs 4 counts as 4.
    /// </summary>
    private static int Delivered(AutoplayedGame game) => game.Host.Game.World.structures.Sum(s => Math.Min(s.curWood, s.requiredWood) + Math.Min(s.curStone, s.requiredStone));

    /// <summary>
    /// Sorted by type and uid, so two games compare equal even if they list their structures in a
    /// different order.
    /// </summary>
    private static string Sites(AutoplayedGame game) =>
        string.Join(",", game.Host.Game.World.structures.OrderBy(s => s.type).ThenBy(s => s.uid).Select(s => $"{s.type}-{s.uid}-{s.IsCompleted()}-{s.curWood}-{s.curStone}"));
}
