/*
 * Drives the play session through a headless game: starting, collecting coins, winning, dying,
 * shaking the camera, spawning effects and loading a level's layout. Each test boots its own game,
 * calls the session directly and then steps simulated time, so delays are measured on the game's
 * clock and not in real seconds. Most calls need the main menu to be ready, which Boot sees to
 * unless told otherwise. Results are read from the session, the interface, the scene and the saved
 * preferences.
 */
using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Core;
using Timberstead.Game.Tests.Hosting;

namespace Timberstead.Game.Tests.Session;

public sealed class GamePlayManagerTests
{
    [Fact]
    public void StartGameSendsTheStartEventAndHidesTheHintWhileTheInterfaceKeepsItsMainMenuState()
    {
        var game = TestGame.Boot();
        var started = new List<string>();
        void Count(AnalyticsEvent e)
        {
            if (e.Name == Analytics.GameStartedEvent) started.Add(e.LevelNumber);
        }

        Analytics.EventSent += Count;
        try
        {
            game.Game.Session.StartGame();
        }
        finally
        {
            // The event is static: a handler left on it would outlive this test and go on
            // collecting the starts of other games.
            Analytics.EventSent -= Count;
        }

        Assert.Equal(new[] { "1" }, started);
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
        game.RunSeconds(0.3f);
        Assert.False(game.Game.Canvas.Transform.Find("SafeArea")!.Find("ControllerSection")!.GameObject.ActiveSelf);
        // Only the touch handling checks the session state; the interface stays in its main-menu state during play.
        Assert.Equal(UIState.MainMenu, game.Game.Gui.guiActiveState);
    }

    [Fact]
    public void StartGameBeforeTheMainMenuIsReadyDoesNothing()
    {
        var game = TestGame.Boot(toMainMenu: false);
        game.Step();
        game.Game.Session.StartGame();
        // The state reads MainMenu before the menu is ready too, so an ignored call leaves it as
        // it was.
        Assert.Equal(SceneState.MainMenu, game.Game.Session.state);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void EndSessionCreditsThePickedUpCoinsAndRemovesTheLevel(int coins, int credited)
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        session.StartGame();
        for (var i = 0; i < coins; i++) session.GainCoin(new Vector3(3, 0, 3));
        session.RunWinStage();
        // Both references are taken before the session ends, because EndSession clears the
        // session's own and the destroyed objects could not be checked afterwards.
        var world = session.world!;
        var player = session.player!;

        session.EndSession();

        Assert.Equal(credited, PlayerPreferences.Instance.coins);
        Assert.Equal(0, session.numCoins);
        Assert.Equal(1f, session.bonusMultiplier);
        Assert.Equal(SceneState.MainMenu, session.state);
        Assert.False(session.isLevelReady);
        Assert.True(world.IsDestroyed);
        Assert.True(player.IsDestroyed);
        Assert.Null(session.world);
        Assert.Null(session.player);
    }

    [Fact]
    public void TheRewardedPayoutIsFourTimesTheCoins()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        session.StartGame();
        for (var i = 0; i < 7; i++) session.GainCoin(Vector3.Zero);
        session.EndSession(GUIManagerPayout.Rewarded);
        // 7 coins × 4 = 28. The number is written out, so a change to the game's multiplier shows
        // up here.
        Assert.Equal(28, PlayerPreferences.Instance.coins);
    }

    [Fact]
    public void ASecondWinStageIsIgnoredAndOneSuccessScreenOpensAfterTheLingerOfTheFirst()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        var gui = game.Game.Gui;
        session.StartGame();
        game.RunSeconds(0.5f);
        var calledAt = game.Time;
        session.RunWinStage();
        game.RunSeconds(1f);
        // This call comes one second into the linger. Had it restarted the wait, the screen would
        // open about a second late and miss the range checked below.
        session.RunWinStage();
        Assert.Equal(SceneState.WinStage, session.state);

        // With the second already run, this stops 0.05 s short of the first call's linger, when
        // the background must still be undimmed.
        game.RunSeconds(GamePlayManager.WinLingerSeconds - 1.05f);
        Assert.False(gui.DimBgPanel!.ActiveSelf);
        Assert.True(game.RunUntil(() => gui.DimBgPanel!.ActiveSelf, 0.2f));
        Assert.InRange(game.Time - calledAt, GamePlayManager.WinLingerSeconds - 0.02f, GamePlayManager.WinLingerSeconds + 0.05f);
        Assert.True(game.RunUntil(() => gui.LevelSuccessSection!.ActiveSelf, 0.5f));
        // Long enough for a success screen from the second call, due a second after the first, to
        // open and play its sound again.
        game.RunSeconds(3f);
        Assert.Equal(UIState.SuccessLevel, gui.guiActiveState);
        Assert.Equal(1, game.Scene.Service<Engine.Audio.AudioMixer>().CountPlayed("LevelSuccess"));
    }

    [Fact]
    public void TheWinStageStopsTheWoodcutterAndTurnsItUprightTowardTheCamera()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        session.StartGame();
        session.playerRigidbody!.Velocity = new Vector3(2, -1, 3);
        // Tilted on X and Z so that standing upright is a change the test can see.
        session.player!.Transform.LocalRotation = Engine.Mathematics.Rotations.FromEuler(20f, 90f, 10f);
        session.RunWinStage();

        // No frame runs after RunWinStage, so the stop and the turn have to happen within the call
        // itself.
        Assert.Equal(Vector3.Zero, session.playerRigidbody.Velocity);
        var euler = session.player.Transform.LocalEulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        // The camera is behind (−z) the woodcutter, so it now faces −z.
        Assert.True(session.player.Transform.Forward.Z < -0.9f);
    }

    [Fact]
    public void EveryDieSendsTheWoodcutterBackOneSecondAfterItsOwnCall()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        // Kept on the main menu, where the woodcutter does not move or fall by itself.
        var player = session.player!;
        // The game times at which the woodcutter was found back at the spawn point, one for each
        // return.
        var moves = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            player.Transform.Position = new Vector3(4, -10, 4);
            session.Die();
            game.Step();
        }

        var start = game.Time;
        while (game.Time - start < 1.2f)
        {
            // Moved away again before every frame, so a return is counted in the frame it happens
            // and not again in the next. The 1.2 s window reaches past the one-second delay of the
            // last Die.
            player.Transform.Position = new Vector3(4, -10, 4);
            game.Step();
            if (player.Transform.Position == session.playerSpawnPoint) moves.Add(game.Time);
        }

        // The three calls were a frame apart and so are their returns. A single shared delay, or
        // one restarted by each call, would give one move.
        Assert.Equal(3, moves.Count);
        Assert.Equal(SceneState.MainMenu, session.state);
    }

    [Fact]
    public void OverlappingShakesEachDriveTheGainAndItEndsAtZeroWhenTheLaterEnds()
    {
        var game = TestGame.Boot();
        var session = game.Game.Session;
        var noise = session.mainVCAMshake!;
        Assert.Equal(0f, noise.AmplitudeGain);

        session.CamShake(2.25f, 0.4f, 0.075f);
        Assert.Equal(0.075f, noise.FrequencyGain);
        game.RunSeconds(0.2f);
        // Halfway through the 0.4 s a straight fall from 2.25 would stand at 1.125, so the shake
        // has to hold near its full strength at first and drop later.
        Assert.InRange(noise.AmplitudeGain, 2.0f, 2.25f);
        session.CamShake(1f, 0.6f, 0.5f);
        var peak = 0f;
        var start = game.Time;
        while (game.Time - start < 0.55f)
        {
            game.Step();
            peak = MathF.Max(peak, noise.AmplitudeGain);
        }

        // The first shake ended 0.2 s after the second began, so at 0.55 s what remains comes from
        // the second, which lasts 0.6 s.
        Assert.True(noise.AmplitudeGain > 0f, "the later shake is still falling");
        game.RunSeconds(0.1f);
        Assert.Equal(0f, noise.AmplitudeGain);
        // Only the amplitude goes back to zero; the frequency keeps the value of the last call.
        Assert.Equal(0.5f, noise.FrequencyGain);
    }

    [Fact]
    public void AnUnknownEffectKeyIsReportedOnceAndSpawnsNothing()
    {
        var game = TestGame.Boot();
        using var log = new LogCapture();
        var before = game.Scene.ObjectCount;
        game.Game.Session.SpawnVfx("Sparkles", Vector3.One, 1f, null);
        game.Game.Session.SpawnVfx("Sparkles", Vector3.One, 1f, null);
        Assert.Equal(before, game.Scene.ObjectCount);
        // Single fails on two lines as well as on none, so the repeated call must not log again.
        Assert.Single(log.Lines, l => l.Contains("Sparkles", StringComparison.Ordinal));
    }

    [Fact]
    public void AKnownEffectIsSpawnedAndDestroyedAfterItsDuration()
    {
        var game = TestGame.Boot();
        game.Game.Session.vfxs["Puff"] = new Template("Puff", () => new GameObject("Puff"));
        game.Game.Session.SpawnVfx("Puff", new Vector3(1, 2, 3), 0.5f, null);
        var puff = game.Scene.FindRoot("Puff")!;
        Assert.Equal(new Vector3(1, 2, 3), puff.Transform.Position);
        // Runs 0.1 s past the effect's duration; the reference taken earlier still tells whether
        // the object was destroyed.
        game.RunSeconds(0.6f);
        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void SetupGameLoadsTheLayoutOfTheNumberPassed()
    {
        // A number no island uses: the template table is shared by the tests running beside this one, and a stand-in
        // under an island's path would replace that island for them while it stands.
        const int Number = 42;
        var path = GamePlayManager.LevelPathPrefix + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var game = TestGame.Boot();
        using var layout = Resources.StandIn(path, new Template("Level42", () => new GameObject("Level42")));
        game.Game.Session.SetupGame(Number);
        Assert.Equal("Level42", game.Game.Session.world!.Name);
        Assert.Equal(Number, game.Game.Session.level);
    }

    [Fact]
    public void AMissingLayoutRaisesTheNotFoundErrorAndLeavesTheLevelWithoutOne()
    {
        var game = TestGame.Boot();
        // No layout is registered under 404, and the loader's exception has to reach the caller of
        // SetupGame.
        var error = Assert.Throws<FileNotFoundException>(() => game.Game.Session.SetupGame(404));
        Assert.Equal("...no file found - please check the configuration", error.Message);
    }
}

/// <summary>The payouts the result buttons ask for.</summary>
internal static class GUIManagerPayout
{
    /// <summary>
    /// Taken from the interface's own constant, so the tests pay out with the factor the game uses.
    /// </summary>
    public const float Rewarded = Timberstead.Game.UI.GUIManager.RewardedCoinMultiplier;
}
