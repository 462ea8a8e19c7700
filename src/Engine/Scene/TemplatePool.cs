using System.Numerics;

namespace Timberstead.Engine.Scene;

/// <summary>
/// Copies of one template kept for reuse, so that what play spawns and throws away by the hundred is built once.
/// A returned copy is switched off and parked under the pool's holder (it leaves its parent, and its colliders,
/// renderers, routines and tweens go quiet as for any switched-off object); a taken one comes back at its new pose
/// with the name, tag, scale and enabled components it was built with, and its components get their enable hooks
/// again. State a component changes in play beyond that is the component's to reset when it is enabled.
/// </summary>
public sealed class TemplatePool
{
    private readonly Stack<GameObject> _free = new();
    private readonly Dictionary<GameObject, Copy> _copies = new();
    private readonly List<TimedReturn> _timed = new();
    private readonly TemplatePools _system;
    private GameObject? _holder;

    /// <summary>A pool that keeps up to the capacity of the template's copies for reuse.</summary>
    public TemplatePool(Scene scene, Template template, int capacity)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Scene = scene;
        Template = template;
        Capacity = capacity;
        _system = scene.Service<TemplatePools>();
        _system.Add(this);
    }

    /// <summary>The scene the copies live in.</summary>
    public Scene Scene { get; }

    /// <summary>The template the copies come from.</summary>
    public Template Template { get; }

    /// <summary>At most this many switched-off copies are kept; a copy returned to a full pool is destroyed.</summary>
    public int Capacity { get; }

    /// <summary>Switched-off copies waiting to be taken.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Copies of this pool that are in use (taken and not yet returned or destroyed).</summary>
    public int InUseCount
    {
        get
        {
            var n = 0;
            foreach (var (o, copy) in _copies)
            {
                if (!copy.Free && !o.IsDestroyed) n++;
            }

            return n;
        }
    }

    /// <summary>Whether an object is a live copy built by this pool (in use or waiting).</summary>
    public bool Owns(GameObject instance) => _copies.ContainsKey(instance) && !instance.IsDestroyed;

    /// <summary>Builds copies ahead of play until this many wait in the pool (up to its capacity).</summary>
    public void Prewarm(int count)
    {
        count = Math.Min(count, Capacity);
        while (_free.Count < count)
        {
            var o = Build(Vector3.Zero, Quaternion.Identity, null);
            Park(o, _copies[o]);
        }
    }

    /// <summary>A copy at a world pose, optionally under a parent: a waiting one switched back on, else a new one built.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (_free.Count > 0)
        {
            var o = _free.Pop();
            if (!_copies.TryGetValue(o, out var copy)) continue;
            if (o.IsDestroyed || o.Scene != Scene)
            {
                _copies.Remove(o);
                continue;
            }

            copy.Free = false;
            copy.Generation++;
            copy.Restore(o);
            // Placed while it is still switched off, so that it wakes at its new pose, as a fresh spawn would.
            var t = o.Transform;
            if (parent is null)
            {
                t.SetParent(null, false);
                t.SetLocalPositionAndRotation(position, rotation);
            }
            else
            {
                t.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
                t.SetParent(parent, false);
            }

            o.SetActive(copy.Active);
            return o;
        }

        return Build(position, rotation, parent);
    }

    /// <summary>Switches a copy of this pool off and keeps it for the next take; false for anything else (left alone).</summary>
    public bool Return(GameObject? instance)
    {
        if (instance is null || !_copies.TryGetValue(instance, out var copy)) return false;
        if (copy.Free) return false;
        if (instance.IsDestroyed || instance.Scene != Scene)
        {
            _copies.Remove(instance);
            return false;
        }

        if (_free.Count >= Capacity)
        {
            _copies.Remove(instance);
            Scene.Destroy(instance);
            return true;
        }

        Park(instance, copy);
        return true;
    }

    /// <summary>
    /// Returns a copy after this many seconds of game time, at the end of that frame's late hooks (the point where a
    /// delayed destruction would take it); a copy returned or destroyed before then is left alone.
    /// </summary>
    public void ReturnAfter(GameObject instance, float seconds)
    {
        if (!_copies.TryGetValue(instance, out var copy) || copy.Free) return;
        if (seconds <= 0f)
        {
            Return(instance);
            return;
        }

        if (_timed.Count == 0) _system.Watch(this);
        _timed.Add(new TimedReturn(instance, copy.Generation, Scene.Time.Time + seconds));
    }

    /// <summary>Runs the timed returns that fell due; true while some are still waiting.</summary>
    internal bool ReturnDue(float now)
    {
        var w = 0;
        for (var i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            if (now + 1e-6f < t.Due)
            {
                _timed[w++] = t;
                continue;
            }

            // A copy taken again since this return was asked for belongs to its new use.
            if (_copies.TryGetValue(t.Instance, out var copy) && copy.Generation == t.Generation) Return(t.Instance);
        }

        _timed.RemoveRange(w, _timed.Count - w);
        return _timed.Count > 0;
    }

    /// <summary>Forgets a copy that left the scene, however it was destroyed.</summary>
    internal void Forget(GameObject gameObject) => _copies.Remove(gameObject);

    private GameObject Build(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var o = Scene.Spawn(Template, position, rotation, parent);
        _copies[o] = new Copy(o);
        return o;
    }

    private void Park(GameObject o, Copy copy)
    {
        copy.Free = true;
        if (_holder is null || _holder.IsDestroyed || _holder.Scene != Scene)
        {
            _holder = new GameObject("Pool " + Template.Name);
            _holder.SetActive(false);
            Scene.Add(_holder);
        }

        o.SetActive(false);
        o.Transform.SetParent(_holder.Transform, false);
        _free.Push(o);
    }

    private readonly record struct TimedReturn(GameObject Instance, int Generation, float Due);

    /// <summary>What a copy was built with, put back when it is taken again.</summary>
    private sealed class Copy
    {
        private readonly string _name;
        private readonly string _tag;
        private readonly Vector3 _scale;
        private readonly List<(Component Component, bool Enabled)> _components = new();

        public Copy(GameObject built)
        {
            _name = built.Name;
            _tag = built.Tag;
            _scale = built.Transform.LocalScale;
            Active = built.ActiveSelf;
            var components = new List<Component>();
            built.GetComponentsInChildren(components, includeInactive: true);
            foreach (var c in components) _components.Add((c, c.Enabled));
        }

        public bool Active { get; }

        public bool Free { get; set; }

        public int Generation { get; set; }

        public void Restore(GameObject o)
        {
            o.Name = _name;
            o.Tag = _tag;
            o.Transform.LocalScale = _scale;
            foreach (var (c, enabled) in _components)
            {
                if (!c.IsDestroyed) c.Enabled = enabled;
            }

        }
    }
}

/// <summary>The pools of a scene: runs their timed returns once a frame after the late hooks, and forgets destroyed copies.</summary>
internal sealed class TemplatePools : SceneSystem
{
    private readonly List<TemplatePool> _pools = new();
    private readonly List<TemplatePool> _watched = new();

    public void Add(TemplatePool pool) => _pools.Add(pool);

    public void Watch(TemplatePool pool)
    {
        if (!_watched.Contains(pool)) _watched.Add(pool);
    }

    protected internal override void AfterLateHooks()
    {
        var now = Scene.Time.Time;
        for (var i = _watched.Count - 1; i >= 0; i--)
        {
            if (!_watched[i].ReturnDue(now)) _watched.RemoveAt(i);
        }
    }

    protected internal override void OnObjectDestroyed(GameObject gameObject)
    {
        foreach (var pool in _pools) pool.Forget(gameObject);
    }
}
