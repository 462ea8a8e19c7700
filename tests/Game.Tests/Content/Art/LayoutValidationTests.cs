using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

/// <summary>Damaged layouts: each breaks one rule of the whole-island checks, and the failure names the rule and the entry.</summary>
public class LayoutValidationTests
{
    // A small sound island: a meadow with a pier east to an islet, a forest and a quarry in reach, one site.
    private const string Sound = """
        { "name": "T",
          "platforms": [ { "center": [0, 0, 0], "size": [20, 0, 20] }, { "center": [12, 0, 0], "size": [4, 0, 3] }, { "center": [18, 0, 0], "size": [8, 0, 8] }, ISLET ],
          "trees": [ { "position": [-6, 0, 6] } ],
          "stones": [ STONES ],
          "coins": [ [2, 0, -6] ],
          "traps": [ TRAPS ],
          "dropZone": [5, 0, 5],
          "route": [ [-6, 1, 3], [4, 1, 3.8] ],
          "sites": [ { "type": "WorkerHouse", "uid": 0, "position": [-5, 0, -2], "spawnPoint": [-1.5, 0, -2] } SITES ] }
        """;

    private static string Layout(string sites = "", string stones = """{ "position": [6, 0, -6] }""", string traps = "", string islet = """{ "center": [0, 0, 30], "size": [4, 0, 4] }""") =>
        Sound.Replace("SITES", sites).Replace("STONES", stones).Replace("TRAPS", traps).Replace("ISLET", islet);

    public static TheoryData<string, string, string> Damaged => new()
    {
        // A site in the water: its building reaches past the shore.
        { Layout(sites: """, { "type": "Store", "uid": 0, "position": [9.2, 0, -5] }"""), LayoutValidationRuleOffIsland, "sites[1] (Store 0)" },
        // A stone on an islet that no bridge reaches.
        { Layout(stones: """{ "position": [0, 0, 30] }"""), LayoutValidation.UnreachableRule, "stones[0]" },
        // The same type and uid twice: their saved progress would be one entry.
        { Layout(sites: """, { "type": "WorkerHouse", "uid": 0, "position": [-4, 0, 5] }"""), "the same type and uid as", "sites[1] (WorkerHouse 0)" },
        // Two buildings on one spot.
        { Layout(sites: """, { "type": "Store", "uid": 1, "position": [-3.5, 0, -1.5] }"""), "overlaps the site WorkerHouse 0", "sites[1] (Store 1)" },
        // A stone in the drop zone's pallet.
        { Layout(stones: """{ "position": [5.4, 0, 5.2] }"""), LayoutValidation.OverlapRule, "dropZone" },
        // A trap on the only bridge to the islet's site.
        { Layout(sites: """, { "type": "Statue", "uid": 0, "position": [18, 0, 1] }""", traps: "[12, 0, 0]"), LayoutValidation.TrapOnOnlyWayRule, "traps[0]" },
        // The workers' route runs out over the water.
        { Layout(sites: "", islet: """{ "center": [0, 0, 30], "size": [4, 0, 4] }""").Replace("[4, 1, 3.8]", "[4, 1, 3.8], [16, 1, 3]"), LayoutValidation.RouteRule, "route[1] to route[2]" },
    };

    private const string LayoutValidationRuleOffIsland = "reaches off the island";

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedLayoutFailsNamingItsRuleAndEntry(string json, string rule, string entry)
    {
        var e = Assert.Throws<ContentFormatException>(() => Parse(json));
        Assert.Contains(rule, e.Message);
        Assert.Contains("T.json " + entry, e.Message);
    }

    [Fact]
    public void TheSoundIslandPassesAndATrapOffTheOnlyWayIsFine()
    {
        var layout = Parse(Layout(sites: """, { "type": "Statue", "uid": 0, "position": [18, 0, 1] }""", traps: "[16, 0, -3]"));
        Assert.Equal(2, layout.Sites.Count);
        Assert.Single(layout.Traps);
    }

    [Fact]
    public void TheSpawnPointInsideABuildingFailsNamingIt()
    {
        var e = Assert.Throws<ContentFormatException>(() => Parse(Layout(sites: """, { "type": "Statue", "uid": 0, "position": [0, 0, 0.5] }""")));
        Assert.Contains("T.json spawn point: " + LayoutValidation.OverlapRule + " (sites[1] (Statue 0))", e.Message);
    }

    private static LevelLayout Parse(string json) => LevelLayout.Parse(json, "T.json", name => Blueprint.Load(Blueprint.ContentPath(name)));
}
