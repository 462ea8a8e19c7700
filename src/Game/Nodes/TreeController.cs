using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Nodes;

/// <summary>A tree of the level: three hits fell it to a stump, and it regrows after a fixed delay.</summary>
public sealed class TreeController : TamselBehavior
{
    public int treeHP = 3;
    public int treeHPReset;
    public GameObject? vfx;
    public GameObject? stump;
    public GameObject? up;
    // The woodcutter and the workers: sized at set-up so that the first to bind does not grow it.
    public readonly List<CharCollecter> activeCollecters = new(4);

    // A copy of the gatherers to release, reused by every felling: releasing one must not disturb the walk.
    private readonly List<CharCollecter> _releasing = new(4);

    private const float FallDelay = 0.05f;
    private const float CrownLinger = 5f;
    private Rigidbody? _body;
    private MeshRenderer? _renderer;
    private MeshCollider? _meshCollider;
    private BoxCollider? _boxCollider;
    private Action? _fall;
    private Action? _shrinkCrown;
    private Action? _respawn;

    protected override void Start()
    {
        LoadManagers();
        var random = Scene.Random;
        Transform.LocalRotation = Rotations.Yaw(random.Range(0f, 360f));
        Transform.LocalScale *= random.Range(0.6f, 0.9f);
        Transform.Position += new Vector3(random.Range(-0.2f, 0.2f), 0f, random.Range(-0.2f, 0.2f));

        vfx = Transform.Find(GameTags.Children.Vfx)?.GameObject;
        stump = Transform.Find(GameTags.Children.Stump)?.GameObject;
        up = Transform.Find(GameTags.Children.Crown)?.GameObject;
        treeHPReset = treeHP;

        _body = GameObject.GetComponent<Rigidbody>();
        _renderer = GameObject.GetComponent<MeshRenderer>();
        _meshCollider = GameObject.GetComponent<MeshCollider>();
        _boxCollider = GameObject.GetComponent<BoxCollider>();
        _fall = Fall;
        _shrinkCrown = ShrinkCrown;
        _respawn = TreeRespawn;
    }

    /// <summary>Binds a gatherer so that the felling releases it.</summary>
    public void BindToTree(CharCollecter treeCutter)
    {
        if (!activeCollecters.Contains(treeCutter)) activeCollecters.Add(treeCutter);
    }

    public void TreeGotHit(CharCollecter treeCutter)
    {
        treeHP--;
        treeCutter.CollectResource(GameObject, ResourceType.Wood, true);
        if (treeHP != 0) return;
        if (treeCutter.isPlayer) audioManager?.PlaySfx("TreeCut", 1f);
        TreeCutDown();
    }

    public void TreeCutDown()
    {
        _releasing.AddRange(activeCollecters);
        foreach (var collecter in _releasing) collecter.StopGathering(GameObject);
        _releasing.Clear();
        activeCollecters.Clear();
        if (_body is not null) _body.DetectCollisions = false;
        animManager!.CallAfter(_fall, FallDelay);
    }

    public void TreeRespawn()
    {
        treeHP = treeHPReset;
        if (_body is not null) _body.DetectCollisions = true;
        SetIntactModel(true);
        stump?.SetActive(false);
        if (up is null) return;
        up.Transform.LocalScale = Vector3.One;
        up.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private void Fall()
    {
        SetIntactModel(false);
        stump?.SetActive(true);
        up?.SetActive(true);
        animManager!.CallAfter(_shrinkCrown, CrownLinger);
        var respawnTime = gameplayManager!.treeRespawnTime;
        animManager.CallAfter(_respawn, respawnTime + respawnTime / 10f);
    }

    private void ShrinkCrown()
    {
        // The delayed steps outlive the level: a crown that ended with its layout has nothing left to tween.
        if (up is null || up.IsDestroyed) return;
        up.Transform.TweenLocalScale(Vector3.Zero, 0.1f).OnComplete(up, static crown => crown.SetActive(false));
    }

    private void SetIntactModel(bool on)
    {
        if (_renderer is not null) _renderer.Enabled = on;
        if (_meshCollider is not null) _meshCollider.Enabled = on;
        if (_boxCollider is not null) _boxCollider.Enabled = on;
    }
}
