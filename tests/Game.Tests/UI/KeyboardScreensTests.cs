using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Hosting;

namespace Timberstead.Game.Tests.UI;

/// <summary>Every screen by the keys and the gamepad alone: the main menu, the result screens, a panel of buttons on the menu.</summary>
public sealed class KeyboardScreensTests
{
    private static GameObject Child(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;

    private static UiSystem Ui(HeadlessGame game) => game.Scene.Service<UiSystem>();

    private static HeadlessGame OnTheMenu()
    {
        var game = TestGame.Boot();
        // The menu's sections come in after the main menu's short delay.
        game.RunSeconds(0.5f);
        Assert.Equal(SceneState.MainMenu, game.Game.Session.state);
        return game;
    }

    public static TheoryData<Key?, float, float> StartPresses => new()
    {
        // (a key pressed, or null and a steering axis held)
        { Key.Enter, 0f, 0f },
        { Key.Space, 0f, 0f },
        { Key.PadSouth, 0f, 0f },
        { null, 1f, 0f }, // Right, D, the d-pad or the stick: the window folds them into the axis
        { null, 0f, -0.6f },
    };

    [Theory]
    [MemberData(nameof(StartPresses))]
    public void TheFirstPressOfEnterSpaceTheSouthButtonOrASteeringKeyStartsTheLevel(Key? key, float x, float y)
    {
        var game = OnTheMenu();
        if (key is { } k)
        {
            game.PressKey(k);
        }
        else
        {
            game.Pointer.SteerAxis = new Vector2(x, y);
            game.Step();
        }

        Assert.Equal(SceneState.InGame, game.Game.Session.state);
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadEast)]
    [InlineData(Key.G)]
    public void OtherKeysLeaveTheMenuUp(Key key)
    {
        var game = OnTheMenu();
        game.PressKey(key);
        game.RunSeconds(0.5f);
        Assert.Equal(SceneState.MainMenu, game.Game.Session.state);
    }

    [Fact]
    public void AButtonPanelOnTheMenuIsReachedByTabAndItsEnterIsNotAStart()
    {
        var game = OnTheMenu();
        var clicks = 0;
        var panel = new GameObject("Panel", Child(game.Game.Canvas, "SafeArea").Transform);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.2f);
        rect.SizeDelta = new Vector2(200f, 80f);
        panel.AddComponent<Image>();
        panel.AddComponent<Button>().AddListener(() => clicks++);
        game.Step();

        // The menu's own button (the shop's) comes first in drawing order, the panel laid over the menu after it.
        game.PressKey(Key.Tab);
        Assert.Same(game.Game.Gui.shopButton, Ui(game).FocusedButton);
        game.Step();
        game.PressKey(Key.Tab);
        Assert.Same(panel, Ui(game).FocusedButton?.GameObject);
        game.PressKey(Key.Enter);
        game.PressKey(Key.PadSouth);
        Assert.Equal(2, clicks);
        Assert.Equal(SceneState.MainMenu, game.Game.Session.state);

        // Given back up, the focus leaves Enter to start the level again.
        game.PressKey(Key.PadEast);
        Assert.Null(Ui(game).FocusedButton);
        game.PressKey(Key.Enter);
        Assert.Equal(2, clicks);
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
    }

    private static HeadlessGame OnAResultScreen(bool won)
    {
        var game = OnTheMenu();
        game.PressKey(Key.Enter);
        game.RunSeconds(0.5f);
        if (won) game.Game.Session.RunWinStage();
        else game.Game.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        Assert.True(game.RunUntil(() => game.Game.Gui.ButtonState, 5f));
        return game;
    }

    [Theory]
    [InlineData(true, "ButtonRewarded")]
    [InlineData(false, "ButtonRewarded")]
    public void AResultScreenOpensWithItsFirstButtonInFocus(bool won, string first)
    {
        var game = OnAResultScreen(won);
        var section = won ? game.Game.Gui.LevelSuccessSection! : game.Game.Gui.LevelFailedSection!;
        game.Step();
        Assert.Same(Child(section, first), Ui(game).FocusedButton?.GameObject);
        Assert.Contains(Ui(game).DrawList.Items.ToArray(), i => i.IsFocusRing && i.Source == Child(section, first));
    }

    public static TheoryData<bool, Key[], int, int> ResultChoices => new()
    {
        // (won, keys pressed on the screen, the level set up next, the stored coins: 3 picked up, x4 on the first button)
        { true, new[] { Key.Enter }, 2, 12 },
        { true, new[] { Key.PadSouth }, 2, 12 },
        { true, new[] { Key.Down, Key.Space }, 2, 3 }, // the normal button, once it has grown in
        { true, new[] { Key.PadDown, Key.PadUp, Key.Enter }, 2, 12 },
        { false, new[] { Key.Enter }, 1, 3 },
        { false, new[] { Key.Tab, Key.Enter }, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(ResultChoices))]
    public void AResultScreensButtonsArePressedWithTheKeysAndTheNextLevelIsSetUp(bool won, Key[] keys, int level, int coins)
    {
        var game = OnTheMenu();
        game.PressKey(Key.Enter);
        game.RunSeconds(0.5f);
        for (var i = 0; i < 3; i++) game.Game.Session.GainCoin(default);
        if (won) game.Game.Session.RunWinStage();
        else game.Game.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        Assert.True(game.RunUntil(() => game.Game.Gui.ButtonState, 5f));
        // The second button grows in a moment after the first.
        game.RunSeconds(2.5f);

        foreach (var key in keys) game.PressKey(key);

        Assert.False(game.Game.Gui.ButtonState);
        Assert.True(game.RunUntil(() => game.Game.Session.isLevelReady && game.Game.Gui.guiActiveState == UIState.MainMenu, 2f));
        Assert.Equal(level, PlayerPreferences.Instance.GetLevel());
        Assert.Equal(coins, PlayerPreferences.Instance.coins);
        // Back on the menu the keys start the next level rather than press a hidden button.
        Assert.Null(Ui(game).FocusedButton);
        game.PressKey(Key.Enter);
        Assert.Equal(SceneState.InGame, game.Game.Session.state);
    }

    [Fact]
    public void APressBeforeTheButtonsAreArmedDoesNothing()
    {
        var game = OnTheMenu();
        game.PressKey(Key.Enter);
        game.RunSeconds(0.5f);
        game.Game.Session.RunWinStage();
        Assert.True(game.RunUntil(() => game.Game.Gui.LevelSuccessSection!.ActiveSelf, 4f));
        game.PressKey(Key.Enter);
        Assert.Equal(1, PlayerPreferences.Instance.GetLevel());
        Assert.True(game.RunUntil(() => game.Game.Gui.ButtonState, 3f));
    }
}
