using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.UI;

/// <summary>The shapes an image draws when it has no sprite.</summary>
public enum ImageShape
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A rectangle with rounded corners.</summary>
    RoundedRectangle,
    /// <summary>A filled circle in the rectangle.</summary>
    Circle,
}

/// <summary>A sprite tinted by the colour, or (without a sprite) a drawn shape filled with the colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite drawn, or null for the shape.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The shape drawn when there is no sprite; a circle is the ellipse inscribed in the rectangle.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in the element's local pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of an outline drawn inside the shape's edge, in local pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The outline's colour.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Fits a sprite inside the rectangle at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
