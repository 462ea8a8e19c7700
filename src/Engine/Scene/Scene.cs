using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Storage;
using Timberstead.Engine.Timing;

namespace Timberstead.Engine.Scene;

/// <summary>The world of scene objects and the frame that runs their hooks, in a fixed order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _scratch = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject Target, float Due)> _delayedDestroys = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _componentBatch = new();
    private readonly List<GameObject> _destroyBatch = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Stack<List<GameObject>> _attachObjects = new();
    private readonly Stack<List<Component>> _attachComponents = new();
    private readonly List<SceneSystem> _systems = new();
    private readonly Dictionary<Type, SceneSystem> _systemsByType = new();
    private SceneSystem[] _systemsSnapshot = Array.Empty<SceneSystem>();
    private bool _hookListsDirty;

    /// <summary>An empty scene whose shared random generator the seed fixes.</summary>
    public Scene(int seed = 0)
    {
        Time = new Clock();
        Routines = new RoutineRunner(Time);
        Random = new GameRandom(seed);
    }

    /// <summary>The scene's game and real clocks.</summary>
    public Clock Time { get; }

    /// <summary>Grows whenever an object of the scene changes parent or gains or loses a component, or joins or leaves.</summary>
    public int HierarchyVersion { get; private set; }

    internal void NoteHierarchyChanged() => HierarchyVersion++;

    /// <summary>The routines of the scene's components.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>The one shared random generator of the scene.</summary>
    public GameRandom Random { get; }

    /// <summary>This frame's pointer and keys.</summary>
    public InputState Input { get; } = new();

    /// <summary>Where the input of each frame comes from; null keeps whatever was written into <see cref="Input"/>.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The logical screen (480 wide, y up) and its safe area.</summary>
    public ScreenInfo Screen { get; set; } = ScreenInfo.Portrait;

    /// <summary>The persistent store flushed at the end of each frame that changed it.</summary>
    public KeyValueStore? Store { get; set; }

    /// <summary>Objects at the top level of the scene.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Objects spawned and not yet gone.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>The service of a kind, created on first use.</summary>
    public T Service<T>() where T : SceneSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T { Scene = this };
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        // A service created inside a phase (a collision callback starting the first tween) must not disturb that phase's loop.
        _systemsSnapshot = _systems.ToArray();
        system.Initialize();
        return system;
    }

    /// <summary>The service of a kind if it has been created.</summary>
    public T? TryGetService<T>() where T : SceneSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Builds a template and puts it into the scene at a world pose, optionally under a parent.</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = template.Build();
        return Add(root, position, rotation, parent);
    }

    /// <summary>Builds a template at the origin at the top level.</summary>
    public GameObject Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Puts a detached hierarchy into the scene at a world pose; creation hooks run before this returns.</summary>
    public GameObject Add(GameObject root, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (root.Scene is not null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (parent is null)
        {
            root.Transform.SetLocalPositionAndRotation(position, rotation);
            AttachHierarchy(root);
        }
        else
        {
            var local = parent.InverseTransformPoint(position);
            var localRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            root.Transform.SetLocalPositionAndRotation(local, localRotation);
            root.Transform.SetParent(parent, false);
            if (root.Scene is null) AttachHierarchy(root);
        }

        return root;
    }

    /// <summary>Puts a detached hierarchy into the scene keeping its local pose.</summary>
    public GameObject Add(GameObject root) => Add(root, root.Transform.LocalPosition, root.Transform.LocalRotation);

    /// <summary>Copies a live object with its hierarchy and components; references inside the copied hierarchy point into the copy.</summary>
    public GameObject Clone(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(original, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c) ObjectReferences.Remap(c, map);
        }

        if (parent is null)
        {
            copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
            AttachHierarchy(copy);
        }
        else
        {
            if (worldPositionStays)
            {
                copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(original.Transform.Position), Quaternion.Inverse(parent.Rotation) * original.Transform.Rotation);
            }

            copy.Transform.SetParent(parent, false);
            if (copy.Scene is null) AttachHierarchy(copy);
        }

        return copy;
    }

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delay));
            return;
        }

        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.IsDestroyed = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>The first active object with a tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed) return o;
        }

        return null;
    }

    /// <summary>Fills a caller's list with the active objects carrying a tag; returns the count added.</summary>
    public int FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        var n = 0;
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            into.Add(o);
            n++;
        }

        return n;
    }

    /// <summary>A top-level object by name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
        }

        return null;
    }

    /// <summary>Runs one frame: input, starts, physics steps, frame hooks, routines, tweens, late hooks, destruction, storage.</summary>
    public void Step(float deltaSeconds)
    {
        Debug.Assert(_phase == FramePhase.Idle, "a frame is not stepped from inside a frame");
        try
        {
            if (deltaSeconds < 0f || float.IsNaN(deltaSeconds)) deltaSeconds = 0f;
            EnterPhase(FramePhase.Input);
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame();
            InputSource?.Poll(Input, Screen);
            EnterPhase(FramePhase.Starts);
            RunPendingStarts();

            EnterPhase(FramePhase.FixedSteps);
            Time.Accumulator += Time.DeltaTime;
            var steps = 0;
            while (Time.Accumulator >= Clock.FixedDeltaTime - 1e-5f && steps < Clock.MaxStepsPerFrame)
            {
                Time.Accumulator -= Clock.FixedDeltaTime;
                steps++;
                Time.BeginFixedStep();
                try
                {
                    Dispatch(_fixedUpdate, static c => c.FixedUpdate(), "FixedUpdate");
                    foreach (var s in _systemsSnapshot) Guard(s, static x => x.FixedStep());
                }
                finally
                {
                    Time.EndFixedStep();
                }

                RunPendingStarts();
            }

            if (Time.Accumulator >= Clock.FixedDeltaTime) Time.Accumulator = 0f;

            EnterPhase(FramePhase.FrameHooks);
            Dispatch(_update, static c => c.Update(), "Update");
            foreach (var s in _systemsSnapshot) Guard(s, static x => x.AfterFrameHooks());
            EnterPhase(FramePhase.Routines);
            Routines.Resume();
            EnterPhase(FramePhase.Tweens);
            foreach (var s in _systemsSnapshot) Guard(s, static x => x.AfterRoutines());
            RunPendingStarts();
            EnterPhase(FramePhase.LateHooks);
            Dispatch(_lateUpdate, static c => c.LateUpdate(), "LateUpdate");
            foreach (var s in _systemsSnapshot) Guard(s, static x => x.AfterLateHooks());
            EnterPhase(FramePhase.Destruction);
            ProcessDestroys();
            EnterPhase(FramePhase.Storage);
            if (Store is { IsDirty: true }) Store.Flush();
        }
        finally
        {
            _phase = FramePhase.Idle;
        }
    }

    // The parts of a frame, in the order they run; a frame only ever moves forward through them.
    private enum FramePhase
    {
        Idle,
        Input,
        Starts,
        FixedSteps,
        FrameHooks,
        Routines,
        Tweens,
        LateHooks,
        Destruction,
        Storage,
    }

    private FramePhase _phase;

    // Destruction hooks may destroy more, which is destroyed in the next round; a chain longer than this is cut off.
    private const int MaxDestroyRounds = 64;
    private bool _saidDestroyRounds;

    private void EnterPhase(FramePhase next)
    {
        Debug.Assert(next > _phase, $"the frame runs {next} after {_phase}");
        _phase = next;
    }

    internal static void Invoke(Component component, Action<Component> hook, string hookName)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Exception($"{component.GetType().Name}.{hookName} on '{component.GameObject.Name}'", e);
        }
    }

    internal void QueueStart(Component component)
    {
        if ((component.Hooks & HookMask.Start) == 0)
        {
            component.Started = true;
            return;
        }

        if (!_pendingStarts.Contains(component)) _pendingStarts.Add(component);
    }

    /// <summary>Keeps <see cref="Roots"/> to the objects at the top level as objects move under a parent or out of one.</summary>
    internal void TopLevelChanged(GameObject gameObject, bool wasTopLevel)
    {
        var isTopLevel = gameObject.Transform.Parent is null;
        if (isTopLevel == wasTopLevel || gameObject.IsDestroyed) return;
        if (isTopLevel) _roots.Add(gameObject);
        else _roots.Remove(gameObject);
    }

    internal void RetagObject(GameObject gameObject, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out var old)) old.Remove(gameObject);
        IndexTag(gameObject);
    }

    internal void RegisterComponent(Component component, bool runCreation)
    {
        component.Hooks = HookTable.For(component.GetType());
        if ((component.Hooks & HookMask.FixedUpdate) != 0) _fixedUpdate.Add(component);
        if ((component.Hooks & HookMask.Update) != 0) _update.Add(component);
        if ((component.Hooks & HookMask.LateUpdate) != 0) _lateUpdate.Add(component);
        if (!runCreation) return;
        Create(component);
    }

    internal void AttachHierarchy(GameObject root)
    {
        // Creation hooks may spawn in turn: each attach rents its own lists.
        var objects = _attachObjects.Count > 0 ? _attachObjects.Pop() : new List<GameObject>();
        var components = _attachComponents.Count > 0 ? _attachComponents.Pop() : new List<Component>();
        try
        {
            AttachHierarchy(root, objects, components);
        }
        finally
        {
            objects.Clear();
            components.Clear();
            _attachObjects.Push(objects);
            _attachComponents.Push(components);
        }
    }

    private void AttachHierarchy(GameObject root, List<GameObject> objects, List<Component> components)
    {
        Collect(root, objects);
        NoteHierarchyChanged();
        foreach (var o in objects)
        {
            o.Scene = this;
            ObjectCount++;
            IndexTag(o);
        }

        if (root.Transform.Parent is null) _roots.Add(root);
        root.RefreshActiveInHierarchy();

        foreach (var o in objects)
        {
            var own = o.Components;
            for (var i = 0; i < own.Count; i++)
            {
                RegisterComponent(own[i], runCreation: false);
                components.Add(own[i]);
            }
        }

        foreach (var c in components)
        {
            if (!c.IsDestroyed) Create(c);
        }
    }

    private static void Create(Component component)
    {
        if ((component.Hooks & HookMask.Awake) != 0) Invoke(component, static c => c.Awake(), "Awake");
        component.Created = true;
        component.RefreshEnabledState();
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into);
    }

    private void IndexTag(GameObject o)
    {
        if (o.Tag == GameObject.Untagged) return;
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new List<GameObject>();
        list.Add(o);
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startScratch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    continue; // started when it is next enabled
                }

                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    private void Dispatch(List<Component> list, Action<Component> hook, string name)
    {
        _scratch.Clear();
        _scratch.AddRange(list);
        foreach (var c in _scratch)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            Invoke(c, hook, name);
        }

        _scratch.Clear();
    }

    private static void Guard(SceneSystem system, Action<SceneSystem> phase)
    {
        try
        {
            phase(system);
        }
        catch (Exception e)
        {
            Log.Exception(system.GetType().Name, e);
        }
    }

    private static void MarkDestroyed(GameObject o)
    {
        o.IsDestroyed = true;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) components[i].IsDestroyed = true;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }

    private void ProcessDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed || target.Scene != this)
            {
                _delayedDestroys.RemoveAt(i);
                continue;
            }

            if (Time.Time + 1e-6f < due) continue;
            _delayedDestroys.RemoveAt(i);
            MarkDestroyed(target);
            _destroyQueue.Add(target);
        }

        var guard = 0;
        while ((_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && guard++ < MaxDestroyRounds)
        {
            // Destruction hooks may queue more: each round works on a reused copy of the queue as it stood.
            if (_componentDestroyQueue.Count > 0)
            {
                _componentBatch.Clear();
                _componentBatch.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                foreach (var c in _componentBatch) RemoveComponentNow(c);
                _componentBatch.Clear();
            }

            if (_destroyQueue.Count == 0) continue;
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var root in _destroyBatch)
            {
                if (root.Scene != this) continue;
                var objects = _destroyObjects;
                objects.Clear();
                Collect(root, objects);
                foreach (var o in objects)
                {
                    _destroyComponents.Clear();
                    _destroyComponents.AddRange(o.Components);
                    foreach (var c in _destroyComponents)
                    {
                        c.RefreshEnabledState();
                        if ((c.Hooks & HookMask.OnDestroy) != 0) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
                    }

                    Routines.StopAllOf(o);
                }

                root.Transform.DetachFromParentSilently();
                _roots.Remove(root);
                foreach (var o in objects)
                {
                    if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
                    foreach (var s in _systemsSnapshot) s.OnObjectDestroyed(o);
                    o.Scene = null;
                    ObjectCount--;
                    NoteHierarchyChanged();
                }

                objects.Clear();
                _destroyComponents.Clear();
                _hookListsDirty = true;
            }

            _destroyBatch.Clear();
        }

        if ((_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0) && !_saidDestroyRounds)
        {
            // Destruction hooks that keep destroying (each round queueing the next) are cut off; what is left waits a
            // frame. Said once per scene: a chain that never ends would otherwise fill the log.
            _saidDestroyRounds = true;
            Log.Warn($"destruction stopped after {MaxDestroyRounds} rounds with {_destroyQueue.Count} objects and {_componentDestroyQueue.Count} components still queued; they leave next frame");
        }

        if (!_hookListsDirty) return;
        _hookListsDirty = false;
        _fixedUpdate.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
        _lateUpdate.RemoveAll(static c => c.IsDestroyed);
        _pendingStarts.RemoveAll(static c => c.IsDestroyed);
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.GameObject.Scene != this) return;
        c.RefreshEnabledState();
        if ((c.Hooks & HookMask.OnDestroy) != 0) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.GameObject.RemoveComponent(c);
        _hookListsDirty = true;
    }

    private static GameObject CopyHierarchy(GameObject original, Dictionary<object, object> map)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag };
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            cc.ResetForCopy();
            copy.AddComponent(cc);
            map[c] = cc;
        }

        foreach (var child in original.Transform.Children)
        {
            var childCopy = CopyHierarchy(child.GameObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }
}

/// <summary>Points the scene references of a copied component at the copies of what they pointed to.</summary>
internal static class ObjectReferences
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(Component component, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(component.GetType()))
        {
            var value = f.GetValue(component);
            if (value is not null && map.TryGetValue(value, out var replacement)) f.SetValue(component, replacement);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft == typeof(GameObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft)) list.Add(f);
                }
            }

            return Fields[type] = list.ToArray();
        }
    }
}
