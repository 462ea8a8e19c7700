using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Physics;

/// <summary>
/// A collision volume on a scene object: solid, or a trigger that only reports overlaps. It belongs to the nearest
/// rigid body on its own object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    // Engine state, reset when the component is copied for a clone.
    internal int Id = Interlocked.Increment(ref _nextId);
    internal int WorldIndex = -1;
    internal PhysicsWorld? World;
    internal CellRange Cells;
    internal bool InHash;
    internal bool InLarge;
    internal bool FiledAsTrigger;
    internal int[] CellSlots = Array.Empty<int>();
    private Rigidbody? _body;
    private int _bodyVersion;
    private bool _bodyFound;
    internal int QueryMark;

    // The pose the last computed shape was built from: every transform from this one up to the top with its version,
    // and the version of the shape's own settings. While all of them stand, the shape needs no rebuilding.
    private Transform[] _poseChain = Array.Empty<Transform>();
    private int[] _poseVersions = Array.Empty<int>();
    private int _poseDepth = -1;
    private int _poseShapeVersion;

    /// <summary>Grows whenever a setting that shapes the volume (centre, size, radius, height, mesh) is written.</summary>
    internal int ShapeVersion;

    // Refreshed by every physics step (and by an explicit transform sync).
    internal Rigidbody? StepBody;
    internal bool Eligible;
    internal WorldShape Shape;

    /// <summary>A trigger reports overlaps and never pushes or is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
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

    /// <summary>True while the shape last remembered with <see cref="RememberPose"/> still holds: no transform up the chain and no shape setting was written since.</summary>
    internal bool PoseUnchanged()
    {
        if (_poseDepth < 0 || _poseShapeVersion != ShapeVersion) return false;
        var i = 0;
        for (var t = Transform; t is not null; t = t.Parent, i++)
        {
            if (i >= _poseDepth || !ReferenceEquals(_poseChain[i], t) || _poseVersions[i] != t.Version) return false;
        }

        return i == _poseDepth;
    }

    /// <summary>Notes the pose the shape was just built from.</summary>
    internal void RememberPose()
    {
        var depth = 0;
        for (var t = Transform; t is not null; t = t.Parent) depth++;
        if (_poseChain.Length < depth)
        {
            _poseChain = new Transform[depth];
            _poseVersions = new int[depth];
        }

        var i = 0;
        for (var t = Transform; t is not null; t = t.Parent, i++)
        {
            _poseChain[i] = t;
            _poseVersions[i] = t.Version;
        }

        for (var j = depth; j < _poseDepth; j++) _poseChain[j] = null!;
        _poseDepth = depth;
        _poseShapeVersion = ShapeVersion;
    }

    /// <summary>Drops the remembered pose, so the next step builds the shape afresh.</summary>
    internal void ForgetPose()
    {
        if (_poseDepth < 0) return;
        Array.Clear(_poseChain);
        _poseDepth = -1;
    }

    internal Rigidbody? FindBody()
    {
        // The walk up the parents runs again only after something, somewhere, was re-parented or gained or lost a component.
        var version = Transform.HierarchyVersion;
        if (_bodyVersion == version && _bodyFound) return _body;
        _body = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            _body = t.GameObject.GetComponent<Rigidbody>();
            if (_body is not null) break;
        }

        _bodyVersion = version;
        _bodyFound = true;
        return _body;
    }

    protected internal override sealed void OnEnable() => Scene.Service<PhysicsWorld>().Register(this);

    protected internal override sealed void OnDisable() => World?.Unregister(this);

    protected internal override Component CloneForCopy()
    {
        var copy = (Collider)base.CloneForCopy();
        copy.Id = Interlocked.Increment(ref _nextId);
        copy.WorldIndex = -1;
        copy.World = null;
        copy.Cells = default;
        copy.InHash = false;
        copy.InLarge = false;
        copy.FiledAsTrigger = false;
        copy.CellSlots = Array.Empty<int>();
        copy._body = null;
        copy._bodyFound = false;
        copy.QueryMark = 0;
        copy.StepBody = null;
        copy.Eligible = false;
        copy.Shape = default;
        copy._poseChain = Array.Empty<Transform>();
        copy._poseVersions = Array.Empty<int>();
        copy._poseDepth = -1;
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
            ShapeVersion++;
        }
    }

    private Vector3 _size = Vector3.One;

    internal override bool TryGetShape(out WorldShape shape) => BoxShape(Center, Size, out shape);
}

/// <summary>A sphere around the centre.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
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

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeVersion++;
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
            ShapeVersion++;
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
