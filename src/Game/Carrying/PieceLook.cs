using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Carrying;

/// <summary>
/// A carried piece's own look, kept so that the piece can take the look of the block it is built in as (a site then
/// looks the same in play as when restored from the saved progress) and get its own back when it is used again.
/// Part of the piece's template, so building a piece in allocates nothing.
/// </summary>
public sealed class PieceLook : Component
{
    private Mesh? _ownMesh;
    private Material? _ownMaterial;
    private MeshRenderer? _renderer;
    private Engine.Physics.Collider? _volume;
    private float _ownShadow;

    protected override void Awake()
    {
        _renderer = GameObject.GetComponent<MeshRenderer>();
        _ownMesh = _renderer?.Mesh;
        _ownMaterial = _renderer?.Material;
        _ownShadow = _renderer?.BlobShadowRadius ?? 0f;
        _volume = GameObject.GetComponent<Engine.Physics.Collider>();
    }

    /// <summary>
    /// The piece is on its way to be built in: its trigger box goes off, since nothing picks a built piece up, and a
    /// box grown to a big block's size would only crowd the collision grid.
    /// </summary>
    public void BuildIn()
    {
        if (_volume is not null) _volume.Enabled = false;
    }

    /// <summary>Draws the piece as the block (it already has the block's pose).</summary>
    public void Become(MeshRenderer block)
    {
        if (_renderer is null) return;
        _renderer.Mesh = block.Mesh;
        _renderer.Material = block.Material;
        _renderer.BlobShadowRadius = 0f;
    }

    /// <summary>The piece's own look and volume again.</summary>
    public void Restore()
    {
        if (_volume is not null) _volume.Enabled = true;
        if (_renderer is null) return;
        _renderer.Mesh = _ownMesh;
        _renderer.Material = _ownMaterial;
        _renderer.BlobShadowRadius = _ownShadow;
    }
}
