using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>A drawn shape for a world image with no sprite.</summary>
public enum MarkerShape
{
    /// <summary>A filled circle.</summary>
    Disc = 0,
    /// <summary>A square with rounded corners.</summary>
    RoundedSquare = 1,
    /// <summary>A round head over a point, like a map pin.</summary>
    Pin = 2,
}

/// <summary>A flat image at its object's world position, facing the screen: a sprite by resource path, or a coloured shape.</summary>
public sealed class WorldImage : Component, IRegistrySlot
{
    private int _slot = -1;

    /// <summary>A sprite's resource path; null or empty draws <see cref="Shape"/>.</summary>
    public string? Sprite { get; set; }

    /// <summary>The marker's shape.</summary>
    public MarkerShape Shape { get; set; } = MarkerShape.Disc;

    /// <summary>Multiplies the sprite, or fills the shape.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units; the window sizes it by distance.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Where the image is anchored in the world.</summary>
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
