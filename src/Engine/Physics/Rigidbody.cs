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
    internal int StepMark;
    internal int MoveMark;
    internal int FirstPassPushMark;

    // What lies near the body's colliders (its own left out), kept from step to step while the cells they cover stay
    // as they were (the cells tell the body when something is filed in or out): the solids, then the triggers. The
    // colliders of one body never meet each other, so a backpack of pieces shares one neighbourhood.
    internal Neighbour[] NearItems = Array.Empty<Neighbour>();
    internal int NearSolidCount;
    internal int NearCount;
    internal CellRange NearRange;
    internal bool NearValid;
    internal bool NearStale;
    internal int NearGeneration;
    internal int NearLargeVersion;
    internal int PushedMark;

    // The pair search before which the neighbours were last gathered: the still colliders among them may be new.
    internal int GatheredPairMark;

    internal ReadOnlySpan<Neighbour> NearSolids => NearItems.AsSpan(0, NearSolidCount);

    internal ReadOnlySpan<Neighbour> NearAll => NearItems.AsSpan(0, NearCount);

    internal void FillNear(List<Neighbour> solids, List<Neighbour> triggers)
    {
        var count = solids.Count + triggers.Count;
        if (NearItems.Length < count)
        {
            // The arrays go round the bodies (one that leaves the world gives its array back).
            if (NearItems.Length > 0) ArrayStash<Neighbour>.Return(NearItems);
            NearItems = ArrayStash<Neighbour>.Rent(count);
        }
        else if (NearCount > count)
        {
            Array.Clear(NearItems, count, NearCount - count);
        }

        solids.CopyTo(NearItems, 0);
        triggers.CopyTo(NearItems, solids.Count);
        NearSolidCount = solids.Count;
        NearCount = count;
    }

    /// <summary>Lets go of the cells watched: the next refresh gathers afresh.</summary>
    internal void ForgetNear()
    {
        NearGeneration++;
        NearValid = false;
    }

    /// <summary>Forgets the neighbours and gives their array back, once the body leaves the world.</summary>
    internal void ReleaseNear()
    {
        ForgetNear();
        if (NearItems.Length > 0) ArrayStash<Neighbour>.Return(NearItems);
        NearItems = Array.Empty<Neighbour>();
        NearSolidCount = 0;
        NearCount = 0;
    }

    // The colliders that belonged to the body at the last step, kept on the body itself (no list between) since every
    // pass of the step reads them; the array is lent while the body is in the world.
    private Collider[] _stepColliders = Array.Empty<Collider>();
    private int _stepColliderCount;

    internal ReadOnlySpan<Collider> StepColliders => new(_stepColliders, 0, _stepColliderCount);

    internal void ClearStepColliders()
    {
        Array.Clear(_stepColliders, 0, _stepColliderCount);
        _stepColliderCount = 0;
    }

    internal void AddStepCollider(Collider c)
    {
        if (_stepColliderCount == _stepColliders.Length)
        {
            var larger = ArrayStash<Collider>.Rent(_stepColliderCount * 2);
            Array.Copy(_stepColliders, larger, _stepColliderCount);
            if (_stepColliders.Length > 0) ArrayStash<Collider>.Return(_stepColliders);
            _stepColliders = larger;
        }

        _stepColliders[_stepColliderCount++] = c;
    }

    internal void ReleaseStepColliders()
    {
        if (_stepColliders.Length > 0) ArrayStash<Collider>.Return(_stepColliders);
        _stepColliders = Array.Empty<Collider>();
        _stepColliderCount = 0;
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
    protected internal override void Awake() => Scene.Service<PhysicsWorld>().OwnersChanged(this);

    protected internal override void OnDestroy() => Scene?.Service<PhysicsWorld>().OwnersChanged(this);

    protected internal override sealed void OnEnable() => Scene.Service<PhysicsWorld>().Register(this);

    protected internal override sealed void OnDisable() => World?.Unregister(this);

    protected internal override Component CloneForCopy()
    {
        var copy = (Rigidbody)base.CloneForCopy();
        copy.WorldIndex = -1;
        copy.World = null;
        copy.StepMark = 0;
        copy.MoveMark = 0;
        copy.FirstPassPushMark = 0;
        copy.NearItems = Array.Empty<Neighbour>();
        copy.NearSolidCount = 0;
        copy.NearCount = 0;
        copy.NearValid = false;
        copy.NearStale = false;
        copy.NearGeneration = 0;
        copy.PushedMark = 0;
        copy.GatheredPairMark = 0;
        copy._stepColliders = Array.Empty<Collider>();
        copy._stepColliderCount = 0;
        return copy;
    }
}
