using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

// The level map ("LevelsSection") of the main menu and the level-progress section ("CurrentLevelProgress") of play.
// The map shows the five islands of the current round and moves on to the next box after a win; the progress
// section shows the level, the island's name, the pieces delivered over all its sites and the sites built.
public sealed partial class GUIManager
{
    public const string RaceTypeLevelTextObjName = "RaceTypeLevelText";
    public const string IslandTitleTextObjName = "IslandTitleText";
    public const string IslandNameTextObjName = "IslandNameText";
    public const string SitesTextObjName = "SitesText";

    /// <summary>Seconds the map's shine takes to move from the won island's box to the next.</summary>
    public const float MapAdvanceDuration = 0.6f;

    /// <summary>The alpha of a key not won yet, and of the map's backing panel.</summary>
    public const float KeyDimAlpha = 0.3f;
    public const float MapBgAlpha = 0.55f;

    private readonly List<Graphic> _sectionGraphics = new();

    // The level the map showed last (0 before its first showing), and what the progress section last wrote.
    private int _mapLevel;
    private int _shownDelivered = -1;
    private int _shownRequired = -1;
    private int _shownBuilt = -1;
    private int _shownSites = -1;
    private string[] _sitesTexts = [];

    /// <summary>The level the map shows now (0 before it first showed).</summary>
    public int MapLevel => _mapLevel;

    /// <summary>The main-menu step of the level map: the map shows the round and the menu is ready.</summary>
    public void InitLevelsSection()
    {
        ShowLevelMap();
        guiActiveState = UIState.MainMenu;
    }

    /// <summary>The round (0, 1, 2 …) of five islands a level belongs to.</summary>
    public static int RoundOf(int level) => (Math.Max(1, level) - 1) / LevelCount;

    /// <summary>
    /// Shows the map for the stored level: boxes of the round completed, current or next; keys won bright; the shine on
    /// the current box. Right after a win in the same round the map first shows the won island as current, then moves on.
    /// </summary>
    public void ShowLevelMap()
    {
        if (_levelsSectionUi is not { } section) return;
        var level = Math.Max(1, levelManager?.currentLevel ?? PlayerPreferences.Instance.GetLevel());
        var from = _mapLevel > 0 && _mapLevel < level && RoundOf(_mapLevel) == RoundOf(level) ? _mapLevel : level;
        _mapLevel = level;
        var tweens = TweenSystem.Of(Scene);
        section.SetActive(true);

        _sectionGraphics.Clear();
        section.GetComponentsInChildren(_sectionGraphics);
        foreach (var g in _sectionGraphics)
        {
            tweens.KillAll(g);
            tweens.KillAll(g.Transform);
            g.Color = g.Color.WithAlpha(1f);
        }

        _sectionGraphics.Clear();
        if (Child(section, "MapBg")?.GetComponent<Graphic>() is { } bg) bg.Color = bg.Color.WithAlpha(MapBgAlpha);
        if (Child(section, "ShineEffect")?.GetComponent<Graphic>() is { } glow) glow.Color = glow.Color.WithAlpha(0.45f);
        if (Child(section, "LevelProgress") is { } marker) marker.Transform.LocalScale = Vector3.One;

        PaintMap(section, from);
        var title = IslandTitle(level);
        SetText(Child(section, IslandTitleTextObjName), title);
        if (from == level) return;

        // After a win: the won box turns completed and the shine and the bar travel on to the next island.
        var shine = Child(section, "ShineEffect");
        var target = Box(level);
        var shineRect = shine?.GetComponent<RectTransform>();
        if (shineRect is not null)
        {
            var start = shineRect.AnchoredPosition;
            var end = new Vector2(LevelBoxX(target), start.Y);
            tweens.Value(shineRect, 0f, 1f, MapAdvanceDuration, (r, t) => r.AnchoredPosition = Vector2.Lerp(start, end, t))
                .SetDelay(LevelsAnimDuration).SetEase(Ease.InOutSine)
                .OnComplete(this, static g => g.MapArrived());
        }

        if (Child(section, "LevelProgress")?.GetComponent<Slider>() is { } bar)
            tweens.Value(bar, bar.Value, MapFill(target), MapAdvanceDuration, static (b, v) => b.Value = v).SetDelay(LevelsAnimDuration);
    }

    private void MapArrived()
    {
        if (_levelsSectionUi is not { } section) return;
        PaintMap(section, _mapLevel);
        var box = Child(section, "LevelBox" + Box(_mapLevel).ToString(CultureInfo.InvariantCulture));
        if (box is not null) TweenSystem.Of(Scene).LocalScale(box.Transform, 1f, 0.35f).From(new Vector3(1.35f)).SetEase(Ease.OutBack);
        var won = Box(_mapLevel) - 1;
        if (won >= 1 && won < LevelCount && Child(section, "Level" + won.ToString(CultureInfo.InvariantCulture) + "KeyIcon") is { } key)
            TweenSystem.Of(Scene).LocalScale(key.Transform, 1f, 0.35f).From(new Vector3(1.6f)).SetEase(Ease.OutBack);
    }

    /// <summary>Paints the boxes, keys and marks of the round for a level shown as the current one.</summary>
    private void PaintMap(GameObject section, int level)
    {
        var first = RoundOf(level) * LevelCount + 1;
        var current = Box(level);
        for (var i = 1; i <= LevelCount; i++)
        {
            var box = Child(section, "LevelBox" + i.ToString(CultureInfo.InvariantCulture));
            if (box?.GetComponent<Image>() is { } image)
                image.Sprite = i < current ? _levelCompletedSprite : i == current ? _levelCurrentSprite : _levelNextSprite;
            if (box?.GetComponentInChildren<Text>() is { } number)
            {
                number.Content = (first + i - 1).ToString(CultureInfo.InvariantCulture);
                // A completed box shows its tick alone.
                number.Color = number.Color.WithAlpha(i < current ? 0f : 1f);
            }
            if (i < LevelCount && KeysLevelsActive && Child(section, "Level" + i.ToString(CultureInfo.InvariantCulture) + "KeyIcon")?.GetComponent<Graphic>() is { } key)
                key.Color = key.Color.WithAlpha(i < current ? 1f : KeyDimAlpha);
        }

        if (Child(section, "Level5SkullIcon") is { } skull) skull.SetActive(BossLevelActive);
        if (Child(section, "ShineEffect")?.GetComponent<RectTransform>() is { } shine) shine.AnchoredPosition = new Vector2(LevelBoxX(current), shine.AnchoredPosition.Y);
        if (Child(section, "LevelProgress")?.GetComponent<Slider>() is { } bar) bar.Value = MapFill(current);
    }

    private static int Box(int level) => (Math.Max(1, level) - 1) % LevelCount + 1;

    private static float LevelBoxX(int box) => Content.Interface.CanvasBuilder.LevelBoxX(box);

    // The bar runs under the boxes from the first to the last; it is filled up to the current box.
    private static float MapFill(int box) => (box - 1) / (float)(LevelCount - 1);

    /// <summary>"Island 3 of 5 · Lavender Isles" for a level, from the layout it is played on.</summary>
    private string IslandTitle(int level)
    {
        var n = levelManager?.GetRealLevelToPlay(level) ?? Box(level);
        var name = IslandName(n);
        return "Island " + n.ToString(CultureInfo.InvariantCulture) + " of " + LevelCount.ToString(CultureInfo.InvariantCulture) + (name.Length > 0 ? " · " + name : "");
    }

    private string IslandName(int layoutNumber)
    {
        if (gameplayManager?.world?.GetComponent<Island>()?.Layout is { } shown && gameplayManager.level == layoutNumber) return shown.Title;
        return "";
    }

    /// <summary>Shows the level-progress section for play: the level and island, the bar and the sites built.</summary>
    public void InitLevelProgressSection()
    {
        if (_levelProgressSectionUi is not { } section) return;
        var tweens = TweenSystem.Of(Scene);
        section.SetActive(true);
        _sectionGraphics.Clear();
        section.GetComponentsInChildren(_sectionGraphics);
        foreach (var g in _sectionGraphics)
        {
            tweens.KillAll(g);
            var alpha = g.GameObject.Name == "ProgressBg" ? MapBgAlpha : g.GameObject.Name == "ProgressSlider" ? 0.35f : 1f;
            g.Color = g.Color.WithAlpha(0f);
            FadeGraphic(g, alpha, UiNotSpecificAnimDuration);
        }

        _sectionGraphics.Clear();
        var level = Math.Max(1, levelManager?.currentLevel ?? 1);
        SetText(Child(section, "CurrentLevelText"), level.ToString(CultureInfo.InvariantCulture));
        SetText(Child(section, "NextLevelText"), (level + 1).ToString(CultureInfo.InvariantCulture));
        var name = IslandName(levelManager?.realLevel ?? 1);
        SetText(Child(section, IslandNameTextObjName), "Level " + level.ToString(CultureInfo.InvariantCulture) + (name.Length > 0 ? " · " + name : ""));
        _shownDelivered = _shownRequired = _shownBuilt = _shownSites = -1;
        // Written at set-up for every count, so that a completion in play makes no new text.
        var count = worldManager?.structures.Count ?? 0;
        _sitesTexts = new string[count + 1];
        for (var i = 0; i <= count; i++) _sitesTexts[i] = i.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture) + " built";
        UpdateLevelProgress();
    }

    /// <summary>
    /// Moves the bar to the pieces delivered over the pieces required of all sites and writes the sites built ("2 / 5");
    /// writes only what changed, so a frame of play costs nothing here.
    /// </summary>
    public void UpdateLevelProgress()
    {
        if (_levelProgressSectionUi is not { ActiveSelf: true } section || worldManager is not { } world) return;
        int delivered = 0, required = 0, built = 0;
        var sites = world.structures;
        for (var i = 0; i < sites.Count; i++)
        {
            var s = sites[i];
            if (s.IsDestroyed) continue;
            delivered += Math.Min(s.curWood, s.requiredWood) + Math.Min(s.curStone, s.requiredStone);
            required += s.requiredWood + s.requiredStone;
            if (s.isBuildingCompleted) built++;
        }

        if (delivered != _shownDelivered || required != _shownRequired)
        {
            _shownDelivered = delivered;
            _shownRequired = required;
            if (_levelProgressBar is not null)
                TweenSystem.Of(Scene).Value(_levelProgressBar, _levelProgressBar.Value, required > 0 ? delivered / (float)required : 0f, 0.25f, static (b, v) => b.Value = v);
        }

        if (built == _shownBuilt && sites.Count == _shownSites) return;
        var pop = _shownBuilt >= 0 && built > _shownBuilt;
        _shownBuilt = built;
        _shownSites = sites.Count;
        if (Child(section, SitesTextObjName)?.GetComponent<Text>() is not { } text) return;
        text.Content = built < _sitesTexts.Length && sites.Count == _sitesTexts.Length - 1
            ? _sitesTexts[built]
            : built.ToString(CultureInfo.InvariantCulture) + " / " + sites.Count.ToString(CultureInfo.InvariantCulture) + " built";
        if (pop) TweenSystem.Of(Scene).LocalScale(text.Transform, 1f, 0.35f).From(new Vector3(1.4f)).SetEase(Ease.OutBack);
    }

    /// <summary>Fades the level map out; when its last fade completes the map (and, with the skull icon, the controls hint) is switched off.</summary>
    public void KillLevelsSection()
    {
        if (_levelsSectionUi is not { ActiveSelf: true } section) return;
        var d = LevelsAnimDuration / 2f;
        var tweens = TweenSystem.Of(Scene);

        var skull = Child(section, "Level5SkullIcon");
        var skullFade = Fade(skull, 0f, d);
        if (skullFade.IsAlive) skullFade.OnComplete(this, static g => g.SkullFaded());
        else SkullFaded();

        var shine = Child(section, "ShineEffect");
        if (shine is not null) Fade(shine, 0f, d).OnComplete(shine.Transform, static t => TweenSystem.Of(t).KillAll(t));

        for (var i = 1; i <= LevelCount; i++)
        {
            var level = i.ToString(CultureInfo.InvariantCulture);
            if (i != LevelCount) Fade(Child(section, "Level" + level + "KeyIcon"), 0f, d);
            var box = Child(section, "LevelBox" + level);
            Fade(box, 0f, d);
            if (box?.GetComponentInChildren<Text>() is { } boxText) FadeGraphic(boxText, 0f, d);
        }

        if (Child(section, "LevelProgress") is { } progress) tweens.LocalScale(progress.Transform, 0f, LevelsAnimDuration / 4f);

        Fade(Child(section, "MapBg"), 0f, d);
        if (Child(section, IslandTitleTextObjName)?.GetComponent<Text>() is { } title) FadeGraphic(title, 0f, d);
        var chestFade = Fade(Child(section, "ChestIcon"), 0f, d);
        if (chestFade.IsAlive) chestFade.OnComplete(this, static g => g.GuiActiveState(false, g._levelsSectionUi!));
        else GuiActiveState(false, section);
    }

    /// <summary>Fades out every shown text and image of the level-progress section; a text's fade switches the section off.</summary>
    public void KillLevelProgressSection()
    {
        if (_levelProgressSectionUi is not { ActiveSelf: true } section) return;
        _sectionGraphics.Clear();
        section.GetComponentsInChildren(_sectionGraphics);
        foreach (var graphic in _sectionGraphics)
        {
            if (graphic is not Text || !graphic.IsActiveAndEnabled) continue;
            FadeGraphic(graphic, 0f, UiNotSpecificAnimDuration).OnComplete(section, static s => s.SetActive(false));
        }

        foreach (var graphic in _sectionGraphics)
        {
            if (graphic is not Image || !graphic.IsActiveAndEnabled) continue;
            FadeGraphic(graphic, 0f, UiNotSpecificAnimDuration);
        }

        _sectionGraphics.Clear();
    }

    /// <summary>Writes the race position ("1st", "2nd", …) with a bounce; only in a race and while the progress section shows.</summary>
    public void UpdateRacingPos(int playerPos)
    {
        if (_levelProgressSectionUi is not { ActiveSelf: true } section || GameType != GameType.Race) return;
        if (Child(section, RaceTypeLevelTextObjName)?.GetComponent<Text>() is not { } text) return;
        var content = RacingPosText(playerPos);
        if (text.Content == content) return;
        var tweens = TweenSystem.Of(Scene);
        tweens.CompleteAll(text.Transform);
        tweens.LocalScale(text.Transform, text.Transform.LocalScale, 0.35f).From(new System.Numerics.Vector3(1.5f));
        text.Content = content;
    }

    /// <summary>The race position in its size markup: a large number and a small ordinal suffix.</summary>
    public static string RacingPosText(int playerPos)
    {
        var suffix = playerPos switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return "<size=55>" + playerPos.ToString(CultureInfo.InvariantCulture) + "</size><size=9> </size>" + suffix;
    }

    private void SkullFaded()
    {
        if (Child(_levelsSectionUi, "Level5SkullIcon") is { } skull)
        {
            // Back to where its tweens found it, then without them.
            var tweens = TweenSystem.Of(Scene);
            tweens.RestartAll(skull.Transform);
            tweens.KillAll(skull.Transform);
        }

        if (_controllerUi is not null) GuiActiveState(false, _controllerUi);
    }

    private Tween FadeGraphic(Graphic graphic, float alpha, float duration) =>
        TweenSystem.Of(Scene).Alpha(graphic, static g => g.Color, static (g, c) => g.Color = c, alpha, duration);
}
