/*
 * Checks how NameGenerator splits a text into names, draws distinct ones at random, varies their
 * letter case and loads its shared instance. Drawing is random, so the tests use seeded generators
 * and look at the set of outcomes or at proportions, not at single draws. The shared instance is
 * cached, which is why its tests call ResetInstance before reading it.
 */
using Timberstead.Engine.Content;
using Timberstead.Engine.Mathematics;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Look;

public sealed class NameGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the game's statics are reset both
    /// before and after each one.
    /// </summary>
    public NameGeneratorTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>Every distinct result of many draws, each result's names sorted and joined by "|".</summary>
    private static HashSet<string> AllOutcomes(NameGenerator names, int count, Func<string, string>? fold = null, int draws = 400)
    {
        var random = new GameRandom(11);
        var outcomes = new HashSet<string>();
        for (var i = 0; i < draws; i++)
        {
            var drawn = names.GetRandomEnemyNames(count, random).Select(fold ?? (n => n));
            // Sorting makes two draws of the same names in a different order count as one outcome.
            outcomes.Add(string.Join("|", drawn.Order(StringComparer.Ordinal)));
        }

        return outcomes;
    }

    [Fact]
    public void CasePositionsCountTheSpacesWhichAreRemovedAfterwards()
    {
        var outcomes = AllOutcomes(NameGenerator.FromText("ab cd"), 1);
        // Alternating case raises the even positions, counted with the space: a0 b1 space2 c3 d4
        // gives "AbcD". Removing the space first would give "AbCd". There are three outcomes
        // because the unchanged and the lower-case form are the same here.
        Assert.Equal(new[] { "ABCD", "AbcD", "abcd" }, outcomes.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheLetterCaseIsChosenInTheStatedProportions()
    {
        var random = new GameRandom(5);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 10000; i++)
        {
            var s = NameGenerator.FormatEnemyName("Fern Oak", random);
            counts[s] = counts.GetValueOrDefault(s) + 1;
        }

        // Capitals in the source name keep the unchanged form apart from the lower-case one, so
        // four forms appear. The space stays, as this method only changes case.
        Assert.Equal(new[] { "FERN OAK", "FeRn oAk", "Fern Oak", "fern oak" }, counts.Keys.Order(StringComparer.Ordinal));
        // Out of 10000 draws the ranges are centred on 1000 for the alternating and upper-case
        // forms, and on 4000 for the unchanged and lower-case ones.
        Assert.InRange(counts["FeRn oAk"], 850, 1150);
        Assert.InRange(counts["FERN OAK"], 850, 1150);
        Assert.InRange(counts["Fern Oak"], 3700, 4300);
        Assert.InRange(counts["fern oak"], 3700, 4300);
    }

    [Theory]
    [InlineData("A\nB\n", new[] { "A", "B", "" })]
    [InlineData("A\r\nB", new[] { "A\r", "B" })]
    [InlineData("\n", new[] { "", "" })]
    public void NamesAreTheLinesSplitAtLineFeedsOnly(string text, string[] lines)
    {
        // A carriage return stays part of the name, and a line feed at the end adds an empty last
        // name.
        Assert.Equal(lines, NameGenerator.FromText(text).names);
    }

    [Fact]
    public void AnEmptyLastLineCanBeDrawnLikeAnyOtherName()
    {
        var outcomes = AllOutcomes(NameGenerator.FromText("a\nb\n"), 3, n => n.ToLowerInvariant());
        // Three names are drawn from "a", "b" and the empty last line. The empty one sorts first,
        // hence the leading bar.
        Assert.Equal(new[] { "|a|b" }, outcomes);
    }

    [Fact]
    public void AskingForNoNamesGivesAnEmptyArray()
    {
        Assert.Empty(NameGenerator.FromText("a\nb").GetRandomEnemyNames(0, new GameRandom(1)));
    }

    [Fact]
    public void DrawingEveryDistinctNameGivesEachOnce()
    {
        var names = NameGenerator.FromText("oak\nash\noak\nelm");
        var drawn = names.GetRandomEnemyNames(3, new GameRandom(2));
        // "oak" is listed twice but may be drawn once. Lowering the case undoes the random casing
        // before the comparison.
        Assert.Equal(new[] { "ash", "elm", "oak" }, drawn.Select(n => n.ToLowerInvariant()).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void AskingForMoreDistinctNamesThanTheListHoldsIsAnArgumentError(int count)
    {
        // Four lines hold only three distinct names, so asking for four must fail instead of
        // repeating one. A negative count fails in the same way.
        var names = NameGenerator.FromText("oak\nash\noak\nelm");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => names.GetRandomEnemyNames(count, new GameRandom(1)));
        Assert.Equal("count", e.ParamName);
    }

    [Fact]
    public void TheSharedInstanceReadsTheBuiltInListWhenTheContentHasNone()
    {
        NameGenerator.ResetInstance();
        var names = NameGenerator.Instance.names;
        Assert.True(names.Length >= 20);
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.DoesNotContain("", names);
        Assert.Same(NameGenerator.Instance, NameGenerator.Instance);
    }

    [Fact]
    public void TheSharedInstanceReadsWhatTheContentRegistered()
    {
        // The replacement text stays registered until the test ends. The reset comes after it, so
        // that the next read of Instance loads this text and not a cached list.
        using var names = Resources.StandIn(NameGenerator.NamesPath, "Quill\nPoppy");
        NameGenerator.ResetInstance();
        Assert.Equal(new[] { "Quill", "Poppy" }, NameGenerator.Instance.names);
    }

    [Fact]
    public void ANamesResourceThatIsNotTextIsAFileError()
    {
        using var names = Resources.StandIn(NameGenerator.NamesPath, new object());
        NameGenerator.ResetInstance();
        // The error comes from the first read of Instance, when the resource is loaded, and not
        // from the reset.
        var e = Assert.Throws<FileNotFoundException>(() => NameGenerator.Instance);
        Assert.Contains("no file found - please check the configuration", e.Message, StringComparison.Ordinal);
    }
}
