using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class RoundOfIslandsTests(ITestOutputHelper output)
{
    /// <summary>20 simulated minutes at 60 frames a second.</summary>
    private const int Frames = 72_000;

    [Fact]
    public void TwentySimulatedMinutesFromAnEmptySaveReachLevelSixThroughAllFiveIslandsEachNamedInItsEvents()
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
            output.WriteLine(game.Host.Summary().ToString());
            Assert.True(game.Host.Game.Levels.currentLevel >= 6, $"level {game.Host.Game.Levels.currentLevel} after {game.Host.Time / 60f:0.0} simulated minutes");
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
