/*
 * Exercises how LevelManager maps a level number to one of `numLevels` layouts, ends a level,
 * reports it and pays out coins. GameAtLevel prepares the store and the layout count, steps once
 * and zeroes `Session.level`, so a later non-zero value proves that a new set-up ran. Tests of a
 * level's end then step past a short pause before that set-up. Analytics events arrive in
 * `_events` through a static event, so the class subscribes in its constructor and unsubscribes in
 * Dispose.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

public sealed class LevelManagerTests : IDisposable
{
    private readonly List<AnalyticsEvent> _events = new();

    public LevelManagerTests() => Analytics.EventSent += _events.Add;

    /// <summary>
    /// The static event would otherwise keep this instance alive and go on filling its list. Both
    /// uses of `_events.Add` make equal delegates (same target, same method), so this removes the
    /// one added.
    /// </summary>
    public void Dispose() => Analytics.EventSent -= _events.Add;

    private static ManagerScene GameAtLevel(int storedLevel, int numLevels = 1)
    {
        var store = KeyValueStore.InMemory();
        // For level 1 the key is left unwritten, so those cases also cover a save that has no
        // level yet.
        if (storedLevel != 1) store.SetInt(PlayerPreferences.LEVEL, storedLevel);
        // The callback runs before the managers join the scene, so the layout count is in place
        // when the stored level is turned into a layout.
        var game = new ManagerScene(store, level => level.numLevels = numLevels);
        game.Step();
        game.Session.level = 0;
        return game;
    }

    [Fact]
    public void AFirstRunPlaysLevelOneOnLayoutOne()
    {
        var game = GameAtLevel(1);
        Assert.Equal(1, game.Level.currentLevel);
        Assert.Equal(1, game.Level.realLevel);

        game.Level.OnLevelEnd();
        // 13 frames, about 0.22 second, are just enough to outlast the pause. OnLevelEnd alone
        // sets up the level but sends no event.
        game.Step(13);

        Assert.Equal(1, game.Session.level);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 50, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 6, 1)]
    [InlineData(5, 10, 5)]
    [InlineData(5, 11, 1)]
    [InlineData(3, 8, 2)]
    // A damaged save's level still names a layout that exists: below 1 reads as 1, and the largest int does not wrap.
    [InlineData(5, 0, 1)]
    [InlineData(5, -5, 1)]
    [InlineData(5, int.MinValue, 1)]
    [InlineData(5, int.MaxValue, 2)]
    [InlineData(3, int.MaxValue, 1)]
    [InlineData(1, int.MaxValue, 1)]
    public void LevelNumbersCycleThroughTheLayouts(int numLevels, int level, int layout)
    {
        var game = GameAtLevel(1, numLevels);
        // The rows fit ((level - 1) % numLevels) + 1. Level 11 of 5 gives 10 % 5 + 1 = 1, and
        // int.MaxValue of 5 gives 2147483646 % 5 + 1 = 2.
        Assert.Equal(layout, game.Level.GetRealLevelToPlay(level));
    }

    [Fact]
    public void TheStoredLevelIsTurnedIntoALayoutAtCreation()
    {
        var game = GameAtLevel(7, numLevels: 5);
        Assert.Equal(7, game.Level.currentLevel);
        Assert.Equal(2, game.Level.realLevel);
    }

    [Theory]
    [InlineData(1, 1, 2, 1, "Level1")]
    [InlineData(5, 5, 6, 1, "Level5")]
    [InlineData(5, 9, 10, 5, "Level4")]
    public void AWinStoresTheNextLevelAndSetsUpItsLayoutAfterTheRealTimePause(int numLevels, int level, int next, int layout, string wonLayout)
    {
        var game = GameAtLevel(level, numLevels);

        game.Level.OnLevelSuccess();

        // Between the button and the set-up the manager still describes the level just won.
        Assert.Equal(next, game.Prefs.GetLevel());
        Assert.Equal(level, game.Level.currentLevel);
        // The pause is pinned from both sides: after 11 frames (0.18 second) nothing has been set
        // up, after 13 (0.22 second) it has.
        game.Step(11);
        Assert.Equal(0, game.Session.level);
        Assert.Equal(level, game.Level.currentLevel);

        game.Step(2);
        Assert.Equal(next, game.Level.currentLevel);
        Assert.Equal(layout, game.Level.realLevel);
        Assert.Equal(layout, game.Session.level);

        var finished = Assert.Single(_events);
        // The event names the island that was won, not the one set up next.
        Assert.Equal(new AnalyticsEvent(Analytics.GameFinishedEvent, level.ToString(), true, 1f, finished.TimeUtc, wonLayout), finished);
        Assert.Equal(1, game.Prefs.GetWinCount());
    }

    [Fact]
    public void AFailureReplaysTheSameLevelAndReportsNoCompletionAndNoScore()
    {
        var game = GameAtLevel(3, numLevels: 5);

        game.Level.OnLevelFail();
        game.Step(13);

        Assert.Equal(3, game.Prefs.GetLevel());
        Assert.Equal(3, game.Level.currentLevel);
        // GameAtLevel left this at 0, so a 3 here shows that the layout was set up again and not
        // merely left alone.
        Assert.Equal(3, game.Session.level);
        var finished = Assert.Single(_events);
        Assert.Equal(Analytics.GameFinishedEvent, finished.Name);
        Assert.Equal("3", finished.LevelNumber);
        Assert.False(finished.LevelCompleted);
        Assert.Equal(0f, finished.Score);
        Assert.Equal("Level3", finished.Layout);
        Assert.Equal(1, game.Prefs.GetLoseCount());
        Assert.Equal(0, game.Prefs.GetWinCount());
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void ThePauseBeforeTheSetUpCountsRealTimeWhateverTheTimeScale(float timeScale)
    {
        var game = GameAtLevel(1);
        // In game time the pause would last about 3 frames at scale 4 and about 48 at scale 0.25,
        // so one of the two checks below would fail.
        game.Scene.Time.TimeScale = timeScale;

        game.Level.OnLevelEnd();
        game.Step(11);
        Assert.Equal(0, game.Session.level);
        game.Step(2);
        Assert.Equal(1, game.Session.level);
    }

    [Fact]
    public void AStartReportsTheLevelNumberAsText()
    {
        var game = GameAtLevel(12, numLevels: 5);
        game.Level.OnLevelStart();
        var started = Assert.Single(_events);
        Assert.Equal(Analytics.GameStartedEvent, started.Name);
        Assert.Equal("12", started.LevelNumber);
        Assert.Equal("Level2", started.Layout);
        // A start leaves the completion empty, which keeps it distinct from the false that a
        // failure reports.
        Assert.Null(started.LevelCompleted);
    }

    [Fact]
    public void GainingNoCoinsStillRewritesTheCoinTotal()
    {
        var game = GameAtLevel(1);
        Assert.False(game.Store.HasKey(PlayerPreferences.COIN));

        game.Level.GainCoins(0);

        Assert.True(game.Store.HasKey(PlayerPreferences.COIN));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, game.Store.GetInt(PlayerPreferences.COIN, -1));
    }

    [Fact]
    public void GainedCoinsAddUpInTheStoredTotal()
    {
        var store = KeyValueStore.InMemory();
        // The total is stored before the scene is built, so the preferences start from 40 and the
        // gains give 40 + 5 + 3 = 48.
        store.SetInt(PlayerPreferences.COIN, 40);
        var game = new ManagerScene(store);

        game.Level.GainCoins(5);
        game.Level.GainCoins(3);

        Assert.Equal(48, game.Prefs.coins);
        Assert.Equal(48, store.GetInt(PlayerPreferences.COIN));
    }

    [Fact]
    public void InitWithLevelSetsTheNumbersWithoutSettingUpALevel()
    {
        var game = GameAtLevel(1, numLevels: 5);
        game.Level.InitWithLevel(8);
        game.Step(20);
        // Level 8 of 5 layouts is 7 % 5 + 1 = 3. The session still shows 0 after 20 frames, longer
        // than the pause, so no set-up was pending.
        Assert.Equal((8, 3, 0), (game.Level.currentLevel, game.Level.realLevel, game.Session.level));
        Assert.Equal(1, game.Prefs.GetLevel());
    }
}
