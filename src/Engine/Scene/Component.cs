using System.Collections;
using System.Reflection;
using Timberstead.Engine.Timing;

namespace Timberstead.Engine.Scene;

/// <summary>Behaviour attached to a scene object. Hooks are opt-in: only overridden hooks are ever called.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _enabledState;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene of the object; valid once the object has been spawned.</summary>
    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    /// <summary>The scene's clocks.</summary>
    public Clock Time => Scene.Time;

    /// <summary>Set once the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>A disabled component gets no frame, step or late hooks; colliders and renderers read it as "switched off".</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy && GameObject.Scene is not null;

    /// <summary>Runs a routine owned by this component's object, up to its first wait, before returning.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(GameObject, routine, GetType());

    /// <summary>Stops a routine; a routine that already ended is left alone.</summary>
    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    /// <summary>Stops every routine this component's object owns (those of its other components too).</summary>
    public void StopAllRoutines() => Scene.Routines.StopAllOf(GameObject);

    /// <summary>Creation hook: runs when the object is spawned (or the component added), before the spawn returns.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once, before the first step or frame hook of this component.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs every fixed step of 0.02 s of game time.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Runs every frame after the tweens advanced.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs when the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs when the object leaves the scene at the end of the frame it was destroyed in.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Copies this component for a clone of its object; engine state is reset by the caller.</summary>
    protected internal virtual Component CloneForCopy() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        GameObject = null!;
        IsDestroyed = false;
        Created = false;
        Started = false;
        _enabledState = false;
    }

    internal void RefreshEnabledState()
    {
        var now = IsActiveAndEnabled && Created;
        if (now == _enabledState) return;
        _enabledState = now;
        var scene = GameObject.Scene;
        if (scene is null) return;
        if (now)
        {
            if ((Hooks & HookMask.OnEnable) != 0) Scene.Invoke(this, static c => c.OnEnable(), "OnEnable");
            if (!Started) scene.QueueStart(this);
        }
        else if ((Hooks & HookMask.OnDisable) != 0)
        {
            Scene.Invoke(this, static c => c.OnDisable(), "OnDisable");
        }
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1,
    Start = 2,
    FixedUpdate = 4,
    Update = 8,
    LateUpdate = 16,
    OnEnable = 32,
    OnDisable = 64,
    OnDestroy = 128,
}

/// <summary>Finds once per component type which hooks it overrides.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, HookMask> Cache = new();
    private static readonly object Gate = new();

    public static HookMask For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            foreach (var (name, flag) in Names)
            {
                var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                {
                    mask |= flag;
                }
            }

            Cache[type] = mask;
            return mask;
        }
    }

    private static readonly (string, HookMask)[] Names =
    {
        ("Awake", HookMask.Awake), ("Start", HookMask.Start), ("FixedUpdate", HookMask.FixedUpdate),
        ("Update", HookMask.Update), ("LateUpdate", HookMask.LateUpdate), ("OnEnable", HookMask.OnEnable),
        ("OnDisable", HookMask.OnDisable), ("OnDestroy", HookMask.OnDestroy),
    };
}
