/*
 * Decides which animation requests reach the engine's Animator. Start finds the animator and fills
 * the table; SetAnimation then checks each request against the rules of the current animation,
 * records it as current and sets the matching parameter. Requests made before Start, or for an
 * animation that is not in the table, are dropped.
 */
using Timberstead.Engine.Animation;
using Timberstead.Game.Core;

namespace Timberstead.Game.Player;

/// <summary>Drives a character model's animation controller through the table of registered animations.</summary>
public sealed class CharAnimator : TamselBehavior
{
    public Animator? animator;

    /// <summary>
    /// Starts as Idle, so a first request for Idle counts as a repeat and sets no trigger.
    /// </summary>
    public Animation currentAnimation = Animation.Idle;

    public readonly Dictionary<Animation, AnimationModel> animations = new();

    protected override void Start()
    {
        animator = GameObject.GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        LoadManagers();
        SetUp();
    }

    /// <summary>Applies a request unless the current animation refuses it; level -1 means no integer level.</summary>
    public void SetAnimation(Animation animation, int level, bool active, bool interrupt)
    {
        if (animator is null || !animations.TryGetValue(animation, out var requested)) return;
        animations.TryGetValue(currentAnimation, out var current);
        // A refused request is dropped, not queued: Run during Mine without interrupt leaves
        // currentAnimation at Mine.
        if (current is not null && current.isNoninterruptable && !interrupt) return;

        if (current is not null && !current.isState && !requested.isState)
        {
            // The same trigger again leaves the running clip undisturbed unless the model asks to restart.
            if (animation == currentAnimation && !requested.shouldResetWhenTriggeredAgain) return;
            // Clears the old trigger in case it was never consumed; left set, it could fire later
            // and pull the character back.
            animator.ResetTrigger(current.animName);
        }

        currentAnimation = animation;
        if (!requested.isState)
        {
            animator.SetTrigger(requested.animName);
            return;
        }

        // Only -1 selects the boolean, so level 0 is written as an integer.
        if (level == -1) animator.SetBool(requested.animName, active);
        else animator.SetInteger(requested.animName, level);
    }

    private void SetUp()
    {
        // The flags are isState, isNoninterruptable and shouldResetWhenTriggeredAgain, in that
        // order. These entries are all triggers, so level and active have no effect on them.
        RegisterAnimation(Animation.Idle, new AnimationModel("Idle", false, false, false));
        RegisterAnimation(Animation.Run, new AnimationModel("Running", false, false, false));
        RegisterAnimation(Animation.Building, new AnimationModel("Building", false, false, false));
        RegisterAnimation(Animation.Ride, new AnimationModel("Mounted", false, true, false));
        RegisterAnimation(Animation.Mine, new AnimationModel("Mining", false, true, false));
        RegisterAnimation(Animation.CutWood, new AnimationModel("Logging", false, true, false));
    }

    private void RegisterAnimation(Animation animation, AnimationModel model) => animations[animation] = model;
}
