using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Nodes;
using Timberstead.Game.Player;

namespace Timberstead.Game.Workers;

/// <summary>
/// An automatic gatherer: walks the route to the forest, works the nearest living tree or stone until its backpack is
/// full, walks the route back, dumps its load at the drop zone and goes again. The collecter does the chopping; this
/// component only decides where to go, turns, and runs or stands.
/// </summary>
public sealed class Worker : Component
{
    /// <summary>A worker's pace before the upgrades.</summary>
    public const float BaseMoveSpeed = 3f;

    public float moveSpeed = BaseMoveSpeed;
    public float gravity = 0.5f;
    public AnimationManager? animManager;
    public CharCollecter? collecter;
    public CharAnimator? animator;
    public Rigidbody? rigidbody;

    /// <summary>Facing in degrees about the vertical axis: 0 faces +z, 90 faces +x.</summary>
    public float rotation;

    /// <summary>The node being gathered; set and cleared by the collecter.</summary>
    public GameObject? activeResource;

    /// <summary>Home: where the workers' house let the worker out; set by the house before the worker starts.</summary>
    public Vector3 spawnPoint;

    /// <summary>A temporary facing that overrides steering; -1 means none.</summary>
    public float forcedRotation = -1f;

    public GameObject? targetResource;

    /// <summary>Where the worker heads; a height of <see cref="StandStillHeight"/> or more means stand still.</summary>
    public Vector3 activeMovePoint = StandStill;

    public int activeMoveIndex = -1;
    public WorkerState state = WorkerState.GoingGatherZone;
    public readonly List<GameObject> resourceObjects = new();
    public readonly List<Vector3> transferPoints = new();

    /// <summary>
    /// The route from the gathering area (index 0) to the base (the last index) where no island's layout gives one (a
    /// worker on bare ground): the first island's points. On an island the layout's own route is walked.
    /// </summary>
    public static readonly Vector3[] Route =
    {
        new(-10.3f, 1f, 6.4f),
        new(-10.3f, 1f, 0f),
        new(0f, 1f, 0f),
        new(0f, 1f, 2.5f),
        new(5.8f, 1f, 2.6f),
        new(5.8f, 1f, 7f),
    };

    public const float StandStillHeight = 10f;
    public const float NearDistance = 1.5f;
    public const float HomeRadius = 2f;
    public const float ForcedTurnSeconds = 0.3f;
    private const float GroundProbeLength = 0.1f;
    private const int SkippedFarthestMax = 5;
    private static readonly Vector3 StandStill = new(0f, 100f, 0f);

    private readonly List<RaycastHit> _hits = new();
    private readonly FarthestFirst _farthestFirst = new();

    protected override void Start()
    {
        animManager = RootManager.animManager;
        collecter = GameObject.GetComponent<CharCollecter>();
        animator = GameObject.GetComponent<CharAnimator>();
        rigidbody = GameObject.GetComponent<Rigidbody>();

        Scene.FindAllWithTag(GameTags.Tree, resourceObjects);
        Scene.FindAllWithTag(GameTags.Stone, resourceObjects);

        var islandRoute = GameObject.GetComponentInParent<Island>()?.Layout?.WorkerRoute;
        if (islandRoute is { Count: >= 2 }) transferPoints.AddRange(islandRoute);
        else transferPoints.AddRange(Route);
        activeMoveIndex = transferPoints.Count - 1;
        ApplyPace(PlayerPreferences.Instance.GetUpgradeLevel(Upgrades.WorkersPace));
    }

    /// <summary>The workers'-pace upgrade: a quicker walk and a bigger load.</summary>
    public void ApplyPace(int level)
    {
        moveSpeed = BaseMoveSpeed * Upgrades.WorkerSpeedFactor(level);
        collecter ??= GameObject.GetComponent<CharCollecter>();
        if (collecter is not null) collecter.carryBonus = Upgrades.WorkerCarryBonus(level);
    }

    protected override void Update()
    {
        if (ShouldStopWorking()) return;
        DecideState();
        ActRegardingState();
    }

    protected override void FixedUpdate() => Move();

    /// <summary>Turns the worker to a facing for 0.3 s (a bump into another worker).</summary>
    public void ForceRotation(float forcedRotation)
    {
        this.forcedRotation = forcedRotation;
        // Each bump's reset clears whatever facing is forced by then, as a plain delayed call.
        RootManager.animManager?.CallAfter(this, static w => w.forcedRotation = -1f, ForcedTurnSeconds);
    }

    /// <summary>The drop zone holds more than it may, and the worker is not in the middle of gathering or unloading.</summary>
    public bool ShouldStopWorking() =>
        collecter is not null
        && collecter.GetActiveStorage() > collecter.maxStorage
        && state is not (WorkerState.GatheringResource or WorkerState.DeliveringResource);

    private void DecideState()
    {
        if (collecter is null) return;
        var empty = collecter.IsBackpackEmpty();
        var full = collecter.IsBackpackFull();
        var gathering = activeResource is not null;
        var s = state;

        if (s == WorkerState.GoingGatherZone && IsNear(transferPoints[0])) state = WorkerState.GoingResource;
        else if (s == WorkerState.GoingBase && IsNear(transferPoints[^1]) && !empty) state = WorkerState.DeliveringResource;
        else if (empty && s is WorkerState.DeliveringResource or WorkerState.GoingBase) state = WorkerState.GoingGatherZone;
        else if (full && !gathering) state = WorkerState.GoingBase;
        else if (gathering) state = WorkerState.GatheringResource;
        else if (s is WorkerState.GoingBase or WorkerState.GoingGatherZone) state = s;
        else state = WorkerState.GoingResource;
    }

    private void ActRegardingState()
    {
        switch (state)
        {
            case WorkerState.GoingResource:
                if (targetResource is null) LookForNextResource();
                else if (IsResourceAlive(targetResource)) activeMovePoint = targetResource.Transform.Position;
                else targetResource = null;
                break;
            case WorkerState.GatheringResource:
                targetResource = null;
                activeMovePoint = StandStill;
                break;
            case WorkerState.DeliveringResource:
                activeMovePoint = StandStill;
                break;
            case WorkerState.GoingBase:
            case WorkerState.GoingGatherZone:
                WalkRoute(state == WorkerState.GoingBase ? 1 : -1);
                break;
        }
    }

    /// <summary>Steps along the route when the current point is reached; the index carries over from the last walk.</summary>
    private void WalkRoute(int step)
    {
        if (IsNear(transferPoints[activeMoveIndex])) activeMoveIndex += step;
        activeMoveIndex = Math.Clamp(activeMoveIndex, 0, transferPoints.Count - 1);
        activeMovePoint = transferPoints[activeMoveIndex];
    }

    /// <summary>
    /// Picks the nearest living node: the list runs farthest first from a random start among the first five, and every
    /// living node met replaces the pick. When all living nodes were skipped the search repeats next frame.
    /// </summary>
    private void LookForNextResource()
    {
        _farthestFirst.From = Transform.Position;
        resourceObjects.Sort(_farthestFirst);
        var start = Scene.Random.Range(0, SkippedFarthestMax);
        for (var i = start; i < resourceObjects.Count; i++)
        {
            if (IsResourceAlive(resourceObjects[i])) targetResource = resourceObjects[i];
        }
    }

    public static bool IsResourceAlive(GameObject node)
    {
        if (node.IsDestroyed) return false;
        var tree = node.GetComponent<TreeController>();
        if (tree is not null && tree.treeHP > 0) return true;
        var stone = node.GetComponent<StoneController>();
        return stone is not null && stone.stoneHP > 0;
    }

    /// <summary>The heading in [0, 360) degrees from the worker toward a point, ignoring height.</summary>
    public float GetTargetDestinationAngle(Vector3 point)
    {
        var q = Transform.Position;
        return (360f + MathF.Atan2(point.X - q.X, point.Z - q.Z) * 57.29578f) % 360f;
    }

    private void Move()
    {
        if (collecter is null) return;
        var stopped = ShouldStopWorking();
        if (state is not (WorkerState.GatheringResource or WorkerState.DeliveringResource))
        {
            if (collecter.GetActiveStorage() > collecter.maxStorage) rotation = GetTargetDestinationAngle(spawnPoint);
            else if (forcedRotation != -1f) rotation = forcedRotation;
            else rotation = GetTargetDestinationAngle(activeMovePoint);
        }

        Transform.Rotation = Rotations.Yaw(rotation);

        var running = stopped
            ? Vector3.Distance(Transform.Position, spawnPoint) > HomeRadius
            : activeMovePoint.Y < StandStillHeight;
        float x = 0f, z = 0f;
        if (running)
        {
            var direction = MathUtil.AngularPos(rotation);
            x = direction.Y * moveSpeed;
            z = direction.X * moveSpeed;
        }

        animator?.SetAnimation(running ? Animation.Run : Animation.Idle, -1, true, false);
        collecter.SetMoving(running);

        if (rigidbody is null) return;
        var vertical = IsFalling() ? rigidbody.Velocity.Y - gravity : 0f;
        rigidbody.Velocity = new Vector3(x, vertical, z);
    }

    /// <summary>True unless a "Platform" lies within a short reach below the feet.</summary>
    public bool IsFalling()
    {
        _hits.Clear();
        var count = Scene.Service<PhysicsWorld>().RaycastAll(Transform.Position, -Vector3.UnitY, GroundProbeLength, _hits);
        for (var i = 0; i < count; i++)
        {
            if (_hits[i].Collider.GameObject.CompareTag(GameTags.Platform)) return false;
        }

        return true;
    }

    private bool IsNear(Vector3 point) => Vector3.Distance(Transform.Position, point) < NearDistance;

    /// <summary>Orders nodes by distance from a point, farthest first; reused so the search allocates nothing.</summary>
    private sealed class FarthestFirst : IComparer<GameObject>
    {
        public Vector3 From;

        public int Compare(GameObject? a, GameObject? b) =>
            Vector3.DistanceSquared(From, b!.Transform.Position).CompareTo(Vector3.DistanceSquared(From, a!.Transform.Position));
    }
}
