using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Player;

/// <summary>The horse's link to its rider. This first version only stores the rider when it mounts.</summary>
public sealed class HorseEventController : TamselBehavior
{
    /// <summary>The rider's collecter; set by the first mounting and never cleared.</summary>
    public CharCollecter? collecter;

    /// <summary>The rider's movement; set by the first mounting and never cleared.</summary>
    public CharMovement? movement;

    protected override void Start() => LoadManagers();

    public void Mounted(CharCollecter? collecter, CharMovement? movement)
    {
        this.collecter = collecter;
        this.movement = movement;
    }
}
