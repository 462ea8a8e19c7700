using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.UI;

// The shop of the main menu ("ShopButton" opens "ShopSection"): upgrades bought level by level, and looks for the
// woodcutter bought once and worn freely after. A purchase counts the coins down, pops its row and plays "Upgrade".
public sealed partial class GUIManager
{
    public const string ShopButtonObjName = "ShopButton";
    public const string ShopSectionObjName = "ShopSection";
    public const float PurchaseCountDuration = 0.5f;
    public const float RowPopScale = 1.12f;
    public const float RowPopDuration = 0.3f;

    private static readonly Color BuyColour = Color.FromHex("#4CC36B");
    private static readonly Color UnaffordableColour = Color.FromHex("#B9AFA3");
    private static readonly Color TabOnColour = Color.FromHex("#FF9F43");
    private static readonly Color TabOffColour = Color.FromHex("#E6D2B0");

    private GameObject? _shopSection;
    private GameObject? _shopCard;
    private GameObject? _upgradeRows;
    private GameObject? _lookRows;
    private Text? _shopCoinsText;
    private bool _looksTabShown;
    private float _shopOpenedAt;

    /// <summary>The main menu's button that opens the shop.</summary>
    public Button? shopButton;

    public Button? shopCloseButton;
    public Button? shopUpgradesTab;
    public Button? shopLooksTab;

    /// <summary>The buy button of each upgrade, in the order of <see cref="Upgrades.All"/>.</summary>
    public readonly Button?[] upgradeBuyButtons = new Button?[Upgrades.All.Count];

    /// <summary>The buy-or-wear button of each look, in the order of <see cref="WoodcutterLookCatalog.All"/>.</summary>
    public readonly Button?[] lookButtons = new Button?[WoodcutterLookCatalog.Count];

    public bool IsShopOpen => _shopSection is { ActiveSelf: true };

    /// <summary>The shop shows its looks rather than its upgrades.</summary>
    public bool IsLooksTabShown => _looksTabShown;

    public GameObject? ShopSection => _shopSection;

    /// <summary>Opens the shop on its upgrades, with every row as the coins stand.</summary>
    public void OpenShop()
    {
        if (_shopSection is null || IsShopOpen || guiActiveState != UIState.MainMenu || gameplayManager is { state: not SceneState.MainMenu }) return;
        _shopSection.SetActive(true);
        ShowShopTab(looks: false);
        var fit = ShopCardFit();
        _shopOpenedAt = Time.Time;
        if (_shopCard is not null) TweenSystem.Of(Scene).LocalScale(_shopCard.Transform, fit, 0.2f).From(0.85f * fit).SetEase(Ease.OutBack);
        // The shop is a screen of buttons: the keys and the pad find one in focus, and the arrows no longer steer.
        SetKeyFocus(auto: true);
        audioManager?.PlaySfx("Button", 1f);
    }

    public void CloseShop()
    {
        if (!IsShopOpen) return;
        _shopSection!.SetActive(false);
        SetKeyFocus(auto: false);
        audioManager?.PlaySfx("Button", 1f);
    }

    public void ShowShopTab(bool looks)
    {
        _looksTabShown = looks;
        _upgradeRows?.SetActive(!looks);
        _lookRows?.SetActive(looks);
        Tint(shopUpgradesTab, looks ? TabOffColour : TabOnColour);
        Tint(shopLooksTab, looks ? TabOnColour : TabOffColour);
        RefreshShop();
    }

    /// <summary>Buys the next level of an upgrade if the coins reach its price; applies it at once.</summary>
    public bool BuyUpgrade(Upgrade upgrade)
    {
        var prefs = PlayerPreferences.Instance;
        var level = prefs.GetUpgradeLevel(upgrade);
        if (upgrade.NextPrice(level) is not { } price || prefs.coins < price) return false;
        var before = prefs.coins;
        prefs.UpdateCoins(before - price);
        prefs.UpdateUpgradeLevel(upgrade, level + 1);
        gameplayManager?.ApplyUpgrades();
        PurchaseMoment(before, prefs.coins, Row(_upgradeRows, "Upgrade", (int)upgrade.Kind));
        return true;
    }

    /// <summary>Buys a look not owned yet if the coins reach its price, or puts on one owned; the woodcutter wears it at once.</summary>
    public bool ChooseLook(int index)
    {
        if (index < 0 || index >= WoodcutterLookCatalog.Count) throw new ArgumentOutOfRangeException(nameof(index), index, null);
        var prefs = PlayerPreferences.Instance;
        if (!prefs.OwnsLook(index))
        {
            var price = WoodcutterLookCatalog.All[index].Price;
            if (prefs.coins < price) return false;
            var before = prefs.coins;
            prefs.UpdateCoins(before - price);
            prefs.AddOwnedLook(index);
            prefs.UpdateActiveSkin(index);
            PurchaseMoment(before, prefs.coins, Row(_lookRows, "Look", index));
        }
        else
        {
            prefs.UpdateActiveSkin(index);
            audioManager?.PlaySfx("Button", 1f);
            RefreshRows();
        }

        if (gameplayManager?.player is { IsDestroyed: false } woodcutter) WoodcutterWardrobe.Dress(woodcutter, index);
        return true;
    }

    /// <summary>Writes every row of the shop as the coins and the saved levels stand.</summary>
    public void RefreshShop()
    {
        if (_shopCoinsText is not null)
        {
            TweenSystem.Of(Scene).CompleteAll(_shopCoinsText);
            _shopCoinsText.Content = Decimal(PlayerPreferences.Instance.coins);
        }

        RefreshRows();
    }

    private void RefreshRows()
    {
        var prefs = PlayerPreferences.Instance;
        var coins = prefs.coins;
        for (var i = 0; i < Upgrades.All.Count; i++)
        {
            var upgrade = Upgrades.All[i];
            var row = Row(_upgradeRows, "Upgrade", i);
            var level = prefs.GetUpgradeLevel(upgrade);
            var price = upgrade.NextPrice(level);
            SetText(Child(row, "Title"), upgrade.Title);
            SetText(Child(row, "Level"), "Level " + Decimal(level) + " of " + Decimal(upgrade.MaxLevel));
            SetText(Child(row, "Effect"), upgrade.Effect(level));
            string reason;
            if (price is not { } p) reason = "Fully upgraded";
            else if (coins < p) reason = "Need " + Decimal(p - coins) + " more";
            else reason = "Next: " + upgrade.NextHint(level);
            SetText(Child(row, "Reason"), reason);
            WriteBuyButton(upgradeBuyButtons[i], price is null ? "MAX" : Decimal(price.Value), price is not null, price is { } q && coins >= q);
        }

        var worn = prefs.GetActiveSkin();
        for (var i = 0; i < WoodcutterLookCatalog.Count; i++)
        {
            var look = WoodcutterLookCatalog.All[i];
            var row = Row(_lookRows, "Look", i);
            var owned = prefs.OwnsLook(i);
            SetText(Child(row, "Effect"), i == worn ? "Worn now" : owned ? "Owned" : "Not owned");
            SetText(Child(row, "Reason"), owned || coins >= look.Price ? "" : "Need " + Decimal(look.Price - coins) + " more");
            if (owned) WriteBuyButton(lookButtons[i], i == worn ? "Worn" : "Wear", false, i != worn);
            else WriteBuyButton(lookButtons[i], Decimal(look.Price), true, coins >= look.Price);
        }

    }

    /// <summary>The main-menu step of the shop: its button shows.</summary>
    public void InitShopButton() => shopButton?.GameObject.SetActive(true);

    /// <summary>Play begins: the shop and its button go.</summary>
    public void KillShop()
    {
        if (IsShopOpen) SetKeyFocus(auto: false);
        _shopSection?.SetActive(false);
        shopButton?.GameObject.SetActive(false);
    }

    private void BindShop(GameObject? safeArea)
    {
        shopButton = Child(safeArea, ShopButtonObjName)?.GetComponent<Button>();
        _shopSection = Child(safeArea, ShopSectionObjName);
        _shopCard = Child(_shopSection, "ShopCard");
        _upgradeRows = Child(_shopCard, "UpgradeRows");
        _lookRows = Child(_shopCard, "LookRows");
        _shopCoinsText = Child(_shopCard, "CoinsText")?.GetComponent<Text>();
        shopCloseButton = Child(_shopCard, "CloseButton")?.GetComponent<Button>();
        shopUpgradesTab = Child(_shopCard, "TabUpgrades")?.GetComponent<Button>();
        shopLooksTab = Child(_shopCard, "TabLooks")?.GetComponent<Button>();
        for (var i = 0; i < upgradeBuyButtons.Length; i++) upgradeBuyButtons[i] = Child(Row(_upgradeRows, "Upgrade", i), "BuyButton")?.GetComponent<Button>();
        for (var i = 0; i < lookButtons.Length; i++) lookButtons[i] = Child(Row(_lookRows, "Look", i), "BuyButton")?.GetComponent<Button>();

        shopButton?.AddListener(OpenShop);
        shopCloseButton?.AddListener(CloseShop);
        shopUpgradesTab?.AddListener(() => ShowShopTab(looks: false));
        shopLooksTab?.AddListener(() => ShowShopTab(looks: true));
        for (var i = 0; i < upgradeBuyButtons.Length; i++)
        {
            var upgrade = Upgrades.All[i];
            upgradeBuyButtons[i]?.AddListener(() => BuyUpgrade(upgrade));
        }

        for (var i = 0; i < lookButtons.Length; i++)
        {
            var index = i;
            lookButtons[i]?.AddListener(() => ChooseLook(index));
        }
    }

    private void PurchaseMoment(int before, int after, GameObject? row)
    {
        var tweens = TweenSystem.Of(Scene);
        _currentCoinAmount = after;
        // The shop's total and the main menu's counter both count down to what is left.
        if (_shopCoinsText is { } shopCoins) CountCoins(tweens, shopCoins, before, after);
        if (_collectibleUiText?.GetComponent<Text>() is { } counter) CountCoins(tweens, counter, before, after);
        if (row is not null)
        {
            tweens.CompleteAll(row.Transform);
            tweens.LocalScale(row.Transform, 1f, RowPopDuration).From(new Vector3(RowPopScale)).SetEase(Ease.OutBack);
        }

        audioManager?.PlaySfx("Upgrade", 1f);
        RefreshRows();
    }

    private static void CountCoins(TweenSystem tweens, Text text, int from, int to)
    {
        tweens.CompleteAll(text);
        text.Content = Decimal(from);
        tweens.Int(text, static t => IntegerValue(t.Content), static (t, n) => t.Content = Decimal(n), to, PurchaseCountDuration).From(from);
    }

    private static void WriteBuyButton(Button? button, string label, bool withCoin, bool enabled)
    {
        if (button is null) return;
        button.Interactable = enabled;
        Tint(button, enabled ? BuyColour : UnaffordableColour);
        var o = button.GameObject;
        Child(o, "Icon")?.SetActive(withCoin);
        if (Child(o, "Text")?.GetComponent<Text>() is { } text)
        {
            text.Content = label;
            if (text.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(withCoin ? 14f : 0f, 0f);
        }
    }

    private static void Tint(Button? button, Color colour)
    {
        if (button?.GameObject.GetComponent<Image>() is not { } image) return;
        image.Color = colour;
        image.OutlineColor = colour * 0.75f;
    }

    private static GameObject? Row(GameObject? rows, string prefix, int i) => Child(rows, prefix + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The shop's keys beyond the focus that every screen has (arrows, Tab, Enter, the pad): Backspace or the pad's east
    /// button closes it, as they give the focus back up on the main menu.
    /// </summary>
    private void UpdateShopKeys()
    {
        KeepShopCardInside();
        var input = Scene.Input;
        if (IsShopOpen && (input.KeyPressed(Key.Backspace) || input.KeyPressed(Key.PadEast))) CloseShop();
    }

    /// <summary>The card's scale that keeps it whole inside the safe area, however short the screen (1 when it fits).</summary>
    private float ShopCardFit()
    {
        if (_shopSection?.GetComponent<RectTransform>() is not { } area || _shopCard?.GetComponent<RectTransform>() is not { } card) return 1f;
        var height = area.LocalRect.Height;
        return Math.Clamp(height / (card.SizeDelta.Y + ShopCardMargin), 0.3f, 1f);
    }

    private const float ShopCardMargin = 24f;

    private void KeepShopCardInside()
    {
        if (!IsShopOpen || _shopCard is null) return;
        var t = _shopCard.Transform;
        // Not while the opening pop runs.
        if (Time.Time - _shopOpenedAt < 0.25f) return;
        var fit = ShopCardFit();
        if (MathF.Abs(t.LocalScale.X - fit) > 0.005f) t.LocalScale = new Vector3(fit);
    }
}
