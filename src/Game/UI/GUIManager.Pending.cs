/*
 * Shows and hides the coin counter, controls hint and level progress, and writes the coin,
 * resource and pop texts. SetUIState drives the show and hide steps: its delayed main-menu step
 * runs the Init methods, while entering the main menu fades out level progress and entering play
 * fades out the controls hint. The section fields these methods share are filled by BindSections
 * in Awake, and a section that was not found makes its step do nothing.
 */
using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

// The smallest working forms of the HUD, level-map and controls-hint operations that the state machine and the
// session call. They give way to the full HUD, level and controls parts of this class when those land: delete this file then.
public sealed partial class GUIManager
{
    public void SetPlayer(Transform player) => _playerTransform = player;

    public void InitCollectibleOrvane()
    {
        if (_collectibleUi is { ActiveSelf: false }) _collectibleUi.SetActive(true);
    }

    /// <summary>The main menu becomes ready only while the level map is hidden.</summary>
    public void InitLevelsSection()
    {
        // OpenShop refuses to open until this state is set, so a level map still showing also
        // keeps the shop shut.
        if (_levelsSectionUi is null || !_levelsSectionUi.ActiveSelf) guiActiveState = UIState.MainMenu;
    }

    public void KillLevelProgressSection()
    {
        if (_levelProgressSectionUi is not { ActiveSelf: true } section) return;
        var graphics = new List<Graphic>();
        section.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            if (!g.IsActiveAndEnabled) continue;
            var fade = TweenSystem.Of(Scene).Alpha(g, static x => x.Color, static (x, c) => x.Color = c, 0f, UiNotSpecificAnimDuration);
            // The fades share one duration, so switching the section off when a text's fade ends
            // lets the other graphics finish fading too.
            if (g is Text) fade.OnComplete(section, static s => s.SetActive(false));
        }
    }

    public void InitControlsSection()
    {
        // A hint already showing is left alone, so a repeated main-menu step does not restart its
        // fades.
        if (_controllerUi is null || _controllerUi.ActiveSelf) return;
        _controllerUi.SetActive(true);
        Fade(Child(_controllerUi, "Finger"), 1f, ControlSectionFadeInDuration);
        Fade(Child(_controllerUi, "Infinity"), 1f, ControlSectionFadeInDuration);
    }

    public void KillControlsSection()
    {
        if (_controllerUi is not { ActiveSelf: true } section) return;
        Fade(Child(section, "Infinity"), 0f, 0.25f);
        Fade(Child(section, "Text"), 0f, 0.25f);
        Fade(Child(section, "Area"), 0f, 0.25f);
        Fade(Child(section, "Arrow"), 0f, 0.25f);
        var finger = Fade(Child(section, "Finger"), 0f, 0.25f);
        // Fade returns a default tween when the finger is missing or has no graphic. That tween
        // never completes, so the section is switched off at once instead.
        if (finger.IsAlive) finger.OnComplete(section, static s => s.SetActive(false));
        else section.SetActive(false);
    }

    public void AddCollectibleToUI(int amountToAdd, float iconSpreadFactor, float animSpeedMultiplier, bool textActive, bool centerPlayer, Vector3 fromPosition)
    {
        audioManager?.PlaySfx("CoinCollect", 1f);
        if (_collectibleUiText?.GetComponent<Text>() is not { } counter) return;
        // Text that is not a whole number counts as 0: "12" plus 5 becomes "17", while "abc" plus
        // 5 becomes "5".
        var value = int.TryParse(counter.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        counter.Content = (value + amountToAdd).ToString(CultureInfo.InvariantCulture);
    }

    public void PopText(string? popText, bool repeatAnim, string textColor)
    {
        if (popupText is null) return;
        popupText.Color = Color.FromHex(textColor);
        // A null text picks one of the success texts at random.
        popupText.Content = popText ?? SuccessTexts[Scene.Random.Range(0, SuccessTexts.Length)];
        popupText.Transform.LocalScale = Vector3.One;
        _popTextOnGoing = true;
    }

    /// <summary>
    /// The amount is added to the number shown, not written over it: "7" with 3 becomes "10". Gold
    /// has no text here and changes nothing, while an unlisted type throws even when the group is
    /// missing.
    /// </summary>
    public void UpdateGUIResource(ResourceType resourceType, int amount)
    {
        var group = Child(_collectibleUi, "CollectibleOrvane3D");
        var name = resourceType switch
        {
            ResourceType.Gold => null,
            ResourceType.Stone => "CollectibleTextStone",
            ResourceType.Wood => "CollectibleTextWood",
            _ => throw new ArgumentOutOfRangeException(nameof(resourceType), resourceType, null),
        };
        if (name is null || Child(group, name)?.GetComponent<Text>() is not { } text) return;
        // Unlike the coin counter, text that is not a whole number throws here.
        var value = int.Parse(text.Content, NumberStyles.Integer, CultureInfo.InvariantCulture);
        text.Content = (value + amount).ToString(CultureInfo.InvariantCulture);
    }
}
