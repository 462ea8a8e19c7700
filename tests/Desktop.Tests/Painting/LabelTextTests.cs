/*
 * Checks the tag stripping of LabelPainter.WithoutTags twice for each text, against a written
 * result and against a regular expression that defines the rule.
 */
using System.Text.RegularExpressions;
using Timberstead.Desktop.Painting;

namespace Timberstead.Desktop.Tests.Painting;

public class LabelTextTests
{
    /// <summary>
    /// Stripping is a single pass: "&lt;&lt;b&gt;&gt;" loses its inner tag and the "&lt;&gt;" left
    /// behind stays, although "&lt;&gt;" in the input is dropped.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "Wood", "Wood" },
        { "<size=40>12</size>/20", "12/20" },
        { "<b><color=#fff>Store</color></b>", "Store" },
        { "a < b", "a < b" },
        { "a > b", "a > b" },
        { "<<b>>", "<>" },
        { "x<a<b>y", "x<ay" },
        { "open <tag", "open <tag" },
        { "<>", "" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void WorldLabelsDropRichTextTagsAndKeepLoneAngleBrackets(string text, string expected)
    {
        Assert.Equal(expected, LabelPainter.WithoutTags(text));
        // The same as the pattern the labels were stripped with before: every "<...>" with no bracket inside.
        Assert.Equal(Regex.Replace(text, "<[^<>]*>", ""), LabelPainter.WithoutTags(text));
    }
}
