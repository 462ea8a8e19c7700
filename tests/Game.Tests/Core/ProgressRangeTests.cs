/*
 * Starts games on extreme saved values and checks that the level, win, loss, launch and coin
 * counters stop at int.MaxValue, and that a level below 1 or coins below 0 are raised to that
 * minimum with a warning. GameWith writes the raw values before the ManagerScene exists, so they
 * are met the way a loaded save would be. Tests that expect a warning open the LogCapture first,
 * because it collects only lines written while it is alive.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

/// <summary>The saved counters at the ends of their range: they stop there instead of wrapping round.</summary>
public sealed class ProgressRangeTests
{
    private static ManagerScene GameWith(params (string Key, int Value)[] stored)
    {
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in stored) store.SetInt(key, value);
        var game = new ManagerScene(store, level => level.numLevels = 5);
        game.Step();
        return game;
    }

    [Fact]
    public void WinsAtTheTopOfTheRangeKeepTheLevelAndTheWinCountThere()
    {
        var game = GameWith((PlayerPreferences.LEVEL, int.MaxValue), (PlayerPreferences.WIN_COUNT, int.MaxValue - 2));
        // The win count starts 2 below the top, so the second win reaches it and the other three
        // must leave it there. The level is at the top from the start.
        for (var win = 0; win < 5; win++)
        {
            game.Level.OnLevelSuccess();
            // 15 frames outlast the pause after a win, so its set-up is done before the next win
            // begins.
            game.Step(15);
        }

        Assert.Equal(int.MaxValue, game.Prefs.GetLevel());
        Assert.Equal(int.MaxValue, game.Prefs.GetWinCount());
        Assert.Equal(int.MaxValue, game.Level.currentLevel);
        Assert.InRange(game.Level.realLevel, 1, 5);
    }

    [Fact]
    public void LossesAndLaunchesAtTheTopOfTheRangeStayThere()
    {
        var game = GameWith((PlayerPreferences.LOSE_COUNT, int.MaxValue), (PlayerPreferences.LAUNCH_COUNT, int.MaxValue));
        game.Level.OnLevelFail();
        game.Step(15);

        Assert.Equal(int.MaxValue, game.Prefs.GetLoseCount());
        // This counter was put to the test while GameWith built the scene, since creating the
        // preferences counts a launch.
        Assert.Equal(int.MaxValue, game.Prefs.launchCount);
        Assert.Equal(int.MaxValue, game.Store.GetInt(PlayerPreferences.LAUNCH_COUNT));
    }

    [Theory]
    [InlineData(int.MaxValue - 50, 30, 3)]
    [InlineData(int.MaxValue, 1, 1)]
    [InlineData(int.MaxValue, int.MaxValue, 2)]
    public void CoinsGainedNearTheTopStopAtTheTop(int stored, int gain, int times)
    {
        var game = GameWith((PlayerPreferences.COIN, stored));
        // From 50 below the top, the first gain of 30 leaves 20 to go, the second would overshoot
        // by 10 and stops at the top, and the third changes nothing.
        for (var i = 0; i < times; i++) game.Level.GainCoins(gain);

        Assert.Equal(int.MaxValue, game.Prefs.coins);
        Assert.Equal(int.MaxValue, game.Store.GetInt(PlayerPreferences.COIN));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneIsPlayedAsLevelOneWithAWarning(int stored)
    {
        using var log = new LogCapture();
        var game = GameWith((PlayerPreferences.LEVEL, stored));

        Assert.Equal(1, game.Prefs.GetLevel());
        Assert.Equal((1, 1), (game.Level.currentLevel, game.Level.realLevel));
        // The level is read several times by now, yet exactly one warning may name it, and it
        // quotes the raw stored value rather than the corrected 1.
        Assert.Single(log.Lines, l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains($"\"level\" is {stored}", StringComparison.Ordinal));

        game.Level.OnLevelSuccess();
        game.Step(15);
        // The win counts on from the corrected level, 1 + 1 = 2; counting on from a stored -5
        // would have given -4.
        Assert.Equal(2, game.Prefs.GetLevel());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void StoredCoinsBelowZeroReadAsZeroWithAWarning(int stored)
    {
        using var log = new LogCapture();
        var game = GameWith((PlayerPreferences.COIN, stored));

        Assert.Equal(0, game.Prefs.coins);
        Assert.Equal(0, game.Prefs.GetCoins());
        Assert.Single(log.Lines, l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains($"\"coin\" is {stored}", StringComparison.Ordinal));

        game.Level.GainCoins(5);
        // The gain is added to the corrected 0, so a stored -1 ends at 5 and not at 4.
        Assert.Equal(5, game.Store.GetInt(PlayerPreferences.COIN));
    }
}
