/*
 * Turns events fired by animation clips into game effects, for the player and for workers alike.
 * OnAnimationEvent picks the handler by the event's name; a strike goes on to the TreeController
 * or StoneController of gatherSource, so a node loses its hit point at the moment the clip sets.
 * Start finds the collecter, movement and worker through the parents, and the collecter decides
 * whether the character is the player. Sounds and camera shake are for the player only, while
 * footprints, particles, node shakes and trails appear for workers too.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Player;

/// <summary>Receives the character clips' events: foot contacts, tool strikes and the tools' swing trails.</summary>
public sealed class AnimationEventController : TamselBehavior, IAnimationEventHandler
{
    public GameObject? axeObj;
    public GameObject? pickAxeObj;
    public GameObject? leftF;
    public GameObject? rightF;
    public TrailRenderer? trailAxe;
    public TrailRenderer? trailPickAxe;

    /// <summary>The tree or stone being worked; set and cleared by the collecter.</summary>
    public GameObject? gatherSource;

    public CharCollecter? ownerOfThis;
    public CharMovement? movement;
    public Worker? worker;

    private const float FootprintLifetime = 3f;

    // Indexed by the variant drawn (1 to 3), so a strike does not build its sound's name.
    private static readonly string[] TreeHits = ["", "TreeHit1", "TreeHit2", "TreeHit3"];
    private static readonly string[] StoneHits = ["", "StoneHit1", "StoneHit2", "StoneHit3"];

    protected override void Start()
    {
        LoadManagers();
        ownerOfThis = GameObject.GetComponentInParent<CharCollecter>();
        movement = GameObject.GetComponentInParent<CharMovement>();
        worker = GameObject.GetComponentInParent<Worker>();
    }

    public void OnAnimationEvent(in AnimationEvent e)
    {
        // The cases use nameof, so renaming a handler also changes the event name the clips must
        // carry. Other names are ignored.
        switch (e.Name)
        {
            case nameof(FeetTouch):
                FeetTouch(e);
                break;
            case nameof(GatherHit):
                GatherHit(e);
                break;
            case nameof(TrailEventCall):
                TrailEventCall(e);
                break;
        }
    }

    public void FeetTouch(in AnimationEvent animationEvent)
    {
        // 1 means the left foot; any other number counts as the right.
        var left = animationEvent.IntParameter == 1;
        if (IsPlayer) audioManager?.PlaySfx(left ? "LeftF" : "RightF", 1f);
        var foot = left ? leftF : rightF;
        if (foot is null || gameplayManager is null) return;
        var marks = gameplayManager.Pool("fPrefab");
        // The mark is borrowed from the pool and goes back after FootprintLifetime, so nothing
        // here should hold on to it.
        marks.ReturnAfter(marks.Take(foot.Transform.Position, Quaternion.Identity), FootprintLifetime);
    }

    public void GatherHit(in AnimationEvent animationEvent)
    {
        var node = gatherSource;
        // Without a node the strike has no effect at all, not even the camera shake.
        if (node is null) return;
        if (IsPlayer) gameplayManager?.CamShake(2.25f, 0.4f, 0.075f);
        node.Transform.Find(GameTags.Children.Vfx)?.GameObject.GetComponent<ParticleEmitter>()?.Play();

        switch (animationEvent.StringParameter)
        {
            case "Tree":
                // The draw has to stay within 1 to 3, since slot 0 is only padding and the array
                // ends at 3; a new variant needs both a longer array and a higher bound here.
                if (IsPlayer) audioManager?.PlaySfx(TreeHits[Scene.Random.Range(1, 4)], 1f);
                FaceNode(node);
                node.Transform.ShakeRotation(0.4f, 7.5f, 10, 90f, true);
                node.GetComponent<TreeController>()?.TreeGotHit(ownerOfThis!);
                break;
            case "Stone":
                if (IsPlayer) audioManager?.PlaySfx(StoneHits[Scene.Random.Range(1, 4)], 1f);
                // Reads the node's position before this strike's ShakePosition starts to move it.
                FaceNode(node);
                node.Transform.ShakeRotation(0.45f, 2f, 10, 90f, true);
                node.Transform.ShakePosition(0.25f, 0.15f, 10, 90f, false, true);
                // This hit may break the stone and release its gatherers through StopGathering, so
                // it follows the effects.
                node.GetComponent<StoneController>()?.StoneGotHit(ownerOfThis!);
                break;
        }
    }

    public void TrailEventCall(in AnimationEvent animationEvent)
    {
        var on = animationEvent.IntParameter == 1;
        if (on && IsPlayer) audioManager?.PlaySfx("Swing", 1f);
        // Any string other than "Axe" selects the pickaxe trail.
        var trail = animationEvent.StringParameter == "Axe" ? trailAxe : trailPickAxe;
        if (trail is not null) trail.Emitting = on;
    }

    /// <summary>
    /// False as well when no collecter was found, so such a character stays silent.
    /// </summary>
    private bool IsPlayer => ownerOfThis is { isPlayer: true };

    /// <summary>Keeps the character facing the node it strikes: the movement applies the heading next step.</summary>
    private void FaceNode(GameObject node)
    {
        // Looking at the node's point at the model's own height: nothing resets the model's tilt later.
        var target = node.Transform.Position;
        target.Y = Transform.Position.Y;
        Transform.LookAt(target);
        var yaw = Rotations.YawOf(Transform.Rotation);
        // The movement takes precedence; the worker's heading is set only when there is no
        // movement.
        if (movement is not null) movement.rotation = yaw;
        else if (worker is not null) worker.rotation = yaw;
    }
}
