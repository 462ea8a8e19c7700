using Timberstead.Engine.Storage;
using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;

namespace Timberstead.Game.Tests.Reliability;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "timberstead-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedSaveTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The rows are discovered once per test run and kept by the runner for all of it: a huge file is written from a
    // short pattern when its case runs ("{fill:C}" becomes 50 MB of C), so the run does not hold hundreds of megabytes.
    private const int HugeLength = 50 * 1024 * 1024;

    public static TheoryData<string, string, int> Saves => new()
    {
        { "torn JSON", "{\"ints\": {\"level\": 3, \"coin\": 12", 1 },
        { "not JSON at all", "\u0000\u0001garbage\u00ff", 1 },
        { "a JSON array", "[1, 2, 3]", 1 },
        { "wrong types", "{\"ints\": {\"level\": \"three\", \"coin\": [1]}, \"strings\": {\"structures\": 42, \"player_name\": {}}}", 1 },
        { "huge numbers", "{\"ints\": {\"level\": 2147483647, \"coin\": 99999999999999999999, \"win_count\": 1e308}, \"strings\": {}}", 2 },
        { "negative values", "{\"ints\": {\"level\": -5, \"coin\": -2147483648, \"launch_count\": -1}, \"strings\": {}}", 1 },
        { "level zero", "{\"ints\": {\"level\": 0}, \"strings\": {}}", 1 },
        { "shop values out of range", "{\"ints\": {\"session_coins\": -5, \"upgrade_capacity\": 99, \"upgrade_walking_speed\": -2, \"looks_owned\": -1, \"active_skin\": 42}, \"strings\": {\"session_coins_taken\": \",,Coin3,,zz\"}}", 1 },
        { "shop values of the wrong kind", "{\"ints\": {\"session_coins\": 1e40}, \"strings\": {\"upgrade_strike_power\": \"three\", \"session_coins_taken\": \"{fill:C}\"}}", 1 },
        { "structures garbage", "{\"ints\": {}, \"strings\": {\"structures\": \"0,0,7;;x,y,z,w;9999999999,1,2,3;-1,-1,-1,-1;;;,,,,\"}}", 1 },
        { "structures with huge counts", "{\"ints\": {}, \"strings\": {\"structures\": \"0_0_1_2147483647_2147483647\"}}", 1 },
        { "a 50 MB structures text", "{\"strings\": {\"structures\": \"{fill:7}\"}}", 1 },
        { "a 50 MB name", "{\"strings\": {\"player_name\": \"{fill:a}\"}}", 1 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void ADamagedOrHostileSaveNeverStopsTheLevelFromSettingUp(string what, string contents, int island)
    {
        File.WriteAllText(Path.Combine(_folder, KeyValueStore.FileName), Expand(contents));
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(new GameOptions { Seed = 2, DataFolder = _folder });

        Assert.True(game.RunUntil(() => game.Game.Gui.guiActiveState == UIState.MainMenu, 3f), what);
        Assert.True(game.Game.Session.isLevelReady, what);
        Assert.NotNull(game.Game.Session.world);
        Assert.NotNull(game.Game.Session.player);
        // The level read from the save picks the island (the largest int plays island 2, a level below 1 island 1).
        Assert.Equal(island, game.Game.Levels.realLevel);
        Assert.Equal(WorldContent.Islands[island - 1].Sites.Count, game.Summary().Sites);

        // The game plays on from there, and what it saves can be read back by the next run.
        var pilot = new Autopilot(game.Scene);
        game.Scene.InputSource = pilot;
        game.RunSeconds(20f);
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
        var reopened = KeyValueStore.Open(_folder);
        Assert.Equal(game.Game.Store.GetString(PlayerPreferences.STRUCTURES, ""), reopened.GetString(PlayerPreferences.STRUCTURES, ""));
    }

    private static string Expand(string contents)
    {
        var at = contents.IndexOf("{fill:", StringComparison.Ordinal);
        return at < 0 ? contents : string.Concat(contents.AsSpan(0, at), new string(contents[at + 6], HugeLength), contents.AsSpan(at + 8));
    }
}
