using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Player;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Carrying;

/// <summary>
/// The collecting component of the woodcutter and of every worker: the backpack and the flights of its pieces here,
/// gathering and pick-up in CharCollecter.Gathering.cs, delivery and dropping in CharCollecter.Delivery.cs.
/// </summary>
public sealed partial class CharCollecter : TamselBehavior
{
    public float resourceMoveSpeed = 1.5f;
    public float resourceMoveArcHeight = 1.5f;
    public int maxCarryPerColumn = 12;
    public GameObject? activeCollisionObject;
    public GameObject? activeTriggerObject;
    public CharAnimator? animator;
    public CharMovement? movement;
    public Worker? worker;
    public AnimationEventController? eventSender;
    public GameObject? backpack;
    public GameObject? dropZone;

    /// <summary>A workshop is complete: carrying limits are doubled for the rest of the run.</summary>
    public static bool isWorkshopUpgraded
    {
        get => _isWorkshopUpgraded;
        internal set => _isWorkshopUpgraded = value;
    }

    // Per thread, like the managers' registry: GameStatics resets both.
    [ThreadStatic] private static bool _isWorkshopUpgraded;
    [ThreadStatic] private static bool _developerKeys;

    /// <summary>The development keys (H speeds up gathering) work only when the host runs in developer mode.</summary>
    public static bool developerKeys
    {
        get => _developerKeys;
        internal set => _developerKeys = value;
    }

    // Sized for the largest load up front, so that filling a backpack in play never grows them.
    public readonly List<CraftResource> golds = new(LargestLoad);
    public readonly List<CraftResource> stones = new(LargestLoad);
    public readonly List<CraftResource> woods = new(LargestLoad);

    /// <summary>The tree or stone whose trigger the character stands in.</summary>
    public (GameObject? gameObject, ResourceType type) activeCraftResource = (null, ResourceType.Gold);

    public StructureController? activeConstruction;
    public readonly List<CraftResource> movingResources = new(LargestLoad);
    public bool isConstructing;
    public bool isPlayer;
    public float gatherSpeed = 1f;
    public bool isMoving;

    /// <summary>Vertical and backward spacing of the backpack's slots.</summary>
    public const float SlotSpacing = 0.15f;

    /// <summary>The woodcutter's and a worker's limits before upgrades and the workshop.</summary>
    public const int BasePlayerCarry = 40, BaseWorkerCarry = 24;

    // The woodcutter's fullest backpack: every capacity level bought, doubled by the workshop.
    private const int LargestLoad = (BasePlayerCarry + Upgrades.CapacityPerLevel * 5) * 2;

    /// <summary>Pieces over the base limit from the upgrades bought (capacity for the woodcutter, workers' pace for a worker).</summary>
    public int carryBonus;

    /// <summary>The strike-power level bought; the woodcutter's strikes may yield one more piece.</summary>
    public int strikeLevel;

    public int maxCarry => isPlayer ? (BasePlayerCarry + carryBonus) * (isWorkshopUpgraded ? 2 : 1) : BaseWorkerCarry + carryBonus;

    public int maxStorage => isWorkshopUpgraded ? 300 : 150;

    public int goldCount => golds.Count;

    public int stoneCount => stones.Count;

    public int woodCount => woods.Count;

    public bool IsBackpackEmpty() => goldCount == 0 && stoneCount == 0 && woodCount == 0;

    public bool IsBackpackFull() => goldCount + stoneCount + woodCount >= maxCarry;

    /// <summary>The size of the drop zone's pile; 0 in a level without a drop zone.</summary>
    public int GetActiveStorage() => dropZone is null ? 0 : dropZone.Transform.ChildCount;

    protected override void Start()
    {
        eventSender = FirstInChildren<AnimationEventController>(GameObject);
        animator = GameObject.GetComponent<CharAnimator>();
        movement = GameObject.GetComponent<CharMovement>();
        worker = GameObject.GetComponent<Worker>();
        var backpacks = TransformExtensions.FindObjectsWithTag(Transform, GameTags.Backpack);
        backpack = backpacks.Count > 0 ? backpacks[0] : null;
        // Landed pieces become the backpack's children: room for the largest load now, so filling it never grows the list.
        backpack?.Transform.EnsureChildCapacity(LargestLoad);
        dropZone = Scene.FindWithTag(GameTags.DropZone);
        LoadManagers();
        PrepareDeliveries();
    }

    protected override void Update()
    {
        MoveCollectedParts();
        if (_fullShown && !IsBackpackFull()) _fullShown = false;
        if (developerKeys && Scene.Input.KeyPressed(Key.H)) gatherSpeed += 0.1f;
    }

    /// <summary>The local position of backpack slot n: columns of maxCarryPerColumn growing up, each new column behind.</summary>
    public Vector3 SlotOffset(int n) =>
        new(0f, n % maxCarryPerColumn * SlotSpacing, -(n / maxCarryPerColumn) * SlotSpacing);

    /// <summary>Closes the gaps in the backpack's columns after pieces left it.</summary>
    public void OrganiseBackpack()
    {
        if (backpack is null) return;
        var slots = backpack.Transform;
        for (var n = 0; n < slots.ChildCount; n++) slots.GetChild(n).LocalPosition = SlotOffset(n);
    }

    /// <summary>Advances every flight by one frame along its arc; a piece lands on the frame after it reached its end.</summary>
    public void MoveCollectedParts()
    {
        var i = 0;
        while (i < movingResources.Count)
        {
            var piece = movingResources[i];
            if (piece.gameObject.IsDestroyed || piece.gameObject.Scene is null)
            {
                movingResources.RemoveAt(i);
                continue;
            }

            if (piece.isMoving && piece.movingProgress < 1f)
            {
                Fly(piece);
                i++;
                continue;
            }

            Land(piece);
            movingResources.RemoveAt(i);
        }
    }

    private void Fly(CraftResource piece)
    {
        var p = MathF.Min(piece.movingProgress + Time.DeltaTime * resourceMoveSpeed, 1f);
        piece.movingProgress = p;
        var lift = (1f - 4f * (p - 0.5f) * (p - 0.5f)) * resourceMoveArcHeight;
        var target = piece.targetTransform!;
        var end = piece.isFullTransform ? piece.localPos
            : piece.isTransformParent ? piece.posOffset
            : target.TransformPoint(piece.posOffset);

        var point = piece.moveStartPos + (end - piece.moveStartPos) * p;
        point.Y += lift;
        if (piece.moveBySide) point.X += lift;

        var transform = piece.gameObject.Transform;
        if (piece.isFullTransform)
        {
            transform.LocalPosition = point;
            transform.LocalScale = piece.moveStartScale + (piece.localScale - piece.moveStartScale) * p;
            transform.LocalRotation = Quaternion.Lerp(piece.moveStartRotation, piece.localRotation, p);
            return;
        }

        transform.LookAt(target.Position);
        if (piece.isTransformParent) transform.LocalPosition = point;
        else transform.Position = point;
    }

    private void Land(CraftResource piece)
    {
        var transform = piece.gameObject.Transform;
        var target = piece.targetTransform!;
        if (piece.isFullTransform)
        {
            if (piece.isMovingToBuilding) LandInSite(piece, target);
            transform.LocalPosition = piece.localPos;
            transform.LocalScale = piece.localScale;
            transform.LocalRotation = piece.localRotation;
        }
        else
        {
            transform.SetParent(target, true);
            transform.SetLocalPositionAndRotation(piece.posOffset, Quaternion.Identity);
        }

        if (piece.isDropping) piece.gameObject.Name = CraftResource.NotMovingName;
        piece.isMoving = false;
        piece.moveBySide = false;
        piece.isFullTransform = false;
        piece.isMovingToBuilding = false;
        piece.isDropping = false;
        piece.isTransformParent = false;
    }

    private void LandInSite(CraftResource piece, Transform site)
    {
        // The piece takes its block's look: the site looks the same now as when its progress is restored after a relaunch.
        if (piece.buildingBlock is { IsDestroyed: false } block && block.GetComponent<MeshRenderer>() is { } blockLook)
        {
            piece.gameObject.GetComponent<PieceLook>()?.Become(blockLook);
        }

        piece.buildingBlock = null;

        if (piece.type == ResourceType.Wood) audioManager?.PlaySfx("WoodPlace", 0.5f);
        else if (piece.type == ResourceType.Stone) audioManager?.PlaySfx("StonePlace", 1f);

        var random = Scene.Random;
        if (random.Range(0f, 1f) <= 0.1f && gameplayManager is not null)
        {
            var sparkles = gameplayManager.Pool("ConstructionVFX");
            var effect = sparkles.Take(piece.gameObject.Transform.Position, Quaternion.Identity);
            effect.Transform.LocalScale *= random.Range(0.5f, 1.5f);
            sparkles.ReturnAfter(effect, 3f);
        }

        site.GameObject.GetComponent<StructureController>()?.UpdateCraftingStatus();
    }

    private static T? FirstInChildren<T>(GameObject root) where T : class
    {
        foreach (var child in root.Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }

        return null;
    }
}
