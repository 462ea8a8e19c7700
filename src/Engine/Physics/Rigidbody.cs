using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Physics;

/// <summary>A body moved by its velocity every physics step; the colliders on its object and its descendants belong to it.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Engine gravity along y, in units per second squared, for bodies that use it.</summary>
    public const float Gravity = -9.81f;

    internal int WorldIndex = -1;
    internal PhysicsWorld? World;
    internal int MoveMark;

    /// <summary>What the collision step keeps of the body, made the first time it looks at it.</summary>
    internal BodyState? State;

    private Rigidbody? _outer;
    private int _outerVersion;
    private bool _outerFound;

    /// <summary>The nearest body on an ancestor, or null; the walk up runs again only after the hierarchy changed somewhere.</summary>
    internal Rigidbody? OuterBody()
    {
        var version = Transform.HierarchyVersion;
        if (_outerFound && _outerVersion == version) return _outer;
        _outer = NearestFrom(Transform.Parent);
        _outerVersion = version;
        _outerFound = true;
        return _outer;
    }

    /// <summary>The first body found on a transform or up its parents, or null.</summary>
    internal static Rigidbody? NearestFrom(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is not null) return body;
        }

        return null;
    }

    /// <summary>World velocity in units per second; each physics step moves the body by Velocity times the step.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (ignored while rotation is frozen).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds engine gravity to the velocity every step; off for characters that apply their own.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Off: the body's colliders end every overlap with exit events at the next step and start no new ones.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Keeps the rotation as the game sets it: angular velocity does not turn the body.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>A kinematic body is moved only by its transform: velocity, gravity and push-out leave it in place.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>True when the physics step moves and pushes this body.</summary>
    public bool IsDynamic => !IsKinematic;

    // The colliders below belong to the nearest body: one added or removed changes whose they are.
    /// <inheritdoc />
    protected internal override void Awake() => Scene.Service<PhysicsWorld>().OwnersChanged(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Scene?.Service<PhysicsWorld>().OwnersChanged(this);

    /// <inheritdoc />
    protected internal override sealed void OnEnable() => Scene.Service<PhysicsWorld>().Register(this);

    /// <inheritdoc />
    protected internal override sealed void OnDisable() => World?.Unregister(this);

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (Rigidbody)base.CloneForCopy();
        copy.WorldIndex = -1;
        copy.World = null;
        copy.MoveMark = 0;
        copy.State = null;
        copy._outer = null;
        copy._outerFound = false;
        return copy;
    }
}
