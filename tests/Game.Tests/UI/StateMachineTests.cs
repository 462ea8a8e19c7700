/*
 * Drives the GUI manager's screen changes in a booted headless game and checks what is shown, when
 * the buttons are armed, and what the session and player preferences hold afterwards. Most tests
 * start from InGame, ask for a screen through SetUIState or the session's win stage, and then
 * advance game time, because fades, growing buttons and delayed steps only progress as the game is
 * stepped. ButtonState tells when a screen accepts presses, and IsTransition tells when it is
 * still building up. Child and TextOf look up the resulting objects by name.
 */
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Hosting;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.UI;

public sealed class StateMachineTests
{
    /// <summary>
    /// Nested objects are reached by chaining calls, as with SafeArea and then ControllerSection.
    /// The lookup is dereferenced unchecked, so renaming a canvas object breaks these tests with a
    /// null reference instead of a failed assertion.
    /// </summary>
    private static GameObject Child(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;

    private static string TextOf(GameObject parent, string name) => Child(parent, name).GetComponent<Text>()!.Content;

    /// <summary>
    /// Game time has to pass before a test makes its own request: one that arrives while a
    /// transition is running is dropped, so the start of the session must have settled first.
    /// </summary>
    private static (HeadlessGame Game, GUIManager Gui) InGame()
    {
        var game = TestGame.Boot();
        game.Game.Session.StartGame();
        game.RunSeconds(0.3f);
        return (game, game.Game.Gui);
    }

    [Fact]
    public void TheCanvasStartsWithEveryAnimatedPartWhereTheHideOperationsLeaveIt()
    {
        var game = TestGame.Boot(toMainMenu: false);
        var gui = game.Game.Gui;
        Assert.False(gui.DimBgPanel!.ActiveSelf);
        Assert.Equal(0f, gui.DimBgPanel.GetComponent<Image>()!.Alpha);
        foreach (var section in new[] { gui.LevelSuccessSection!, gui.LevelFailedSection! })
        {
            Assert.False(section.ActiveSelf);
            // Parts are hidden in two ways: a button by a scale of zero, anything else by an alpha
            // of zero. A child with neither a Button nor a Graphic would stop the loop with a null
            // reference.
            foreach (Transform child in section.Transform.Children)
            {
                if (child.GameObject.GetComponent<Button>() is not null) Assert.Equal(0f, child.LocalScale.X);
                else Assert.Equal(0f, child.GameObject.GetComponent<Graphic>()!.Alpha);
            }
        }

        Assert.All(new[] { gui.rewardedSuccessButton, gui.normalSuccessButton, gui.rewardedFailButton, gui.normalFailButton }, Assert.NotNull);
        Assert.NotNull(gui.popupText);
        Assert.NotNull(gui.LevelProgressBar);
    }

    [Fact]
    public void AResultRequestDuringAnotherScreensBuildUpIsDropped()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.SuccessLevel, true, 3, 1);
        game.RunSeconds(0.3f);
        Assert.True(gui.IsTransition);
        // The success build-up is still running here, so this request must be discarded, not
        // queued. The 2 s that follow would be long enough for a queued failure screen to appear.
        gui.SetUIState(UIState.FailLevel, true, 0, 1);
        game.RunSeconds(2f);
        Assert.False(gui.LevelFailedSection!.ActiveSelf);
        Assert.Equal(UIState.SuccessLevel, gui.guiActiveState);
    }

    [Fact]
    public void ASecondRequestForAShownScreenDoesNothing()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.FailLevel, true, 0, 1);
        game.RunSeconds(1f);
        // The title serves as the trace of a rebuild: if the second request built the screen again
        // and set another text, the comparison after it would fail.
        var title = TextOf(gui.LevelFailedSection!, "TitleText");
        gui.SetUIState(UIState.FailLevel, true, 0, 1);
        game.RunSeconds(1f);
        Assert.Equal(title, TextOf(gui.LevelFailedSection!, "TitleText"));
        Assert.Equal(UIState.FailLevel, gui.guiActiveState);
    }

    [Fact]
    public void ButtonPressesDuringTheBuildUpDoNothingAndTwoPressesActOnce()
    {
        var (game, gui) = InGame();
        game.Game.Session.RunWinStage();
        // The screen opens after the linger over the finished settlement; 0.3 s later its build-up is still running.
        game.RunSeconds(GamePlayManager.WinLingerSeconds + 0.3f);
        Assert.True(gui.LevelSuccessSection!.ActiveSelf);
        Assert.True(gui.IsTransition);
        gui.LevelSuccessButtons(ButtonType.Normal);
        // The world still exists, so the early press did not end the session.
        Assert.NotNull(game.Game.Session.world);

        // Once the buttons are armed, the first press disarms them and the second finds nothing to
        // do. Level 1 therefore becomes 2 and not 3, and a single "Button" sound is counted, which
        // also proves that the press during the build-up was silent.
        Assert.True(game.RunUntil(() => gui.ButtonState, 1f));
        gui.LevelSuccessButtons(ButtonType.Normal);
        gui.LevelSuccessButtons(ButtonType.Normal);
        Assert.Equal(2, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(1, game.Scene.Service<Engine.Audio.AudioMixer>().CountPlayed("Button"));
    }

    /// <summary>
    /// The normal button shows coins times multiplier and the rewarded one four times that: 7 coins
    /// at 1x give "7" and "28", 1500 give "1500" and "6000". The buttons print plain digits while
    /// the counter groups thousands, so 1500 reads "1,500" there. Zero must still print "0", which
    /// the last digit of the "#,0" format ensures.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f, "1x", "7", "4x", "28", 7)]
    [InlineData(0f, 1f, "1x", "0", "4x", "0", 0)]
    [InlineData(1500f, 1f, "1x", "1500", "4x", "6000", 1500)]
    public void TheSuccessScreenShowsTheCoinsOnTheScreenAndOnItsButtons(float c, float m, string multiplier, string normal, string rewardedMultiplier, string rewarded, int counted)
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.SuccessLevel, false, c, m);
        game.RunSeconds(1.5f);
        var section = gui.LevelSuccessSection!;
        Assert.Equal(multiplier, TextOf(section, "MultiplierAmountText"));
        Assert.Equal(multiplier, TextOf(Child(section, "ButtonNormal"), "NormalMultiplierAmountText"));
        Assert.Equal(normal, TextOf(Child(section, "ButtonNormal"), "EarnedAmountTextButtonNormal"));
        Assert.Equal(rewardedMultiplier, TextOf(Child(section, "ButtonRewarded"), "RewardedMultiplierAmountText"));
        Assert.Equal(rewarded, TextOf(Child(section, "ButtonRewarded"), "EarnedAmountTextButtonRewarded"));
        Assert.Equal(counted.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), TextOf(section, "EarnedAmountText"));
        Assert.Contains(TextOf(section, "TitleText"), gui.SuccessTexts);
    }

    [Fact]
    public void TheNormalButtonGrowsInBetweenOneAndAHalfAndTwoSecondsAfterTheScreenBegins()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.SuccessLevel, true, 1, 1);
        game.RunSeconds(0.25f);
        // A delayed request opens the section between 0.25 and 0.35 s later. Waiting for the
        // activation makes the times below count from the moment the screen begins, not from the
        // request.
        Assert.True(game.RunUntil(() => gui.LevelSuccessSection!.ActiveSelf, 0.1f));
        var normal = Child(gui.LevelSuccessSection!, "ButtonNormal").Transform;
        var rewarded = Child(gui.LevelSuccessSection!, "ButtonRewarded").Transform;
        // At 1.45 s the rewarded button is already near full size while the normal one has not
        // begun to grow. A further 0.6 s brings the time to 2.05 s, when the normal button must
        // have reached its final scale of 0.65.
        game.RunSeconds(1.45f);
        Assert.Equal(0f, normal.LocalScale.X);
        Assert.InRange(rewarded.LocalScale.X, 0.75f, 0.8f);
        game.RunSeconds(0.6f);
        Assert.Equal(0.65f, normal.LocalScale.X, 3);
    }

    [Fact]
    public void TheRewardedSuccessButtonPaysWhatItShows()
    {
        var (game, gui) = InGame();
        for (var i = 0; i < 7; i++) game.Game.Session.GainCoin(default);
        game.Game.Session.RunWinStage();
        Assert.True(game.RunUntil(() => gui.ButtonState, 4f));
        // The amount is read from the button before it is pressed, so the test holds whatever
        // multiplier the win stage passes on. The coin total must equal that figure exactly, so
        // the seven collected coins may not be added on top of it.
        var shown = TextOf(Child(gui.LevelSuccessSection!, "ButtonRewarded"), "EarnedAmountTextButtonRewarded");
        gui.LevelSuccessButtons(ButtonType.Rewarded);
        Assert.Equal(shown, PlayerPreferences.Instance.coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheFailureButtonsEndTheSessionAndKeepTheLevel()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.FailLevel, true, 0, 1);
        Assert.True(game.RunUntil(() => gui.ButtonState, 2f));
        Assert.Equal(UIState.FailLevel, gui.guiActiveState);
        gui.LevelFailButtons(ButtonType.Rewarded);
        Assert.Equal(1, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(1, PlayerPreferences.Instance.GetLoseCount());
        // Hiding the screen and preparing the next level both take game time, so each is polled
        // for up to a second instead of being expected right after the press.
        Assert.True(game.RunUntil(() => !gui.LevelFailedSection!.ActiveSelf && !gui.DimBgPanel!.ActiveSelf, 1f));
        Assert.True(game.RunUntil(() => game.Game.Session.isLevelReady, 1f));
    }

    [Fact]
    public void AMainMenuRequestWithNoScreenShownOnlySchedulesTheMenuSections()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.MainMenu, true, 0, 1);
        Assert.False(gui.DimBgPanel!.ActiveSelf);
        Assert.False(gui.LevelSuccessSection!.ActiveSelf);
        var hint = Child(Child(game.Game.Canvas, "SafeArea"), "ControllerSection");
        // The delayed menu step is due at 0.25 s, so the hint must be off at 0.2 s and on at 0.3
        // s. No result screen was open, which is why the dim background stays inactive from the
        // start.
        game.RunSeconds(0.2f);
        Assert.False(hint.ActiveSelf);
        game.RunSeconds(0.1f);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// The two checks sit closely around the due time: 0.03 s before it the hint is off, 0.02 s
    /// after it the hint is on. For the 0.25 s case that means 0.22 s and 0.27 s, for the 0.1 s
    /// case 0.07 s and 0.12 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.25f)]
    public void TheDelayedStepRunsAfterItsDelay(bool delay, float seconds)
    {
        var (game, gui) = InGame();
        var hint = Child(Child(game.Game.Canvas, "SafeArea"), "ControllerSection");
        // Together with the run in InGame, 0.8 s pass before the request. The hint is still off
        // afterwards, so its later activation comes from the request and not from the start of the
        // session.
        game.RunSeconds(0.5f);
        gui.SetUIState(UIState.MainMenu, delay, 0, 1);
        game.RunSeconds(seconds - 0.03f);
        Assert.False(hint.ActiveSelf);
        game.RunSeconds(0.05f);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// A declared state without a screen of its own and a number cast to the enum must fail alike.
    /// The parameter name is part of the check, so renaming it in SetUIState breaks this test.
    /// </summary>
    [Theory]
    [InlineData(UIState.Preload)]
    [InlineData((UIState)9)]
    public void AnUnhandledStateFailsNamingTheParameter(UIState state)
    {
        var (_, gui) = InGame();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => gui.SetUIState(state, true, 0, 1));
        Assert.Equal("uiState", error.ParamName);
        Assert.Equal(state, error.ActualValue);
    }

    [Fact]
    public void AnUnknownButtonTypeFailsAndTheButtonsStayDisarmed()
    {
        var (game, gui) = InGame();
        gui.SetUIState(UIState.FailLevel, true, 0, 1);
        Assert.True(game.RunUntil(() => gui.ButtonState, 2f));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => gui.LevelFailButtons((ButtonType)5));
        Assert.Equal("buttonType", error.ParamName);
        // The throw leaves the buttons disarmed, so the press is used up before the type is
        // examined. The world is still there, so the session was not ended on the way.
        Assert.False(gui.ButtonState);
        Assert.NotNull(game.Game.Session.world);
    }

    [Fact]
    public void TheDevelopmentKeyShowsAPopTextOnlyInDeveloperMode()
    {
        foreach (var dev in new[] { false, true })
        {
            var game = TestGame.Boot(GameOptions.InMemory(3) with { DeveloperMode = dev });
            game.PressKey(Engine.Input.Key.G);
            var text = game.Game.Gui.popupText!.Content;
            // Comparing the flag with the prefix test covers both directions: the key must write
            // the text in developer mode and must leave no such text without it.
            Assert.Equal(dev, text.StartsWith("asd", StringComparison.Ordinal));
        }
    }
}
