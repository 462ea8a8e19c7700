/*
 * Pins down the arithmetic of the physics grid: packing three cell coordinates into one long and
 * back, and turning positions into cells and heights into layers. Cells are 2 units wide, and
 * indices stay between -Limit and Limit.
 */
using Timberstead.Engine.Physics;

namespace Timberstead.Engine.Tests.Physics;

public class SpatialHashTests
{
    private const int Limit = SpatialHash.CoordinateLimit;

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(-1, -1, -1)]
    [InlineData(5, -7, 3)]
    [InlineData(-123456, 654321, -1)]
    [InlineData(Limit, -Limit, Limit)]
    [InlineData(-Limit, Limit, -Limit)]
    public void ACellKeyUnpacksToTheCoordinatesItWasPackedFrom(int x, int y, int z)
    {
        // Negative and extreme values show that each coordinate keeps its sign and does not spill
        // into its neighbours.
        Assert.Equal((x, y, z), SpatialHash.Unpack(SpatialHash.Key(x, y, z)));
    }

    [Fact]
    public void NeighbouringCellsAroundTheOriginHaveDistinctKeys()
    {
        var keys = new HashSet<long>();
        for (var x = -2; x <= 2; x++)
            for (var y = -2; y <= 2; y++)
                for (var z = -2; z <= 2; z++)
                {
                    // Add returns false for a key already present, so all 125 cells must differ.
                    Assert.True(keys.Add(SpatialHash.Key(x, y, z)), $"({x}, {y}, {z}) collides with an earlier cell");
                }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(-0.01f, -1)]
    [InlineData(-2f, -1)]
    [InlineData(-2.01f, -2)]
    [InlineData(1e30f, Limit)]
    [InlineData(-1e30f, -Limit)]
    [InlineData(float.NaN, -Limit)]
    public void PositionsFallIntoTheCellBelowThemAndFarOnesAreClamped(float v, int cell)
    {
        // Rounding goes down, not towards zero: -0.01 belongs to cell -1. NaN ends at the lower
        // limit.
        Assert.Equal(cell, SpatialHash.Cell(v));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.01f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(2f, 1)]
    [InlineData(-2.01f, -1)]
    [InlineData(1e30f, Limit)]
    [InlineData(float.NaN, -Limit)]
    public void HeightsAroundTheGroundShareOneLayer(float y, int layer)
    {
        // Layer 0 runs from -2 up to, but not including, 2, so a ground plate from -1 to 0 shares
        // it with a character standing on top.
        Assert.Equal(layer, SpatialHash.Layer(y));
    }
}
