/*
 * Runs ProgressReset at different moments of a level and compares the outcome with a game booted
 * with ResetProgress set. WithProgress boots a game and fills its save, BringTo drives it to the
 * named moment, and Visible picks the summary fields to compare. The reference game has to be
 * booted and summarised before the tested one, because booting another replaces the static
 * managers. The closing checks cover the hidden screens, the emptied save and whether a key still
 * starts the level.
 */
using Timberstead.Engine.Input;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Hosting;

namespace Timberstead.Game.Tests.Core;

/// <summary>The in-game reset of the progress, from every moment of a level's life, against a game started on a cleared save.</summary>
public sealed class ProgressResetTests
{
    private static HeadlessGame WithProgress()
    {
        var game = TestGame.Boot();
        // The instance is static, so it has to be fetched after the boot that creates it. The
        // writes below move level, coins, wins and structures away from their cleared values, so a
        // reset that missed one would show.
        var prefs = PlayerPreferences.Instance;
        prefs.IncreaseLevel();
        prefs.IncreaseLevel();
        prefs.UpdateCoins(50);
        prefs.IncreaseWinCount();
        game.Game.Store.SetString(PlayerPreferences.STRUCTURES, "0-0-1-3-2");
        return game;
    }

    public static TheoryData<string> Moments => new()
    {
        "main menu",
        "in play",
        "win stage", // the success screen's opening still pending
        "success screen building",
        "success screen armed",
        "failure screen armed",
        "after a choice", // the next level's set-up still pending
    };

    private static void BringTo(HeadlessGame game, string moment)
    {
        var session = game.Game.Session;
        var gui = game.Game.Gui;
        // The menu case has to leave before the key press, which starts play and is shared by the
        // other moments.
        if (moment == "main menu") return;
        game.PressKey(Key.Enter);
        game.RunSeconds(0.5f);
        // Coins earned in the session are held apart from the stored ones, and Visible compares
        // both, so the reset has to clear these too.
        for (var i = 0; i < 4; i++) session.GainCoin(default);
        switch (moment)
        {
            case "in play":
                break;
            case "win stage":
                session.RunWinStage();
                game.RunSeconds(0.5f);
                break;
            case "success screen building":
                session.RunWinStage();
                // Waits only until the section is active, so the reset arrives while the screen is
                // still building up and its buttons are not armed.
                Assert.True(game.RunUntil(() => gui.LevelSuccessSection!.ActiveSelf, 4f));
                break;
            case "success screen armed":
                session.RunWinStage();
                Assert.True(game.RunUntil(() => gui.ButtonState, 5f));
                break;
            case "failure screen armed":
                // The failure screen is opened directly through the GUI, without playing a level
                // to its loss.
                gui.SetUIState(UIState.FailLevel, true, 0, 1);
                Assert.True(game.RunUntil(() => gui.ButtonState, 5f));
                break;
            case "after a choice":
                session.RunWinStage();
                Assert.True(game.RunUntil(() => gui.ButtonState, 5f));
                game.Step();
                game.PressKey(Key.Enter);
                break;
            default:
                // An unknown name throws, so a misspelt moment fails the test instead of quietly
                // checking plain play.
                throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }
    }

    /// <summary>
    /// The value tuple is boxed, but Assert.Equal still compares it field by field; whatever else
    /// the summary holds is left out of the comparison.
    /// </summary>
    private static object Visible(GameSummary s) => (s.Level, s.StoredCoins, s.SessionCoins, s.Sites, s.CompletedSites, s.State, s.UiState);

    [Theory]
    [MemberData(nameof(Moments))]
    public void AResetClearsTheProgressAndSetsUpLevelOneOnTheMenuLikeAStartOnAClearedSave(string moment)
    {
        // The game as --reset-progress starts it (first: the managers' registry belongs to the last scene built).
        var fresh = TestGame.Boot(GameOptions.InMemory(seed: 7) with { ResetProgress = true });
        // The same 4 seconds as the tested game gets after its reset, so both summaries are taken
        // once timed events have settled.
        fresh.RunSeconds(4f);
        var expected = Visible(fresh.Summary());

        var game = WithProgress();
        BringTo(game, moment);
        Assert.True(ProgressReset.Run(game.Scene));
        // Long enough for anything left pending to have fired: a success screen, a second set-up.
        game.RunSeconds(4f);

        Assert.Equal(expected, Visible(game.Summary()));
        var gui = game.Game.Gui;
        Assert.False(gui.LevelSuccessSection!.ActiveSelf);
        Assert.False(gui.LevelFailedSection!.ActiveSelf);
        Assert.False(gui.DimBgPanel!.ActiveSelf);
        // The screens wait where their own hide leaves them, so the next one builds up from the start.
        Assert.Equal(0f, gui.DimBgPanel.GetComponent<Graphic>()!.Alpha);
        foreach (var section in new[] { gui.LevelSuccessSection!, gui.LevelFailedSection! })
        {
            foreach (var child in section.Transform.Children)
            {
                // Buttons are hidden by a scale of 0 and the other children by an alpha of 0, so
                // the kind of child decides which value is checked.
                if (child.GameObject.GetComponent<Button>() is not null) Assert.Equal(0f, child.LocalScale.X);
                else Assert.Equal(0f, child.GameObject.GetComponent<Graphic>()!.Alpha);
            }
        }

        Assert.Equal(UIState.MainMenu, gui.guiActiveState);
        Assert.True(game.Game.Session.isLevelReady);
        // Exactly one player: none would mean the level was not set up, two that the old one
        // survived or a second set-up ran.
        Assert.Single(Players(game));

        var store = game.Game.Store;
        Assert.Equal(1, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(0, PlayerPreferences.Instance.coins);
        Assert.Equal(0, PlayerPreferences.Instance.GetWinCount());
        Assert.Equal("", store.GetString(PlayerPreferences.STRUCTURES));

        // And the fresh level plays: the first key starts it.
        game.PressKey(Key.Enter);
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
    }

    /// <summary>
    /// A bare scene holds no game objects of this kind, so Run reports false instead of throwing.
    /// </summary>
    [Fact]
    public void ASceneWithoutTheGameHasNothingToReset() => Assert.False(ProgressReset.Run(new Engine.Scene.Scene()));

    private static List<Engine.Scene.GameObject> Players(HeadlessGame game)
    {
        var players = new List<Engine.Scene.GameObject>();
        game.Scene.FindAllWithTag("Player", players);
        return players;
    }
}
