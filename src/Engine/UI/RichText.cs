using System.Globalization;

namespace Timberstead.Engine.UI;

/// <summary>A stretch of text at one font size, as the size markup gives it.</summary>
public readonly record struct TextSpan(string Text, float FontSize);

/// <summary>Reads the size markup of interface texts: "&lt;size=N&gt;…&lt;/size&gt;" with N in pixels or "N%" of the base size.</summary>
public static class RichText
{
    /// <summary>
    /// Splits content into spans of one size each. Tags nest; an unclosed tag lasts to the end; a stray closing tag is
    /// dropped; anything else in angle brackets (another tag, a malformed size) is kept as literal text.
    /// </summary>
    public static void Parse(string content, float baseSize, List<TextSpan> into)
    {
        Span<float> stack = stackalloc float[16];
        var depth = 0;
        var size = baseSize;
        var start = 0;
        var i = 0;
        while (i < content.Length)
        {
            if (content[i] != '<')
            {
                i++;
                continue;
            }

            var close = content.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = content.AsSpan(i + 1, close - i - 1);
            float newSize = 0;
            var isOpen = tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TryReadSize(tag[5..], baseSize, out newSize);
            var isClose = !isOpen && tag.Equals("/size", StringComparison.OrdinalIgnoreCase);
            if (!isOpen && !isClose)
            {
                i++;
                continue;
            }

            Emit(content, start, i, size, into);
            if (isOpen)
            {
                if (depth < stack.Length) stack[depth] = size;
                depth++;
                size = newSize;
            }
            else if (depth > 0)
            {
                depth--;
                size = depth < stack.Length ? stack[depth] : baseSize;
            }

            i = close + 1;
            start = i;
        }

        Emit(content, start, content.Length, size, into);
    }

    private static void Emit(string content, int from, int to, float size, List<TextSpan> into)
    {
        if (to <= from) return;
        if (into.Count > 0 && into[^1].FontSize == size)
        {
            into[^1] = new TextSpan(into[^1].Text + content[from..to], size);
            return;
        }

        into.Add(new TextSpan(content[from..to], size));
    }

    private static bool TryReadSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        value = value.Trim().Trim('"');
        var percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || float.IsNaN(size) || float.IsInfinity(size) || size < 0f)
        {
            size = 0;
            return false;
        }

        if (percent) size = baseSize * size / 100f;
        return true;
    }
}
