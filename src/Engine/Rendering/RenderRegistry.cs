using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>
/// Everything the window draws, registered while enabled: the painter walks these lists instead of the scene.
/// Static renderers (never moving) are kept apart so the painter may merge them; <see cref="StaticVersion"/> tells it when to.
/// </summary>
public sealed class RenderRegistry : SceneSystem
{
    private readonly SlotList<MeshRenderer> _renderers = new();
    private readonly SlotList<MeshRenderer> _staticRenderers = new();
    private readonly SlotList<Camera> _cameras = new();
    private readonly SlotList<DirectionalLight> _lights = new();
    private readonly SlotList<ParticleEmitter> _emitters = new();
    private readonly SlotList<TrailRenderer> _trails = new();
    private readonly SlotList<WorldText> _texts = new();
    private readonly SlotList<WorldImage> _images = new();

    /// <summary>Enabled renderers that may move.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Enabled renderers marked static: their world pose never changes while they are registered.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _staticRenderers.Items;

    /// <summary>Grows whenever a static renderer joins or leaves, so a merged copy of them can be rebuilt.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>Enabled cameras.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    /// <summary>Enabled directional lights.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights.Items;

    /// <summary>Enabled particle emitters.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters.Items;

    /// <summary>Enabled trails.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails.Items;

    /// <summary>Enabled world-space texts.</summary>
    public IReadOnlyList<WorldText> Texts => _texts.Items;

    /// <summary>Enabled world-space images.</summary>
    public IReadOnlyList<WorldImage> Images => _images.Items;

    /// <summary>The camera of the object tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras.Items)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            }

            return _cameras.Items.Count > 0 ? _cameras.Items[0] : null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public DirectionalLight? MainLight => _lights.Items.Count > 0 ? _lights.Items[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (r.IsStatic)
        {
            _staticRenderers.Add(r);
            StaticVersion++;
        }
        else
        {
            _renderers.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (_staticRenderers.Remove(r)) StaticVersion++;
        else _renderers.Remove(r);
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(ParticleEmitter e) => _emitters.Add(e);

    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    internal void Add(WorldText t) => _texts.Add(t);

    internal void Remove(WorldText t) => _texts.Remove(t);

    internal void Add(WorldImage i) => _images.Add(i);

    internal void Remove(WorldImage i) => _images.Remove(i);

    /// <summary>A list with O(1) removal: each member remembers its slot, the last member fills the hole.</summary>
    private sealed class SlotList<T> where T : class, IRegistrySlot
    {
        private readonly List<T> _items = new();

        public IReadOnlyList<T> Items => _items;

        public void Add(T item)
        {
            var at = item.RegistrySlot;
            if (at >= 0 && at < _items.Count && ReferenceEquals(_items[at], item)) return;
            item.RegistrySlot = _items.Count;
            _items.Add(item);
        }

        public bool Remove(T item)
        {
            var slot = item.RegistrySlot;
            if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item)) return false;
            var last = _items.Count - 1;
            if (slot != last)
            {
                var moved = _items[last];
                _items[slot] = moved;
                moved.RegistrySlot = slot;
            }

            _items.RemoveAt(last);
            item.RegistrySlot = -1;
            return true;
        }
    }
}

/// <summary>A member of a registry list, which keeps its own slot for quick removal.</summary>
internal interface IRegistrySlot
{
    int RegistrySlot { get; set; }
}
