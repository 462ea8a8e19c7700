/*
 * Checks how UISafeArea turns the screen's safe rectangle into the anchors of a "SafeArea" child,
 * each edge divided by the screen size, and how it follows later changes. A test builds canvases
 * with CanvasWith, replaces scene.Screen and steps the scene so that the change is noticed.
 * GameStatics.Reset has to come first, because the instance list, the last resolution and the
 * change event are static and would carry over from one test to the next.
 */
using System.Numerics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.UI;

public sealed class UISafeAreaTests
{
    /// <summary>
    /// The child is attached before UISafeArea is added and before the canvas enters the scene, so
    /// it exists whenever the component first looks for it.
    /// </summary>
    private static GameObject CanvasWith(Scene scene, bool safeAreaChild = true)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        if (safeAreaChild) new GameObject("SafeArea", canvas.Transform).AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<UISafeArea>();
        return scene.Add(canvas);
    }

    private static RectTransform SafeArea(GameObject canvas) => canvas.Transform.Find("SafeArea")!.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void TheSafeAreaBecomesTheAnchorsOfTheRectangle()
    {
        GameStatics.Reset();
        var scene = new Scene { Screen = new ScreenInfo(1080, 2340, new ScreenRect(0, 0, 1080, 2160)) };
        // No step follows, so the fit must already happen when the canvas joins the scene. The top
        // anchor is 2160 / 2340 = 0.923.
        var canvas = CanvasWith(scene);
        Assert.Equal(Vector2.Zero, SafeArea(canvas).AnchorMin);
        Assert.Equal(1f, SafeArea(canvas).AnchorMax.X, 4);
        Assert.Equal(0.923f, SafeArea(canvas).AnchorMax.Y, 3);
    }

    [Fact]
    public void AChangedSafeAreaRefitsEveryInstanceButOnlyTheFirstWatches()
    {
        GameStatics.Reset();
        var scene = new Scene { Screen = ScreenInfo.Of(480, 960) };
        var first = CanvasWith(scene);
        var second = CanvasWith(scene);
        var raised = 0;
        UISafeArea.OnResolutionOrOrientationChanged += () => raised++;
        scene.Step(1f / 60f);

        // Only the safe rectangle changes: its bottom edge becomes 48 / 960 = 0.05 and its top
        // edge (48 + 864) / 960 = 0.95. The resolution stays the same, so the event is not raised.
        scene.Screen = new ScreenInfo(480, 960, new ScreenRect(0, 48, 480, 864));
        scene.Step(1f / 60f);
        Assert.Equal(0.05f, SafeArea(first).AnchorMin.Y, 4);
        Assert.Equal(0.05f, SafeArea(second).AnchorMin.Y, 4);
        Assert.Equal(0.95f, SafeArea(second).AnchorMax.Y, 4);
        Assert.Equal(0, raised);

        // With the first instance gone, the remaining one must take over the watching, or the next
        // screen change would go unnoticed.
        scene.Destroy(first);
        scene.Step(1f / 60f);
        Assert.Single(UISafeArea.Helpers);
        scene.Screen = ScreenInfo.Of(480, 800);
        scene.Step(1f / 60f);
        Assert.Equal(1, raised);
        Assert.Equal(Vector2.One, SafeArea(second).AnchorMax);
    }

    [Fact]
    public void ACanvasWithoutASafeAreaChildWatchesAndFitsNothing()
    {
        GameStatics.Reset();
        var scene = new Scene { Screen = ScreenInfo.Of(480, 960) };
        // The bare canvas is added first and so is the one that watches. Having nothing to fit
        // itself, it must still pass the change on: the other canvas gets a left anchor of 24 /
        // 480 = 0.05.
        var bare = CanvasWith(scene, safeAreaChild: false);
        var fitted = CanvasWith(scene);
        Assert.Null(bare.GetComponent<UISafeArea>()!.SafeAreaTransform);
        scene.Screen = new ScreenInfo(480, 960, new ScreenRect(24, 0, 432, 960));
        scene.Step(1f / 60f);
        Assert.Equal(0.05f, SafeArea(fitted).AnchorMin.X, 4);
    }

    [Fact]
    public void AResolutionChangeAloneRaisesTheEventWithoutRefitting()
    {
        GameStatics.Reset();
        var scene = new Scene { Screen = new ScreenInfo(480, 960, new ScreenRect(0, 0, 480, 900)) };
        var canvas = CanvasWith(scene);
        var raised = 0;
        UISafeArea.OnResolutionOrOrientationChanged += () => raised++;
        var before = SafeArea(canvas).AnchorMax;
        // The safe rectangle is unchanged while the height grows, so the top anchor keeps 900 /
        // 960 = 0.9375. A refit would have made it 900 / 1000 = 0.9.
        scene.Screen = new ScreenInfo(480, 1000, new ScreenRect(0, 0, 480, 900));
        scene.Step(1f / 60f);
        Assert.Equal(1, raised);
        Assert.Equal(before, SafeArea(canvas).AnchorMax);
        Assert.Equal(new Vector2(480, 1000), UISafeArea.LastResolution);
    }
}
