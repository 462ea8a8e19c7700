/*
 * Compares the JSON summary of a running game with the live objects it describes, once at the
 * untouched main menu and once after the game has played itself for a while. Each summary is taken
 * and checked without stepping the game in between, so the numbers must agree exactly, apart from
 * a small tolerance on position. The last test needs no game: it feeds fixed texts to WithFigures
 * and compares the resulting line.
 */
using System.Text.Json;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;

namespace Timberstead.Game.Tests.Hosting;

public sealed class GameSummaryJsonTests
{
    /// <summary>
    /// The order matters as well as the names. Only this many leading keys are compared, so more
    /// may follow them without failing the test.
    /// </summary>
    private static readonly string[] LeadingKeys =
    {
        "frames", "level", "layout", "sceneState", "uiState", "coins", "sessionCoins", "player", "sites", "workers",
        "horses", "dropZonePieces", "structures",
    };

    [Fact]
    public void AFreshGameAtTheMenuListsEverySiteEmptyWithTheKeysInOrder()
    {
        var game = AutoplayedGame.Boot(GameOptions.InMemory(seed: 3)).Host;
        game.RunUntil(() => game.Game.Gui.guiActiveState == UIState.MainMenu, 2f);
        using var json = JsonDocument.Parse(GameSummaryJson.Of(game.Scene));
        var root = json.RootElement;

        Assert.Equal(LeadingKeys, root.EnumerateObject().Select(p => p.Name).Take(LeadingKeys.Length));
        Assert.Equal(game.Scene.Time.FrameCount, root.GetProperty("frames").GetInt64());
        Assert.Equal(("MainMenu", "MainMenu"), (root.GetProperty("sceneState").GetString(), root.GetProperty("uiState").GetString()));
        Assert.Equal((1, 1), (root.GetProperty("level").GetInt32(), root.GetProperty("layout").GetInt32()));
        var sites = root.GetProperty("sites");
        Assert.Equal(game.Game.World.structures.Count, sites.GetArrayLength());
        // Sites are matched by index, so the summary must list them in the same order as
        // world.structures.
        for (var i = 0; i < sites.GetArrayLength(); i++)
        {
            var site = game.Game.World.structures[i];
            Assert.Equal(site.type.ToString(), sites[i].GetProperty("type").GetString());
            Assert.Equal((site.requiredWood, site.requiredStone), (sites[i].GetProperty("requiredWood").GetInt32(), sites[i].GetProperty("requiredStone").GetInt32()));
            // Keeps the check below meaningful: a site that needs nothing would count as complete
            // while empty.
            Assert.True(site.requiredWood + site.requiredStone > 0, $"{site.type} needs nothing");
            Assert.Equal((0, 0, false), (sites[i].GetProperty("wood").GetInt32(), sites[i].GetProperty("stone").GetInt32(), sites[i].GetProperty("complete").GetBoolean()));
        }

        // Nothing has been delivered yet, so no structures text has been saved.
        Assert.Equal("", root.GetProperty("structures").GetString());
    }

    [Fact]
    public void APlayedGameReportsTheWoodcuttersLoadAndTheSitesItFilled()
    {
        var game = AutoplayedGame.Boot(GameOptions.InMemory(seed: 5)).Host;
        var world = game.Game.World;
        // The wood and the stone may be on different sites; the wait only needs one of each
        // somewhere, within 240 game seconds.
        Assert.True(game.RunUntil(() => world.structures.Any(s => s.curWood > 0) && world.structures.Any(s => s.curStone > 0), 240f), "no site got wood and stone");
        var session = game.Game.Session;
        // Stop with something on the back, so the load is not trivially zero.
        game.RunUntil(() => session.collecter!.woodCount + session.collecter.stoneCount > 0, 60f);

        using var json = JsonDocument.Parse(GameSummaryJson.Of(game.Scene));
        var root = json.RootElement;
        Assert.Equal("InGame", root.GetProperty("sceneState").GetString());
        var player = root.GetProperty("player");
        var position = session.player!.Transform.Position;
        var reported = player.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Positions pass through decimal text, so each axis may differ by less than 0.001.
        Assert.Equal(new[] { position.X, position.Y, position.Z }, reported, (a, b) => Math.Abs(a - b) < 0.001f);
        var collecter = session.collecter!;
        Assert.Equal((collecter.woodCount, collecter.stoneCount, collecter.goldCount), (player.GetProperty("wood").GetInt32(), player.GetProperty("stone").GetInt32(), player.GetProperty("gold").GetInt32()));
        Assert.Equal(session.movement!.isMounted, player.GetProperty("mounted").GetBoolean());

        var sites = root.GetProperty("sites");
        for (var i = 0; i < world.structures.Count; i++)
        {
            var site = world.structures[i];
            Assert.Equal((site.uid, site.curWood, site.curStone, site.isBuildingCompleted), (sites[i].GetProperty("uid").GetInt32(), sites[i].GetProperty("wood").GetInt32(), sites[i].GetProperty("stone").GetInt32(), sites[i].GetProperty("complete").GetBoolean()));
        }

        var saved = game.Scene.Store!.GetString(PlayerPreferences.STRUCTURES);
        // Without this, two empty texts would match below and hide a summary that reports no saved
        // sites.
        Assert.NotEqual("", saved);
        Assert.Equal(saved, root.GetProperty("structures").GetString());
        // The two coin figures have different sources: sessionCoins comes from the running
        // session, coins from the stored preferences.
        Assert.Equal(session.numCoins, root.GetProperty("sessionCoins").GetInt32());
        Assert.Equal(PlayerPreferences.Instance.coins, root.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// A summary that is a JSON object gets the figures appended inside it. Other text, including
    /// the valid array [1,2] and the empty text, is wrapped as a string under "summary" first, so
    /// the result is an object either way.
    /// </summary>
    public static TheoryData<string, string> Figures => new()
    {
        { """{"frames":3,"level":1}""", """{"frames":3,"level":1,"stepMedianMs":0.5,"wallSeconds":0}""" },
        { "objects=12 renderers=3", """{"summary":"objects=12 renderers=3","stepMedianMs":0.5,"wallSeconds":0}""" },
        { "[1,2]", """{"summary":"[1,2]","stepMedianMs":0.5,"wallSeconds":0}""" },
        { "", """{"summary":"","stepMedianMs":0.5,"wallSeconds":0}""" },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void TheHostsFiguresFollowTheSummaryInOneObject(string summary, string expected)
    {
        // A figure that is not a number (a run of no frames) must not make the line unreadable.
        var figures = new KeyValuePair<string, double>[] { new("stepMedianMs", 0.5), new("wallSeconds", double.NaN) };
        // The figures keep their given order, and the NaN comes out as 0, since JSON has no way to
        // write NaN as a number.
        Assert.Equal(expected, GameSummaryJson.WithFigures(summary, figures));
    }
}
