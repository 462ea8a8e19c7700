using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;

namespace Timberstead.Game.Hosting;

/// <summary>
/// The autopilot and the horse. Once a stable stands, a person gets on the horse and stays on it: the game puts the
/// rider down at every tree and stone, so after gathering the autopilot walks the step back to the horse and rides on,
/// unless the next goal is so near that fetching the horse costs more than it saves. Mounting happens by touch and
/// only after the game's cooldown, so it waits out the cooldown off the horse and backs off to touch it anew when a
/// touch did not mount.
/// </summary>
public sealed partial class Autopilot
{

    /// <summary>The stable's distance counts this much when choosing where to unload: it comes first whenever it takes something.</summary>
    private const float StablePreference = 0f;

    /// <summary>Riding to a goal may take this much longer than walking and still be chosen: the horse is then at hand for the trips after it.</summary>
    private const float KeepHorseBonus = 0.5f;

    /// <summary>The stop at the horse and the turn toward the goal, in seconds.</summary>
    private const float MountOverhead = 0.6f;

    private const float RideGiveUpSeconds = 15f;

    /// <summary>How near a paid stable the autopilot waits for its horse instead of walking off and coming back.</summary>
    private const float AwaitHorseDistance = 9f;

    private const float AwaitHorseSeconds = 4f;

    /// <summary>Where to wait out the mounting cooldown: far enough from the horse that it is not touched yet.</summary>
    private const float CooldownStandoff = 1.8f;

    /// <summary>Nearer than this to the horse's origin the rider is pressing against its body.</summary>
    private const float TouchDistance = 1.2f;

    private const float TouchWithoutMountSeconds = 0.6f;
    private const float BackOffSeconds = 0.5f;

    /// <summary>On horseback, how far from a node's volume to wait while the game would not yet put the rider down.</summary>
    private const float NodeStandoff = 1.5f;

    /// <summary>How far beyond the standoff a rider that rode into a node steps out before turning back to it.</summary>
    private const float NodeStepOutExtra = 1f;

    /// <summary>A horse below this height has gone into the water.</summary>
    private const float DrownedHeight = -1f;

    /// <summary>How far ahead a turn away is tried for ground before it is taken.</summary>
    private const float AwayProbe = 1.2f;

    /// <summary>How far beyond a node's volume the horse may end up when the game puts the rider down there: it steps up to 1 aside toward +x and +z.</summary>
    private const float DismountReachBehind = 0.6f;
    private const float DismountReachAhead = 1.6f;

    /// <summary>Half the horse's footprint: all of it must stand on ground, or riding it drops it into the water.</summary>
    private const float HorseHalfFootprint = 0.4f;

    private GameObject? _riddenHorse;
    private GameObject? _noticedHorse;
    private bool _wasMounted;
    private float _touchingSince = float.NaN;
    private float _backOffUntil = float.NegativeInfinity;
    private int _mounts;
    private long _mountedFrames;

    /// <summary>How many times the woodcutter got on a horse while the autopilot played.</summary>
    public int Mounts => _mounts;

    /// <summary>The frames the autopilot played on horseback.</summary>
    public long MountedFrames => _mountedFrames;

    /// <summary>The horse of the level in play, ridden or standing; null when no stable has produced one.</summary>
    public GameObject? Horse => FindHorse();

    private GameObject? FindHorse()
    {
        if (_movement?.activeMount is { IsDestroyed: false } ridden) return ridden;
        return _scene.FindWithTag(GameTags.Mount) is { IsDestroyed: false } horse ? horse : null;
    }

    /// <summary>Counts mountings and, when the rider was put down away from the goal, drops the goal so that the horse is reconsidered.</summary>
    private void NoteMounting(bool mounted, Vector2 here)
    {
        if (mounted)
        {
            _mountedFrames++;
            if (!_wasMounted)
            {
                _mounts++;
                _riddenHorse = _movement!.activeMount;
            }
        }
        else if (_wasMounted && !(GoalKind == AutopilotGoalKind.Gather && DistanceToRegion(here) < NodeStandoff))
        {
            SetGoal(AutopilotGoalKind.None, null);
        }
        else if (GoalKind != AutopilotGoalKind.Ride && FindHorse() is { } horse && !ReferenceEquals(horse, _riddenHorse)
                 && !ReferenceEquals(horse, _noticedHorse))
        {
            // A horse just came: think again now rather than after the errand in hand.
            _noticedHorse = horse;
            SetGoal(AutopilotGoalKind.None, null);
        }

        _wasMounted = mounted;
    }

    /// <summary>
    /// Whether to get on the horse before going for the goal (none: nothing else to do). A horse never ridden is
    /// always fetched; after that, riding must not take much longer than walking.
    /// </summary>
    private bool RideFirst(Vector2 here, GameObject? goal, out GameObject horse)
    {
        horse = null!;
        if (FindHorse() is not { } found || _movement is not { } movement || IsAvoided(found) || !Reachable(found)) return false;
        horse = found;
        if (!ReferenceEquals(found, _riddenHorse) || goal is null) return true;
        if (IsNode(goal) && !SafeToDismountAt(goal)) return false;

        var at = Flat(found.Transform.Position);
        var target = Flat(goal.Transform.Position);
        var walk = Vector2.Distance(here, target) / movement.moveSpeed;
        var cooldown = movement.canMount ? 0f : MathF.Max(0f, movement.remountCd - movement.mountCounter);
        var toHorse = MathF.Max(Vector2.Distance(here, at) / movement.moveSpeed, cooldown);
        var ride = toHorse + MountOverhead + Vector2.Distance(at, target) / movement.mountSpeed;
        return ride < walk + KeepHorseBonus;
    }

    /// <summary>
    /// A horse standing wholly on ground. One pushed over the water when it last put its rider down stands there
    /// until ridden, and ridden it falls: it is left alone.
    /// </summary>
    private bool Reachable(GameObject horse)
    {
        var p = horse.Transform.Position;
        if (p.Y < DrownedHeight) return false;
        var at = Flat(p);
        return _builtNav is not { Width: > 0 } nav || nav.IsGroundUnder(at - new Vector2(HorseHalfFootprint), at + new Vector2(HorseHalfFootprint));
    }

    /// <summary>Whether the horse stays on ground when the game puts the rider down at this tree or stone.</summary>
    private bool SafeToDismountAt(GameObject node)
    {
        if (_builtNav is not { Width: > 0 } nav) return true;
        _colliders.Clear();
        node.GetComponents(_colliders);
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || !c.IsLive) continue;
            var b = c.Bounds;
            var min = new Vector2(b.Min.X, b.Min.Z) - new Vector2(DismountReachBehind + HorseHalfFootprint);
            var max = new Vector2(b.Max.X, b.Max.Z) + new Vector2(DismountReachAhead + HorseHalfFootprint);
            return nav.IsGroundUnder(min, max);
        }

        return true;
    }

    private static bool IsNode(GameObject o) => o.CompareTag(GameTags.Tree) || o.CompareTag(GameTags.Stone);

    /// <summary>A stable near by whose last pieces are paid for but which has not finished yet: its horse comes in a moment.</summary>
    private GameObject? StableAboutToFinish(Vector2 here)
    {
        if (FindHorse() is not null) return null;
        _found.Clear();
        _scene.FindAllWithTag(GameTags.Structure, _found);
        foreach (var o in _found)
        {
            if (o.GetComponent<StructureController>() is not { type: StructureType.Stable } site || site.isBuildingCompleted || !site.IsCompleted()) continue;
            if (IsAvoided(o) || Vector2.Distance(here, Flat(o.Transform.Position)) > AwaitHorseDistance) continue;
            return o;
        }

        return null;
    }

    private void KeepOrDropAwaitHorse(GameObject? stable)
    {
        if (stable is null || stable.IsDestroyed || FindHorse() is not null) SetGoal(AutopilotGoalKind.None, null);
        else if (Now - _goalSince > AwaitHorseSeconds) Avoid(stable, AvoidSeconds);
    }

    private void KeepOrDropRide(GameObject? horse, bool mounted)
    {
        if (horse is null || horse.IsDestroyed || mounted)
        {
            SetGoal(AutopilotGoalKind.None, null);
            return;
        }

        if (Now - _goalSince > RideGiveUpSeconds)
        {
            Avoid(horse, AvoidSeconds);
            return;
        }

        _goalPoint = Flat(horse.Transform.Position);
        SetRegionAround(_goalPoint, PointRegionHalf);
    }

    /// <summary>Walks into the horse; off it during the cooldown, and back off for a fresh touch when touching did not mount.</summary>
    private bool SteerToHorse(AutopilotNavigation nav, Vector2 here, out float heading)
    {
        heading = 0f;
        var distance = Vector2.Distance(here, _goalPoint);
        if (Now < _backOffUntil)
        {
            heading = AwayHeading(nav, here, _goalPoint);
            return true;
        }

        if (_movement is { canMount: false })
        {
            _touchingSince = float.NaN;
            _hasPath = false;
            if (distance >= CooldownStandoff) return false;
            heading = AwayHeading(nav, here, _goalPoint);
            return true;
        }

        if (distance < TouchDistance)
        {
            if (float.IsNaN(_touchingSince)) _touchingSince = Now;
            else if (Now - _touchingSince > TouchWithoutMountSeconds)
            {
                _touchingSince = float.NaN;
                _backOffUntil = Now + BackOffSeconds;
            }
        }
        else
        {
            _touchingSince = float.NaN;
        }

        heading = SteerAlongPath(nav, here, _goalPoint);
        return true;
    }

    /// <summary>
    /// On horseback toward a tree or stone: the game puts the rider down when the horse enters its volume, but not
    /// within the cooldown after mounting. So wait short of the volume until the cooldown is over, and when the horse
    /// got in without putting the rider down, ride out again to enter anew.
    /// </summary>
    private bool RideIntoNode(AutopilotNavigation nav, Vector2 here, bool inside, out float heading)
    {
        heading = 0f;
        if (inside)
        {
            var middle = (_regionMin + _regionMax) * 0.5f;
            var away = here - middle;
            away = away.LengthSquared() < 1e-4f ? new Vector2(0f, -1f) : Vector2.Normalize(away);
            var min = _regionMin;
            var max = _regionMax;
            SetGoal(AutopilotGoalKind.StepOut, _goal);
            _regionMin = min;
            _regionMax = max;
            _goalPoint = middle + away * (Vector2.Distance(min, max) * 0.5f + NodeStandoff + NodeStepOutExtra);
            _stepOutMargin = NodeStandoff;
            heading = Heading(here, _goalPoint);
            return true;
        }

        if (_movement is { canDismount: false } && DistanceToRegion(here) < NodeStandoff)
        {
            _hasPath = false;
            return false;
        }

        heading = SteerAlongPath(nav, here, _goalPoint);
        return true;
    }

    /// <summary>A heading away from a point, turned aside when straight away is no ground.</summary>
    private static float AwayHeading(AutopilotNavigation nav, Vector2 here, Vector2 from)
    {
        var away = Heading(from, here);
        if (nav.Width == 0) return away;
        for (var turn = 0; turn < 4; turn++)
        {
            var candidate = away + (turn switch { 1 => 90f, 2 => -90f, 3 => 180f, _ => 0f });
            var radians = candidate * MathF.PI / 180f;
            var ahead = here + new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * AwayProbe;
            if (nav.IsWalkable(ahead)) return candidate;
        }

        return away;
    }
}
