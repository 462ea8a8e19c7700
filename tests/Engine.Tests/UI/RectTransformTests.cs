/*
 * Checks how anchors, pivot, anchored position and size delta resolve to screen rectangles, and
 * how screen points map back to anchored positions. Screen coordinates are in pixels with the
 * origin at the bottom left, and the fixture's canvas starts at 480 x 800. The tests build rects
 * under the canvas root, change a transform, a parent or the screen, and compare ScreenRect,
 * ScreenPosition or Quad with figures worked out by hand. Some read the result at once, others run
 * a Frame first to see that the layout pass keeps or updates it.
 */
using System.Numerics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// A thousandth of a pixel, to absorb float rounding from anchor fractions, rotation and scale.
    /// </summary>
    private const float Tol = 1e-3f;

    /// <summary>
    /// Compares field by field because equality on the whole rectangle would leave no room for the
    /// tolerance.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
        Assert.Equal(expected.Width, actual.Width, Tol);
        Assert.Equal(expected.Height, actual.Height, Tol);
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
    }

    // Canvas 480 x 800. Columns: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect x, y, w, h.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 190f, 375f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 370f, 730f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 240f, 400f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 460f, 760f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 5f, 0f, 0f, 0f, 5f, 0f, 480f, 800f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 80f, 0f, 710f, 480f, 80f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 120f, 0f, 240f, 400f)]
    public void AnchorsPivotAndSizeGiveTheScreenRect(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var o = new GameObject("e", ui.Root);
        var r = o.AddComponent<RectTransform>();
        // The size is the anchor span plus sizeDelta, and the pivot sits at the anchor point plus
        // the anchored position. Stretched with sizeDelta (-20, -40) gives 480 - 20 = 460 by 800 -
        // 40 = 760 from (10, 20). The top bar hangs by its upper edge at 800 - 10 = 790, so with
        // height 80 its y is 710.
        r.AnchorMin = new Vector2(minX, minY);
        r.AnchorMax = new Vector2(maxX, maxY);
        r.Pivot = new Vector2(pivotX, pivotY);
        r.SizeDelta = new Vector2(sizeX, sizeY);
        r.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new ScreenRect(x, y, w, h), r.ScreenRect);
    }

    [Fact]
    public void NestedRectsResolveAgainstTheirParents()
    {
        var ui = new UiFixture();
        var panel = new GameObject("panel", ui.Root).AddComponent<RectTransform>();
        panel.Stretch();
        panel.OffsetMin = new Vector2(20f, 40f);
        panel.OffsetMax = new Vector2(-20f, -40f); // 440 x 720 from (20, 40)
        // The panel's top-left corner is (20, 760). The offset (10, -10) moves the pivot to (30,
        // 750), and as the pivot is the element's own top left, its bottom lies 30 lower at 720.
        var corner = UiFixture.Element(panel.Transform, "corner", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(50f, 30f));
        var band = new GameObject("band", panel.Transform).AddComponent<RectTransform>();
        band.AnchorMin = new Vector2(0f, 0.5f);
        band.AnchorMax = new Vector2(1f, 0.5f);
        // The negative x shrinks the stretched width, 440 - 40 = 400, which leaves 20 free on
        // either side of the panel; y is not stretched, so 60 is the full height around the
        // panel's middle at 400.
        band.SizeDelta = new Vector2(-40f, 60f);
        var dot = UiFixture.Element(band.Transform, "dot", new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));

        AssertRect(new ScreenRect(20f, 40f, 440f, 720f), panel.ScreenRect);
        AssertRect(new ScreenRect(30f, 720f, 50f, 30f), corner.ScreenRect);
        AssertRect(new ScreenRect(40f, 370f, 400f, 60f), band.ScreenRect);
        AssertPoint(new Vector2(440f, 400f), dot.ScreenPosition);
    }

    [Fact]
    public void ResizingAParentKeepsTheChildsAnchoredPosition()
    {
        var ui = new UiFixture();
        var safe = new GameObject("SafeArea", ui.Root).AddComponent<RectTransform>();
        safe.Stretch();
        var top = UiFixture.Element(safe.Transform, "top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(100f, 40f));
        // The canvas top at 800 less the offset of 20. Once the parent ends at 0.9 * 800 = 720,
        // the same offset gives 700, so the element follows the edge while its anchored position
        // stays put.
        Assert.Equal(780f, top.ScreenRect.Y + top.ScreenRect.Height, Tol);

        safe.AnchorMax = new Vector2(1f, 0.9f); // a notch takes the top 80 pixels
        ui.Frame();

        Assert.Equal(new Vector2(0f, -20f), top.AnchoredPosition);
        Assert.Equal(700f, top.ScreenRect.Y + top.ScreenRect.Height, Tol);
    }

    [Fact]
    public void TheCanvasFollowsTheScreenSize()
    {
        var ui = new UiFixture();
        var top = UiFixture.Element(ui.Root, "top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(100f, 40f));
        // The new size is checked after a frame. The element anchored to the top centre then hangs
        // from (240, 1040), which puts its lower left at (190, 1000).
        ui.Scene.Screen = ScreenInfo.Of(480f, 1040f);
        ui.Frame();

        AssertRect(new ScreenRect(0f, 0f, 480f, 1040f), ui.Canvas.RectTransform.ScreenRect);
        AssertRect(new ScreenRect(190f, 1000f, 100f, 40f), top.ScreenRect);
    }

    [Fact]
    public void ALocalPositionWrittenByATweenIsKeptAndReadBackAsTheAnchoredPosition()
    {
        var ui = new UiFixture();
        var finger = UiFixture.Element(ui.Root, "Finger", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40f, 40f));
        // Local positions count from the parent's pivot. Here the anchor is the canvas centre too,
        // so the local and anchored positions agree, and the screen point is (240 + 140, 400 -
        // 90). The frame must neither reset this value nor drop its z.
        finger.Transform.LocalPosition = new Vector3(140f, -90f, 3f);
        ui.Frame();

        AssertPoint(new Vector2(140f, -90f), finger.AnchoredPosition);
        AssertPoint(new Vector2(380f, 310f), finger.ScreenPosition);
        Assert.Equal(3f, finger.Transform.LocalPosition.Z);
    }

    [Fact]
    public void AnAnchoredPositionSetBeforeParentingIsKeptUnderTheNewParent()
    {
        var ui = new UiFixture();
        var o = new GameObject("icon");
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(1f, 1f);
        r.SizeDelta = new Vector2(20f, 20f);
        r.AnchoredPosition = new Vector2(-30f, -30f);
        // Anchors and position were set while there was no parent to resolve them against. Under
        // the canvas the top-right anchor is (480, 800), and the kept offset of -30 on both axes
        // gives (450, 770).
        o.Transform.SetParent(ui.Root, false);

        AssertPoint(new Vector2(450f, 770f), r.ScreenPosition);
    }

    [Fact]
    public void ScreenPositionsRoundTripUnderAMovedScaledParent()
    {
        var ui = new UiFixture();
        // The pivot is the section's lower-left corner at (100, 200). With a scale of 2, the
        // icon's anchor at local (200, 200) lands 400 pixels further on both axes, at (500, 600).
        var section = UiFixture.Element(ui.Root, "section", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 200f), new Vector2(200f, 200f));
        section.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var icon = UiFixture.Element(section.Transform, "icon", new Vector2(1f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        AssertPoint(new Vector2(500f, 600f), icon.ScreenPosition);

        // Going back, the target lies (200, 50) from the section's pivot, which is (100, 25) in
        // local units after dividing by the scale. Taking off the anchor at (200, 200) leaves
        // (-100, -175).
        var target = new Vector2(300f, 250f);
        AssertPoint(new Vector2(-100f, -175f), icon.AnchoredPositionAt(target));
        icon.SetScreenPosition(target);

        AssertPoint(target, icon.ScreenPosition);
        AssertPoint(new Vector2(-100f, -175f), icon.AnchoredPosition);
        AssertPoint(new Vector2(100f, 25f), section.ScreenToLocalPoint(target));
    }

    [Fact]
    public void SetScreenPositionWithADepthTakesACameraPointAsItIs()
    {
        var ui = new UiFixture();
        var icon = UiFixture.Element(ui.Root, "icon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // The three-component form is written to the world position unchanged, depth included,
        // with no anchor or canvas offset added.
        icon.SetScreenPosition(new Vector3(12f, 34f, 7.5f));

        Assert.Equal(new Vector3(12f, 34f, 7.5f), icon.Transform.Position);
    }

    /// <summary>
    /// Corners keep their names as the rectangle turns. At 90 degrees the bottom-left offset (-50,
    /// -25) from the centre (240, 400) becomes (25, -50), so it appears at (265, 350); at 180
    /// degrees the "bottom left" is on the upper right.
    /// </summary>
    public static TheoryData<float, float, Vector2, Vector2, Vector2, Vector2> TurnedAndScaled => new()
    {
        // rotation about z (degrees), uniform scale -> bottom-left, bottom-right, top-right, top-left on screen.
        { 0f, 1f, new(190f, 375f), new(290f, 375f), new(290f, 425f), new(190f, 425f) },
        { 0f, 2f, new(140f, 350f), new(340f, 350f), new(340f, 450f), new(140f, 450f) },
        { 90f, 1f, new(265f, 350f), new(265f, 450f), new(215f, 450f), new(215f, 350f) },
        { 180f, 0.5f, new(265f, 412.5f), new(215f, 412.5f), new(215f, 387.5f), new(265f, 387.5f) },
    };

    [Theory]
    [MemberData(nameof(TurnedAndScaled))]
    public void RotationAndScaleTurnTheCornersAboutThePivot(float degrees, float scale, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        var ui = new UiFixture();
        var r = UiFixture.Element(ui.Root, "e", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 50f));
        r.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var q = r.Quad;

        AssertPoint(bl, q.BottomLeft);
        AssertPoint(br, q.BottomRight);
        AssertPoint(tr, q.TopRight);
        AssertPoint(tl, q.TopLeft);
    }

    [Fact]
    public void AParentsScaleAndTurnCarryToItsChildren()
    {
        var ui = new UiFixture();
        var parent = UiFixture.Element(ui.Root, "p", new Vector2(0f), new Vector2(0f), new Vector2(100f, 100f), new Vector2(100f, 100f));
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiFixture.Element(parent.Transform, "c", new Vector2(1f, 0f), new Vector2(0f), Vector2.Zero, new Vector2(20f, 10f));
        var q = child.Quad;

        // The child's corner sits at the parent's local (100, 0): turned to (0, 100), halved to (0, 50).
        AssertPoint(new Vector2(100f, 150f), q.BottomLeft);
        // The child's own axes turn and shrink as well: its width of 20 runs 10 pixels upwards,
        // and its height of 10 runs 5 pixels to the left.
        AssertPoint(new Vector2(100f, 160f), q.BottomRight);
        AssertPoint(new Vector2(95f, 150f), q.TopLeft);
        Assert.Equal(90f, q.RotationDegrees, Tol);
    }

    [Fact]
    public void AnObjectWithoutARectCountsAsAPointAtItsOrigin()
    {
        var ui = new UiFixture();
        var group = new GameObject("CollectibleOrvane3D", ui.Root);
        // The canvas centre (240, 400) plus this offset is (140, 600). With no rect the group has
        // zero size, so even the (1, 1) anchor of its child falls on that point, and the child's
        // own offset of 10 gives (150, 600).
        group.Transform.LocalPosition = new Vector3(-100f, 200f, 0f);
        var r = UiFixture.Element(group.Transform, "text", new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(10f, 0f), new Vector2(40f, 20f));

        AssertPoint(new Vector2(150f, 600f), r.ScreenPosition);
    }

    [Fact]
    public void ACloneUnderAnotherParentCanBeFlownByItsWorldPosition()
    {
        var ui = new UiFixture();
        var section = UiFixture.Element(ui.Root, "CollectibleSection", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(200f, 60f));
        var icon = UiFixture.Element(section.Transform, "CollectibleIcon", new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(40f, 40f));
        // Added before cloning so that the copy has a graphic too. The section has none, which is
        // why the draw list ends up with two items.
        icon.GameObject.AddComponent<Image>();
        // The section's left middle is (20, 750), so the icon starts at (50, 750).
        var target = icon.ScreenPosition;

        var clone = ui.Scene.Clone(icon.GameObject, section.Transform).GetComponent<RectTransform>()!;
        AssertPoint(target, clone.ScreenPosition);
        clone.SetScreenPosition(new Vector2(240f, 300f));
        // Writes the world position directly, as a flight from one point to another would,
        // replacing the position set just before. Canvas world units are screen pixels, so the
        // halfway point is (145, 525), and the frame has to leave both it and the source icon
        // alone.
        clone.Transform.Position = new Vector3(Vector2.Lerp(new Vector2(240f, 300f), target, 0.5f), 0f);
        ui.Frame();

        AssertPoint((new Vector2(240f, 300f) + target) * 0.5f, clone.ScreenPosition);
        AssertPoint(target, icon.ScreenPosition);
        Assert.Equal(2, ui.Ui.DrawList.Count);
    }
}
