using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>A sun: light of one colour travelling along its object's forward direction.</summary>
public sealed class DirectionalLight : Component, IRegistrySlot
{
    private int _slot = -1;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.FromHex("#FFF1DC");

    /// <summary>How strongly the light adds to the ambient.</summary>
    public float Intensity { get; set; } = 0.75f;

    /// <summary>The world direction the light travels in (the object's forward).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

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
