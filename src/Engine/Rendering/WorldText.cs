using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>How a world label sits on its point horizontally.</summary>
public enum TextAlignment
{
    /// <summary>Centred on its point.</summary>
    Center = 0,
    /// <summary>Starts at its point.</summary>
    Left = 1,
    /// <summary>Ends at its point.</summary>
    Right = 2,
}

/// <summary>A text at its object's world position, always facing the screen, its line height given in world units.</summary>
public sealed class WorldText : Component, IRegistrySlot
{
    private int _slot = -1;

    /// <summary>The text drawn.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units; the window sizes it by distance.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>An outline drawn around the letters when its alpha is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>How the text sits on its point.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The world point the text is centred on.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    int IRegistrySlot.RegistrySlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Service<RenderRegistry>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Service<RenderRegistry>().Remove(this);
}
