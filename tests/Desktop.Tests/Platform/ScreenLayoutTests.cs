using System.Numerics;
using Timberstead.Desktop.Platform;

namespace Timberstead.Desktop.Tests.Platform;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, 480, 853.33)] // 9:16 fills the window
    [InlineData(960, 1280, 0, 0, 960, 1280, 480, 640)] // exactly 3:4, still portrait
    [InlineData(400, 1200, 0, 133.33, 400, 933.33, 480, 1120)] // taller than 9:21: bars above and below
    [InlineData(1280, 720, 0, 0, 1280, 720, 1280, 720)] // 16:9 fills, logical height the window's own
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 1517.04, 853.33)] // a tall window stops at the portrait design's height
    [InlineData(2560, 1080, 0, 0, 2560, 1080, 2022.72, 853.33)] // 64:27 (sold as 21:9) fills with no bars
    [InlineData(400, 400, 0, 0, 400, 400, 640, 640)] // a small square keeps the lowest readable logical height
    [InlineData(1280, 1024, 0, 0, 1280, 1024, 1066.67, 853.33)] // 5:4 fills too
    [InlineData(3840, 1080, 624, 0, 2592, 1080, 2048, 853.33)] // past 12:5 the view is centred between bars
    public void TheViewFillsEveryShapeUpToItsLimitsWithAReadableLogicalSize(float w, float h, float x, float y, float vw, float vh, float logicalWidth, float logicalHeight)
    {
        var layout = ScreenLayout.For(w, h);
        Assert.Equal(x, layout.ViewportX, 1);
        Assert.Equal(y, layout.ViewportY, 1);
        Assert.Equal(vw, layout.ViewportWidth, 1);
        Assert.Equal(vh, layout.ViewportHeight, 1);
        Assert.Equal(logicalWidth, layout.LogicalWidth, 1);
        Assert.Equal(logicalHeight, layout.LogicalHeight, 1);
        // One scale both ways: the logical screen has the game view's own shape.
        Assert.Equal(layout.ViewportWidth / layout.LogicalWidth, layout.Scale, 3);
        var screen = layout.ToScreenInfo();
        Assert.Equal(logicalWidth, screen.Width, 1);
        Assert.Equal(logicalHeight, screen.Height, 1);
    }

    [Fact]
    public void AWideWindowOnADoubledScreenKeepsTheInterfacesPhysicalSize()
    {
        // 1440 pixels high at two pixels a point is 720 points: the same logical height as a 720-point window.
        Assert.Equal(720f, ScreenLayout.For(2560, 1440, pixelsPerPoint: 2f).LogicalHeight, 1);
        Assert.Equal(853.33f, ScreenLayout.For(2560, 1440).LogicalHeight, 1);
    }

    [Theory]
    [InlineData(1280, 1024, 0, 1024, 0, 0)] // bottom-left of the window is logical (0, 0)
    [InlineData(1280, 1024, 1280, 0, 1066.67, 853.33)] // top-right is (W, H)
    [InlineData(540, 960, 270, 480, 240, 426.67)]
    [InlineData(400, 1200, 0, 133.33, 0, 1120)] // the top-left of a barred view
    public void WindowPixelsMapToLogicalPixelsWithYUp(float w, float h, float mx, float my, float lx, float ly)
    {
        var layout = ScreenLayout.For(w, h);
        var logical = layout.WindowToLogical(new Vector2(mx, my));
        Assert.Equal(lx, logical.X, 1);
        Assert.Equal(ly, logical.Y, 1);
        var back = layout.LogicalToWindow(logical);
        Assert.Equal(mx, back.X, 1);
        Assert.Equal(my, back.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(400, 400)]
    public void TheMiddleColumnOfAWideWindowIsAPortraitWidthLayoutCentredInIt(float w, float h)
    {
        var layout = ScreenLayout.For(w, h);
        var column = layout.Column();
        Assert.Equal(480f, column.LogicalWidth);
        Assert.Equal(layout.LogicalHeight, column.LogicalHeight);
        Assert.Equal(layout.Scale, column.Scale, 4);
        // The column's centre is the window's centre, in both layouts' terms.
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        Assert.Equal(240f, column.WindowToLogical(centre).X, 1);
        Assert.Equal(layout.LogicalWidth * 0.5f, layout.WindowToLogical(centre).X, 1);
    }

    [Fact]
    public void APortraitLayoutIsItsOwnColumn()
    {
        var layout = ScreenLayout.For(540, 960);
        Assert.Equal(layout, layout.Column());
    }

    [Fact]
    public void ADegenerateWindowStillGivesAUsableLayout()
    {
        var layout = ScreenLayout.For(0, 0);
        Assert.True(layout.Scale > 0f);
        Assert.True(float.IsFinite(layout.LogicalHeight));
        Assert.True(float.IsFinite(layout.LogicalWidth));
    }
}
