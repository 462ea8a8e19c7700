/*
 * Checks the angle, spiral and shuffle helpers of MathUtil against fixed values and against
 * properties that hold over whole ranges. The spiral is tested both ways, since a table pins the
 * direction of the walk and a sweep proves that no cell is skipped or repeated.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Look;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    [InlineData(450f, 0f, 1f)]
    public void AngularPosIsTheCosineAndSineOfAnAngleInDegrees(float angle, float x, float y)
    {
        var p = MathUtil.AngularPos(angle);
        // The tolerance is needed because a single-precision cosine of 90 degrees is not exactly
        // zero.
        Assert.Equal(x, p.X, 1e-5f);
        Assert.Equal(y, p.Y, 1e-5f);
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, -1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(5, -1, 1)]
    [InlineData(6, -1, 0)]
    [InlineData(7, -1, -1)]
    [InlineData(8, -1, -2)]
    [InlineData(9, 0, -2)]
    [InlineData(23, -2, -2)]
    [InlineData(24, -2, -3)]
    public void SpiralPosWalksEachRingFromNextToItsLowerLeftCorner(int i, float x, float y)
    {
        // Index -1 is the centre, 0 to 7 form the first ring, 8 to 23 the second, and 24 opens the
        // third.
        Assert.Equal(new Vector2(x, y), MathUtil.SpiralPos(i));
    }

    [Fact]
    public void SpiralPosVisitsEveryCellOfEachRingExactlyOnce()
    {
        var seen = new HashSet<Vector2> { MathUtil.SpiralPos(-1) };
        var first = 0;
        for (var ring = 1; ring <= 40; ring++)
        {
            // Ring r has 8r cells, the difference between squares of side 2r+1 and 2r-1: 8, 16, 24
            // and so on.
            var cells = 8 * ring;
            for (var i = first; i < first + cells; i++)
            {
                var p = MathUtil.SpiralPos(i);
                Assert.Equal(ring, Math.Max(Math.Abs(p.X), Math.Abs(p.Y)));
                Assert.True(seen.Add(p), $"cell {p} visited twice (index {i})");
            }

            // A ring ends at its lower left corner and the next starts one cell below: index 7 is
            // (-1, -1) and 8 is (-1, -2).
            Assert.Equal(new Vector2(-ring, -ring), MathUtil.SpiralPos(first + cells - 1));
            first += cells;
        }

        // Forty rings around the centre fill a square of side 81.
        Assert.Equal(81 * 81, seen.Count);
    }

    [Fact]
    public void ShuffleCanProduceEveryOrderAndKeepsEveryItem()
    {
        // An off-by-one in the swap range either never leaves an item in place or never moves the first.
        var random = new GameRandom(3);
        var orders = new HashSet<string>();
        // Three items have six orders. With a fixed seed the 600 rounds are repeatable, and far
        // more than a fair shuffle needs to show them all.
        for (var round = 0; round < 600; round++)
        {
            var list = new List<int> { 0, 1, 2 };
            MathUtil.Shuffle(list, random);
            Assert.Equal(new[] { 0, 1, 2 }, list.Order());
            orders.Add(string.Concat(list));
        }

        Assert.Equal(6, orders.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShuffleLeavesListsOfFewerThanTwoItemsAlone(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        MathUtil.Shuffle(list, new GameRandom(1));
        Assert.Equal(Enumerable.Range(7, count), list);
    }
}
