/*
 * Assembles the canvas as one tree of named objects: Build makes the root and its safe area, then
 * each section method adds its branch through the shared element, panel, text and picture helpers.
 * The dim, HUD, drag hint, level map, progress bar and shop hang under the safe area, while both
 * result screens and the pop-up hang on the canvas itself. No built object is kept in a field, so
 * a second Build makes a separate tree. Names repeat between sections ("ButtonRewarded" is in both
 * result screens), so a lookup by name has to start from the right section.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using static Timberstead.Game.Content.Interface.UiBuilder;
using S = Timberstead.Game.Content.Interface.InterfaceSprites;

namespace Timberstead.Game.Content.Interface;

/// <summary>
/// Builds the game's canvas with every named section. Sections start hidden and their animated parts start where the
/// hide operations leave them (result screens' images and texts at alpha 0, their buttons at scale 0, the dim at
/// alpha 0), so that the first showing animates like every later one.
/// </summary>
public static class CanvasBuilder
{
    public const string CanvasObjName = "Canvas";

    // The coin counter's parts inside "CollectibleSection" (the names are this game's choice).
    public const string CoinCounterTextObjName = "CollectibleText";
    public const string CoinCounterBgObjName = "CollectibleBg";
    /// <summary>
    /// The success screen has a coin picture of the same name, written there as a literal, so
    /// changing this constant renames only the counter's icon.
    /// </summary>
    public const string CoinCounterIconObjName = "CollectibleIcon";

    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Ribbon = Color.FromHex("#FF9F43");
    private static readonly Color FailRibbon = Color.FromHex("#8E7CC3");
    private static readonly Color Reward = Color.FromHex("#4CC36B");
    private static readonly Color Plain = Color.FromHex("#6FA8DC");
    /// <summary>
    /// The alpha is part of the colour, so the HUD panels and the level map's background share one
    /// translucency.
    /// </summary>
    private static readonly Color Hud = Color.FromHex("#3B2F2A").WithAlpha(0.55f);
    private static readonly Color Invisible = Color.White.WithAlpha(0f);

    /// <summary>A detached canvas hierarchy; the caller adds the managers' components and spawns it.</summary>
    public static GameObject Build()
    {
        var canvas = new GameObject(CanvasObjName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        // Only children of this object follow the safe area. The dim is created before the
        // sections beside it, and the result screens and the pop-up are given the canvas as parent
        // instead.
        var safeArea = Stretched("SafeArea", canvas);
        BuildDim(safeArea);
        BuildCollectibles(safeArea);
        BuildController(safeArea);
        BuildLevels(safeArea);
        BuildLevelProgress(safeArea);
        ShopCanvas.Build(safeArea);
        BuildSuccess(canvas);
        BuildFailure(canvas);
        // Hidden twice over, by alpha 0 and by scale 0, without being made inactive: whatever
        // shows the pop-up has to raise both.
        var pop = TextElement("PopUpText", canvas, Center, new Vector2(0, 140), new Vector2(440, 90), "", 60, Invisible);
        pop.Transform.LocalScale = Vector3.Zero;
        return canvas;
    }

    private static void BuildDim(GameObject safeArea)
    {
        // Reaches past the safe area so that the dim also covers notches and bars.
        var dim = Stretched("DIMBg", safeArea, overhang: 400f, active: false);
        // Activating the object is not enough to darken the screen, since the alpha starts at 0
        // too. RaycastTarget is left as Panel sets it, unlike on the decorative panels, where it
        // is cleared.
        Panel(dim, Color.Black.WithAlpha(0f), 0f);
    }

    private static void BuildCollectibles(GameObject safeArea)
    {
        var section = Stretched("CollectibleSection", safeArea, active: false);

        // The HUD's panels keep the world's labels off them.
        var bg = Element(CoinCounterBgObjName, section, TopRight, new Vector2(-92, -46), new Vector2(150, 56));
        // Radius 28 is half the panel's height of 56, which makes its ends full half circles;
        // change the two together.
        HudPanel(bg, 28f);
        TextElement(CoinCounterTextObjName, section, TopRight, new Vector2(-80, -46), new Vector2(100, 48), "0", 32, Color.White);
        PictureElement(CoinCounterIconObjName, section, TopRight, new Vector2(-152, -46), new Vector2(64, 64), S.Coin).KeepsWorldLabelsOut = true;

        // Both backgrounds and both counters are placed relative to this group, so moving it moves
        // them together. Each background shares its y with its counter (24 for wood, -34 for
        // stone), and the two have to be changed as a pair.
        var resources = Element("CollectibleOrvane3D", section, TopLeft, new Vector2(100, -76), new Vector2(170, 120));
        HudPanel(Element("WoodBg", resources, Center, new Vector2(0, 24), new Vector2(150, 50)));
        HudPanel(Element("StoneBg", resources, Center, new Vector2(0, -34), new Vector2(150, 50)));
        Counter(resources, "CollectibleIconWood", "CollectibleTextWood", S.Log, 24);
        Counter(resources, "CollectibleIconStone", "CollectibleTextStone", S.Stone, -34);

        TextElement("CollectedAmountText", section, Center, new Vector2(0, 60), new Vector2(200, 60), "+0", 44, Color.FromHex("#FFE066").WithAlpha(0f));
    }

    /// <summary>
    /// Gives an object the translucent HUD look and takes it out of pointer hits. The default
    /// radius of 25 is half the height of the 50-unit wood and stone panels; panels of other
    /// heights pass their own.
    /// </summary>
    private static void HudPanel(GameObject o, float radius = 25f)
    {
        var panel = Panel(o, Hud, radius);
        panel.RaycastTarget = false;
        panel.KeepsWorldLabelsOut = true;
    }

    private static void Counter(GameObject group, string iconName, string textName, string sprite, float y)
    {
        // Icons rest at scale 0.47 (the HUD's flash grows them to 0.65 and back).
        var icon = PictureElement(iconName, group, Center, new Vector2(-50, y), new Vector2(100, 100), sprite);
        // At rest the 100-unit icon measures 47 and fits its 50-unit panel; at the flash's peak it
        // measures 65 and reaches 7.5 units past the panel above and below.
        icon.Transform.LocalScale = new Vector3(0.47f);
        TextElement(textName, group, Center, new Vector2(22, y), new Vector2(90, 44), "0", 32, Color.White, TextAlign.Left);
    }

    private static void BuildController(GameObject safeArea)
    {
        // The section's origin is the figure eight's left crossing; the finger's path runs from x −50 to 185.
        var section = Element("ControllerSection", safeArea, Bottom, new Vector2(-67.5f, 250), new Vector2(10, 10), active: false);
        // The x of 67.5 cancels the section's own -67.5, so the picture is centred on the screen.
        // It is also the middle of the finger's path: (-50 + 185) / 2 = 67.5.
        PictureElement("Infinity", section, Center, new Vector2(67.5f, -40), new Vector2(256, 112), S.Infinity, alpha: 0f);
        PictureElement("Arrow", section, Center, new Vector2(67.5f, -40), new Vector2(200, 75), S.Arrow, alpha: 0f);
        var area = Element("Area", section, Center, new Vector2(67.5f, -40), new Vector2(150, 150));
        var ring = Panel(area, Color.White.WithAlpha(0f), 0f);
        ring.Shape = ImageShape.Circle;
        ring.RaycastTarget = false;
        area.Transform.LocalScale = new Vector3(1.25f);
        TextElement("Text", section, Center, new Vector2(67.5f, 60), new Vector2(420, 60), "DRAG TO MOVE", 40, Color.White);
        var finger = PictureElement("Finger", section, Center, new Vector2(140, -90), new Vector2(72, 96), S.Finger, alpha: 0f);
        // The fingertip is the point that traces the figure.
        finger.RectTransform.Pivot = new Vector2(0.5f, 0.96f);
        // Set again after the pivot, so that (140, -90) is where the fingertip lies and not the
        // picture's middle.
        finger.RectTransform.AnchoredPosition = new Vector2(140, -90);
    }

    private static void BuildLevels(GameObject safeArea)
    {
        // The level map of the main menu: the five islands of the round, a key won on each of the first four, the skull
        // of the hardest, the chest at the end of the round; the island to play is named below.
        var section = Element("LevelsSection", safeArea, Top, new Vector2(0, -226), new Vector2(440, 120), active: false);
        Panel(Element("MapBg", section, Center, new Vector2(0, -3), new Vector2(460, 146)), Hud, 30f).RaycastTarget = false;
        // The track runs from the centre of box 1 to the centre of box 5: with centres at -190 and
        // 130, it is 320 wide and centred at -30. It follows LevelBoxX if the spacing changes.
        var track = Element("LevelProgress", section, Center, new Vector2((LevelBoxX(1) + LevelBoxX(5)) / 2f, 0), new Vector2(LevelBoxX(5) - LevelBoxX(1), 12));
        Panel(track, Color.White.WithAlpha(0.35f), 6f).RaycastTarget = false;
        var fill = Stretched("Fill", track);
        Panel(fill, Color.FromHex("#FFE066"), 6f).RaycastTarget = false;
        var bar = track.AddComponent<Slider>();
        // The slider works on the fill's rectangle, so the fill has to exist before this
        // assignment.
        bar.FillRect = fill.GetComponent<RectTransform>();
        bar.Value = 0f;
        // Starts behind box 1, the same box that gets the current-level sprite in the loop below.
        // At 96 units against the box's 64, the glow shows 16 units on each side.
        var shine = Element("ShineEffect", section, Center, new Vector2(LevelBoxX(1), 0), new Vector2(96, 96));
        var glow = Panel(shine, Color.FromHex("#FFF3B0").WithAlpha(0.45f), 0f);
        glow.Shape = ImageShape.Circle;
        glow.RaycastTarget = false;
        for (var i = 1; i <= 5; i++)
        {
            var x = LevelBoxX(i);
            var sprite = i == 1 ? S.LevelCurrent : S.LevelNext;
            var box = PictureElement("LevelBox" + i, section, Center, new Vector2(x, 0), new Vector2(64, 64), sprite);
            TextElement("Text", box.GameObject, Center, Vector2.Zero, new Vector2(60, 40), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Color.White);
            // Stops at box 4, because the skull takes the same place above box 5.
            if (i < 5) PictureElement("Level" + i + "KeyIcon", section, Center, new Vector2(x, 46), new Vector2(32, 32), S.Key);
        }

        PictureElement("Level5SkullIcon", section, Center, new Vector2(LevelBoxX(5), 46), new Vector2(36, 36), S.Skull);
        // Ends the row at 130 + 66 + 26 = 222, mirroring box 1's left edge at -190 - 32 = -222. A
        // new offset or width here would put the row off centre.
        PictureElement("ChestIcon", section, Center, new Vector2(LevelBoxX(5) + 66, 0), new Vector2(52, 46), S.Chest);
        TextElement("IslandTitleText", section, Center, new Vector2(0, -54), new Vector2(440, 40), "", 28, Color.White);
    }

    /// <summary>The centre x of a level box on the map (1 to 5), relative to the map's centre; boxes and chest sit centred.</summary>
    public static float LevelBoxX(int box) => -190 + (box - 1) * 80;

    private static void BuildLevelProgress(GameObject safeArea)
    {
        // In play: the level and the island's name, a bar of the pieces delivered over all sites, the sites built.
        var section = Element("CurrentLevelProgress", safeArea, Top, new Vector2(0, -192), new Vector2(300, 96), active: false);
        HudPanel(Element("ProgressBg", section, Center, new Vector2(0, 0), new Vector2(300, 96)), 24f);
        TextElement("IslandNameText", section, Center, new Vector2(0, 26), new Vector2(290, 34), "", 24, Color.White);
        var slider = Element("ProgressSlider", section, Center, new Vector2(0, -2), new Vector2(200, 18));
        Panel(slider, Color.Black.WithAlpha(0.35f), 9f).RaycastTarget = false;
        var fill = Stretched("Fill", slider);
        Panel(fill, S.Leaf, 9f).RaycastTarget = false;
        var bar = slider.AddComponent<Slider>();
        bar.FillRect = fill.GetComponent<RectTransform>();
        bar.Value = 0f;
        // The bar spans -100 to 100 and this text -146 to -102, leaving 2 units between them and 4
        // to the panel's edge at -150; the next level's text mirrors it.
        TextElement("CurrentLevelText", section, Center, new Vector2(-124, -2), new Vector2(44, 34), "1", 24, Color.White);
        TextElement("NextLevelText", section, Center, new Vector2(124, -2), new Vector2(44, 34), "2", 24, Color.White);
        TextElement("SitesText", section, Center, new Vector2(0, -30), new Vector2(240, 30), "0 / 0", 22, Color.White);
        // Sits below the background, which ends at y -48, and starts empty, so it shows nothing
        // until a text is set.
        TextElement("RaceTypeLevelText", section, Center, new Vector2(0, -70), new Vector2(200, 50), "", 30, Color.White);
    }

    private static void BuildSuccess(GameObject canvas)
    {
        var section = Stretched("LevelSuccessSection", canvas, active: false);
        Title(section, Ribbon, "Great!");
        TextElement("MultiplierAmountText", section, Center, new Vector2(0, 128), new Vector2(200, 50), "1x", 40, Color.White.WithAlpha(0f));
        PictureElement("CollectibleIcon", section, Center, new Vector2(-70, 62), new Vector2(72, 72), S.Coin, alpha: 0f);
        TextElement("EarnedAmountText", section, Center, new Vector2(70, 62), new Vector2(180, 70), "0", 60, Color.White.WithAlpha(0f), TextAlign.Left);
        ButtonPanel(section);

        var rewarded = Element("ButtonRewarded", section, Center, new Vector2(0, -90), new Vector2(400, 130));
        ButtonOn(rewarded, Reward, 34f);
        rewarded.Transform.LocalScale = Vector3.Zero;
        // Opaque from the start, because the button's zero scale hides its children with it.
        TextElement("RewardedMultiplierAmountText", rewarded, Center, new Vector2(30, 30), new Vector2(200, 50), "4x", 40, Color.White);
        TextElement("EarnedAmountTextButtonRewarded", rewarded, Center, new Vector2(30, -25), new Vector2(200, 56), "0", 50, Color.White);
        // A child of the section and not of the button, so the button's scale does not reach it:
        // it needs its own fade, and it has to be moved by hand if the button moves.
        PictureElement("RewardedIcon", section, Center, new Vector2(-105, -90), new Vector2(60, 60), S.Play, alpha: 0f);

        var normal = Element("ButtonNormal", section, Center, new Vector2(0, -235), new Vector2(360, 100));
        ButtonOn(normal, Plain, 30f);
        normal.Transform.LocalScale = Vector3.Zero;
        TextElement("NormalMultiplierAmountText", normal, Center, new Vector2(-80, 0), new Vector2(120, 50), "1x", 40, Color.White);
        TextElement("EarnedAmountTextButtonNormal", normal, Center, new Vector2(60, 0), new Vector2(160, 56), "0", 48, Color.White);
    }

    /// <summary>
    /// Uses the same button names, places and sizes as the success screen, which lets both share
    /// ButtonPanel; only the sad face takes the place of the earnings.
    /// </summary>
    private static void BuildFailure(GameObject canvas)
    {
        var section = Stretched("LevelFailedSection", canvas, active: false);
        Title(section, FailRibbon, "Unlucky");
        TextElement("SadFace", section, Center, new Vector2(0, 70), new Vector2(200, 120), ":(", 96, Color.White.WithAlpha(0f));
        ButtonPanel(section);

        var rewarded = Element("ButtonRewarded", section, Center, new Vector2(0, -90), new Vector2(400, 130));
        ButtonOn(rewarded, Reward, 34f);
        rewarded.Transform.LocalScale = Vector3.Zero;
        TextElement("Text", rewarded, Center, Vector2.Zero, new Vector2(300, 60), "TRY AGAIN", 46, Color.White);

        var normal = Element("ButtonNormal", section, Center, new Vector2(0, -235), new Vector2(360, 100));
        ButtonOn(normal, Plain, 30f);
        normal.Transform.LocalScale = Vector3.Zero;
        TextElement("Text", normal, Center, Vector2.Zero, new Vector2(300, 56), "Continue", 44, Color.White);
    }

    /// <summary>
    /// Adds the ribbon first and its text second, both at alpha 0 but with their colours already
    /// set, so a fade only has to change the alpha.
    /// </summary>
    private static void Title(GameObject section, Color ribbon, string text)
    {
        var bg = Element("TitleBg", section, Center, new Vector2(0, 212), new Vector2(420, 120));
        Panel(bg, ribbon.WithAlpha(0f), 40f).RaycastTarget = false;
        TextElement("TitleText", section, Center, new Vector2(0, 216), new Vector2(400, 90), text, 64, Color.White.WithAlpha(0f));
    }

    /// <summary>
    /// Backs both buttons of a result screen and is called before they are made. It spans y 10 to
    /// -310, around buttons that reach from -25 to -285, so moving or enlarging a button means
    /// checking these numbers.
    /// </summary>
    private static void ButtonPanel(GameObject section)
    {
        var bg = Element("ButtonBg", section, Center, new Vector2(0, -150), new Vector2(440, 320));
        Panel(bg, Cream.WithAlpha(0f), 36f).RaycastTarget = false;
    }
}
