using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Carrying;

/// <summary>One carried or flying piece of wood, stone or gold, and the state of its flight.</summary>
public sealed class CraftResource
{
    /// <summary>The name of a piece whose flight has been prepared; pick-up ignores it.</summary>
    public const string MovingName = "moving";

    /// <summary>The name of a piece that landed on the drop zone's pile.</summary>
    public const string NotMovingName = "notMoving";

    public GameObject gameObject;
    public ResourceType type;
    public bool isMoving;
    public bool moveBySide;
    public bool isDropping;
    public float movingProgress;
    public Vector3 moveStartPos;
    public Vector3 posOffset;
    public Transform? targetTransform;
    public bool isFullTransform;
    public bool isMovingToBuilding;
    public bool isTransformParent;
    public Vector3 localPos;
    public Vector3 localScale;
    public Quaternion localRotation;
    public Vector3 moveStartScale;
    public Quaternion moveStartRotation;

    /// <summary>The site's block this piece is flying to become; shown in its place when the piece lands.</summary>
    public GameObject? buildingBlock;

    public CraftResource(GameObject gameObject, ResourceType type)
    {
        this.gameObject = gameObject;
        this.type = type;
    }

    /// <summary>How many carries this record has been taken for; a call that waits for its turn checks it is still the same carry.</summary>
    public int Carry { get; private set; }

    /// <summary>
    /// A fresh record of a piece, as a new one would be: the record the piece kept from its last carry, cleared, or a new
    /// one kept on the piece for the next. Pieces are pooled, so a settled level builds no records.
    /// </summary>
    public static CraftResource Of(GameObject piece, ResourceType type)
    {
        var keeper = piece.GetComponent<KeptRecord>() ?? piece.AddComponent<KeptRecord>();
        // A copied piece copies its keeper's reference too: the record must be this piece's own.
        if (keeper.record is not { } record || record.gameObject != piece)
        {
            return keeper.record = new CraftResource(piece, type);
        }

        record.Clear(type);
        return record;
    }

    private void Clear(ResourceType type)
    {
        this.type = type;
        Carry++;
        isMoving = false;
        moveBySide = false;
        isDropping = false;
        movingProgress = 0f;
        moveStartPos = default;
        posOffset = default;
        targetTransform = null;
        isFullTransform = false;
        isMovingToBuilding = false;
        isTransformParent = false;
        localPos = default;
        localScale = default;
        localRotation = default;
        moveStartScale = default;
        moveStartRotation = default;
    }

    /// <summary>Starts a flight toward a point given in the target's local space.</summary>
    public void PrepareToMove(Transform parent, Vector3 posOffset, bool moveBySide, bool isDropping, bool changeTransformDirectly)
    {
        var piece = gameObject.Transform;
        if (changeTransformDirectly)
        {
            piece.SetParent(parent, true);
            isTransformParent = true;
        }

        isMoving = true;
        targetTransform = parent;
        isFullTransform = false;
        movingProgress = 0f;
        moveStartPos = changeTransformDirectly ? piece.LocalPosition : piece.Position;
        this.moveBySide = moveBySide;
        this.isDropping = isDropping;
        this.posOffset = posOffset;
        gameObject.Name = MovingName;
    }

    /// <summary>Starts a flight into a construction site, ending on a block's local pose.</summary>
    public void PrepareMoveToBuilding(Transform parent, Vector3 localPos, Vector3 localScale, Quaternion localRotation)
    {
        var piece = gameObject.Transform;
        piece.SetParent(parent, true);
        isMoving = true;
        targetTransform = parent;
        isFullTransform = true;
        isMovingToBuilding = true;
        movingProgress = 0f;
        moveStartPos = piece.LocalPosition;
        moveStartScale = piece.LocalScale;
        moveStartRotation = piece.LocalRotation;
        this.localPos = localPos;
        this.localScale = localScale;
        this.localRotation = localRotation;
        gameObject.Name = MovingName;
    }
}

/// <summary>Holds a piece's record between its carries.</summary>
public sealed class KeptRecord : Component
{
    internal CraftResource? record;
}
