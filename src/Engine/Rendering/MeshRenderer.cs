using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>Draws a mesh at its object's world pose with a material; drawn only while enabled and active.</summary>
public sealed class MeshRenderer : Component, IRegistrySlot
{
    private bool _isStatic;
    private bool _ownsMaterial;
    private bool _registered;
    private int _slot = -1;

    /// <summary>The mesh drawn, or null for nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The shared material; changing its colour changes every renderer that shares it.</summary>
    public Material? Material { get; set; }

    /// <summary>Radius in world units of the soft round shadow drawn on the ground below; 0 draws none.</summary>
    public float BlobShadowRadius { get; set; }

    /// <summary>The object never moves while this renderer is enabled (ground, decoration, finished buildings), so the painter may merge it.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            if (!_registered)
            {
                _isStatic = value;
                return;
            }

            var registry = Scene.Service<RenderRegistry>();
            registry.Remove(this);
            _isStatic = value;
            registry.Add(this);
        }
    }

    int IRegistrySlot.RegistrySlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>A copy of the shared material for this renderer alone (made on the first call), so its colour can change by itself.</summary>
    public Material OwnMaterial()
    {
        if (_ownsMaterial && Material is not null) return Material;
        Material = Material?.Copy() ?? new Material("Default", Mathematics.Color.White);
        _ownsMaterial = true;
        return Material;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Scene.Service<RenderRegistry>().Add(this);
        _registered = true;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Scene.Service<RenderRegistry>().Remove(this);
        _registered = false;
    }

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (MeshRenderer)base.CloneForCopy();
        copy._registered = false;
        copy._slot = -1;
        if (_ownsMaterial && Material is not null) copy.Material = Material.Copy();
        return copy;
    }
}
