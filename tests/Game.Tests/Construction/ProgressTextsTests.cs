/*
 * Checks the counter labels that ProgressTexts hands out: they must read the same as
 * StructureController.ProgressText, and repeated requests must return the same string object.
 */
using Timberstead.Game.Construction;

namespace Timberstead.Game.Tests.Construction;

public sealed class ProgressTextsTests
{
    /// <summary>
    /// Counts above the requirement, negative numbers and a zero requirement must still read
    /// correctly, although they fall outside the range from 0 to the requirement.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "0/12 Wood")]
    [InlineData(7, 12, "7/12 Wood")]
    [InlineData(12, 12, "12/12 Wood")]
    [InlineData(13, 12, "13/12 Wood")]
    [InlineData(0, 0, "0/0 Wood")]
    [InlineData(-1, 3, "-1/3 Wood")]
    [InlineData(2, -1, "2/-1 Wood")]
    [InlineData(5000, 5000, "5000/5000 Wood")]
    public void ACounterReadsCountSlashRequirementAndKind(int current, int required, string shown)
    {
        var texts = new ProgressTexts(" Wood");
        Assert.Equal(shown, texts.For(current, required));
        Assert.Equal(StructureController.ProgressText(current, required, " Wood"), texts.For(current, required));
    }

    [Fact]
    public void EachCountUpToTheRequirementGivesTheSameStringEveryTime()
    {
        var texts = new ProgressTexts(" Stone");
        var first = Enumerable.Range(0, 7).Select(n => texts.For(n, 6)).ToArray();
        var again = Enumerable.Range(0, 7).Select(n => texts.For(n, 6)).ToArray();

        // Compares references, not text: all seven counts from 0 to 6 must return the earlier
        // object, so relabelling creates no new string.
        Assert.All(Enumerable.Range(0, 7), n => Assert.Same(first[n], again[n]));
        // A new requirement (the next layout's site) makes its own texts.
        Assert.Equal("3/9 Stone", texts.For(3, 9));
        Assert.Equal("3/6 Stone", texts.For(3, 6));
    }
}
