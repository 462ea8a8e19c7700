using Timberstead.Desktop.Painting;

namespace Timberstead.Desktop.Tests.Painting;

public sealed class ViewResolutionTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(false, 540, 960, 2f)] // a graphics card supersamples the window's resolution
    [InlineData(false, 1920, 1080, 2f)]
    [InlineData(true, 540, 960, 1.3333f)] // a software renderer stops at the pixels of a 720 x 1280 view
    [InlineData(true, 1080, 1920, 0.6667f)]
    [InlineData(true, 360, 360, 1.5f)] // and at 1.5 x 1.5 samples a pixel in a small window
    [InlineData(true, 7680, 4320, 0.5f)] // but never below half the window's resolution
    [InlineData(false, 7680, 4320, 1f)] // no view beyond 8K pixels
    public void TheStartingScaleFollowsTheRendererAndTheViewsSize(bool software, float w, float h, float expected)
    {
        var resolution = new ViewResolution(software);
        resolution.Resize(w, h);
        Assert.Equal(expected, resolution.Scale, 3);
        Assert.False(string.IsNullOrEmpty(resolution.Reason));
    }

    [Fact]
    public void AFixedScaleIsKeptWhateverTheFramesCost()
    {
        var resolution = new ViewResolution(true, fixedScale: 1.25f);
        resolution.Resize(540, 960);
        Assert.Equal(1.25f, resolution.Scale);
        for (var i = 0; i < 600; i++) Assert.False(resolution.Observe(40, Frame));
        Assert.Equal(1.25f, resolution.Scale);
        Assert.Equal((675, 1200), resolution.TargetSize(540, 960));
    }

    [Fact]
    public void SlowFramesStepTheViewDownAfterTheWarmUpAndNotInIt()
    {
        var resolution = new ViewResolution(false);
        resolution.Resize(1920, 1080);
        // The first two seconds (compilation, loading) never move the scale.
        for (var i = 0; i < 119; i++) Assert.False(resolution.Observe(30, Frame));
        Assert.Equal(2f, resolution.Scale);
        var steps = Run(resolution, 240, scale => 30.0 * scale * scale / 4.0);
        Assert.True(steps > 0);
        Assert.True(resolution.Scale < 2f);
        Assert.Contains("over", resolution.Reason);
    }

    [Fact]
    public void AViewThatCostsItsPixelsSettlesWhereItFitsTheBudgetAndStaysThere()
    {
        // 9 ms at 2x: over 80 % of the budget past about 2x1.1; a pixel-bound cost of 20 ms at 2x has to come down.
        var resolution = new ViewResolution(false);
        resolution.Resize(1920, 1080);
        Run(resolution, 60 * 30, scale => 20.0 * scale * scale / 4.0);
        var settled = resolution.Scale;
        var cost = 20.0 * settled * settled / 4.0;
        Assert.InRange(cost, 0.0, ViewResolution.HighShare * ViewResolution.BudgetMs);
        // Hysteresis: the scale it settled at does not flicker over the next half minute.
        Assert.Equal(0, Run(resolution, 60 * 30, scale => 20.0 * scale * scale / 4.0));
        Assert.Equal(settled, resolution.Scale);
    }

    [Fact]
    public void AStepDownThatDoesNotHelpIsTakenBack()
    {
        var resolution = new ViewResolution(true);
        resolution.Resize(540, 960);
        var start = resolution.Scale;
        // Frames bound by something else than pixels: 20 ms at any scale.
        Run(resolution, 60 * 8, scale => 20);
        Assert.Equal(start, resolution.Scale);
        Assert.Contains("did not make frames faster", resolution.Reason);
    }

    [Fact]
    public void FastFramesStepASmallerViewBackUpToTheCeiling()
    {
        var resolution = new ViewResolution(false);
        resolution.Resize(1920, 1080);
        Run(resolution, 60 * 10, scale => 16.0 * scale * scale);
        var low = resolution.Scale;
        Assert.True(low < 1f);
        // The load goes away: frames cost a quarter of what they did.
        Run(resolution, 60 * 60, scale => 4.0 * scale * scale);
        Assert.True(resolution.Scale > low);
        Assert.InRange(4.0 * resolution.Scale * resolution.Scale, 0.0, ViewResolution.LowShare * ViewResolution.BudgetMs);
    }

    private static int Run(ViewResolution resolution, int frames, Func<float, double> cost)
    {
        var changes = 0;
        for (var i = 0; i < frames; i++)
        {
            if (resolution.Observe(cost(resolution.Scale), Frame)) changes++;
        }

        return changes;
    }
}
