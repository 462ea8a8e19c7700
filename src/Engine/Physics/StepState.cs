using System.Numerics;

namespace Timberstead.Engine.Physics;

// What the collision step keeps of a body and of a collider, apart from the components themselves. Once the sync has
// read the transforms, the passes of a step (push-out, the pair search, the grid) read only these records; when
// push-out is done, the pushed bodies take their new positions. The world makes a record the first time it looks at a
// component, so the records of a level's colliders, and those of its bodies, lie side by side in memory in the order
// the step walks them, instead of each among its object's transform, lists and name, spread over pages that a large
// scene has too many of for the processor to keep track of.

/// <summary>The step's record of a rigid body: its colliders as the last step found them, and what lies near them.</summary>
internal sealed class BodyState
{
    public readonly Rigidbody Body;

    public int StepMark;
    public int PushedMark;

    // The pair search before which the neighbours were last gathered: the still colliders among them may be new.
    public int GatheredPairMark;

    // Set by the sync from the body's settings: a dynamic body, switched on, is moved by push-out.
    public bool Pushable;

    // The body's world position and velocity as the sync found them. Each push moves the position here, and takes away
    // the velocity into what was pushed against; both go back to the body once push-out is done, so that pushing reads
    // and writes these records only (the pushes add up in the same order as they would on the transform).
    public Vector3 Position;
    public Vector3 Velocity;

    // What lies near the body's colliders (its own left out), kept from step to step while the cells they cover stay
    // as they were (the cells tell the body when something is filed in or out): the solids, then the triggers. The
    // colliders of one body never meet each other, so a backpack of pieces shares one neighbourhood.
    public Neighbour[] NearItems = Array.Empty<Neighbour>();
    public int NearSolidCount;
    public int NearCount;
    public CellRange NearRange;
    public bool NearValid;
    public bool NearStale;
    public int NearGeneration;
    public int NearLargeVersion;

    // The colliders that belonged to the body at the last step; the array is lent while the body is in the world.
    private ColliderState[] _stepColliders = Array.Empty<ColliderState>();
    private int _stepColliderCount;

    public BodyState(Rigidbody body) => Body = body;

    public ReadOnlySpan<Neighbour> NearSolids => NearItems.AsSpan(0, NearSolidCount);

    public ReadOnlySpan<Neighbour> NearAll => NearItems.AsSpan(0, NearCount);

    public ReadOnlySpan<ColliderState> StepColliders => new(_stepColliders, 0, _stepColliderCount);

    public void FillNear(List<Neighbour> solids, List<Neighbour> triggers)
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
    public void ForgetNear()
    {
        NearGeneration++;
        NearValid = false;
    }

    /// <summary>Forgets the neighbours and gives their array back, once the body leaves the world.</summary>
    public void ReleaseNear()
    {
        ForgetNear();
        if (NearItems.Length > 0) ArrayStash<Neighbour>.Return(NearItems);
        NearItems = Array.Empty<Neighbour>();
        NearSolidCount = 0;
        NearCount = 0;
    }

    public void ClearStepColliders()
    {
        Array.Clear(_stepColliders, 0, _stepColliderCount);
        _stepColliderCount = 0;
    }

    public void AddStepCollider(ColliderState c)
    {
        if (_stepColliderCount == _stepColliders.Length)
        {
            var larger = ArrayStash<ColliderState>.Rent(_stepColliderCount * 2);
            Array.Copy(_stepColliders, larger, _stepColliderCount);
            if (_stepColliders.Length > 0) ArrayStash<ColliderState>.Return(_stepColliders);
            _stepColliders = larger;
        }

        _stepColliders[_stepColliderCount++] = c;
    }

    public void ReleaseStepColliders()
    {
        if (_stepColliders.Length > 0) ArrayStash<ColliderState>.Return(_stepColliders);
        _stepColliders = Array.Empty<ColliderState>();
        _stepColliderCount = 0;
    }
}

/// <summary>The step's record of a collider: its world shape, where it is filed in the grid, and whose it is.</summary>
internal sealed class ColliderState
{
    public readonly Collider Collider;
    public readonly int Id;

    // Refreshed by every physics step (and by an explicit transform sync).
    public WorldShape Shape;
    public BodyState? Owner;
    public bool IsTrigger;
    public bool Eligible;

    // The pair search this collider's shape, body or eligibility last changed before: while neither collider of a
    // touching pair changes, the pair stands without being tested again.
    public int ChangedPairMark;

    // Where the grid holds it: each cell it covers, and its slot there.
    public CellRange Cells;
    public bool InHash;
    public bool InLarge;
    public bool FiledAsTrigger;
    public int[] CellSlots = Array.Empty<int>();
    public SpatialHash.Bucket[] CellBuckets = Array.Empty<SpatialHash.Bucket>();
    public int QueryMark;

    public ColliderState(Collider collider)
    {
        Collider = collider;
        Id = collider.Id;
    }

    /// <summary>The body it belonged to at the last step, or null for a static collider.</summary>
    public Rigidbody? StepBody => Owner?.Body;
}
