/*
 * Builds the shop's objects under the safe area and leaves both the opening button and the section
 * inactive, for other code to show. Build lays out the card from top to bottom, then makes one row
 * for each entry of Upgrades and WoodcutterLookCatalog through UpgradeRow and LookRow, which share
 * Row and BuyButton. No click handlers are attached here: objects are told apart by their names,
 * with the entry's index at the end of a row's name. Positions are centre offsets with y growing
 * upwards.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using static Timberstead.Game.Content.Interface.UiBuilder;
using S = Timberstead.Game.Content.Interface.InterfaceSprites;

namespace Timberstead.Game.Content.Interface;

/// <summary>
/// The shop of the main menu: the button that opens it, and its panel with two tabs (upgrades, looks), a row per
/// upgrade or look with its buy button, and a close button. The interface manager fills the texts when it opens.
/// </summary>
internal static class ShopCanvas
{
    public const string ShopButtonObjName = "ShopButton";
    public const string ShopSectionObjName = "ShopSection";
    public const string CardObjName = "ShopCard";
    public const string UpgradeRowsObjName = "UpgradeRows";
    public const string LookRowsObjName = "LookRows";

    public static readonly Color Card = Color.FromHex("#FFF6E5");
    public static readonly Color RowBg = Color.FromHex("#F4E4C8");
    public static readonly Color Ink = S.Ink;
    public static readonly Color Buy = Color.FromHex("#4CC36B");
    public static readonly Color TabOff = Color.FromHex("#E6D2B0");
    public static readonly Color Close = Color.FromHex("#6FA8DC");

    private const float RowWidth = 412f, RowHeight = 104f;
    /// <summary>
    /// Row centres, 114 apart: the height of 104 plus a gap of 10. Upgrades and looks both index
    /// this array, so a fifth entry in either list would throw until a position is added and room
    /// is made above the close button.
    /// </summary>
    private static readonly float[] RowY = [118f, 4f, -110f, -224f];

    public static void Build(GameObject safeArea)
    {
        // Anchored to the bottom right corner. As the position is that of the centre, the button
        // ends 12 from the right edge (86 - 74) and 32 from the bottom (66 - 34).
        var open = Element(ShopButtonObjName, safeArea, new Vector2(1f, 0f), new Vector2(-86, 66), new Vector2(148, 68), active: false);
        ButtonOn(open, Color.FromHex("#FFB347"), 30f);
        PictureElement("Icon", open, Center, new Vector2(-42, 0), new Vector2(40, 40), S.Coin);
        Label(Element("Text", open, Center, new Vector2(18, 0), new Vector2(90, 44)), "SHOP", 30, Color.White).Bold = true;

        var section = Stretched(ShopSectionObjName, safeArea, active: false);
        // The dim catches the pointer, so nothing behind the shop is pressed and no level starts under it.
        Panel(Stretched("ShopDim", section, overhang: 400f), Color.Black.WithAlpha(0.55f), 0f);
        var card = Element(CardObjName, section, Center, new Vector2(0, -4), new Vector2(440, 720));
        Panel(card, Card, 36f);
        Label(Element("Title", card, Center, new Vector2(0, 318), new Vector2(300, 56)), "SHOP", 44, Ink).Bold = true;
        PictureElement("CoinsIcon", card, Center, new Vector2(-44, 268), new Vector2(40, 40), S.Coin);
        TextElement("CoinsText", card, Center, new Vector2(42, 268), new Vector2(120, 44), "0", 32, Ink, TextAlign.Left).Bold = true;

        Tab(card, "TabUpgrades", "Upgrades", -104f);
        Tab(card, "TabLooks", "Looks", 104f);

        var upgrades = Element(UpgradeRowsObjName, card, Center, Vector2.Zero, new Vector2(RowWidth, 480));
        for (var i = 0; i < Upgrades.All.Count; i++) UpgradeRow(upgrades, i);
        // Lies in the same place as the upgrade rows, so just one of the two may be active at a
        // time; the upgrades are the page shown first.
        var looks = Element(LookRowsObjName, card, Center, Vector2.Zero, new Vector2(RowWidth, 480), active: false);
        for (var i = 0; i < WoodcutterLookCatalog.Count; i++) LookRow(looks, i);

        var close = Element("CloseButton", card, Center, new Vector2(0, -316), new Vector2(220, 64));
        ButtonOn(close, Close, 28f);
        Label(Element("Text", close, Center, Vector2.Zero, new Vector2(200, 50)), "Close", 32, Color.White).Bold = true;
    }

    /// <summary>
    /// Both tabs start in the TabOff colour, so marking the chosen one is left to the code that
    /// switches pages. At x = -104 and 104 with a width of 200, they stand 8 apart.
    /// </summary>
    private static void Tab(GameObject card, string name, string text, float x)
    {
        var tab = Element(name, card, Center, new Vector2(x, 206), new Vector2(200, 58));
        ButtonOn(tab, TabOff, 24f);
        Label(Element("Text", tab, Center, Vector2.Zero, new Vector2(190, 48)), text, 28, Color.White).Bold = true;
    }

    private static GameObject Row(GameObject parent, string name, int i)
    {
        var row = Element(name, parent, Center, new Vector2(0, RowY[i]), new Vector2(RowWidth, RowHeight));
        Panel(row, RowBg, 22f).RaycastTarget = false;
        return row;
    }

    /// <summary>
    /// Takes only the index, not the upgrade's data. The text boxes end at x = 62 (-66 + 128) and
    /// the buy button begins at 70, so widening either uses up that gap of 8.
    /// </summary>
    private static void UpgradeRow(GameObject parent, int i)
    {
        var row = Row(parent, "Upgrade" + i, i);
        TextElement("Title", row, Center, new Vector2(-66, 28), new Vector2(256, 34), "", 25, Ink, TextAlign.Left).Bold = true;
        TextElement("Level", row, Center, new Vector2(-66, 0), new Vector2(256, 26), "", 18, Ink.WithAlpha(0.75f), TextAlign.Left);
        TextElement("Effect", row, Center, new Vector2(-66, -27), new Vector2(256, 26), "", 18, Ink, TextAlign.Left);
        BuyButton(row);
    }

    private static void LookRow(GameObject parent, int i)
    {
        var look = WoodcutterLookCatalog.All[i];
        var row = Row(parent, "Look" + i, i);
        TextElement("Title", row, Center, new Vector2(-66, 24), new Vector2(256, 34), look.Name, 25, Ink, TextAlign.Left).Bold = true;
        // Shares its line with the swatches: the text starts at x = -194 and the first dot at -33,
        // so about 161 units are free for it.
        TextElement("Effect", row, Center, new Vector2(-66, -24), new Vector2(256, 26), "", 18, Ink, TextAlign.Left);
        // The look's colours: hat, shirt, tool.
        Swatch(row, "Hat", look.Hat, 0);
        Swatch(row, "Shirt", look.Shirt, 1);
        Swatch(row, "Tool", look.Tool, 2);
        BuyButton(row);
    }

    private static void Swatch(GameObject row, string name, Color colour, int k)
    {
        // Dots for k = 0, 1 and 2 sit at x = -20, 12 and 44; the last ends at 57, short of the buy
        // button at 70.
        var dot = Element("Swatch" + name, row, Center, new Vector2(-20 + k * 32, -24), new Vector2(26, 26));
        var image = Panel(dot, colour, 0f);
        // Has to follow Panel, which sets a plain rectangle for a radius of 0.
        image.Shape = ImageShape.Circle;
        image.OutlineWidth = 2f;
        image.OutlineColor = Ink.WithAlpha(0.6f);
        image.RaycastTarget = false;
    }

    private static void BuyButton(GameObject row)
    {
        var buy = Element("BuyButton", row, Center, new Vector2(134, 10), new Vector2(128, 60));
        ButtonOn(buy, Buy, 24f);
        PictureElement("Icon", buy, Center, new Vector2(-34, 0), new Vector2(30, 30), S.Coin);
        Label(Element("Text", buy, Center, new Vector2(14, 0), new Vector2(88, 44)), "", 28, Color.White).Bold = true;
        // A child of the row and not of the button, so it can stay visible when the button is
        // hidden.
        TextElement("Reason", row, Center, new Vector2(134, -36), new Vector2(140, 22), "", 15, Ink.WithAlpha(0.8f));
    }
}
