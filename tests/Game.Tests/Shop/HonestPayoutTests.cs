using System.Globalization;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Shop;

public sealed class HonestPayoutTests
{
    public static TheoryData<ButtonType> Buttons => new() { ButtonType.Rewarded, ButtonType.Normal };

    /// <summary>
    /// Picks up coins, wins the level (every site restored complete), has a worker pick up coins while the success
    /// screen is open, presses a button; the coin counter is read on every frame from the first coin to the next menu.
    /// </summary>
    private static (ShopGame Game, int Shown, int Fixed, int StoredBefore, int LateCoins, List<int> Counter) WinAndPress(ButtonType button, int coins = 3, int late = 2)
    {
        var game = ShopGame.Boot(new Dictionary<string, int> { [PlayerPreferences.COIN] = 30 }, ShopGame.EverySiteComplete);
        var counter = new List<int>();
        var host = game.Host;
        host.Scene.InputSource = new CounterReader(host.Pointer, () => counter.Add(game.Gui.CoinCounterValue));
        Assert.True(host.RunUntil(() => game.Workers().Count == 2, 2f), "the workers' house let out no workers");

        game.FeedCoins(game.Session.player!, coins, () => game.Session.numCoins);
        game.StartLevel();
        var section = game.Gui.LevelSuccessSection!;
        Assert.True(host.RunUntil(() => section.ActiveSelf, 5f), "no success screen");

        // The figures are fixed now; a worker keeps picking up coins while the screen builds up.
        var worker = game.Workers()[0];
        var storedAtOpen = ShopGame.Prefs.coins;
        game.FeedCoins(worker, late, () => ShopGame.Prefs.coins - storedAtOpen);
        Assert.True(host.RunUntil(() => game.Gui.ButtonState, 3f), "the buttons never armed");
        host.RunSeconds(2.5f);

        var name = button == ButtonType.Rewarded ? "ButtonRewarded" : "ButtonNormal";
        var text = button == ButtonType.Rewarded ? "EarnedAmountTextButtonRewarded" : "EarnedAmountTextButtonNormal";
        var shown = int.Parse(game.TextOf(section, name, text), CultureInfo.InvariantCulture);
        var storedBefore = ShopGame.Prefs.coins;
        var fixedCoins = game.Session.PayoutCoins ?? -1;
        game.Tap(button == ButtonType.Rewarded ? game.Gui.rewardedSuccessButton : game.Gui.normalSuccessButton);
        Assert.True(host.RunUntil(() => game.Gui.guiActiveState == UIState.MainMenu && game.Session.isLevelReady, 3f), "no main menu after the press");
        host.RunSeconds(1f);
        // Every coin after the figures were fixed went to the total at once, before the press.
        return (game, shown, fixedCoins, storedBefore, storedBefore - 30, counter);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachSuccessButtonPaysExactlyWhatItShowsWhileWorkersPickUpCoins(ButtonType button)
    {
        var (game, shown, fixedCoins, storedBefore, late, _) = WinAndPress(button);
        using (game)
        {
            // The woodcutter's three coins (and any the workers met on their route before the screen opened) are fixed:
            // four times them on the rewarded button, once on the plain one. The worker's later coins came on top at once.
            Assert.InRange(fixedCoins, 3, 10);
            Assert.True(late >= 2, $"only {late} coins were credited while the screen was open");
            Assert.Equal((button == ButtonType.Rewarded ? 4 : 1) * fixedCoins, shown);
            Assert.Equal(shown, ShopGame.Prefs.coins - storedBefore);
            Assert.Equal(0, game.Session.numCoins);
            Assert.Equal(0, ShopGame.Prefs.GetSessionCoins());
        }
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheCoinCounterNeverCountsBackOverAWinAndTheMenuShowsTheStoredTotal(ButtonType button)
    {
        var (game, _, _, _, _, counter) = WinAndPress(button);
        using (game)
        {
            for (var i = 1; i < counter.Count; i++)
            {
                Assert.True(counter[i] >= counter[i - 1], $"frame {i}: the counter went from {counter[i - 1]} back to {counter[i]}");
            }

            Assert.Equal(ShopGame.Prefs.coins, counter[^1]);
            Assert.Equal(ShopGame.Prefs.coins, game.Gui.CoinCounterValue);
        }
    }

    [Fact]
    public void TheSessionsCoinsAndTheCoinsTakenComeBackWithTheLevelAndTheSuccessScreenPaysThem()
    {
        using var game = ShopGame.Boot(new Dictionary<string, int> { [PlayerPreferences.COIN] = 5 });
        var coinsBefore = CoinsInLayout(game);
        game.FeedCoins(game.Session.player!, 4, () => game.Session.numCoins);
        game.Host.Step();
        Assert.Equal(4, ShopGame.Prefs.GetSessionCoins());

        game.Relaunch();
        Assert.Equal(4, game.Session.numCoins);
        Assert.Equal(5, ShopGame.Prefs.coins);
        // The four coins picked up stay picked up: no coin is earned twice by quitting.
        Assert.Equal(coinsBefore - 4, CoinsInLayout(game));

        game.FeedCoins(game.Session.player!, 1, () => game.Session.numCoins);
        game.StartLevel();
        game.Session.RunWinStage();
        Assert.True(game.Host.RunUntil(() => game.Gui.ButtonState, 4f));
        game.Tap(game.Gui.rewardedSuccessButton);
        Assert.Equal(5 + 4 * 5, ShopGame.Prefs.coins);
        Assert.Equal(0, ShopGame.Prefs.GetSessionCoins());
        Assert.Empty(ShopGame.Prefs.GetSessionCoinsTaken());
    }

    [Fact]
    public void TheFailureScreenPaysTheRestoredCoinsOnce()
    {
        using var game = ShopGame.Boot(new Dictionary<string, int> { [PlayerPreferences.COIN] = 2, [PlayerPreferences.SESSION_COINS] = 3 });
        Assert.Equal(3, game.Session.numCoins);
        game.StartLevel();
        game.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        Assert.True(game.Host.RunUntil(() => game.Gui.ButtonState, 2f));
        // The plain button grows in last.
        game.Host.RunSeconds(2f);
        game.Tap(game.Gui.normalFailButton);
        Assert.Equal(5, ShopGame.Prefs.coins);
        Assert.True(game.Host.RunUntil(() => game.Session.isLevelReady, 2f));
        Assert.Equal(0, game.Session.numCoins);
        Assert.Equal(5, ShopGame.Prefs.coins);
    }

    [Fact]
    public void ACoinTouchedByTwoCharactersCountsOnce()
    {
        using var game = ShopGame.Boot(structures: "0-0-1-0-0");
        Assert.True(game.Host.RunUntil(() => game.Workers().Count == 2, 2f));
        var worker = game.Workers()[0];
        worker.Transform.Position = game.Session.player!.Transform.Position;
        game.PutCoinOn(worker);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(1, game.Session.numCoins);
    }

    /// <summary>The scripted pointer, reading the counter before each frame's input (so once a frame, as the last frame left it).</summary>
    private sealed class CounterReader(Engine.Input.IInputSource inner, Action read) : Engine.Input.IInputSource
    {
        public void Poll(Engine.Input.InputState input, Engine.Platform.ScreenInfo screen)
        {
            read();
            inner.Poll(input, screen);
        }
    }

    private static int CoinsInLayout(ShopGame game)
    {
        var coins = new List<Engine.Scene.GameObject>();
        game.Host.Scene.FindAllWithTag("Coin", coins);
        return coins.Count(c => !c.IsDestroyed);
    }
}
