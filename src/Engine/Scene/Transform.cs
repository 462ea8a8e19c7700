using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with the world pose derived and cached.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _dirty = true;
    private bool _inverseValid;
    private IPoseWatcher? _watcher;
    private List<IPoseWatcher>? _moreWatchers;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or null at the top level of the scene.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>How many direct children it has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Makes room for a number of children at once, so that an object known to fill up grows its list once.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Changes whenever any object of this transform's scene changes parent or gains or loses a component, or an object
    /// joins or leaves the scene: look-ups up the hierarchy may be cached against it. 0 outside a scene.
    /// </summary>
    public int HierarchyVersion => GameObject.Scene?.HierarchyVersion ?? 0;

    /// <summary>Grows by one whenever this transform's own local pose is written.</summary>
    public int Version { get; private set; }

    /// <summary>The direct child at the index.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The local +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The local +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The matrix from local to world space (row vectors: p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>Sets the local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Sets the world position and rotation in one change.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point in this transform's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        if (!_inverseValid)
        {
            Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseValid = true;
        }

        return Vector3.Transform(world, _worldToLocal);
    }

    /// <summary>A direction in this transform's space, in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the transform so that its forward axis points at a world point, keeping the world's up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction);
    }

    /// <summary>Turns so that +Z points at the target.</summary>
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent (or to the top level), keeping its world pose or its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        HierarchyChanged();
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene) parent.HierarchyChanged();

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else
            {
                _localScale = scale;
            }
        }

        MarkDirty();
        GameObject.OnParentChanged(oldParent?.GameObject);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
        }

        return null;
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>The index among the parent's children; 0 for a root.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to the end of its parent's children (drawn last on a canvas).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Moves the transform to the index among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        HierarchyChanged();
    }

    internal void HierarchyChanged() => GameObject.Scene?.NoteHierarchyChanged();

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        MarkDirtyTree();
    }

    private void MarkDirtyTree()
    {
        // A dirty transform has only dirty descendants: a child is refreshed only after its parent. So a watcher hears
        // of every change that follows a read of the world pose, and a transform already dirty has told its watchers.
        if (_dirty) return;
        _dirty = true;
        if (_watcher is not null) TellWatchers();
        foreach (var child in _children) child.MarkDirtyTree();
    }

    private void TellWatchers()
    {
        _watcher!.OnPoseChanged();
        if (_moreWatchers is null) return;
        foreach (var w in _moreWatchers) w.OnPoseChanged();
    }

    /// <summary>
    /// Asks to be told when the world pose may have changed (this transform's local pose, an ancestor's, or its parent).
    /// A watcher is told once per change after the world pose was last read: it reads the pose when it acts on the notice.
    /// </summary>
    internal void AddWatcher(IPoseWatcher watcher)
    {
        if (_watcher is null) _watcher = watcher;
        else (_moreWatchers ??= new List<IPoseWatcher>()).Add(watcher);
    }

    internal void RemoveWatcher(IPoseWatcher watcher)
    {
        if (!ReferenceEquals(_watcher, watcher))
        {
            _moreWatchers?.Remove(watcher);
            return;
        }

        _watcher = null;
        if (_moreWatchers is not { Count: > 0 } more) return;
        _watcher = more[^1];
        more.RemoveAt(more.Count - 1);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        RefreshNow();
    }

    private void RefreshNow()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
        _inverseValid = false;
    }
}

/// <summary>Told by a transform that its world pose may have changed.</summary>
internal interface IPoseWatcher
{
    void OnPoseChanged();
}
