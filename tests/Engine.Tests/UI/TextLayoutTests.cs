/*
 * Checks text layout at two levels. TextLayoutTests drives TextLayout directly with a fixed-width
 * metric, so run positions, wrapping and measured sizes can be worked out by hand.
 * TextComponentTests goes through the Text component and checks when it lays out again: on new
 * content, on a new metrics provider and in a clone. The second class swaps the static
 * GlyphMetrics.Provider, so it sits in a collection that does not run in parallel with others.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half as wide as the font size; a fifth of the line box below the baseline.</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        public float DescentRatio => 0.2f;

        /// <summary>
        /// At the base size of 20 a character is 10 wide, which is where the expected widths below
        /// come from.
        /// </summary>
        public float Advance(char c, float fontSize, bool bold) => fontSize * 0.5f;
    }

    private static readonly IGlyphMetrics Metrics = new HalfWidth();

    /// <summary>
    /// Uses a new layout for each call and copies its runs into an array, so a result does not
    /// depend on earlier text.
    /// </summary>
    private static TextRun[] Lay(string content, Vector2 size, TextAlign align, TextVerticalAlign vertical, bool wrap = false)
    {
        var layout = new TextLayout();
        layout.Layout(content, 20f, true, size, align, vertical, wrap, 1f, Metrics);
        return layout.Runs.ToArray();
    }

    // A counter's plain text is drawn from the text itself; text that markup or line ends cut up gets its own pieces.
    [Theory]
    [InlineData("12", true, new[] { "12" })]
    [InlineData("12 ", false, new[] { "12" })]
    [InlineData("<size=30>12</size>", false, new[] { "12" })]
    [InlineData("1<size=30>2</size>", false, new[] { "1", "2" })]
    [InlineData("1\n2", false, new[] { "1", "2" })]
    public void APlainTextIsItsOwnRun(string content, bool sameString, string[] runs)
    {
        var laid = Lay(content, new Vector2(100f, 60f), TextAlign.Left, TextVerticalAlign.Top);

        Assert.Equal(runs, laid.Select(r => r.Text));
        // Compares references, not content: an unmarked single line has to reuse the caller's
        // string without making a new one. In "12 " the trailing space is cut off, so that run
        // needs its own string.
        Assert.Equal(sameString, ReferenceEquals(content, laid[0].Text));
    }

    // "abcd" at 20 is 40 wide and 20 high in a 100 x 60 rectangle.
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 0f, 40f)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 30f, 20f)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 60f, 0f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAlign align, TextVerticalAlign vertical, float x, float y)
    {
        // Run positions count from the rectangle's lower left, so a line at the top has y = 60 -
        // 20 = 40 and one at the bottom has 0.
        var run = Assert.Single(Lay("abcd", new Vector2(100f, 60f), align, vertical));

        Assert.Equal("abcd", run.Text);
        Assert.Equal(x, run.X, 1e-3f);
        Assert.Equal(y, run.Y, 1e-3f);
        Assert.Equal(40f, run.Width, 1e-3f);
    }

    [Fact]
    public void RunsOfDifferentSizesShareABaseline()
    {
        var runs = Lay("<size=40>12</size>/30", new Vector2(200f, 100f), TextAlign.Left, TextVerticalAlign.Top);

        Assert.Equal(2, runs.Length);
        Assert.Equal(("12", 40f, 0f, 40f), (runs[0].Text, runs[0].FontSize, runs[0].X, runs[0].Width));
        Assert.Equal(("/30", 20f, 40f, 30f), (runs[1].Text, runs[1].FontSize, runs[1].X, runs[1].Width));
        // Y is the bottom of the run's own box, and the baseline lies a fifth of the font size
        // above it. Box bottoms of 60 and 64 thus share a baseline: 60 + 8 = 64 + 4 = 68.
        var baseline0 = runs[0].Y + 0.2f * runs[0].FontSize;
        var baseline1 = runs[1].Y + 0.2f * runs[1].FontSize;
        Assert.Equal(baseline0, baseline1, 1e-3f);
        Assert.Equal(100f - 40f * 0.8f, baseline0, 1e-3f); // the biggest size sets the line's ascent
    }

    [Theory]
    [InlineData("one two three", false, "one two three")]
    [InlineData("one two three", true, "one two|three")]
    [InlineData("one  two", true, "one  two")]
    [InlineData("abcdefghijkl xy", true, "abcdefghijkl|xy")]
    [InlineData("a\nb", false, "a|b")]
    [InlineData("a\n\nb", true, "a||b")]
    public void WrappingBreaksLinesAtSpacesAndLineFeedsAlways(string content, bool wrap, string expectedLines)
    {
        var layout = new TextLayout();
        // A width of 80 holds eight characters. "one two" takes seven and fits, but " three" does
        // not; the space at the break is dropped, while a word longer than the line stays whole on
        // its own.
        layout.Layout(content, 20f, true, new Vector2(80f, 200f), TextAlign.Left, TextVerticalAlign.Top, wrap, 1f, Metrics);
        var lines = new string[layout.LineCount];
        // An empty line counts in LineCount but has no run, so its entry has to start as an empty
        // string for "a||b" to come out.
        Array.Fill(lines, "");
        foreach (var run in layout.Runs) lines[run.Line] += run.Text;

        Assert.Equal(expectedLines, string.Join("|", lines));
    }

    [Fact]
    public void LinesStackDownwardsByTheirLineHeight()
    {
        var runs = Lay("ab\n<size=40>cd</size>", new Vector2(100f, 100f), TextAlign.Left, TextVerticalAlign.Top);

        Assert.Equal(0, runs[0].Line);
        Assert.Equal(1, runs[1].Line);
        Assert.Equal(100f - 20f, runs[0].Y, 1e-3f);
        // Each line is as high as its largest font size, so the second one lies 40 below the
        // bottom of the first.
        Assert.Equal(100f - 20f - 40f, runs[1].Y, 1e-3f);
    }

    [Fact]
    public void MeasureGivesTheUnwrappedSize()
    {
        // The widest line gives the width: "abc" is 30, against 5 + 10 for the second line.
        // Heights add up per line, and the 10-point piece does not lower its line below 20.
        Assert.Equal(new Vector2(30f, 40f), TextLayout.Measure("abc\n<size=10>x</size>y", 20f, true, 1f, Metrics));
        Assert.Equal(new Vector2(60f, 60f), TextLayout.Measure("ab\n<size=40>xyz", 20f, true, 1f, Metrics));
        // Empty text has no width but still takes one line of height.
        Assert.Equal(new Vector2(0f, 20f), TextLayout.Measure("", 20f, true, 1f, Metrics));
    }

    [Fact]
    public void TheDefaultMetricsMeasureDigitsEvenlyAndBoldWider()
    {
        var m = ApproximateGlyphMetrics.Instance;
        // Equal digit widths keep a number's width the same while its digits change.
        Assert.Equal(m.Advance('1', 30f, true), m.Advance('8', 30f, true));
        Assert.True(m.Advance('W', 30f, true) > m.Advance('i', 30f, true));
        Assert.True(m.Advance('a', 30f, true) > m.Advance('a', 30f, false));
        // A character outside ASCII must still advance, or the following one would land on top of
        // it.
        Assert.True(m.Advance('\u00e9', 30f, true) > 0f);
    }
}

/// <summary>
/// Carries only the xUnit attribute. Disabling parallel runs keeps the provider swap below from
/// changing the metrics under tests in other collections.
/// </summary>
[CollectionDefinition(nameof(GlyphMetricsProviderCollection), DisableParallelization = true)]
public class GlyphMetricsProviderCollection
{
}

[Collection(nameof(GlyphMetricsProviderCollection))]
public class TextComponentTests
{
    /// <summary>
    /// The ratio is the character width per unit of font size, so two instances with different
    /// ratios give widths that are easy to tell apart.
    /// </summary>
    private sealed class Fixed(float ratio) : IGlyphMetrics
    {
        public float DescentRatio => 0.2f;

        public float Advance(char c, float fontSize, bool bold) => fontSize * ratio;
    }

    private static Text MakeText(UiFixture ui, string content)
    {
        var r = UiFixture.Element(ui.Root, "t", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 60f));
        var text = r.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 20f;
        return text;
    }

    [Fact]
    public void RunsAreCachedUntilTheTextChanges()
    {
        var ui = new UiFixture();
        var text = MakeText(ui, "<size=40>12</size>/30");
        ui.Frame();
        // Markup is used on purpose: its pieces are strings cut by the layout, so getting the same
        // instance after another frame shows that the runs were kept. Plain text would pass either
        // way, since its run is the content string itself.
        var first = ui.Ui.DrawList[0].TextRuns[0].Text;
        ui.Frame();

        Assert.Same(first, ui.Ui.DrawList[0].TextRuns[0].Text);

        text.Content = "<size=40>13</size>/30";
        ui.Frame();
        Assert.Equal("13", ui.Ui.DrawList[0].TextRuns[0].Text);
    }

    [Fact]
    public void ReplacingTheGlyphMetricsLaysTextsOutAgain()
    {
        var ui = new UiFixture();
        var text = MakeText(ui, "abcd");
        // The provider is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails.
        var before = GlyphMetrics.Provider;
        try
        {
            GlyphMetrics.Provider = new Fixed(0.5f);
            Assert.Equal(40f, text.Runs[0].Width, 1e-3f);
            GlyphMetrics.Provider = new Fixed(1f);
            // Neither the content nor the size has changed and no frame has run. Reading Runs must
            // itself notice the new provider: 4 characters * 20 * 1 = 80.
            Assert.Equal(80f, text.Runs[0].Width, 1e-3f);
        }
        finally
        {
            GlyphMetrics.Provider = before;
        }
    }

    [Fact]
    public void ACloneLaysItsOwnTextOut()
    {
        var ui = new UiFixture();
        var text = MakeText(ui, "one");
        // Reading Runs forces a layout before the clone is made, so the copy is taken from a text
        // that already has cached runs. Changing the copy must then lay out only the copy.
        _ = text.Runs.Length;
        var copy = ui.Scene.Clone(text.GameObject, ui.Root).GetComponent<Text>()!;
        copy.Content = "two";

        Assert.Equal("one", text.Runs[0].Text);
        Assert.Equal("two", copy.Runs[0].Text);
    }
}
