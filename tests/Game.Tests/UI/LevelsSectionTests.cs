using System.Numerics;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.UI;

public class LevelsSectionTests
{
    [Fact]
    public void MainMenuBecomesReadyOnlyWhileTheLevelMapIsHidden()
    {
        var hidden = new HudFixture().AtMainMenu();
        Assert.Equal(UIState.MainMenu, hidden.Gui.guiActiveState);

        var shown = new HudFixture(beforeCreation: g => g.GameObject.Transform.Find("SafeArea")!.Find("LevelsSection")!.GameObject.SetActive(true)).AtMainMenu();
        Assert.Equal(UIState.Preload, shown.Gui.guiActiveState);
    }

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(0, "th")]
    [InlineData(-1, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "th")]
    [InlineData(22, "th")]
    public void RacePositionTextIsTheNumberInSizeMarkupAndItsSuffix(int position, string suffix)
    {
        Assert.Equal("<size=55>" + position + "</size><size=9> </size>" + suffix, GUIManager.RacingPosText(position));
    }

    [Fact]
    public void RacePositionIsWrittenWithABounceOnceAndOnlyInARace()
    {
        var f = new HudFixture().AtMainMenu();
        f.LevelProgress.SetActive(true);
        var text = f.LevelProgress.Transform.Find("RaceTypeLevelText")!.GameObject.GetComponent<Text>()!;

        f.Gui.UpdateRacingPos(2);
        Assert.Equal("", text.Content);

        f.Gui.GameType = GameType.Race;
        f.Gui.UpdateRacingPos(2);
        Assert.Equal("<size=55>2</size><size=9> </size>nd", text.Content);
        Assert.Equal(new Vector3(1.5f), text.Transform.LocalScale);
        f.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);

        f.Gui.UpdateRacingPos(2);
        Assert.False(f.Tweens.HasTweens(text.Transform));

        f.Gui.UpdateRacingPos(11);
        Assert.EndsWith("11</size><size=9> </size>th", text.Content, StringComparison.Ordinal);

        f.LevelProgress.SetActive(false);
        f.Gui.UpdateRacingPos(3);
        Assert.EndsWith("th", text.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void HidingTheLevelProgressFadesItsTextsAndImagesThenSwitchesItOff()
    {
        var f = new HudFixture().AtMainMenu();
        f.LevelProgress.SetActive(true);
        var graphics = new List<Graphic>();
        f.LevelProgress.GetComponentsInChildren(graphics);

        f.Gui.KillLevelProgressSection();
        f.StepSeconds(0.55f);

        Assert.False(f.LevelProgress.ActiveSelf);
        Assert.All(graphics, g => Assert.Equal(0f, g.Color.A));
    }

    [Fact]
    public void HidingALevelProgressWithImagesButNoShownTextFadesTheImagesAndLeavesItActive()
    {
        var f = new HudFixture().AtMainMenu();
        f.LevelProgress.SetActive(true);
        var texts = new List<Text>();
        f.LevelProgress.GetComponentsInChildren(texts);
        foreach (var t in texts) t.GameObject.SetActive(false);
        var images = new List<Image>();
        f.LevelProgress.GetComponentsInChildren(images);
        Assert.NotEmpty(images);

        f.Gui.KillLevelProgressSection();
        f.StepSeconds(0.55f);

        Assert.True(f.LevelProgress.ActiveSelf);
        Assert.All(images, i => Assert.Equal(0f, i.Color.A));
    }

    [Fact]
    public void HidingTheLevelMapSwitchesOffTheMapAndTheControlsHint()
    {
        var f = new HudFixture().AtMainMenu();
        Assert.True(f.Controller.ActiveSelf);
        f.Levels.SetActive(true);
        var box = f.Levels.Transform.Find("LevelBox3")!.GameObject;

        f.Gui.KillLevelsSection();
        f.StepSeconds(0.15f);

        Assert.False(f.Levels.ActiveSelf);
        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(0f, box.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, box.GetComponentInChildren<Text>(includeInactive: true)!.Color.A);
        Assert.Equal(Vector3.Zero, f.Levels.Transform.Find("LevelProgress")!.LocalScale);
    }

    [Fact]
    public void HidingAHiddenLevelMapDoesNothing()
    {
        var f = new HudFixture().AtMainMenu();
        var tweens = f.Tweens.ActiveCount;

        f.Gui.KillLevelsSection();
        f.Gui.KillLevelProgressSection();

        Assert.Equal(tweens, f.Tweens.ActiveCount);
        Assert.True(f.Controller.ActiveSelf);
    }
}
