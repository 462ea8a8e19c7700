using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Nodes;

namespace Timberstead.Game.Carrying;

/// <summary>Gathering at trees and stones, picking pieces up, and what touching coins, traps, horses and workers does.</summary>
public sealed partial class CharCollecter : ITriggerHandler, ICollisionHandler
{
    private const float TurnToNodeDelay = 0.25f;
    private const float FlightStagger = 0.1f;

    // Set when "FULL" has been shown for the current filling.
    private bool _fullShown;

    // The node the turn scheduled by the latest start of gathering faces.
    private GameObject? _nodeToFace;

    public static string GetTagFromResourceType(ResourceType type) => type switch
    {
        ResourceType.Stone => GameTags.StonePiece,
        ResourceType.Wood => GameTags.WoodPiece,
        ResourceType.Gold => GameTags.GoldPiece,
        _ => GameObject.Untagged,
    };

    public static ResourceType GetResourceTypeFromTag(string tag) => tag switch
    {
        GameTags.StonePiece => ResourceType.Stone,
        GameTags.WoodPiece => ResourceType.Wood,
        _ => ResourceType.Gold,
    };

    public void OnTriggerEnter(Collider other)
    {
        if (!ByOwnCollider()) return;
        var x = other.GameObject;
        var isLastTrigger = x == activeTriggerObject;
        switch (x.Tag)
        {
            case GameTags.Coin when !isLastTrigger:
                PickUpCoin(x);
                break;
            case GameTags.Tree when activeCraftResource.gameObject is null:
                EnterNode(x, ResourceType.Wood);
                break;
            case GameTags.Stone when activeCraftResource.gameObject is null:
                EnterNode(x, ResourceType.Stone);
                break;
            case GameTags.GoldPiece or GameTags.StonePiece or GameTags.WoodPiece when !isLastTrigger && x.Name != CraftResource.MovingName:
                CollectResource(x, GetResourceTypeFromTag(x.Tag), false);
                break;
            case GameTags.DropZone when !isLastTrigger && !isPlayer:
                DropResources();
                break;
        }

        activeTriggerObject = x;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!ByOwnCollider()) return;
        var x = other.GameObject;
        if (x == activeCraftResource.gameObject) activeCraftResource.gameObject = null;
        if (x == activeTriggerObject) activeTriggerObject = null;
    }

    /// <summary>
    /// Only the character's own collider touches things: a carried piece keeps its trigger box and belongs to the
    /// character's body, so without this the load would pick up coins over the head and reach trees from afar.
    /// </summary>
    private bool ByOwnCollider() => Scene.Service<PhysicsWorld>().EventCollider is not { } own || own.GameObject == GameObject;

    public void OnCollisionEnter(Collision collision)
    {
        var y = collision.GameObject;
        var isLastContact = y == activeCollisionObject;
        switch (y.Tag)
        {
            case GameTags.Trap when !isLastContact:
                TrapFeedback.Show(Scene, y, gameplayManager?.player, gameplayManager?.world?.Transform);
                gameplayManager?.Die();
                break;
            case GameTags.Mount when !isLastContact && isPlayer:
                var saddles = TransformExtensions.FindObjectsWithTag(y.Transform, GameTags.Saddle);
                if (saddles.Count > 0) movement?.Mount(saddles[0]);
                break;
            case GameTags.Worker when !isLastContact && !isPlayer && worker is not null:
                var own = Transform.Position;
                var them = y.Transform.Position;
                var toward = (360f + MathF.Atan2(them.X - own.X, them.Z - own.Z) * Rotations.Rad2Deg) % 360f;
                worker.ForceRotation(toward + Scene.Random.Range(90f, 180f));
                break;
        }

        activeCollisionObject = y;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject == activeCollisionObject) activeCollisionObject = null;
    }

    /// <summary>Told by the owner's movement whether it walks: walking stops gathering, standing in a node starts it.</summary>
    public void SetMoving(bool isMoving)
    {
        if (isMoving == this.isMoving) return;
        this.isMoving = isMoving;
        if (isMoving)
        {
            StopGathering(null);
            return;
        }

        var node = activeCraftResource.gameObject;
        if (node is not null) StartGathering(node, activeCraftResource.type);
        else StopGathering(null);
    }

    /// <summary>Ends gathering; with a node given, only if it is the node being worked.</summary>
    public void StopGathering(GameObject? gatherSource)
    {
        if (eventSender?.gatherSource is not { } worked) return;
        if (gatherSource is not null && gatherSource != worked) return;

        var model = animator?.animator;
        if (model is not null) model.Speed = 1f;
        animator?.SetAnimation(Animation.Idle, -1, true, true);
        eventSender.axeObj?.SetActive(false);
        eventSender.pickAxeObj?.SetActive(false);
        eventSender.gatherSource = null;
        if (worker is not null) worker.activeResource = null;
    }

    /// <summary>Adds one to three pieces from a node hit, or one touched piece, to the backpack; a full backpack scatters a hit's pieces.</summary>
    public void CollectResource(GameObject gameObject, ResourceType type, bool isResourceSpawner)
    {
        // A piece of a hit waits by its node for its turn to fly: touching it then must not count it a second time.
        if (!isResourceSpawner && Holds(ListOf(type), gameObject)) return;
        var carried = woodCount + stoneCount + goldCount;
        var pieces = type switch
        {
            ResourceType.Wood => gameplayManager!.Pool("LogCollected"),
            ResourceType.Stone => gameplayManager!.Pool("StoneCollected"),
            _ => null,
        };
        var random = Scene.Random;
        var n = random.Range(1, 4);
        if (isResourceSpawner && isPlayer && StrikesOneMore(random)) n++;

        if (carried >= maxCarry)
        {
            if (isResourceSpawner && pieces is not null) Scatter(gameObject, type, pieces, n);
            return;
        }

        int count;
        if (isResourceSpawner)
        {
            if (pieces is null) return;
            count = Math.Min(n, maxCarry - carried);
        }
        else
        {
            count = 1;
        }

        if (isPlayer) uiManager?.UpdateGUIResource(type, count);

        for (var k = 0; k < count; k++)
        {
            var piece = CraftResource.Of(isResourceSpawner ? SpawnPiece(pieces!, gameObject.Transform.Position) : gameObject, type);
            ListOf(type).Add(piece);
            var flight = PendingFlight.Rent(this, piece, SlotOffset(carried + k), isResourceSpawner);
            animManager!.CallAfter(flight, static f => f.FlyIntoBackpack(), k * FlightStagger);
        }

        // Once per filling: the flag drops again when the backpack has room (see Update).
        if (isPlayer && !_fullShown && IsBackpackFull())
        {
            _fullShown = true;
            BackpackFullFeedback.Show(this);
        }
    }

    /// <summary>The strike-power upgrade: a strike yields one more piece with its chance (drawn only when it is neither 0 nor certain).</summary>
    private bool StrikesOneMore(GameRandom random)
    {
        var chance = Upgrades.ExtraPieceChance(strikeLevel);
        if (chance <= 0f) return false;
        return chance >= 1f || random.Range(0f, 1f) < chance;
    }

    private void EnterNode(GameObject node, ResourceType type)
    {
        activeCraftResource = (node, type);
        if (!isPlayer || !isMoving) StartGathering(node, type);
    }

    private void StartGathering(GameObject gatherSourceObj, ResourceType resourceType)
    {
        if (eventSender is null || eventSender.gatherSource is not null) return;

        _nodeToFace = gatherSourceObj;
        animManager!.CallAfter(this, static c => c.FaceNode(c._nodeToFace), TurnToNodeDelay);
        switch (resourceType)
        {
            case ResourceType.Stone:
                animator?.SetAnimation(Animation.Mine, -1, true, false);
                eventSender.pickAxeObj?.SetActive(true);
                gatherSourceObj.GetComponent<StoneController>()?.BindToStone(this);
                break;
            case ResourceType.Wood:
                animator?.SetAnimation(Animation.CutWood, -1, true, false);
                eventSender.axeObj?.SetActive(true);
                gatherSourceObj.GetComponent<TreeController>()?.BindToTree(this);
                break;
        }

        var model = animator?.animator;
        if (model is not null) model.Speed = gatherSpeed;
        eventSender.gatherSource = gatherSourceObj;
        if (worker is not null) worker.activeResource = gatherSourceObj;
    }

    private void FaceNode(GameObject? node)
    {
        if (GameObject.IsDestroyed || node is null) return;
        Transform.LookAt(node.Transform.Position);
        var yaw = Rotations.YawOf(Transform.Rotation);
        if (movement is not null) movement.rotation = yaw;
        else if (worker is not null) worker.rotation = yaw;
    }

    private void PickUpCoin(GameObject coin)
    {
        // Taken: no other character (and no second touch) counts it again while it shrinks away.
        coin.Tag = GameObject.Untagged;
        coin.Transform.TweenLocalScale(Vector3.Zero, 0.3f).OnComplete(coin, static c => c.Scene?.Destroy(c, 0.1f));
        gameplayManager?.GainCoin(coin.Transform.Position, coin.Name);
    }

    private void Scatter(GameObject node, ResourceType type, TemplatePool pieces, int n)
    {
        var random = Scene.Random;
        for (var k = 0; k < n; k++)
        {
            var piece = SpawnPiece(pieces, node.Transform.Position);
            piece.Tag = GetTagFromResourceType(type);
            var offset = new Vector3(random.Range(0.8f, 1.5f), random.Range(0.2f, 0.5f), random.Range(0.8f, 1.5f));
            piece.Transform.TweenPosition(piece.Transform.Position + offset, 0.5f).SetDelay(k * FlightStagger);
        }
    }

    private GameObject SpawnPiece(TemplatePool pieces, Vector3 at) =>
        pieces.Take(at, Quaternion.Identity, gameplayManager!.world?.Transform);

    private static bool Holds(List<CraftResource> pieces, GameObject piece)
    {
        foreach (var held in pieces)
        {
            if (held.gameObject == piece) return true;
        }

        return false;
    }

    private List<CraftResource> ListOf(ResourceType type) => type switch
    {
        ResourceType.Wood => woods,
        ResourceType.Stone => stones,
        _ => golds,
    };
}
