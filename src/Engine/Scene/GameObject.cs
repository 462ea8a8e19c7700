using System.Numerics;

namespace Timberstead.Engine.Scene;

/// <summary>A scene object: a name, one tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private string _tag = Untagged;
    private bool _activeSelf = true;

    /// <summary>The tag of an object that has not been given one.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Makes a detached object; it joins a scene when it is spawned or parented under an object of a scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>Makes an object under a parent; it joins the parent's scene at once if the parent is in one.</summary>
    public GameObject(string name, Transform parent) : this(name)
    {
        Transform.SetParent(parent, false);
    }

    /// <summary>The object's name; child look-ups go by it.</summary>
    public string Name { get; set; }

    /// <summary>The object's place in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while it is being built.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True from the moment the object is destroyed (it leaves the scene at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's one tag; searches by tag find it.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Scene?.RetagObject(this, old);
        }
    }

    /// <summary>Whether the object carries the tag.</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The object's own active flag, whatever its parents'.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and in all its ancestors.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Switches the object on or off; components get their enable and disable hooks, routines of a switched-off object stop.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component of the type and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; on an object of a scene its creation hook runs at once and its start is queued.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.GameObject = this;
        _components.Add(component);
        Transform.HierarchyChanged();
        Scene?.RegisterComponent(component, runCreation: true);
        return component;
    }

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    /// <summary>Finds the first component of the type.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills a caller's list with the components of a kind on this object; returns the count added.</summary>
    public int GetComponents<T>(List<T> into) where T : class
    {
        var n = 0;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
                n++;
            }
        }

        return n;
    }

    /// <summary>The first component of a kind on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Fills a caller's list with the components of a kind on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first component of a kind on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Transform.HierarchyChanged();
    }

    internal void OnParentChanged(GameObject? oldParent)
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (Scene is null && parentScene is not null)
        {
            parentScene.AttachHierarchy(this);
            return;
        }

        Scene?.TopLevelChanged(this, wasTopLevel: oldParent is null);

        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy) return;
        ActiveInHierarchy = active;
        if (Scene is not null && !IsDestroyed)
        {
            // Enable and disable hooks may add or remove components: walk a rented copy.
            var components = Snapshots<Component>.Rent(_components);
            foreach (var c in components) c.RefreshEnabledState();
            Snapshots<Component>.Return(components);
            if (!active) Scene.Routines.StopAllOf(this);
        }

        var children = Snapshots<Transform>.Rent(Transform.Children);
        foreach (var child in children) child.GameObject.RefreshActiveInHierarchy();
        Snapshots<Transform>.Return(children);
    }

    /// <summary>Sets the world position (a shortcut for the transform's).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}

/// <summary>Reused copies of a list to walk while hooks change the original; nested walks each rent their own.</summary>
internal static class Snapshots<T>
{
    [ThreadStatic]
    private static Stack<List<T>>? _free;

    public static List<T> Rent(IReadOnlyList<T> items)
    {
        var free = _free ??= new Stack<List<T>>();
        var copy = free.Count > 0 ? free.Pop() : new List<T>();
        for (var i = 0; i < items.Count; i++) copy.Add(items[i]);
        return copy;
    }

    public static void Return(List<T> copy)
    {
        copy.Clear();
        (_free ??= new Stack<List<T>>()).Push(copy);
    }
}
