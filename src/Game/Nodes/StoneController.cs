/*
 * Runs a minable stone from its first hit to its regrowth. Start scatters the pose and counts the
 * hit points; StoneGotHit then takes a point, pays the gatherer and swaps the visible stage model.
 * The hit that reaches zero calls StoneBreak, which frees the bound gatherers and schedules
 * Crumble, which in turn schedules StoneRespawn to restore points, model and colliders. The
 * delayed steps run through animManager with delegates set in Start, so Start has to come first.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Nodes;

/// <summary>A stone of the level: each hit shows the next damage stage, the last breaks it to rubble until it regrows.</summary>
public sealed class StoneController : TamselBehavior
{
    public int stoneHP;
    public GameObject? vfx;
    // The woodcutter and the workers: sized at set-up so that the first to bind does not grow it.
    public readonly List<CharCollecter> activeCollecters = new(4);

    // A copy of the gatherers to release, reused by every felling: releasing one must not disturb the walk.
    private readonly List<CharCollecter> _releasing = new(4);

    private const float BreakDelay = 0.05f;
    private Rigidbody? _body;
    private MeshRenderer? _renderer;
    private MeshCollider? _meshCollider;
    private BoxCollider? _boxCollider;
    private Action? _crumble;
    private Action? _respawn;

    protected override void Start()
    {
        LoadManagers();
        var random = Scene.Random;
        Transform.LocalRotation = Rotations.Yaw(random.Range(0f, 360f));
        Transform.LocalScale *= random.Range(0.65f, 1.15f);
        Transform.Position += new Vector3(random.Range(-0.2f, 0.2f), 0f, random.Range(-0.2f, 0.2f));

        vfx = Transform.Find(GameTags.Children.Vfx)?.GameObject;
        // Counted from the children, so the stage models must be attached before this runs: Rock1,
        // Rock2, Rock3, RockBroken and the effect make 5 - 1 = 4 hits.
        stoneHP = FullHitPoints;

        _body = GameObject.GetComponent<Rigidbody>();
        _renderer = GameObject.GetComponent<MeshRenderer>();
        _meshCollider = GameObject.GetComponent<MeshCollider>();
        _boxCollider = GameObject.GetComponent<BoxCollider>();
        // Kept in fields so that every break hands CallAfter the same delegates instead of
        // allocating new ones.
        _crumble = Crumble;
        _respawn = StoneRespawn;
    }

    /// <summary>One hit point per damage stage plus the final one: every direct child but the effect.</summary>
    private int FullHitPoints => Transform.ChildCount - 1;

    public void BindToStone(CharCollecter stoneMiner)
    {
        if (!activeCollecters.Contains(stoneMiner)) activeCollecters.Add(stoneMiner);
    }

    public void StoneGotHit(CharCollecter stoneMiner)
    {
        BindToStone(stoneMiner);
        stoneHP--;
        stoneMiner.CollectResource(GameObject, ResourceType.Stone, true);
        if (vfx is not null) vfx.Transform.LocalScale *= 0.9f;

        // The hits taken so far: with 4 points the first hit leaves 3, and 4 - 3 = 1 shows Rock1.
        // The fourth matches no case, because Crumble swaps Rock3 for the rubble.
        switch (FullHitPoints - stoneHP)
        {
            case 1:
                // The box collider stays enabled through the damage stages; Crumble turns it off.
                if (_meshCollider is not null) _meshCollider.Enabled = false;
                if (_renderer is not null) _renderer.Enabled = false;
                SetChildActive("Rock1", true);
                break;
            case 2:
                SetChildActive("Rock1", false);
                SetChildActive("Rock2", true);
                break;
            case 3:
                SetChildActive("Rock2", false);
                SetChildActive("Rock3", true);
                break;
        }

        // Tests for exactly zero, so a hit that lands before the respawn takes the points below
        // zero and does not break the stone twice.
        if (stoneHP != 0) return;
        if (stoneMiner.isPlayer) audioManager?.PlaySfx("StoneBreak", 1f);
        StoneBreak();
    }

    public void StoneBreak()
    {
        _releasing.AddRange(activeCollecters);
        foreach (var collecter in _releasing) collecter.StopGathering(GameObject);
        _releasing.Clear();
        activeCollecters.Clear();
        if (_body is not null) _body.DetectCollisions = false;
        animManager!.CallAfter(_crumble, BreakDelay);
    }

    public void StoneRespawn()
    {
        // Each hit shrank the effect to 0.9 of its size, four hits to about 0.66, so a fixed scale
        // is set here to undo the shrinking.
        if (vfx is not null) vfx.Transform.LocalScale = new Vector3(0.5f);
        stoneHP = FullHitPoints;
        SetChildActive("RockBroken", false);
        if (_body is not null) _body.DetectCollisions = true;
        if (_renderer is not null) _renderer.Enabled = true;
        if (_meshCollider is not null) _meshCollider.Enabled = true;
        if (_boxCollider is not null) _boxCollider.Enabled = true;
    }

    private void Crumble()
    {
        SetChildActive("Rock3", false);
        SetChildActive("RockBroken", true);
        if (_boxCollider is not null) _boxCollider.Enabled = false;
        var respawnTime = gameplayManager!.stoneRespawnTime;
        // Adds a tenth to the configured time: 20 gives a delay of 22.
        animManager!.CallAfter(_respawn, respawnTime + respawnTime / 10f);
    }

    private void SetChildActive(string childName, bool active) => Transform.Find(childName)?.GameObject.SetActive(active);
}
