using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;

namespace Timberstead.Game.Construction;

/// <summary>
/// Walks a body out of a building that has just completed around it, to the nearest side where there is ground and
/// nothing solid: the building's collider would otherwise throw it out in one step, and from the middle of the
/// footprint straight down through the ground.
/// </summary>
public sealed class StepOut : Component
{
    /// <summary>The slowest and the quickest a step out may take, in seconds.</summary>
    public const float MinDuration = 0.25f, MaxDuration = 0.8f;

    /// <summary>The pace of a step out, in metres a second.</summary>
    public const float Pace = 3.5f;

    /// <summary>The gap left between the body and the building's wall.</summary>
    public const float Clearance = 0.1f;

    private static readonly string[] CharacterTags = ["Player", "Worker", "Mount"];
    // Scratch lists, one set per thread: scenes on other threads complete their buildings at the same time.
    [ThreadStatic] private static List<GameObject>? _found;
    [ThreadStatic] private static List<Collider>? _overlaps;
    [ThreadStatic] private static List<RaycastHit>? _hits;

    private static List<GameObject> Found => _found ??= new List<GameObject>();
    private static List<Collider> Overlaps => _overlaps ??= new List<Collider>();
    private static List<RaycastHit> Hits => _hits ??= new List<RaycastHit>();

    private Rigidbody? _body;
    private Vector3 _start;
    private Vector3 _target;
    private float _duration;
    private float _elapsed;

    /// <summary>Where the body is being walked to.</summary>
    public Vector3 Target => _target;

    /// <summary>
    /// Starts a step out for every character body that stands inside the (still switched off) building collider;
    /// returns the seconds until the last one is out, 0 when nobody is inside.
    /// </summary>
    public static float ClearFootprint(Scene scene, BoxCollider building)
    {
        var longest = 0f;
        Found.Clear();
        foreach (var tag in CharacterTags) scene.FindAllWithTag(tag, Found);
        foreach (var o in Found)
        {
            if (o.GetComponent<Rigidbody>() is not { IsDestroyed: false } body) continue;
            var radius = o.GetComponent<CapsuleCollider>()?.Radius ?? HorseRadius;
            if (!Inside(building, o.Transform.Position, radius, out var local)) continue;
            var target = NearestFreeSide(scene, building, body, local, radius);
            var step = o.GetComponent<StepOut>() ?? o.AddComponent<StepOut>();
            step.Begin(body, target);
            longest = MathF.Max(longest, step._duration);
        }

        Found.Clear();
        return longest;
    }

    protected override void FixedUpdate()
    {
        if (_body is not { IsDestroyed: false } body)
        {
            Scene.Destroy(this);
            return;
        }

        // Runs after the walking code of the same object (added later), so its velocity wins for the step.
        _elapsed += Clock.FixedDeltaTime;
        var t = MathF.Min(1f, _elapsed / _duration);
        var eased = 1f - (1f - t) * (1f - t);
        var want = Vector3.Lerp(_start, _target, eased);
        var at = body.Transform.Position;
        var v = (want - at) / Clock.FixedDeltaTime;
        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
        if (t < 1f) return;
        body.Velocity = body.Velocity with { X = 0f, Z = 0f };
        Scene.Destroy(this);
    }

    private const float HorseRadius = 0.65f;

    private void Begin(Rigidbody body, Vector3 target)
    {
        _body = body;
        _start = body.Transform.Position;
        _target = target with { Y = _start.Y };
        _elapsed = 0f;
        var distance = Vector2.Distance(new Vector2(_start.X, _start.Z), new Vector2(_target.X, _target.Z));
        _duration = Math.Clamp(distance / Pace, MinDuration, MaxDuration);
    }

    private static bool Inside(BoxCollider building, Vector3 position, float radius, out Vector3 local)
    {
        local = building.Transform.InverseTransformPoint(position) - building.Center;
        var half = building.Size * 0.5f;
        return MathF.Abs(local.X) < half.X + radius && MathF.Abs(local.Z) < half.Z + radius && local.Y < half.Y;
    }

    /// <summary>Of the four sides, the nearest whose spot outside the wall has ground under it and nothing solid on it.</summary>
    private static Vector3 NearestFreeSide(Scene scene, BoxCollider building, Rigidbody body, Vector3 local, float radius)
    {
        var half = building.Size * 0.5f;
        var gap = radius + Clearance;
        Span<Vector3> sides =
        [
            new(half.X + gap, local.Y, Math.Clamp(local.Z, -half.Z, half.Z)),
            new(-half.X - gap, local.Y, Math.Clamp(local.Z, -half.Z, half.Z)),
            new(Math.Clamp(local.X, -half.X, half.X), local.Y, half.Z + gap),
            new(Math.Clamp(local.X, -half.X, half.X), local.Y, -half.Z - gap),
        ];
        var physics = scene.Service<PhysicsWorld>();
        var t = building.Transform;
        var best = t.TransformPoint(building.Center + sides[0]);
        var bestDistance = float.MaxValue;
        var nearestAny = best;
        var nearestAnyDistance = float.MaxValue;
        foreach (var side in sides)
        {
            var distance = Vector2.Distance(new Vector2(side.X, side.Z), new Vector2(local.X, local.Z));
            var world = t.TransformPoint(building.Center + side);
            if (distance < nearestAnyDistance)
            {
                nearestAny = world;
                nearestAnyDistance = distance;
            }

            if (distance >= bestDistance || !IsFree(physics, body, world, radius)) continue;
            best = world;
            bestDistance = distance;
        }

        return bestDistance < float.MaxValue ? best : nearestAny;
    }

    private static bool IsFree(PhysicsWorld physics, Rigidbody body, Vector3 feet, float radius)
    {
        var grounded = false;
        physics.RaycastAll(feet + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 0.8f, Hits);
        foreach (var hit in Hits)
        {
            if (hit.Collider.GameObject.CompareTag("Platform")) grounded = true;
        }

        Hits.Clear();
        if (!grounded) return false;

        physics.OverlapSphere(feet + new Vector3(0f, radius + 0.05f, 0f), radius, Overlaps, includeTriggers: false);
        var free = true;
        foreach (var c in Overlaps)
        {
            if (c.AttachedRigidbody == body || c.GameObject.CompareTag("Platform")) continue;
            free = false;
        }

        Overlaps.Clear();
        return free;
    }
}
