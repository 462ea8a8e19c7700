/*
 * Pins down what a canvas draw list holds after a scene is built: which elements appear, in what
 * order, and with what colour, quad and text data. Each test builds a small tree through
 * UiFixture, runs a Frame or a direct Rebuild, and only then reads DrawList, because changes to
 * the tree show up in the list after such a pass. Order and membership are compared as a joined
 * string of source names. The last test measures managed allocations over repeated rebuilds and
 * raycasts.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class CanvasDrawListTests
{
    /// <summary>
    /// Joins the names in list order, so a single string comparison catches a missing item, an
    /// extra one and a wrong order alike.
    /// </summary>
    private static string Names(UiFixture ui)
    {
        var names = new List<string>();
        foreach (var item in ui.Ui.DrawList.Items) names.Add(item.Source.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void ItemsFollowChildOrderDepthFirstParentsBeforeChildren()
    {
        var ui = new UiFixture();
        var a = ui.Box("a", Vector2.Zero, new Vector2(10f, 10f));
        ui.Box("a1", Vector2.Zero, new Vector2(10f, 10f), a.Transform);
        var a2 = ui.Box("a2", Vector2.Zero, new Vector2(10f, 10f), a.Transform);
        ui.Box("a2x", Vector2.Zero, new Vector2(10f, 10f), a2.Transform);
        var b = ui.Box("b", Vector2.Zero, new Vector2(10f, 10f));
        ui.Frame();
        Assert.Equal("a,a1,a2,a2x,b", Names(ui));

        // Only a is moved, yet its whole subtree has to move with it and keep its inner order.
        a.Transform.SetAsLastSibling();
        ui.Frame();
        Assert.Equal("b,a,a1,a2,a2x", Names(ui));
    }

    [Fact]
    public void AGroupWithoutAGraphicStillDrawsItsChildren()
    {
        var ui = new UiFixture();
        // This object gets neither a rect nor a graphic, so it adds no item of its own, but the
        // walk must still go through it to reach the icon.
        var group = new GameObject("CollectibleOrvane3D", ui.Root);
        ui.Box("CollectibleIconWood", Vector2.Zero, new Vector2(10f, 10f), group.Transform);
        ui.Frame();

        Assert.Equal("CollectibleIconWood", Names(ui));
    }

    /// <summary>
    /// The tree is a with child b, and c beside a. Hiding a takes b with it and leaves "c"; hiding
    /// only b leaves "a,c".
    /// </summary>
    public static TheoryData<string, string> Hidden => new()
    {
        { "inactive parent", "c" },
        { "inactive self", "a,c" },
        { "alpha 0", "a,c" },
        { "disabled graphic", "a,c" },
        { "destroyed this frame", "a,c" },
        { "group alpha 0 on parent", "c" },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void HiddenElementsAreSkipped(string how, string expected)
    {
        var ui = new UiFixture();
        var a = ui.Box("a", Vector2.Zero, new Vector2(10f, 10f));
        var b = ui.Box("b", Vector2.Zero, new Vector2(10f, 10f), a.Transform);
        ui.Box("c", Vector2.Zero, new Vector2(10f, 10f));
        switch (how)
        {
            case "inactive parent": a.GameObject.SetActive(false); break;
            case "inactive self": b.GameObject.SetActive(false); break;
            case "alpha 0": b.Alpha = 0f; break;
            case "disabled graphic": b.Enabled = false; break;
            case "destroyed this frame": ui.Scene.Destroy(b.GameObject); break;
            case "group alpha 0 on parent": a.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
        }

        // Rebuild is called straight after the change with no Frame between, so the destroyed
        // element has to be left out within the same frame.
        ui.Ui.Rebuild();

        Assert.Equal(expected, Names(ui));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheSubtree()
    {
        var ui = new UiFixture();
        var section = ui.Box("section", Vector2.Zero, new Vector2(10f, 10f));
        section.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Has a group but no graphic, so it scales the alpha below it without taking an index: the
        // section is item 0 and the leaf item 1.
        var inner = new GameObject("inner", section.Transform);
        inner.AddComponent<RectTransform>();
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = ui.Box("leaf", Vector2.Zero, new Vector2(10f, 10f), inner.Transform);
        text.Color = new Color(1f, 0f, 0f, 0.8f);
        text.OutlineColor = new Color(0f, 0f, 1f, 1f);
        ui.Frame();

        var items = ui.Ui.DrawList.Items;
        // A group also applies to the graphic on its own object. The leaf lies under both groups,
        // so its alpha is 0.8 * 0.5 * 0.5 = 0.2 and its outline 1 * 0.5 * 0.5 = 0.25; red, green
        // and blue stay as set.
        Assert.Equal(0.5f, items[0].Color.A, 1e-5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), items[1].Color);
        Assert.Equal(0.25f, items[1].OutlineColor.A, 1e-5f);
    }

    [Fact]
    public void ItemsCarryWhatThePainterNeeds()
    {
        var ui = new UiFixture();
        // Twice as wide as high, so inside the 60 x 60 box the width is the limit: a scale of 3
        // gives 60 x 30, with 15 pixels left free above and below.
        var sprite = new Sprite("coin", 20, 10);
        var icon = ui.Box("icon", new Vector2(-100f, 0f), new Vector2(60f, 60f));
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        // No sprite is assigned here, so the item is expected as a Shape and carries the corner
        // radius and outline width along.
        var badge = ui.Box("badge", Vector2.Zero, new Vector2(50f, 20f));
        badge.Shape = ImageShape.RoundedRectangle;
        badge.CornerRadius = 6f;
        badge.OutlineWidth = 2f;
        var label = UiFixture.Element(ui.Root, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f, 0f), new Vector2(200f, 50f))
            .GameObject.AddComponent<Text>();
        label.Content = "<size=40>12</size>/30";
        label.Alignment = TextAlign.Right;
        ui.Frame();

        var items = ui.Ui.DrawList.Items;
        Assert.Equal(3, items.Length);
        Assert.Equal(CanvasDrawKind.Sprite, items[0].Kind);
        Assert.Same(sprite, items[0].Sprite);
        Assert.Equal(new Vector2(110f, 385f), items[0].Quad.BottomLeft); // 60 x 30, centred in 60 x 60 at (110, 370)
        Assert.Equal(new Vector2(60f, 30f), items[0].Quad.ScreenSize);
        Assert.Equal((CanvasDrawKind.Shape, ImageShape.RoundedRectangle, 6f, 2f), (items[1].Kind, items[1].Shape, items[1].CornerRadius, items[1].OutlineWidth));
        Assert.Equal(CanvasDrawKind.Text, items[2].Kind);
        Assert.Equal(2, items[2].TextRuns.Length);
        Assert.Equal(TextAlign.Right, items[2].Alignment);
        // Run positions count from the left edge of the text's own rectangle, so with right
        // alignment the last run ends at its full width of 200.
        var last = items[2].TextRuns[1];
        Assert.Equal(200f, last.X + last.Width, 1e-3f);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenInTheOrderTheyCame()
    {
        var ui = new UiFixture();
        ui.Box("first", Vector2.Zero, new Vector2(10f, 10f));
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<RectTransform>();
        var canvas = overlay.AddComponent<Canvas>();
        UiFixture.Element(overlay.Transform, "over", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<Image>();
        ui.Scene.Add(overlay);
        ui.Frame();
        // Neither sort order has been changed yet, so the canvas added to the scene later draws
        // after the fixture's own.
        Assert.Equal("first,over", Names(ui));

        canvas.SortOrder = -1;
        ui.Frame();
        Assert.Equal("over,first", Names(ui));

        overlay.SetActive(false);
        ui.Frame();
        Assert.Equal("first", Names(ui));
    }

    [Fact]
    public void RebuildingTheListEachFrameAllocatesNothing()
    {
        var ui = new UiFixture();
        for (var i = 0; i < 40; i++)
        {
            var box = ui.Box($"box{i}", new Vector2(i, i), new Vector2(10f, 10f));
            box.Transform.LocalEulerAngles = new Vector3(0f, 0f, i);
            var text = UiFixture.Element(box.Transform, "t", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 20f)).GameObject.AddComponent<Text>();
            text.Content = "<size=30>7</size> wood";
        }

        ui.ButtonBox("button", Vector2.Zero, new Vector2(100f, 40f));
        // Whatever these presses allocate on first use falls before the reading below and is not
        // counted.
        for (var i = 0; i < 5; i++) ui.Press(ui.Screen(Vector2.Zero));
        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            ui.Ui.Rebuild();
            _ = ui.Ui.Raycast(ui.Screen(Vector2.Zero));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
