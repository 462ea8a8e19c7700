using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>Something drawn in an element's rectangle: a colour (its alpha fades it) and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint (for sprites) or fill colour; alpha 0 hides the graphic and lets the pointer through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the graphic catches the pointer (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>World labels are drawn clear of this graphic while it shows (the HUD's panels), never under it.</summary>
    public bool KeepsWorldLabelsOut { get; set; }

    /// <summary>The element's rectangle, added if the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
