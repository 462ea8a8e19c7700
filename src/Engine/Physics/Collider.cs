using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Physics;

/// <summary>
/// A collision volume on a scene object: solid, or a trigger that only reports overlaps. It belongs to the nearest
/// rigid body on its own object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component, IPoseWatcher
{
    private static int _nextId;

    // Engine state, reset when the component is copied for a clone.
    internal int Id = Interlocked.Increment(ref _nextId);
    internal int WorldIndex = -1;
    internal PhysicsWorld? World;
    private Rigidbody? _body;
    private int _bodyVersion;
    private bool _bodyFound;

    // Set when the transforms or a shape setting changed since the shape was last built, and until the next step builds it.
    internal bool Moved = true;
    internal bool Queued;
    internal int BodyListIndex = -1;

    /// <summary>What the collision step keeps of the collider, made the first time it builds its shape.</summary>
    internal ColliderState? State;

    /// <summary>A trigger reports overlaps and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            MarkMoved();
        }
    }

    private bool _isTrigger;

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkMoved();
        }
    }

    private Vector3 _center;

    /// <summary>The nearest rigid body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>The world axis-aligned box around the volume as the transforms stand now.</summary>
    public BoundingBox Bounds => TryGetShape(out var shape) ? shape.Bounds : new BoundingBox(Transform.Position, Transform.Position);

    /// <summary>True while the collider takes part in collisions: enabled, active, not destroyed, and its body (if any) detects collisions.</summary>
    public bool IsLive
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var body = FindBody();
            return body is null || body.DetectCollisions;
        }
    }

    internal abstract bool TryGetShape(out WorldShape shape);

    void IPoseWatcher.OnPoseChanged() => MarkMoved();

    /// <summary>Notes that the shape must be built again, and tells the world that holds this collider.</summary>
    internal void MarkMoved()
    {
        Moved = true;
        World?.NoteMoved(this);
    }

    internal Rigidbody? FindBody()
    {
        // The walk up the parents runs again only after something, somewhere, was re-parented or gained or lost a component.
        var version = Transform.HierarchyVersion;
        if (_bodyVersion == version && _bodyFound) return _body;
        _body = Rigidbody.NearestFrom(Transform);
        _bodyVersion = version;
        _bodyFound = true;
        return _body;
    }

    /// <inheritdoc />
    protected internal override sealed void OnEnable()
    {
        Transform.AddWatcher(this);
        Scene.Service<PhysicsWorld>().Register(this);
    }

    /// <inheritdoc />
    protected internal override sealed void OnDisable()
    {
        Transform.RemoveWatcher(this);
        World?.Unregister(this);
    }

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (Collider)base.CloneForCopy();
        copy.Id = Interlocked.Increment(ref _nextId);
        copy.WorldIndex = -1;
        copy.World = null;
        copy._body = null;
        copy._bodyFound = false;
        copy.Moved = true;
        copy.Queued = false;
        copy.BodyListIndex = -1;
        copy.State = null;
        return copy;
    }

    /// <summary>An oriented box shape from a local centre and size, with the object's world pose and scale.</summary>
    internal bool BoxShape(Vector3 localCenter, Vector3 size, out WorldShape shape)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        shape = WorldShape.Box(t.TransformPoint(localCenter), t.Rotation, size * scale * 0.5f);
        return true;
    }

    /// <summary>A vertical capsule (a sphere when the height does not exceed the diameter) with the object's world scale.</summary>
    internal bool CapsuleShape(float radius, float height, out WorldShape shape)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var r = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z);
        var halfSegment = MathF.Max(0f, MathF.Abs(height) * scale.Y * 0.5f - r);
        shape = WorldShape.Capsule(t.TransformPoint(Center), halfSegment, r);
        return true;
    }
}

/// <summary>A box oriented by the object's world rotation.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkMoved();
        }
    }

    private Vector3 _size = Vector3.One;

    internal override bool TryGetShape(out WorldShape shape) => BoxShape(Center, Size, out shape);
}

/// <summary>A sphere around the centre.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The sphere's radius in local units, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkMoved();
        }
    }

    internal override bool TryGetShape(out WorldShape shape)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var r = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = WorldShape.Capsule(t.TransformPoint(Center), 0f, r);
        return true;
    }
}

/// <summary>A capsule standing upright in the world; Height is the whole length, both caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The capsule's radius in local units, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkMoved();
        }
    }

    /// <summary>The capsule's full height, ends included, in local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkMoved();
        }
    }

    internal override bool TryGetShape(out WorldShape shape) => CapsuleShape(Radius, Height, out shape);
}

/// <summary>Collides as the local bounding box of its mesh (moved by Center), oriented by the object's world rotation.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose bounding box is the volume; without a mesh the collider takes no part.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkMoved();
        }
    }

    private Mesh? _mesh;

    internal override bool TryGetShape(out WorldShape shape)
    {
        if (Mesh is null)
        {
            shape = default;
            return false;
        }

        var bounds = Mesh.Bounds;
        return BoxShape(Center + bounds.Center, bounds.Size, out shape);
    }
}
