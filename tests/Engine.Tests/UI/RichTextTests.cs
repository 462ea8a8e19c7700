/*
 * Checks how RichText.Parse cuts text with size tags into spans that each have one font size. Tags
 * nest, ignore case and may stay open, while anything not recognised remains as literal text.
 */
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class RichTextTests
{
    // Spans written as "text@size" joined by "|".
    [Theory]
    [InlineData("<size=40>12</size>/30", "12@40|/30@20")]
    [InlineData("<size=40>12/30", "12/30@40")]
    [InlineData("a<size=40>b<size=10>c</size>d</size>e", "a@20|b@40|c@10|d@40|e@20")]
    [InlineData("<size=55>2</size><size=9> </size>nd", "2@55| @9|nd@20")]
    [InlineData("</size>ab</size>", "ab@20")]
    [InlineData("<size=50%>half", "half@10")]
    [InlineData("<SIZE=30>x</Size>", "x@30")]
    [InlineData("<size=abc>x", "<size=abc>x@20")]
    [InlineData("<b>x</b>", "<b>x</b>@20")]
    [InlineData("a < b > c", "a < b > c@20")]
    [InlineData("<size=40>", "")]
    [InlineData("x<size=40", "x<size=40@20")]
    [InlineData("<size=20>same</size>size", "samesize@20")]
    public void SizeMarkupSplitsTextIntoSpans(string content, string expected)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(content, 20f, spans);

        // Text without a tag gets the base size 20, so 50% means 10. No spans at all join to an
        // empty string.
        Assert.Equal(expected, string.Join("|", spans.Select(s => $"{s.Text}@{s.FontSize}")));
    }
}
