using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>
/// A text in an element's rectangle, with the "&lt;size=N&gt;" markup; its lines and runs are laid out again only when
/// the content, a setting, the rectangle's size or the glyph metrics change.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 24f;
    private bool _bold = true;
    private bool _wrap;
    private float _lineSpacing = 1f;
    private TextAlign _align = TextAlign.Center;
    private TextVerticalAlign _verticalAlign = TextVerticalAlign.Middle;
    private TextLayout _layout = new();
    private bool _dirty = true;
    private Vector2 _laidOutSize;
    private int _laidOutMetrics = -1;

    /// <summary>The text with its markup, as written.</summary>
    public string Content
    {
        get => _content;
        set => Set(ref _content, value ?? "");
    }

    /// <summary>The base font size (line height) in local pixels; markup sizes override it for their stretch.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    /// <summary>Whether the text is bold.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width; otherwise only line feeds break lines.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Line height as a multiple of the line's biggest font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>The horizontal alignment in the rectangle.</summary>
    public TextAlign Alignment
    {
        get => _align;
        set => Set(ref _align, value);
    }

    /// <summary>The vertical alignment in the rectangle.</summary>
    public TextVerticalAlign VerticalAlignment
    {
        get => _verticalAlign;
        set => Set(ref _verticalAlign, value);
    }

    /// <summary>The laid-out runs for the rectangle's present size.</summary>
    public ReadOnlySpan<TextRun> Runs
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return _layout.Runs;
        }
    }

    /// <summary>How many lines the text wraps to in its rectangle.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return _layout.LineCount;
        }
    }

    /// <summary>The width of the widest line and the height of all lines as laid out in the rectangle.</summary>
    public Vector2 ContentSize
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return _layout.ContentSize;
        }
    }

    /// <summary>The size the text needs without wrapping.</summary>
    public Vector2 Measure() => TextLayout.Measure(_content, _fontSize, _bold, _lineSpacing);

    /// <summary>Lays the text out for a rectangle size if anything changed since the last time.</summary>
    internal TextLayout EnsureLayout(Vector2 size)
    {
        if (_dirty || size != _laidOutSize || _laidOutMetrics != GlyphMetrics.Version)
        {
            _layout.Layout(_content, _fontSize, _bold, size, _align, _verticalAlign, _wrap, _lineSpacing);
            _laidOutSize = size;
            _laidOutMetrics = GlyphMetrics.Version;
            _dirty = false;
        }

        return _layout;
    }

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (Text)base.CloneForCopy();
        copy._layout = new TextLayout();
        copy._dirty = true;
        return copy;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
