using System.Collections;
using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;

namespace Timberstead.Game.Carrying;

/// <summary>Unloading into construction sites one piece at a time, and workers dumping their load at the drop zone.</summary>
public sealed partial class CharCollecter
{
    private static readonly Wait DeliveryPause = Wait.ForSeconds(0.15f);
    private const float DropStagger = 0.01f;

    // Bodies of delivery rounds whose chain has ended, kept for the next entry into a site. Entering sites in quick
    // succession can run a few chains at once; one body is made at set-up (PrepareDeliveries), so the first entry and
    // the first chain to end make nothing.
    private readonly Stack<DeliveryRound> _idleDeliveries = new(4);

    private void PrepareDeliveries() => _idleDeliveries.Push(new DeliveryRound(this));

    /// <summary>Waits, delivers one piece to the active site, and starts itself again while a site is active.</summary>
    public IEnumerator TryPutResourceToActiveStructure()
    {
        var round = _idleDeliveries.Count > 0 ? _idleDeliveries.Pop() : new DeliveryRound(this);
        round.Rewind();
        return round;
    }

    /// <summary>Switches the building state and its looping sound on or off.</summary>
    public void PlayerConstructing(bool currentState)
    {
        var sound = GameObject.GetComponent<AudioSource>();
        if (currentState && !isConstructing) sound?.Play();
        else if (!currentState && isConstructing) sound?.Stop();
        isConstructing = currentState;
    }

    private void TryPutResourceToStructure(StructureController structure)
    {
        if (structure.IsCompleted())
        {
            activeConstruction = null;
            return;
        }

        var s = Math.Min(stoneCount, structure.requiredStone - structure.curStone);
        var w = Math.Min(woodCount, structure.requiredWood - structure.curWood);
        CraftResource? piece = null;
        string placeholderTag;
        if (s > 0)
        {
            PlayerConstructing(true);
            piece = TakeNewest(stones);
            structure.IncreaseStone();
            placeholderTag = GameTags.StoneBlock;
        }
        else
        {
            PlayerConstructing(w > 0);
            placeholderTag = GameTags.WoodBlock;
            if (w > 0)
            {
                piece = TakeNewest(woods);
                structure.IncreaseWood();
            }
        }

        if (piece is null)
        {
            activeConstruction = null;
            return;
        }

        var site = structure.Transform;
        var placeholder = TakePlaceholder(structure, placeholderTag);
        if (placeholder is not null)
        {
            var block = placeholder.Transform;
            piece.PrepareMoveToBuilding(site, block.LocalPosition, block.LocalScale, block.LocalRotation);
            piece.buildingBlock = placeholder;
            piece.gameObject.GetComponent<PieceLook>()?.BuildIn();
        }
        else
        {
            // A site with fewer blocks than it counts still takes the piece, into its middle, so that the
            // backpack, the counter and the site's count stay in step.
            var scale = piece.gameObject.Transform.LossyScale / site.LossyScale;
            piece.PrepareMoveToBuilding(site, Vector3.Zero, scale, Quaternion.Identity);
        }

        // A piece still flying into the backpack is re-aimed: listed twice, it would fly at double pace and land twice.
        if (!movingResources.Contains(piece)) movingResources.Add(piece);
        uiManager?.UpdateGUIResource(piece.type, -1);
        worldManager?.SaveStructures();
        structure.activeResources.Add(piece);
        OrganiseBackpack();
    }

    private static CraftResource TakeNewest(List<CraftResource> pieces)
    {
        var piece = pieces[^1];
        pieces.RemoveAt(pieces.Count - 1);
        return piece;
    }

    private static GameObject? TakePlaceholder(StructureController structure, string tag)
    {
        var waiting = structure.constructionObjects;
        for (var i = 0; i < waiting.Count; i++)
        {
            if (!waiting[i].CompareTag(tag)) continue;
            var placeholder = waiting[i];
            waiting.RemoveAt(i);
            return placeholder;
        }

        return null;
    }

    /// <summary>Throws the whole backpack onto the drop zone's pile: wood to its left, stone to its right.</summary>
    private void DropResources()
    {
        if (backpack is null || dropZone is null) return;
        var slots = backpack.Transform;
        var random = Scene.Random;
        var taken = 0;
        while (slots.ChildCount > 0)
        {
            var child = slots.GetChild(slots.ChildCount - 1).GameObject;
            child.Transform.SetParent(null, true);
            var type = GetResourceTypeFromTag(child.Tag);
            var piece = CraftResource.Of(child, type);
            var x = type switch
            {
                ResourceType.Wood => random.Range(-2f, -0.5f),
                ResourceType.Stone => random.Range(0.5f, 2f),
                _ => 0f,
            };
            var offset = new Vector3(x, random.Range(0.2f, 0.5f), random.Range(0.8f, 2f));
            animManager!.CallAfter(PendingFlight.Rent(this, piece, offset, false), static f => f.FlyOntoPile(), taken * DropStagger);
            taken++;
        }

        woods.Clear();
        stones.Clear();
        golds.Clear();
    }

    /// <summary>
    /// One delivery round as a reusable routine body: the pause, then one piece into the active site. While a site is
    /// still active the same body is started again on the collecter, so a whole chain of rounds uses one object; once the
    /// chain ends it waits for the next entry. A chain stopped from outside (its object switched off) simply drops it.
    /// </summary>
    private sealed class DeliveryRound(CharCollecter owner) : IEnumerator
    {
        private bool _paused;

        public object? Current => _paused ? DeliveryPause : null;

        public void Rewind() => _paused = false;

        public bool MoveNext()
        {
            if (!_paused)
            {
                _paused = true;
                return true;
            }

            _paused = false;
            if (owner.activeConstruction is { } site)
            {
                owner.TryPutResourceToStructure(site);
                if (owner.activeConstruction is not null)
                {
                    // The new start runs this body's first step at once: it is paused again before this step returns.
                    owner.StartRoutine(this);
                    return false;
                }
            }

            owner._idleDeliveries.Push(this);
            return false;
        }

        public void Reset() => Rewind();
    }
}
