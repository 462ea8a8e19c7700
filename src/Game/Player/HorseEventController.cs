using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Player;

/// <summary>
/// The horse's side of riding: it remembers its rider, leaves hoof prints and hoof sounds from its run clip, puts the
/// rider down at a tree or stone, and passes pieces it runs over into the rider's backpack.
/// </summary>
public sealed class HorseEventController : TamselBehavior, IAnimationEventHandler, ITriggerHandler
{
    public GameObject? fBR;
    public GameObject? fBL;
    public GameObject? fFR;
    public GameObject? fFL;

    /// <summary>The rider's collecter; set by the first mounting and never cleared.</summary>
    public CharCollecter? collecter;

    /// <summary>The rider's movement; set by the first mounting and never cleared.</summary>
    public CharMovement? movement;

    private const float HoofPrintLifetime = 3f;

    private Rigidbody? _body;

    protected override void Start()
    {
        LoadManagers();
        _body = GameObject.GetComponent<Rigidbody>();
    }

    /// <summary>
    /// Only a rider drives the horse. Without one it stands: nothing in the collision step slows a body down, so the
    /// speed of the last gallop would otherwise carry a horse whose rider got off on across the level.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (_body is null || (movement is not null && movement.activeMount == GameObject)) return;
        var v = _body.Velocity;
        if (v.X != 0f || v.Z != 0f) _body.Velocity = new Vector3(0f, v.Y, 0f);
    }

    /// <summary>Stores the rider; told by the rider when it mounts.</summary>
    public void Mounted(CharCollecter? collecter, CharMovement? movement)
    {
        this.collecter = collecter;
        this.movement = movement;
    }

    public void OnAnimationEvent(in AnimationEvent e)
    {
        if (e.Name == nameof(HorseRun)) HorseRun(e.IntParameter);
    }

    /// <summary>One hoof touching the ground: 1 front left, 2 front right, 3 back left, 4 back right.</summary>
    public void HorseRun(int lOrR)
    {
        var (marker, sound) = lOrR switch
        {
            1 => (fFL, "LeftF"),
            2 => (fFR, "RightF"),
            3 => (fBL, "LeftF"),
            4 => (fBR, "RightF"),
            _ => ((GameObject?)null, (string?)null),
        };
        if (sound is null) return;

        audioManager?.PlaySfx(sound, 1f);
        if (marker is null || gameplayManager is null) return;
        var marks = gameplayManager.Pool("fPrefab");
        marks.ReturnAfter(marks.Take(marker.Transform.Position, Quaternion.Identity), HoofPrintLifetime);
    }

    public void OnTriggerEnter(Collider other)
    {
        // A horse that never carried anyone has nobody to hand anything to.
        if (movement is null) return;
        var x = other.GameObject;
        switch (x.Tag)
        {
            case GameTags.Tree or GameTags.Stone:
                movement.Dismount();
                break;
            case GameTags.GoldPiece or GameTags.StonePiece or GameTags.WoodPiece when x.Name != CraftResource.MovingName:
                collecter?.CollectResource(x, CharCollecter.GetResourceTypeFromTag(x.Tag), false);
                break;
        }
    }

    /// <summary>Leaving a volume changes nothing: a horse standing in a tree's volume dismounts only on a new entry.</summary>
    public void OnTriggerExit(Collider other)
    {
    }
}
