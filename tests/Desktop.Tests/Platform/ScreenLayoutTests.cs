using System.Numerics;
using Timberstead.Desktop.Platform;

namespace Timberstead.Desktop.Tests.Platform;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, 853.33)] // 9:16 fills the window
    [InlineData(1280, 1024, 256, 0, 768, 1024, 640)] // wider than 3:4: bars beside
    [InlineData(400, 1200, 0, 133.33, 400, 933.33, 1120)] // taller than 9:21: bars above and below
    [InlineData(960, 1280, 0, 0, 960, 1280, 640)] // exactly 3:4
    public void ThePortraitScreenIsCentredWithBarsOutsideItsAspectRange(float w, float h, float x, float y, float vw, float vh, float logicalHeight)
    {
        var layout = ScreenLayout.For(w, h);
        Assert.Equal(x, layout.ViewportX, 1);
        Assert.Equal(y, layout.ViewportY, 1);
        Assert.Equal(vw, layout.ViewportWidth, 1);
        Assert.Equal(vh, layout.ViewportHeight, 1);
        Assert.Equal(logicalHeight, layout.LogicalHeight, 1);
        Assert.Equal(480f, layout.ToScreenInfo().Width);
    }

    [Theory]
    [InlineData(1280, 1024, 256, 0, 0, 640)] // top-left of the viewport is logical (0, H)
    [InlineData(1280, 1024, 1024, 1024, 480, 0)] // bottom-right is (480, 0)
    [InlineData(540, 960, 270, 480, 240, 426.67)]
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

    [Fact]
    public void ADegenerateWindowStillGivesAUsableLayout()
    {
        var layout = ScreenLayout.For(0, 0);
        Assert.True(layout.Scale > 0f);
        Assert.True(float.IsFinite(layout.LogicalHeight));
    }
}
