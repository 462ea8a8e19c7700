using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class RoundOfIslandsTests(ITestOutputHelper output)
{
    /// <summary>20 simulated minutes at 60 frames a second.</summary>
    private const int Frames = 72_000;

    [Fact]
    public void TwentySimulatedMinutesFromAnEmptySaveReachLevelSixThroughAllFiveIslandsEachNamedInItsEventsAndBuyUpgrades()
    {
        using var errors = new ErrorLog();
        var finished = new List<AnalyticsEvent>();
        void Record(AnalyticsEvent e)
        {
            if (e.Name == Analytics.GameFinishedEvent) lock (finished) finished.Add(e);
        }

        Analytics.EventSent += Record;
        try
        {
            var game = AutoplayedGame.Boot(GameOptions.InMemory(seed: 21));
            // Stop once level 6 is set up: what the test asks of the 72,000 frames is reached by then.
            for (var frame = 0; frame < Frames && game.Host.Game.Levels.currentLevel < 6; frame += 60) game.Host.Step(60);
            var prefs = PlayerPreferences.Instance;
            var levels = Upgrades.All.ToDictionary(u => u.SummaryName, prefs.GetUpgradeLevel);
            output.WriteLine($"{game.Host.Summary()}; upgrades {string.Join(", ", levels.Select(p => $"{p.Key} {p.Value}"))}");
            Assert.True(game.Host.Game.Levels.currentLevel >= 6, $"level {game.Host.Game.Levels.currentLevel} after {game.Host.Time / 60f:0.0} simulated minutes");

            // The autopilot visits the shop at every main menu: by then it has bought at least three levels of upgrades,
            // and the run's summary lists them by name.
            Assert.True(levels.Values.Sum() >= 3, $"only {levels.Values.Sum()} upgrade levels bought by level {game.Host.Game.Levels.currentLevel}");
            using var summary = System.Text.Json.JsonDocument.Parse(GameSummaryJson.Of(game.Host.Scene));
            Assert.Equal(levels, summary.RootElement.GetProperty("upgrades").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32()));
        }
        finally
        {
            Analytics.EventSent -= Record;
        }

        var wins = finished.Where(e => e.LevelCompleted == true).ToList();
        Assert.Equal(["1", "2", "3", "4", "5"], wins.Select(e => e.LevelNumber).Take(5));
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5"], wins.Select(e => e.Layout).Take(5));
        Assert.Empty(errors.Errors);
    }
}
