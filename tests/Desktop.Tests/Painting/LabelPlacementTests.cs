/*
 * Checks how the painter keeps labels readable, by calling static LabelPlacement methods and
 * WindowBox geometry with plain numbers, so no window is opened. Fit returns a shift rather than a
 * moved box, and the tests apply it with Offset before they look for overlaps. GrowthFor and
 * ScaledAbout cover the other half, enlarging small labels without pushing the rows of a group
 * into each other.
 */
using System.Numerics;
using Timberstead.Desktop.Painting;

namespace Timberstead.Desktop.Tests.Painting;

public sealed class LabelPlacementTests
{
    private static readonly WindowBox View = new(0, 0, 1000, 600);
    private static readonly WindowBox CoinPanel = new(800, 0, 200, 80);
    private static readonly WindowBox WoodPanel = new(0, 0, 180, 70);

    /// <summary>
    /// Each row holds a box and the shift expected for it. In the last one, the margin first moves
    /// y from -10 to 10 (+20), then the wood panel's bottom edge at 70 adds 60, giving 80. Touching
    /// a panel's edge counts as clear of it, so no gap is added there.
    /// </summary>
    public static TheoryData<string, WindowBox, float, float> Cases => new()
    {
        { "well inside: stays", new WindowBox(400, 300, 120, 40), 0, 0 },
        { "over the right edge: moved in by the overhang and the margin", new WindowBox(950, 300, 120, 40), -80, 0 },
        { "over the left edge", new WindowBox(-30, 300, 120, 40), 40, 0 },
        { "over the bottom edge", new WindowBox(400, 580, 120, 40), 0, -30 },
        { "under the coin panel: pushed down below it (the shortest way)", new WindowBox(850, 60, 100, 40), 0, 20 },
        { "beside the coin panel, overlapping its left end: pushed left", new WindowBox(700, 20, 110, 40), -10, 0 },
        { "under the wood panel, over the top edge: in by the margin, then below the panel", new WindowBox(20, -10, 100, 40), 0, 80 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALabelIsKeptInsideTheViewAndOffThePanels(string name, WindowBox box, float dx, float dy)
    {
        var shift = LabelPlacement.Fit(box, View, 10f, new[] { CoinPanel, WoodPanel });
        Assert.True(Math.Abs(shift.X - dx) < 0.01f && Math.Abs(shift.Y - dy) < 0.01f, $"{name}: moved by {shift}, expected ({dx}, {dy})");
        var placed = box.Offset(shift);
        Assert.False(placed.Overlaps(CoinPanel), name);
        Assert.False(placed.Overlaps(WoodPanel), name);
        Assert.True(placed.X >= 10f - 0.01f && placed.Right <= 990f + 0.01f && placed.Y >= 10f - 0.01f && placed.Bottom <= 590f + 0.01f, $"{name}: {placed}");
    }

    [Fact]
    public void ALabelWiderThanTheViewIsCentredOnIt()
    {
        // The box runs from -100 to 1100, so its centre is already the view's centre, 500, and the
        // shift is 0. Holding only its left edge to the margin would give 110.
        var shift = LabelPlacement.Fit(new WindowBox(-100, 100, 1200, 40), View, 10f, ReadOnlySpan<WindowBox>.Empty);
        Assert.Equal(0f, shift.X, 3);
    }

    [Theory]
    [InlineData(6f, 1f, 2f)] // a far label at 6 px doubles to 12
    [InlineData(12f, 1f, 1f)]
    [InlineData(30f, 1f, 1f)] // a near label keeps its size
    [InlineData(12f, 2f, 2f)] // on a window of two pixels a logical pixel, 12 logical px is 24
    [InlineData(5.5f, 0.625f, 2f)] // a 400-pixel window: 12 logical px would be 7.5, so 11 window px
    [InlineData(0f, 1f, 1f)]
    public void AFarLabelGrowsToTheSmallestReadableSize(float pixels, float scale, float growth)
    {
        // A size of 0 must give a growth of 1, not a division by zero.
        Assert.Equal(growth, LabelPlacement.GrowthFor(pixels, scale), 3);
    }

    [Fact]
    public void AGroupGrownAboutItsCentreKeepsItsRowsApart()
    {
        var wood = new WindowBox(100, 100, 60, 10);
        var stone = new WindowBox(100, 112, 60, 10);
        var centre = wood.Union(stone).Center;
        var grownWood = wood.ScaledAbout(centre, 2f);
        var grownStone = stone.ScaledAbout(centre, 2f);
        // The shared centre lies at y 111, so wood spans 89 to 109 and stone 113 to 133: the gap
        // doubles from 2 to 4. Scaled about their own centres, the rows would overlap.
        Assert.False(grownWood.Overlaps(grownStone));
        Assert.Equal(20f, grownWood.Height, 3);
        Assert.Equal(centre, grownWood.Union(grownStone).Center);
    }
}
