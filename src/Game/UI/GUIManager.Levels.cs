using System.Globalization;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

// The level map ("LevelsSection") and the level-progress section ("CurrentLevelProgress"). The map stays hidden in
// this game: while it shows, the main menu never becomes ready and no level can start.
public sealed partial class GUIManager
{
    public const string RaceTypeLevelTextObjName = "RaceTypeLevelText";

    private readonly List<Graphic> _sectionGraphics = new();

    /// <summary>The main-menu step of the level map: the menu becomes ready only while the map is hidden.</summary>
    public void InitLevelsSection()
    {
        if (_levelsSectionUi is null || !_levelsSectionUi.ActiveSelf) guiActiveState = UIState.MainMenu;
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
