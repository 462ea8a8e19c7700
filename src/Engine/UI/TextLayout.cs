using System.Numerics;

namespace Timberstead.Engine.UI;

/// <summary>Where text sits horizontally in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>In the middle.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Where text sits vertically in its rectangle.</summary>
public enum TextVerticalAlign
{
    /// <summary>Against the top edge.</summary>
    Top,
    /// <summary>In the middle.</summary>
    Middle,
    /// <summary>Against the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// One piece of laid-out text at one size on one line. Its box is [X, X + Width] × [Y, Y + FontSize] in the element's
/// local pixels measured from the rectangle's bottom-left corner, y up; draw the text with the box's top-left corner at
/// (X, Y + FontSize) and a line height of FontSize. Runs of one line share a baseline.
/// </summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float FontSize, int Line);

/// <summary>Breaks marked-up text into lines and runs inside a rectangle, measuring with <see cref="GlyphMetrics.Provider"/>.</summary>
public sealed class TextLayout
{
    [ThreadStatic] private static TextLayout? _scratch;
    private readonly List<TextSpan> _spans = new();
    private char[] _chars = new char[32];
    private float[] _sizes = new float[32];
    private float[] _advances = new float[32];
    private TextRun[] _runs = new TextRun[4];
    private int _count;

    /// <summary>The runs of the last layout, in reading order.</summary>
    public ReadOnlySpan<TextRun> Runs => new(_runs, 0, RunCount);

    /// <summary>How many runs the layout holds.</summary>
    public int RunCount { get; private set; }

    /// <summary>How many lines the layout holds.</summary>
    public int LineCount { get; private set; }

    /// <summary>The widest line and the height of all lines of the last layout.</summary>
    public Vector2 ContentSize { get; private set; }

    internal TextRun[] RunArray => _runs;

    /// <summary>The width of the widest line and the height of all lines, without wrapping.</summary>
    public static Vector2 Measure(string content, float fontSize, bool bold, float lineSpacing = 1f, IGlyphMetrics? metrics = null)
    {
        var layout = _scratch ??= new TextLayout();
        layout.Layout(content, fontSize, bold, Vector2.Zero, TextAlign.Left, TextVerticalAlign.Bottom, false, lineSpacing, metrics);
        return layout.ContentSize;
    }

    /// <summary>Lays text out in a rectangle of a size (with the given metrics or the provider's); wrapping breaks lines at spaces (a word wider than the rectangle overflows).</summary>
    public void Layout(string content, float fontSize, bool bold, Vector2 size, TextAlign align, TextVerticalAlign verticalAlign, bool wrap, float lineSpacing = 1f, IGlyphMetrics? metrics = null)
    {
        metrics ??= GlyphMetrics.Provider;
        Flatten(content ?? "", fontSize, bold, metrics);
        RunCount = 0;
        LineCount = 0;

        // First pass counts lines and measures them; second pass places runs, once the block height is known.
        var blockHeight = 0f;
        var widest = 0f;
        var start = 0;
        while (true)
        {
            var end = NextLineEnd(start, wrap ? size.X : float.PositiveInfinity, out var next);
            var (width, biggest) = MeasureLine(start, end, fontSize);
            blockHeight += biggest * lineSpacing;
            widest = MathF.Max(widest, width);
            LineCount++;
            if (next < 0) break;
            start = next;
        }

        ContentSize = new Vector2(widest, blockHeight);
        var top = verticalAlign switch
        {
            TextVerticalAlign.Top => size.Y,
            TextVerticalAlign.Middle => (size.Y + blockHeight) * 0.5f,
            _ => blockHeight,
        };

        var descent = metrics.DescentRatio;
        var line = 0;
        start = 0;
        while (true)
        {
            var end = NextLineEnd(start, wrap ? size.X : float.PositiveInfinity, out var next);
            var (width, biggest) = MeasureLine(start, end, fontSize);
            var baseline = top - biggest * (1f - descent);
            var x = align switch
            {
                TextAlign.Center => (size.X - width) * 0.5f,
                TextAlign.Right => size.X - width,
                _ => 0f,
            };

            var trimmed = TrimEnd(start, end);
            var i = start;
            while (i < trimmed)
            {
                var runSize = _sizes[i];
                var j = i;
                var runWidth = 0f;
                while (j < trimmed && _sizes[j] == runSize)
                {
                    runWidth += _advances[j];
                    j++;
                }

                AddRun(new TextRun(RunText(content ?? "", i, j - i), x, baseline - runSize * descent, runWidth, runSize, line));
                x += runWidth;
                i = j;
            }

            top -= biggest * lineSpacing;
            line++;
            if (next < 0) break;
            start = next;
        }
    }

    // A run that is the whole text without markup (a counter's "12") is the text itself: relaying it out makes no string.
    private string RunText(string content, int start, int length) =>
        start == 0 && length == content.Length && _chars.AsSpan(0, length).SequenceEqual(content) ? content : new string(_chars, start, length);

    private void Flatten(string content, float fontSize, bool bold, IGlyphMetrics metrics)
    {
        _spans.Clear();
        RichText.Parse(content, fontSize, _spans);
        _count = 0;
        foreach (var span in _spans) _count += span.Text.Length;
        if (_chars.Length < _count)
        {
            var n = Math.Max(_count, _chars.Length * 2);
            _chars = new char[n];
            _sizes = new float[n];
            _advances = new float[n];
        }

        var k = 0;
        foreach (var span in _spans)
        {
            foreach (var c in span.Text)
            {
                _chars[k] = c == '\r' ? ' ' : c;
                _sizes[k] = span.FontSize;
                _advances[k] = c == '\n' ? 0f : metrics.Advance(_chars[k], span.FontSize, bold);
                k++;
            }
        }
    }

    /// <summary>The end (exclusive) of the line starting at a character, and where the next line starts (-1 after the last).</summary>
    private int NextLineEnd(int start, float maxWidth, out int next)
    {
        var width = 0f;
        var lastSpace = -1;
        for (var i = start; i < _count; i++)
        {
            var c = _chars[i];
            if (c == '\n')
            {
                next = i + 1;
                return i;
            }

            if (c == ' ')
            {
                lastSpace = i;
                width += _advances[i];
                continue;
            }

            width += _advances[i];
            if (width > maxWidth + 1e-3f && lastSpace > start && HasInkBefore(start, lastSpace))
            {
                next = lastSpace + 1;
                while (next < _count && _chars[next] == ' ') next++;
                return lastSpace;
            }
        }

        next = -1;
        return _count;
    }

    private bool HasInkBefore(int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            if (_chars[i] != ' ') return true;
        }

        return false;
    }

    private int TrimEnd(int start, int end)
    {
        while (end > start && _chars[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>The width of a line without its trailing spaces, and its biggest font size.</summary>
    private (float Width, float Biggest) MeasureLine(int start, int end, float baseSize)
    {
        var biggest = 0f;
        var width = 0f;
        var trimmed = TrimEnd(start, end);
        for (var i = start; i < end; i++) biggest = MathF.Max(biggest, _sizes[i]);
        for (var i = start; i < trimmed; i++) width += _advances[i];
        if (end == start) biggest = baseSize;
        return (width, biggest);
    }

    private void AddRun(TextRun run)
    {
        if (RunCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[RunCount++] = run;
    }
}
