/*
 * Checks how saved progress is read and written: defaults on an empty store, counters, coins, name
 * and skin, and what carries over between runs. Building a ManagerScene resets the statics and
 * uses the given store, or a new in-memory one, so constructing one stands for a new launch. Tests
 * write through `game.Prefs` and often read the store directly, to show that the value got there.
 * `game.Prefs` returns the current static instance, not one owned by that scene.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

public sealed class PlayerPreferencesTests
{
    [Fact]
    public void AFirstRunReadsTheDefaultsAndCountsOneLaunch()
    {
        var game = new ManagerScene();
        var prefs = game.Prefs;

        Assert.Equal(1, prefs.GetLevel());
        Assert.Equal(0, prefs.GetCoins());
        Assert.Equal(0, prefs.coins);
        Assert.Equal(0, prefs.GetWinCount());
        Assert.Equal(0, prefs.GetLoseCount());
        Assert.Equal(0, prefs.selectedSkinIndex);
        // The launch is counted while the preferences are created, from 0 to 1, and is already in
        // the store before any frame has run.
        Assert.Equal(1, prefs.launchCount);
        Assert.Equal(1, game.Store.GetInt(PlayerPreferences.LAUNCH_COUNT));
        Assert.Empty(prefs.GetSavedStructures());
    }

    [Fact]
    public void WhatOneRunStoresTheNextRunReadsFromTheFile()
    {
        using var folder = new TempFolder();

        var first = new ManagerScene(KeyValueStore.Open(folder.Path));
        first.Prefs.UpdateCoins(15);
        first.Prefs.IncreaseLevel();
        first.Prefs.UpdatePlayerName("Hazel");
        // The second run opens the same folder after this one frame, so the values must be on disk
        // by then.
        first.Step();

        // From here on `first.Prefs` would return the second run's instance, so only `second` is
        // used below.
        var second = new ManagerScene(KeyValueStore.Open(folder.Path));

        Assert.Equal(15, second.Prefs.coins);
        Assert.Equal(2, second.Prefs.GetLevel());
        Assert.Equal(2, second.Level.currentLevel);
        Assert.Equal("Hazel", second.Prefs.GetPlayerName());
        Assert.Equal(2, second.Prefs.launchCount);
        second.Step();
        // Opening a store only reads the file; a launch is counted when preferences are created on
        // it, so this still finds 2.
        Assert.Equal(2, KeyValueStore.Open(folder.Path).GetInt(PlayerPreferences.LAUNCH_COUNT));
    }

    [Fact]
    public void UpdatingTheCoinsChangesTheTotalAndTheStoredValueAtOnce()
    {
        var game = new ManagerScene();
        game.Prefs.UpdateCoins(15);
        Assert.Equal(15, game.Prefs.coins);
        Assert.Equal(15, game.Prefs.GetCoins());

        // GainCoins adds to the total, 15 + 5 = 20, whereas UpdateCoins replaces it.
        game.Prefs.GainCoins(5);
        Assert.Equal(20, game.Store.GetInt(PlayerPreferences.COIN));
    }

    [Fact]
    public void TheLevelGrowsByOneEachTime()
    {
        var game = new ManagerScene();
        game.Prefs.IncreaseLevel();
        game.Prefs.IncreaseLevel();
        // A missing level counts as 1, so two increases store 3 and not 2.
        Assert.Equal(3, game.Store.GetInt(PlayerPreferences.LEVEL));
    }

    [Fact]
    public void WinsAndLossesAreCountedSeparately()
    {
        var game = new ManagerScene();
        game.Prefs.IncreaseWinCount();
        game.Prefs.IncreaseWinCount();
        game.Prefs.IncreaseLoseCount();
        Assert.Equal((2, 1), (game.Prefs.GetWinCount(), game.Prefs.GetLoseCount()));
    }

    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("Wren", "Wren")]
    [InlineData(" ", " ")]
    public void ThePlayerIsCalledPlayerUntilANameHasBeenWritten(string? written, string expected)
    {
        var game = new ManagerScene();
        // Null stands for no write at all. An empty name that was written still reads as "Player",
        // while a single space is kept as a name.
        if (written is not null) game.Prefs.UpdatePlayerName(written);
        Assert.Equal(expected, game.Prefs.GetPlayerName());
    }

    [Fact]
    public void TheActiveSkinIsWrittenAndRememberedForTheRun()
    {
        var game = new ManagerScene();
        game.Prefs.UpdateActiveSkin(3);
        Assert.Equal(3, game.Prefs.selectedSkinIndex);
        Assert.Equal(3, game.Store.GetInt(PlayerPreferences.ACTIVE_SKIN));
    }

    [Fact]
    public void TheInstanceIsKeptForTheRunAndBindingAnotherStoreStartsANewRun()
    {
        var store = KeyValueStore.InMemory();
        var game = new ManagerScene(store);
        var prefs = game.Prefs;

        // Binding the store already in use keeps the instance, so the launch is not counted a
        // second time.
        PlayerPreferences.BindTo(store);
        Assert.Same(prefs, PlayerPreferences.Instance);
        Assert.Equal(1, store.GetInt(PlayerPreferences.LAUNCH_COUNT));

        var other = KeyValueStore.InMemory();
        other.SetInt(PlayerPreferences.LAUNCH_COUNT, 6);
        other.SetInt(PlayerPreferences.COIN, 9);
        PlayerPreferences.BindTo(other);

        Assert.NotSame(prefs, PlayerPreferences.Instance);
        // The new instance adds its own launch to the stored 6 and takes the 9 coins as they are.
        Assert.Equal((7, 9), (PlayerPreferences.Instance.launchCount, PlayerPreferences.Instance.coins));
        // The earlier store keeps its count: the second launch was written only to the newly bound
        // one.
        Assert.Equal(1, store.GetInt(PlayerPreferences.LAUNCH_COUNT));
    }
}
