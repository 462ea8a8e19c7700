/*
 * Follows a headless game from boot to the main menu, into play, and through a won level to the
 * next one. TestGame.Boot normally returns at the main menu; the first test stops it earlier to
 * see the preload state. Input goes through taps and drags at screen positions, and waits are
 * given in game seconds.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Hosting;

public sealed class BootTests
{
    [Fact]
    public void BootsToTheMainMenuAndTheFirstTouchStartsPlay()
    {
        var game = TestGame.Boot(toMainMenu: false);
        Assert.Equal(UIState.Preload, game.Game.Gui.guiActiveState);
        game.RunSeconds(0.3f);
        Assert.Equal(UIState.MainMenu, game.Game.Gui.guiActiveState);
        Assert.True(game.Game.Session.isLevelReady);
        Assert.NotNull(game.Game.Session.player);
        Assert.NotNull(game.Game.Session.world);

        game.Game.Session.StartGame();
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
    }

    [Fact]
    public void TheFirstTouchOnTheMainMenuStartsPlayOnceAndLaterTouchesDoNot()
    {
        var game = TestGame.Boot();
        var player = game.Game.Session.player!;
        if (player.GetComponent<Timberstead.Game.Player.CharMovement>() is null) player.AddComponent<Timberstead.Game.Player.CharMovement>();
        var started = 0;
        void Count(AnalyticsEvent e)
        {
            if (e.Name == Analytics.GameStartedEvent) started++;
        }

        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        Analytics.EventSent += Count;
        try
        {
            game.Step();
            game.Tap(new Vector2(240, 300));
            Assert.Equal(SceneState.InGame, game.Game.Session.state);
            // A press with a drag and then a second tap are both touches during play; neither may
            // send the start event again.
            game.Press(new Vector2(240, 300));
            game.DragTo(new Vector2(300, 400), 5);
            game.Release();
            game.Tap(new Vector2(100, 200));
        }
        finally
        {
            Analytics.EventSent -= Count;
        }

        Assert.Equal(1, started);
    }

    [Fact]
    public void AWonLevelsButtonStoresTheNextLevelAndSetsUpAgain()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        session.StartGame();
        var firstWorld = session.world!;
        session.RunWinStage();
        Assert.True(game.RunUntil(() => game.Game.Gui.ButtonState, 4f));
        var button = game.Game.Gui.normalSuccessButton!.GameObject;
        game.RunSeconds(1.5f);
        game.Tap(TestGame.CentreOf(button));

        Assert.Equal(2, PlayerPreferences.Instance.GetLevel());
        // The next level must build a new world: the old one is destroyed, and the session's
        // reference has to change as well.
        Assert.True(firstWorld.IsDestroyed);
        Assert.True(game.RunUntil(() => session.isLevelReady, 1f));
        Assert.NotSame(firstWorld, session.world);
        Assert.True(game.RunUntil(() => game.Game.Gui.guiActiveState == UIState.MainMenu && !game.Game.Gui.LevelSuccessSection!.ActiveSelf, 2f));
        Assert.Equal(2, game.Summary().Level);
    }
}
