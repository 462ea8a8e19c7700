using System.Numerics;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.UI;

namespace Timberstead.Game.Hosting;

// At the main menu the autopilot visits the shop once before it starts the level: it opens it, buys the cheapest
// upgrade the coins reach, again and again while one is within reach, and closes it. All through taps on the buttons.
public sealed partial class Autopilot
{
    private bool _shopVisited;

    /// <summary>Whether the autopilot visits the shop at the main menu (on by default).</summary>
    public bool BuysUpgrades { get; init; } = true;

    /// <summary>The cheapest upgrade whose next level the coins reach, or none.</summary>
    public static Upgrade? CheapestAffordableUpgrade(PlayerPreferences prefs)
    {
        Upgrade? best = null;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < Upgrades.All.Count; i++)
        {
            var upgrade = Upgrades.All[i];
            if (upgrade.NextPrice(prefs.GetUpgradeLevel(upgrade)) is not { } price || price > prefs.coins || price >= bestPrice) continue;
            best = upgrade;
            bestPrice = price;
        }

        return best;
    }

    /// <summary>The shop's part of a main-menu frame: true while the autopilot is busy in it (and the pointer's wish).</summary>
    private bool Shop(GUIManager gui, out bool wantHeld, out Vector2? tapAt)
    {
        wantHeld = false;
        tapAt = null;
        if (_shopVisited || !BuysUpgrades) return false;
        var prefs = PlayerPreferences.Instance;
        if (!gui.IsShopOpen)
        {
            // Nothing to buy, or no shop: not worth opening.
            if (CheapestAffordableUpgrade(prefs) is null || gui.shopButton is not { } open)
            {
                _shopVisited = true;
                return false;
            }

            if (!open.GameObject.ActiveInHierarchy) return true;

            wantHeld = Tap(open, AutopilotGoalKind.Shop, out tapAt);
            return true;
        }

        if (gui.IsLooksTabShown && gui.shopUpgradesTab is { } tab)
        {
            wantHeld = Tap(tab, AutopilotGoalKind.Shop, out tapAt);
            return true;
        }

        var cheapest = CheapestAffordableUpgrade(prefs);
        var button = cheapest is null ? gui.shopCloseButton : gui.upgradeBuyButtons[(int)cheapest.Kind];
        if (button is null)
        {
            _shopVisited = true;
            return false;
        }

        wantHeld = Tap(button, AutopilotGoalKind.Shop, out tapAt);
        // The release on the close button ends the visit.
        if (cheapest is null && !wantHeld && tapAt is not null) _shopVisited = true;
        return true;
    }

    /// <summary>A tap on a button: down on one frame, up on the next, then a short pause before the next tap.</summary>
    private bool Tap(Button button, AutopilotGoalKind kind, out Vector2? tapAt)
    {
        tapAt = null;
        SetGoal(kind, button.GameObject);
        if (!button.GameObject.ActiveInHierarchy) return false;
        var r = button.RectTransform.ScreenRect;
        if (r.Width < 8f || r.Height < 8f || Now < _clickCooldownUntil) return false;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (_clickStage == 0)
        {
            _clickStage = _held ? 0 : 1;
            if (_held) return false;
            tapAt = centre;
            return true;
        }

        _clickStage = 0;
        _clickCooldownUntil = Now + ShopTapPause;
        tapAt = centre;
        return false;
    }

    private const float ShopTapPause = 0.3f;
}
