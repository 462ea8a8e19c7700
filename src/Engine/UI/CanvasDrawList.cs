using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>What a canvas draw item draws.</summary>
public enum CanvasDrawKind
{
    /// <summary>Draw <see cref="CanvasDrawItem.Sprite"/> stretched over the quad, tinted by the colour.</summary>
    Sprite,

    /// <summary>Fill <see cref="CanvasDrawItem.Shape"/> over the quad with the colour, then the outline if it has a width.</summary>
    Shape,

    /// <summary>Draw each of <see cref="CanvasDrawItem.TextRuns"/> in the colour, placed through the quad.</summary>
    Text,
}

/// <summary>
/// One thing to draw on the logical screen. Lengths (corner radius, outline width, text run boxes and font sizes) are
/// in the element's local pixels: multiply by the quad's axis lengths (<see cref="ScreenQuad.AxisX"/>, AxisY) for
/// logical screen pixels, and map text run points with <see cref="ScreenQuad.ToScreen"/>.
/// </summary>
public struct CanvasDrawItem
{
    private TextRun[]? _runs;
    private int _runCount;

    /// <summary>What the item draws.</summary>
    public CanvasDrawKind Kind { get; internal set; }

    /// <summary>Where it lands on screen, after anchors, pivot, rotation, scale and the press feedback of a held button.</summary>
    public ScreenQuad Quad { get; internal set; }

    /// <summary>The fill or tint colour, its alpha already multiplied by the canvas groups above it.</summary>
    public Color Color { get; internal set; }

    /// <summary>The sprite of a sprite item.</summary>
    public Sprite? Sprite { get; internal set; }

    /// <summary>The shape of a shape item.</summary>
    public ImageShape Shape { get; internal set; }

    /// <summary>The corner radius of a rounded shape.</summary>
    public float CornerRadius { get; internal set; }

    /// <summary>The outline's width; 0 for none.</summary>
    public float OutlineWidth { get; internal set; }

    /// <summary>The outline colour, with the same inherited alpha as <see cref="Color"/>.</summary>
    public Color OutlineColor { get; internal set; }

    /// <summary>The laid-out text, runs in reading order (empty for images).</summary>
    public readonly ReadOnlySpan<TextRun> TextRuns => _runs is null ? default : new ReadOnlySpan<TextRun>(_runs, 0, _runCount);

    /// <summary>Whether a text item is bold.</summary>
    public bool Bold { get; internal set; }

    /// <summary>The horizontal alignment of a text item.</summary>
    public TextAlign Alignment { get; internal set; }

    /// <summary>The vertical alignment of a text item.</summary>
    public TextVerticalAlign VerticalAlignment { get; internal set; }

    /// <summary>The ring that shows which button the keys and the gamepad press (drawn after everything else).</summary>
    public bool IsFocusRing { get; internal set; }

    /// <summary>The object whose graphic this is.</summary>
    public GameObject Source { get; internal set; }

    /// <summary>The graphic itself (an <see cref="Image"/> or a <see cref="Text"/>).</summary>
    public Graphic Graphic { get; internal set; }

    internal void SetRuns(TextRun[]? runs, int count)
    {
        _runs = runs;
        _runCount = count;
    }
}

/// <summary>What every canvas shows this frame, in drawing order (canvases by sort order, then depth first, parents first).</summary>
public sealed class CanvasDrawList
{
    private CanvasDrawItem[] _items = new CanvasDrawItem[64];

    /// <summary>How many items the list holds.</summary>
    public int Count { get; private set; }

    /// <summary>The items in drawing order, back to front.</summary>
    public ReadOnlySpan<CanvasDrawItem> Items => new(_items, 0, Count);

    /// <summary>The item at the index.</summary>
    public ref readonly CanvasDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Grows once per rebuild; lets a painter skip uploads when nothing was rebuilt.</summary>
    public int Version { get; private set; }

    internal void Clear()
    {
        // Drop references so that destroyed objects and replaced sprites are not kept alive by stale slots.
        Array.Clear(_items, 0, Count);
        Count = 0;
        Version++;
    }

    internal ref CanvasDrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}
