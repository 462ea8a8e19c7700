using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Player;

namespace Timberstead.Game.Hosting;

/// <summary>What the autopilot is about.</summary>
public enum AutopilotGoalKind
{
    None = 0,
    StartGame,
    Gather,
    PickUp,
    Deliver,
    StepOut,
    Ride,
    AwaitHorse,
    PressResultButton,
    Shop,
}

/// <summary>
/// Plays the game as a person would, through the pointer alone: it looks at what stands in the level to choose a
/// goal, and acts only by pressing, dragging and releasing in logical screen pixels. It chops and mines while the
/// backpack has room and a site still needs that kind of piece, walks into the site that needs what it carries and
/// stands there to unload, rides the horse once there is one (AutopilotRiding.cs), keeps to the ground and away from
/// traps, starts the game at the main menu and presses the result screen's button once it is armed.
/// </summary>
public sealed partial class Autopilot : IInputSource
{
    private const float FootClearance = 0.45f;
    private const float RideClearance = 0.8f;
    private const float GridRebuildInterval = 4f;
    private const float ReplanInterval = 1.25f;
    private const float GatherStallSeconds = 5f;
    private const float DeliverStallSeconds = 2.5f;
    private const float PickUpPreference = 0.7f;

    /// <summary>How far past a site's edge to step before walking in again: the whole body must leave its volume for the entry to count.</summary>
    private const float DeliverStepOutMargin = 0.8f;

    /// <summary>How far beyond the corner of a site the step out aims, so the walk out is straight and long enough.</summary>
    private const float StepOutReach = 2f;

    /// <summary>A step out that has not left the site by then gives up, and the goal is chosen again.</summary>
    private const float StepOutSeconds = 4f;

    /// <summary>How long a goal that could not be worked (a stalled node, an unreachable horse) is left alone.</summary>
    private const float AvoidSeconds = 8f;

    /// <summary>A node not reached by then is left alone for a while: something the grid does not know is in the way.</summary>
    private const float ReachNodeSeconds = 30f;

    /// <summary>A loose piece not picked up by then is left alone for <see cref="AvoidPieceSeconds"/>.</summary>
    private const float PickUpSeconds = 12f;

    private const float AvoidPieceSeconds = 10f;

    /// <summary>How far from a loose piece a walkable cell may be for the piece to count as reachable.</summary>
    private const float PieceReach = 1f;

    // The goal's rectangle: around a point (a piece, the horse), or a trigger's shrunk by a margin so that standing
    // inside it surely stands inside the trigger (a site's more, as the whole body must be in).
    private const float PointRegionHalf = 0.2f;
    // Negative: the body gathers once it overlaps the node's volume, so its middle a little past the edge is enough, and
    // a stone's solid leaves little room deeper in.
    private const float NodeRegionShrink = -0.1f;
    private const float SiteRegionShrink = 0.35f;
    private const float ObjectRegionHalf = 0.3f;
    private const float SmallestRegionHalf = 0.05f;

    // The drag starts here on the screen (a share of its width and height), where a thumb would rest.
    private const float DragAnchorX = 0.5f;
    private const float DragAnchorY = 0.3f;

    /// <summary>A result button smaller than this (in logical pixels) is still growing in and is not pressed yet.</summary>
    private const float PressableButtonSize = 8f;

    private const float ClickCooldownSeconds = 0.5f;

    // Walking a path: a cell counts as reached within a share of a cell, the walk aims at the farthest cell ahead (up
    // to a number of cells) that a straight line reaches, and the last cell gives way to the goal point itself.
    private const int LookAheadCells = 12;
    private const float ReachedCellShare = 1.25f;
    private const float LastCellShare = 1.5f;
    private const float ClearLineSkip = 0.6f;

    /// <summary>Further than this from the next cell of the path, the path is planned again.</summary>
    private const float OffPathDistance = 2f;

    // How far from the woodcutter and from the goal point the nearest walkable cell is sought when either is off the grid.
    private const float StartSnapRadius = 3f;
    private const float GoalSnapRadius = 4f;

    // Stuck: held and moved less than a distance over an interval; then a sideways step for a moment.
    private const float StuckCheckSeconds = 1.5f;
    private const float StuckDistance = 0.4f;
    private const float DetourSeconds = 0.6f;
    private const float DetourTurn = 90f;

    private readonly Scene _scene;
    private readonly AutopilotNavigation _footNav = new();
    private readonly AutopilotNavigation _rideNav = new();
    private readonly List<GameObject> _found = new(256);
    private readonly List<Collider> _colliders = new();
    private readonly List<(GameObject Target, float Until)> _avoid = new();

    private GameObject? _player;
    private CharCollecter? _collecter;
    private CharMovement? _movement;
    private AutopilotNavigation? _builtNav;
    private float _gridBuiltAt = float.NegativeInfinity;
    private GameObject? _gridWorld;
    private int _gridCompletedSites = -1;
    private bool _gridMounted;

    private GameObject? _goal;
    private Vector2 _regionMin, _regionMax, _goalPoint;
    private float _goalSince;
    private float _progressAt;
    private int _progressMark;

    private float _stepOutMargin;

    private int _pathIndex;
    private float _plannedAt = float.NegativeInfinity;
    private bool _hasPath;

    private bool _held;
    private Vector2 _anchor;
    private Vector2 _pointer;
    private int _clickStage;
    private float _clickCooldownUntil;

    private Vector2 _stuckCheckPosition;
    private float _stuckCheckAt;
    private float _detourUntil;
    private float _detourHeading;
    private int _detours;
    private BoxCollider? _turnedBox;
    private float _turnedBoxShrink;

    public Autopilot(Scene scene)
    {
        _scene = scene;
    }

    public AutopilotGoalKind GoalKind { get; private set; }

    /// <summary>The object of the goal: a node, a piece, a site, the horse or a button.</summary>
    public GameObject? Goal => _goal;

    /// <summary>Drags that went around something the autopilot ran into.</summary>
    public int Detours => _detours;

    public void Poll(InputState input, ScreenInfo screen)
    {
        var wantHeld = Decide(screen, out var heading, out var tapAt);
        if (tapAt is { } tap)
        {
            _held = wantHeld;
            _pointer = tap;
        }
        else if (wantHeld)
        {
            if (!_held)
            {
                _held = true;
                _anchor = new Vector2(screen.Width * DragAnchorX, screen.Height * DragAnchorY);
                _pointer = _anchor;
            }
            else
            {
                _pointer = AutopilotSteering.DragPoint(_anchor, heading, screen.Width);
            }
        }
        else
        {
            _held = false;
        }

        input.SetPointer(_held, _pointer);
        input.SteerAxis = Vector2.Zero;
        for (var k = 1; k <= (int)InputState.LastKey; k++) input.SetKey((Key)k, false);
    }

    private float Now => _scene.Time.Time;

    /// <summary>Whether the pointer should be held this frame, the heading to drag toward, or a point to tap.</summary>
    private bool Decide(ScreenInfo screen, out float heading, out Vector2? tapAt)
    {
        heading = 0f;
        tapAt = null;
        var session = RootManager.gameplayManager;
        var gui = RootManager.uiManager;
        if (session is null || gui is null) return Idle();

        if (gui.ButtonState && gui.guiActiveState is UIState.SuccessLevel or UIState.FailLevel)
        {
            var button = gui.guiActiveState == UIState.SuccessLevel ? gui.rewardedSuccessButton : gui.rewardedFailButton;
            return PressButton(button, out tapAt);
        }

        if (session.state == SceneState.MainMenu && gui.guiActiveState == UIState.MainMenu && session.isLevelReady
            && Shop(gui, out var shopHeld, out tapAt))
        {
            return shopHeld;
        }

        if (session.state != SceneState.MainMenu) _shopVisited = false;
        _clickStage = 0;
        if (session.state == SceneState.MainMenu && gui.guiActiveState == UIState.MainMenu && session.isLevelReady)
        {
            SetGoal(AutopilotGoalKind.StartGame, null);
            // A tap: down on one frame, up on the next. The press itself starts the game.
            return !_held;
        }

        if (session.state != SceneState.InGame || session.player is not { IsDestroyed: false } player) return Idle();
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _collecter = player.GetComponent<CharCollecter>() ?? player.GetComponentInChildren<CharCollecter>();
            _movement = player.GetComponent<CharMovement>();
            _wasMounted = false;
        }

        return _collecter is { } collecter ? Play(session, player, collecter, out heading) : Idle();
    }

    private bool Idle()
    {
        SetGoal(AutopilotGoalKind.None, null);
        return false;
    }

    private bool PressButton(Button? button, out Vector2? tapAt)
    {
        tapAt = null;
        SetGoal(AutopilotGoalKind.PressResultButton, button?.GameObject);
        if (button is null || !button.GameObject.ActiveInHierarchy) return false;
        var r = button.RectTransform.ScreenRect;
        // Wait until the button has grown in far enough to be seen and hit.
        if (r.Width < PressableButtonSize || r.Height < PressableButtonSize || Now < _clickCooldownUntil) return false;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        switch (_clickStage)
        {
            case 0:
                // Lift any drag first so the press is a fresh one on the button.
                _clickStage = _held ? 0 : 1;
                if (_held) return false;
                tapAt = centre;
                return true;
            default:
                _clickStage = 0;
                _clickCooldownUntil = Now + ClickCooldownSeconds;
                tapAt = centre;
                return false;
        }
    }

    private bool Play(GamePlayManager session, GameObject player, CharCollecter collecter, out float heading)
    {
        heading = 0f;
        var mounted = _movement is { isMounted: true };
        var p3 = player.Transform.Position;
        var here = new Vector2(p3.X, p3.Z);
        PruneAvoided();
        var nav = EnsureGrid(session, mounted);
        NoteMounting(mounted, here);

        KeepOrDropGoal(collecter, mounted, here);
        if (GoalKind == AutopilotGoalKind.None) ChooseGoal(collecter, mounted, here);
        if (GoalKind == AutopilotGoalKind.None) return false;

        var inside = Inside(here);
        switch (GoalKind)
        {
            case AutopilotGoalKind.Gather when mounted:
                return RideIntoNode(nav, here, inside, out heading);
            case AutopilotGoalKind.Gather:
            case AutopilotGoalKind.Deliver:
                if (inside)
                {
                    _hasPath = false;
                    return false;
                }

                break;
            case AutopilotGoalKind.StepOut:
                if (!inside && DistanceToRegion(here) >= _stepOutMargin)
                {
                    SetGoal(AutopilotGoalKind.None, null);
                    return false;
                }

                // Walk straight out of the site, away from its middle.
                heading = Heading(here, _goalPoint);
                return true;
            case AutopilotGoalKind.Ride:
                return SteerToHorse(nav, here, out heading);
            case AutopilotGoalKind.AwaitHorse:
                return false;
        }

        heading = SteerAlongPath(nav, here, _goalPoint);
        return true;
    }

    private void KeepOrDropGoal(CharCollecter collecter, bool mounted, Vector2 here)
    {
        switch (GoalKind)
        {
            case AutopilotGoalKind.Gather:
                KeepOrDropGather(collecter, here);
                return;
            case AutopilotGoalKind.PickUp:
                KeepOrDropPickUp(collecter);
                return;
            case AutopilotGoalKind.Deliver:
                KeepOrDropDelivery(collecter, here);
                return;
            case AutopilotGoalKind.Ride:
                KeepOrDropRide(_goal, mounted);
                return;
            case AutopilotGoalKind.AwaitHorse:
                KeepOrDropAwaitHorse(_goal);
                return;
            case AutopilotGoalKind.StepOut:
                if (Now - _goalSince > StepOutSeconds) SetGoal(AutopilotGoalKind.None, null);
                return;
            default:
                SetGoal(AutopilotGoalKind.None, null);
                return;
        }
    }

    /// <summary>Keeps chopping or mining while the node stands, the backpack has room and a site wants its kind; leaves a node that stalls.</summary>
    private void KeepOrDropGather(CharCollecter collecter, Vector2 here)
    {
        var goal = _goal;
        var hp = NodeHitPoints(goal);
        if (goal is null || goal.IsDestroyed || hp <= 0 || collecter.IsBackpackFull() || !Wanted(collecter, NodeKind(goal)))
        {
            SetGoal(AutopilotGoalKind.None, null);
            return;
        }

        if (hp != _progressMark)
        {
            _progressMark = hp;
            _progressAt = Now;
        }

        if (Inside(here) && Now - _progressAt > GatherStallSeconds) Avoid(goal, AvoidSeconds);
        else if (!Inside(here) && Now - _goalSince > ReachNodeSeconds) Avoid(goal, AvoidSeconds);
    }

    /// <summary>Follows a loose piece until it is picked up, taken, or too long in coming.</summary>
    private void KeepOrDropPickUp(CharCollecter collecter)
    {
        var goal = _goal;
        var late = Now - _goalSince > PickUpSeconds;
        if (goal is null || goal.IsDestroyed || !goal.ActiveInHierarchy || goal.Name == CraftResource.MovingName || collecter.IsBackpackFull() || late)
        {
            if (goal is not null && late) Avoid(goal, AvoidPieceSeconds);
            SetGoal(AutopilotGoalKind.None, null);
            return;
        }

        _goalPoint = Flat(goal.Transform.Position);
        SetRegionAround(_goalPoint, PointRegionHalf);
    }

    /// <summary>Stands in the site while it takes what is carried; a site that takes nothing for a while is walked out of and into again.</summary>
    private void KeepOrDropDelivery(CharCollecter collecter, Vector2 here)
    {
        var goal = _goal;
        var site = goal?.GetComponent<StructureController>();
        if (site is null || goal!.IsDestroyed || site.IsCompleted() || !CarriesWhatItNeeds(collecter, site))
        {
            SetGoal(AutopilotGoalKind.None, null);
            return;
        }

        var mark = site.curWood + site.curStone;
        if (mark != _progressMark || !Inside(here))
        {
            _progressMark = mark;
            _progressAt = Now;
        }

        // Standing in a site that takes nothing: walk out, so that walking in again starts the unloading anew.
        if (!Inside(here) || Now - _progressAt <= DeliverStallSeconds) return;
        var middle = (_regionMin + _regionMax) * 0.5f;
        var away = here - middle;
        away = away.LengthSquared() < 1e-4f ? new Vector2(0f, -1f) : Vector2.Normalize(away);
        var halfDiagonal = Vector2.Distance(_regionMin, _regionMax) * 0.5f;
        var min = _regionMin;
        var max = _regionMax;
        SetGoal(AutopilotGoalKind.StepOut, goal);
        _regionMin = min;
        _regionMax = max;
        _goalPoint = middle + away * (halfDiagonal + StepOutReach);
        _stepOutMargin = DeliverStepOutMargin;
    }

    private void ChooseGoal(CharCollecter collecter, bool mounted, Vector2 here)
    {
        if (!mounted && StableAboutToFinish(here) is { } stable)
        {
            SetGoal(AutopilotGoalKind.AwaitHorse, stable);
            return;
        }

        var best = (Target: (GameObject?)null, Kind: AutopilotGoalKind.None, Distance: float.MaxValue);
        ChooseMaterial(collecter, mounted, here, ref best);
        if (best.Target is null && collecter.woodCount + collecter.stoneCount > 0) ChooseSite(collecter, here, ref best);

        if (!mounted && RideFirst(here, best.Target, out var horse))
        {
            AimAtHorse(horse);
            return;
        }

        if (best.Target is not { } target)
        {
            SetGoal(AutopilotGoalKind.None, null);
            return;
        }

        SetGoal(best.Kind, target);
        switch (best.Kind)
        {
            case AutopilotGoalKind.Gather:
                AimAtNode(target);
                break;
            case AutopilotGoalKind.Deliver:
                AimAtSite(target);
                break;
            default:
                AimAtPoint(target);
                break;
        }
    }

    /// <summary>The nearest living node or loose piece of a kind a site still wants, while the backpack has room.</summary>
    private void ChooseMaterial(CharCollecter collecter, bool mounted, Vector2 here, ref (GameObject? Target, AutopilotGoalKind Kind, float Distance) best)
    {
        var (needWood, needStone) = SitesNeed();
        var wantWood = needWood - collecter.woodCount > 0;
        var wantStone = needStone - collecter.stoneCount > 0;
        if (collecter.IsBackpackFull() || !(wantWood || wantStone)) return;

        // On horseback only where the horse stays on ground when the rider is put down; if there is no such node, anywhere.
        for (var pass = mounted ? 0 : 1; pass < 2 && best.Target is null; pass++)
        {
            if (wantWood) ConsiderNodes(GameTags.Tree, here, pass == 0, ref best.Target, ref best.Distance, ref best.Kind);
            if (wantStone) ConsiderNodes(GameTags.Stone, here, pass == 0, ref best.Target, ref best.Distance, ref best.Kind);
        }

        if (wantWood) ConsiderPieces(GameTags.WoodPiece, here, ref best.Target, ref best.Distance, ref best.Kind);
        if (wantStone) ConsiderPieces(GameTags.StonePiece, here, ref best.Target, ref best.Distance, ref best.Kind);
    }

    /// <summary>The nearest unfinished site that takes something carried, the stable first.</summary>
    private void ChooseSite(CharCollecter collecter, Vector2 here, ref (GameObject? Target, AutopilotGoalKind Kind, float Distance) best)
    {
        _found.Clear();
        _scene.FindAllWithTag(GameTags.Structure, _found);
        foreach (var o in _found)
        {
            if (o.GetComponent<StructureController>() is not { } site || site.IsCompleted() || !CarriesWhatItNeeds(collecter, site)) continue;
            if (IsAvoided(o)) continue;
            var d = Vector2.Distance(here, Flat(o.Transform.Position));
            // The stable first: its horse makes every later trip quicker.
            if (site.type == StructureType.Stable) d *= StablePreference;
            if (d < best.Distance) best = (o, AutopilotGoalKind.Deliver, d);
        }
    }

    private void AimAtHorse(GameObject horse)
    {
        SetGoal(AutopilotGoalKind.Ride, horse);
        AimAtPoint(horse);
    }

    private void AimAtNode(GameObject node)
    {
        _progressMark = NodeHitPoints(node);
        SetRegionFromTrigger(node, NodeRegionShrink);
    }

    private void AimAtSite(GameObject site)
    {
        _progressMark = -1;
        SetRegionFromTrigger(site, SiteRegionShrink);
    }

    private void AimAtPoint(GameObject target)
    {
        _goalPoint = Flat(target.Transform.Position);
        SetRegionAround(_goalPoint, PointRegionHalf);
    }

    private void ConsiderNodes(string tag, Vector2 here, bool safeToDismountOnly, ref GameObject? best, ref float bestDistance, ref AutopilotGoalKind bestKind)
    {
        _found.Clear();
        _scene.FindAllWithTag(tag, _found);
        foreach (var o in _found)
        {
            if (NodeHitPoints(o) <= 0 || IsAvoided(o) || (safeToDismountOnly && !SafeToDismountAt(o))) continue;
            var d = Vector2.Distance(here, Flat(o.Transform.Position));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
                bestKind = AutopilotGoalKind.Gather;
            }
        }
    }

    private void ConsiderPieces(string tag, Vector2 here, ref GameObject? best, ref float bestDistance, ref AutopilotGoalKind bestKind)
    {
        _found.Clear();
        _scene.FindAllWithTag(tag, _found);
        foreach (var o in _found)
        {
            if (o.Name == CraftResource.MovingName || IsAvoided(o)) continue;
            var p = Flat(o.Transform.Position);
            if (!(_builtNav?.IsWalkable(p) ?? true) && _builtNav.NearestWalkable(p, PieceReach) < 0) continue;
            var d = Vector2.Distance(here, p) * PickUpPreference;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
                bestKind = AutopilotGoalKind.PickUp;
            }
        }
    }

    /// <summary>What the sites still lack, counted as their texts show it.</summary>
    private (int Wood, int Stone) SitesNeed()
    {
        _found.Clear();
        _scene.FindAllWithTag(GameTags.Structure, _found);
        int wood = 0, stone = 0;
        foreach (var o in _found)
        {
            if (o.GetComponent<StructureController>() is not { } site || site.IsCompleted()) continue;
            wood += Math.Max(0, site.requiredWood - site.curWood);
            stone += Math.Max(0, site.requiredStone - site.curStone);
        }

        return (wood, stone);
    }

    private bool Wanted(CharCollecter collecter, ResourceType kind)
    {
        var (wood, stone) = SitesNeed();
        return kind == ResourceType.Wood ? wood - collecter.woodCount > 0 : stone - collecter.stoneCount > 0;
    }

    private static bool CarriesWhatItNeeds(CharCollecter collecter, StructureController site) =>
        (collecter.woodCount > 0 && site.curWood < site.requiredWood) || (collecter.stoneCount > 0 && site.curStone < site.requiredStone);

    private static int NodeHitPoints(GameObject? node)
    {
        if (node is null) return 0;
        if (node.GetComponent<TreeController>() is { } tree) return tree.treeHP;
        if (node.GetComponent<StoneController>() is { } stone) return stone.stoneHP;
        return 0;
    }

    private static ResourceType NodeKind(GameObject node) => node.CompareTag(GameTags.Stone) ? ResourceType.Stone : ResourceType.Wood;

    private AutopilotNavigation EnsureGrid(GamePlayManager session, bool mounted)
    {
        var completed = CompletedSites();
        var stale = !ReferenceEquals(_gridWorld, session.world) || completed != _gridCompletedSites || mounted != _gridMounted
            || Now - _gridBuiltAt > GridRebuildInterval;
        var nav = mounted ? _rideNav : _footNav;
        if (!stale && ReferenceEquals(nav, _builtNav)) return nav;
        nav.Build(_scene, mounted ? RideClearance : FootClearance, keepOutOfNodes: mounted);
        _builtNav = nav;
        _gridWorld = session.world;
        _gridCompletedSites = completed;
        _gridMounted = mounted;
        _gridBuiltAt = Now;
        _hasPath = false;
        return nav;
    }

    private int CompletedSites()
    {
        _found.Clear();
        _scene.FindAllWithTag(GameTags.Structure, _found);
        var n = 0;
        foreach (var o in _found)
        {
            if (o.GetComponent<StructureController>() is { } s && s.IsCompleted()) n++;
        }

        return n;
    }

    private float SteerAlongPath(AutopilotNavigation nav, Vector2 here, Vector2 goal)
    {
        if (Now < _detourUntil) return _detourHeading;
        CheckStuck(here);
        if (Now < _detourUntil) return _detourHeading;

        if (nav.Width == 0) return Heading(here, goal);
        if (!_hasPath || Now - _plannedAt > ReplanInterval || (_pathIndex < nav.Path.Count && Vector2.Distance(here, nav.CellCentre(nav.Path[_pathIndex])) > OffPathDistance))
        {
            Plan(nav, here);
        }

        if (!_hasPath || nav.Path.Count == 0) return Heading(here, goal);

        var path = nav.Path;
        // Move on past the cells already reached.
        while (_pathIndex < path.Count - 1 && Vector2.Distance(here, nav.CellCentre(path[_pathIndex])) < AutopilotNavigation.CellSize * ReachedCellShare) _pathIndex++;

        // Aim at the farthest cell ahead that a straight walk reaches over open ground.
        var aim = _pathIndex;
        for (var k = Math.Min(path.Count - 1, _pathIndex + LookAheadCells); k > _pathIndex; k--)
        {
            if (nav.IsClearLine(here, nav.CellCentre(path[k]), skipFromStart: ClearLineSkip))
            {
                aim = k;
                break;
            }
        }

        var target = nav.CellCentre(path[aim]);
        if (aim == path.Count - 1 && Vector2.Distance(here, target) < AutopilotNavigation.CellSize * LastCellShare) target = goal;
        return Heading(here, target);
    }

    private void Plan(AutopilotNavigation nav, Vector2 here)
    {
        _plannedAt = Now;
        _pathIndex = 0;
        var start = nav.IsWalkable(here) ? nav.Cell(here) : nav.NearestWalkable(here, StartSnapRadius);
        var inRegion = NearestWalkableInside(nav, here);
        var end = inRegion >= 0 ? inRegion : nav.NearestWalkable(_goalPoint, GoalSnapRadius);
        _hasPath = start >= 0 && end >= 0 && nav.FindPath(start, end);
        if (inRegion >= 0 && GoalKind is AutopilotGoalKind.Gather or AutopilotGoalKind.Deliver) _goalPoint = nav.CellCentre(inRegion);
    }

    private void CheckStuck(Vector2 here)
    {
        if (Now - _stuckCheckAt < StuckCheckSeconds) return;
        var moved = Vector2.Distance(here, _stuckCheckPosition);
        var wasHeld = _held && _stuckCheckAt > 0f;
        _stuckCheckAt = Now;
        _stuckCheckPosition = here;
        if (!wasHeld || moved > StuckDistance) return;
        // Pushed against something the grid did not know: step sideways for a moment, then plan again.
        _detours++;
        _detourHeading = Heading(here, _goalPoint) + ((_detours & 1) == 0 ? DetourTurn : -DetourTurn);
        _detourUntil = Now + DetourSeconds;
        _hasPath = false;
    }

    private void SetGoal(AutopilotGoalKind kind, GameObject? goal)
    {
        if (kind == GoalKind && ReferenceEquals(goal, _goal)) return;
        GoalKind = kind;
        _goal = goal;
        _goalSince = Now;
        _progressAt = Now;
        _hasPath = false;
    }

    private void SetRegionFromTrigger(GameObject o, float shrink)
    {
        _colliders.Clear();
        o.GetComponents(_colliders);
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger || !c.IsLive) continue;
            var b = c.Bounds;
            var half = new Vector2(MathF.Max(SmallestRegionHalf, (b.Max.X - b.Min.X) * 0.5f - shrink), MathF.Max(SmallestRegionHalf, (b.Max.Z - b.Min.Z) * 0.5f - shrink));
            var centre = new Vector2(b.Center.X, b.Center.Z);
            _regionMin = centre - half;
            _regionMax = centre + half;
            _goalPoint = centre;
            // A turned box (the islands turn their trees) fills only part of its bounds: standing in a corner of the
            // bounds gathers nothing, so the box itself decides what is inside.
            _turnedBox = c is BoxCollider box && !IsSquareToTheAxes(c.Transform.Rotation) ? box : null;
            _turnedBoxShrink = shrink;
            return;
        }

        _goalPoint = Flat(o.Transform.Position);
        SetRegionAround(_goalPoint, ObjectRegionHalf);
    }

    private void SetRegionAround(Vector2 centre, float half)
    {
        _turnedBox = null;
        _regionMin = centre - new Vector2(half);
        _regionMax = centre + new Vector2(half);
    }

    private bool Inside(Vector2 p) =>
        p.X >= _regionMin.X && p.X <= _regionMax.X && p.Y >= _regionMin.Y && p.Y <= _regionMax.Y
        && (_turnedBox is null || InTurnedBox(_turnedBox, p, _turnedBoxShrink));

    private static bool IsSquareToTheAxes(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Abs(x.X) > 0.999f || MathF.Abs(x.Z) > 0.999f;
    }

    private static bool InTurnedBox(BoxCollider box, Vector2 p, float shrink)
    {
        var t = box.Transform;
        var half = box.Size * Vector3.Abs(t.LossyScale) * 0.5f;
        var centre = t.TransformPoint(box.Center);
        var local = Vector3.Transform(new Vector3(p.X - centre.X, 0f, p.Y - centre.Z), Quaternion.Inverse(t.Rotation));
        return MathF.Abs(local.X) <= half.X - shrink && MathF.Abs(local.Z) <= half.Z - shrink;
    }

    /// <summary>The walkable cell nearest to a point whose centre lies inside the goal (its turned box too); -1 when none.</summary>
    private int NearestWalkableInside(AutopilotNavigation nav, Vector2 p)
    {
        if (_turnedBox is null) return nav.NearestWalkableIn(p, _regionMin, _regionMax);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var z = _regionMin.Y; z <= _regionMax.Y; z += AutopilotNavigation.CellSize * 0.5f)
        {
            for (var x = _regionMin.X; x <= _regionMax.X; x += AutopilotNavigation.CellSize * 0.5f)
            {
                var cell = nav.Cell(new Vector2(x, z));
                if (cell < 0 || !nav.IsWalkable(cell)) continue;
                var centre = nav.CellCentre(cell);
                if (!Inside(centre)) continue;
                var d = Vector2.DistanceSquared(centre, p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = cell;
                }
            }
        }

        return best;
    }

    /// <summary>How far a point lies outside the goal's rectangle; 0 inside it.</summary>
    private float DistanceToRegion(Vector2 p) => Vector2.Distance(p, Vector2.Clamp(p, _regionMin, _regionMax));

    private void Avoid(GameObject target, float seconds)
    {
        _avoid.Add((target, Now + seconds));
        if (ReferenceEquals(target, _goal)) SetGoal(AutopilotGoalKind.None, null);
    }

    private bool IsAvoided(GameObject o)
    {
        foreach (var (target, _) in _avoid)
        {
            if (ReferenceEquals(target, o)) return true;
        }

        return false;
    }

    private void PruneAvoided()
    {
        for (var i = _avoid.Count - 1; i >= 0; i--)
        {
            if (_avoid[i].Until <= Now || _avoid[i].Target.IsDestroyed) _avoid.RemoveAt(i);
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Heading(Vector2 from, Vector2 to) => AutopilotSteering.HeadingTo(new Vector3(from.X, 0f, from.Y), new Vector3(to.X, 0f, to.Y));
}
