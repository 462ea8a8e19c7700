/*
 * Covers the level map on the main menu, the race position text and the hiding of the map and the
 * level progress. The map tests put a level in the store before the interface manager enters the
 * scene, then compare boxes, keys, shine, slider and title with what that level should give.
 * PlayAndWin takes a fixture through play and back to the menu, so that the move from a won island
 * to the next can be watched. The hiding tests switch a section on or off first, because its
 * starting state decides whether anything happens at all.
 */
using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.UI;
using Timberstead.Game.Content.Interface;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.UI;

public class LevelsSectionTests
{
    /// <summary>
    /// A stored level and what the map shows for it: the numbers on the boxes, which box is the current one (the boxes
    /// before it completed, after it next) and the island named under the boxes.
    /// </summary>
    public static TheoryData<int, int, int, string> MapRows => new()
    {
        { 1, 1, 1, "Island 1 of 5" },
        { 3, 1, 3, "Island 3 of 5" },
        { 5, 1, 5, "Island 5 of 5" },
        { 6, 6, 1, "Island 1 of 5" },
        { 12, 11, 2, "Island 2 of 5" },
        { 0, 1, 1, "Island 1 of 5" },
        { -4, 1, 1, "Island 1 of 5" },
    };

    /// <summary>
    /// Levels come in rounds of five boxes. Stored level 12 lies in the round 11 to 15, so the
    /// first box reads 11 and the current box is the second. Zero and negative levels are shown as
    /// level 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapRows))]
    public void TheMainMenuShowsTheRoundOfTheStoredLevelOnTheMapAndIsReady(int storedLevel, int firstNumber, int currentBox, string title)
    {
        // The callback runs after the fixture has bound the preferences to its store and before
        // the canvas joins the scene, so the manager finds this level when it first draws the map.
        var f = new HudFixture(beforeCreation: _ => StoreLevel(storedLevel)).AtMainMenu();

        Assert.Equal(UIState.MainMenu, f.Gui.guiActiveState);
        Assert.True(f.Levels.ActiveSelf);
        for (var box = 1; box <= GUIManager.LevelCount; box++)
        {
            var image = f.Levels.Transform.Find("LevelBox" + box)!.GameObject.GetComponent<Image>()!;
            var number = image.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
            Assert.Equal((firstNumber + box - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), number.Content);
            var expected = box < currentBox ? InterfaceSprites.LevelCompleted : box == currentBox ? InterfaceSprites.LevelCurrent : InterfaceSprites.LevelNext;
            Assert.Same(Sprite(expected), image.Sprite);
            // A completed box shows its tick alone; the others show their level number.
            Assert.Equal(box < currentBox ? 0f : 1f, number.Color.A);
            // Keys sit between neighbouring boxes, so five boxes have four keys and the last box
            // has none to look up.
            if (box < GUIManager.LevelCount)
            {
                var key = f.Levels.Transform.Find("Level" + box + "KeyIcon")!.GameObject.GetComponent<Image>()!;
                Assert.Equal(box < currentBox ? 1f : GUIManager.KeyDimAlpha, key.Color.A);
            }
        }

        Assert.True(f.Levels.Transform.Find("Level5SkullIcon")!.GameObject.ActiveSelf);
        Assert.True(f.Levels.Transform.Find("ChestIcon")!.GameObject.ActiveSelf);
        Assert.Equal(CanvasBuilder.LevelBoxX(currentBox), f.Levels.Transform.Find("ShineEffect")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X);
        // The slider spans the four gaps between the boxes: box 1 gives 0, box 3 gives 0.5 and box
        // 5 gives 1.
        Assert.Equal((currentBox - 1) / 4f, f.Levels.Transform.Find("LevelProgress")!.GameObject.GetComponent<Slider>()!.Value, 4);
        Assert.Equal(title, f.Levels.Transform.Find(GUIManager.IslandTitleTextObjName)!.GameObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// These wins all stay inside one round; a win on the fifth island takes another path and has
    /// its own test.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void AfterAWinTheMapShowsTheWonIslandFirstThenMovesOnToTheNext(int won, int next)
    {
        var f = new HudFixture(beforeCreation: _ => StoreLevel(won)).AtMainMenu();
        var shine = f.Levels.Transform.Find("ShineEffect")!.GameObject.GetComponent<RectTransform>()!;
        PlayAndWin(f);

        // The menu opens on the map as it was, the won island still the current one.
        Assert.Same(Sprite(InterfaceSprites.LevelCurrent), Box(f, won).Sprite);
        Assert.Equal(CanvasBuilder.LevelBoxX(won), shine.AnchoredPosition.X);

        // The wait covers the map's entrance and then the advance, with 0.1 s to spare so that
        // both have ended whatever their constants are set to.
        f.StepSeconds(GUIManager.LevelsAnimDuration + GUIManager.MapAdvanceDuration + 0.1f);
        Assert.Same(Sprite(InterfaceSprites.LevelCompleted), Box(f, won).Sprite);
        Assert.Same(Sprite(InterfaceSprites.LevelCurrent), Box(f, next).Sprite);
        // Compared to three decimals because the shine arrives here by a tween; before the move it
        // was placed directly and matches exactly.
        Assert.Equal(CanvasBuilder.LevelBoxX(next), shine.AnchoredPosition.X, 3);
        Assert.Equal(1f, f.Levels.Transform.Find("Level" + won + "KeyIcon")!.GameObject.GetComponent<Image>()!.Color.A);
        Assert.Equal(next, f.Gui.MapLevel);
        Assert.Equal("Island " + next + " of 5", f.Levels.Transform.Find(GUIManager.IslandTitleTextObjName)!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void AWinOnTheFifthIslandOpensTheNextRoundOnItsFirstBoxAtOnce()
    {
        // The win raises the stored level from 5 to 6, which opens the round 6 to 10.
        var f = new HudFixture(beforeCreation: _ => StoreLevel(5)).AtMainMenu();
        PlayAndWin(f);

        Assert.Same(Sprite(InterfaceSprites.LevelCurrent), Box(f, 1).Sprite);
        Assert.Equal("6", Box(f, 1).GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal("10", Box(f, 5).GameObject.GetComponentInChildren<Text>()!.Content);
        for (var box = 2; box <= 5; box++) Assert.Same(Sprite(InterfaceSprites.LevelNext), Box(f, box).Sprite);
        // The shine is already on the first box, so no tween may be carrying it back across the
        // map from the fifth.
        Assert.False(f.Tweens.HasTweens(f.Levels.Transform.Find("ShineEffect")!.GameObject.GetComponent<RectTransform>()!));
    }

    /// <summary>
    /// Writes the key directly, which lets a test store values such as 0 or -4 that winning levels
    /// would not produce. The store must already be bound.
    /// </summary>
    private static void StoreLevel(int level) => PlayerPreferences.Store.SetInt(PlayerPreferences.LEVEL, level);

    /// <summary>
    /// Callers compare with Assert.Same, so this depends on a path loading the same sprite instance
    /// that the map uses.
    /// </summary>
    private static Sprite Sprite(string path) => Resources.Load<Sprite>(path)!;

    private static Image Box(HudFixture f, int box) => f.Levels.Transform.Find("LevelBox" + box)!.GameObject.GetComponent<Image>()!;

    /// <summary>Into play (the map fades out), the level won and stored, back to the main menu until the map shows again.</summary>
    private static void PlayAndWin(HudFixture f)
    {
        f.Gui.SetUIState(UIState.InGame, false, 0, 1);
        f.StepSeconds(0.5f);
        Assert.False(f.Levels.ActiveSelf);
        // The level goes up while the map is off, so the next time it opens the manager has to
        // find out by itself that an island was won.
        PlayerPreferences.Instance.IncreaseLevel();
        f.Gui.SetUIState(UIState.MainMenu, true, 0, 1);
        // Stops on the first frame the map is active, before the advance has moved anything, so
        // the caller can still see the won island as current. The limit of 180 frames is 3 s.
        for (var i = 0; i < 180 && !f.Levels.ActiveSelf; i++) f.Step();
        Assert.True(f.Levels.ActiveSelf, "the map did not show again");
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

        // The game type has not been set to a race yet, so the call must leave the text empty.
        f.Gui.UpdateRacingPos(2);
        Assert.Equal("", text.Content);

        f.Gui.GameType = GameType.Race;
        f.Gui.UpdateRacingPos(2);
        Assert.Equal("<size=55>2</size><size=9> </size>nd", text.Content);
        Assert.Equal(new Vector3(1.5f), text.Transform.LocalScale);
        f.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);

        // The position is unchanged from the last call, so no second bounce may start; otherwise a
        // caller reporting it repeatedly would keep the text jumping.
        f.Gui.UpdateRacingPos(2);
        Assert.False(f.Tweens.HasTweens(text.Transform));

        f.Gui.UpdateRacingPos(11);
        Assert.EndsWith("11</size><size=9> </size>th", text.Content, StringComparison.Ordinal);

        f.LevelProgress.SetActive(false);
        f.Gui.UpdateRacingPos(3);
        // The text still ends as it did for 11. Had the call written position 3 while the section
        // was off, the ending would be "rd".
        Assert.EndsWith("th", text.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void HidingTheLevelProgressFadesItsTextsAndImagesThenSwitchesItOff()
    {
        var f = new HudFixture().AtMainMenu();
        f.LevelProgress.SetActive(true);
        var graphics = new List<Graphic>();
        // Collected while the section is on, so that the same texts and images can be checked
        // after it has been switched off.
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
        // With no text showing, the images still fade but the section stays on, unlike in the test
        // above: switching it off depends on a shown text being there to fade.
        foreach (var t in texts) t.GameObject.SetActive(false);
        var images = new List<Image>();
        f.LevelProgress.GetComponentsInChildren(images);
        // Assert.All passes on an empty list, so this keeps the last check from proving nothing.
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
        // Nine frames are enough here, far fewer than the 0.55 s the level progress is given.
        f.StepSeconds(0.15f);

        Assert.False(f.Levels.ActiveSelf);
        Assert.False(f.Controller.ActiveSelf);
        Assert.Equal(0f, box.GetComponent<Image>()!.Color.A);
        // The map is off by now, so the number is found only when inactive objects are included.
        Assert.Equal(0f, box.GetComponentInChildren<Text>(includeInactive: true)!.Color.A);
        Assert.Equal(Vector3.Zero, f.Levels.Transform.Find("LevelProgress")!.LocalScale);
    }

    [Fact]
    public void HidingAHiddenLevelMapDoesNothing()
    {
        var f = new HudFixture().AtMainMenu();
        // The main menu shows the map; hidden as a scene may hold it, hiding it again starts nothing.
        f.Levels.SetActive(false);
        f.LevelProgress.SetActive(false);
        // Other tweens may be running on the menu, so the count is compared with this starting
        // value and not with zero.
        var tweens = f.Tweens.ActiveCount;

        f.Gui.KillLevelsSection();
        f.Gui.KillLevelProgressSection();

        Assert.Equal(tweens, f.Tweens.ActiveCount);
        // Hiding a visible map also switches off the controls hint, so a hint still on shows that
        // the call did nothing for a map already hidden.
        Assert.True(f.Controller.ActiveSelf);
    }
}
