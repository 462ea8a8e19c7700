using System.Numerics;

namespace Timberstead.Game.Carrying;

/// <summary>
/// A piece's flight waiting for its turn in a stagger: what the delayed call needs, kept in reused objects instead of
/// a capturing lambda per piece.
/// </summary>
internal sealed class PendingFlight
{
    private static readonly Stack<PendingFlight> Free = new();

    private CharCollecter _owner = null!;
    private CraftResource _piece = null!;
    private int _carry;
    private Vector3 _offset;
    private bool _bySide;

    public static PendingFlight Rent(CharCollecter owner, CraftResource piece, Vector3 offset, bool bySide)
    {
        PendingFlight flight;
        lock (Free) flight = Free.Count > 0 ? Free.Pop() : new PendingFlight();
        flight._owner = owner;
        flight._piece = piece;
        flight._carry = piece.Carry;
        flight._offset = offset;
        flight._bySide = bySide;
        return flight;
    }

    /// <summary>Up into the backpack slot, unless the piece was delivered or dropped before its turn came.</summary>
    public void FlyIntoBackpack()
    {
        var (owner, piece) = (_owner, _piece);
        var list = piece.type switch
        {
            Core.ResourceType.Wood => owner.woods,
            Core.ResourceType.Stone => owner.stones,
            _ => owner.golds,
        };
        // Delivered, dropped or carried anew before its turn came: the piece must not be pulled back into the backpack.
        if (piece.Carry == _carry && list.Contains(piece) && owner.backpack is { } backpack)
        {
            piece.PrepareToMove(backpack.Transform, _offset, _bySide, false, false);
            owner.movingResources.Add(piece);
        }

        Release();
    }

    /// <summary>Onto the drop zone's pile.</summary>
    public void FlyOntoPile()
    {
        if (_piece.Carry == _carry && _owner.dropZone is { } zone)
        {
            _piece.PrepareToMove(zone.Transform, _offset, false, true, true);
            _owner.movingResources.Add(_piece);
        }

        Release();
    }

    private void Release()
    {
        _owner = null!;
        _piece = null!;
        lock (Free) Free.Push(this);
    }
}
