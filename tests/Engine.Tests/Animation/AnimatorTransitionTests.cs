/*
 * Drives an Animator through small controllers built in code and checks its state, normalized time
 * and bone positions after fixed time steps. Each test builds a new Rig, so nothing carries over
 * between tests. Setting a trigger or bool only stores it; the next Step evaluates the transitions
 * and writes the pose. The expected times rest on one rule: the step that takes a transition
 * leaves the new state at time zero, and later steps advance it.
 */
using System.Numerics;
using Timberstead.Engine.Animation;

namespace Timberstead.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Idle is added first and no start state is named, so the tests rely on the first state being
    /// the one entered. Fades are zero so that a single step shows the new pose in full. Arm x
    /// tells the states apart: 0 for Idle, 1 for Run, 2 for Chop.
    /// </summary>
    private static AnimatorController Character()
    {
        var c = new AnimatorController("Character");
        c.AddState("Idle", Rig.Hold("idle", "Arm", 0f));
        c.AddState("Run", Rig.Hold("run", "Arm", 1f));
        c.AddState("Chop", Rig.Hold("chop", "Arm", 2f, length: 0.5f), loop: false);
        c.AddAnyStateTransition("Idle").WhenTrigger("Idle").WithFade(0f);
        c.AddAnyStateTransition("Run").WhenTrigger("Running").WithFade(0f);
        // Leaves from Idle only, which is what lets a Logging trigger stay pending while Run
        // plays.
        c.AddTransition("Idle", "Chop").WhenTrigger("Logging").WithFade(0f);
        c.AddTransition("Chop", "Idle").AtExitTime().WithFade(0f);
        return c;
    }

    [Fact]
    public void TriggerFiresItsTransitionAndIsConsumed()
    {
        var rig = new Rig(Character());
        rig.Step();
        Assert.Equal("Idle", rig.Animator.CurrentStateName);

        rig.Animator.SetTrigger("Running");
        rig.Step();

        Assert.Equal("Run", rig.Animator.CurrentStateName);
        // A trigger left set would match the any-state transition again on the next step and
        // restart Run.
        Assert.False(rig.Animator.GetTrigger("Running"));
        Assert.Equal(1f, rig.Arm.LocalPosition.X);
    }

    [Fact]
    public void TriggerWithoutATransitionFromTheCurrentStateWaitsUntilOneCanConsumeIt()
    {
        var rig = new Rig(Character());
        rig.Animator.Play("Run");
        rig.Step();

        rig.Animator.SetTrigger("Logging");
        // Three steps rather than one show that a trigger no transition can use does not expire
        // with time.
        rig.Step(frames: 3);
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.GetTrigger("Logging"));

        rig.Animator.Play("Idle");
        // Play puts the animator in Idle, and this one step then takes Idle to Chop because the
        // trigger was still stored.
        rig.Step();
        Assert.Equal("Chop", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetTrigger("Logging"));
    }

    /// <summary>
    /// Set and reset both happen between two steps, so the transition check sees only the cleared
    /// value.
    /// </summary>
    [Fact]
    public void ResetTriggerCancelsAPendingTransition()
    {
        var rig = new Rig(Character());
        rig.Step();

        rig.Animator.SetTrigger("Running");
        rig.Animator.ResetTrigger("Running");
        rig.Step(frames: 2);

        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetTrigger("Running"));
    }

    [Fact]
    public void NonLoopingClipLeavesByItsExitTransitionAtTheEnd()
    {
        var rig = new Rig(Character());
        rig.Animator.SetTrigger("Logging");
        // This step is spent on entering Chop, which stays at time 0. The next four add 0.4 s of
        // the 0.5 s clip, giving 0.8, and the one after reaches the end and leaves.
        rig.Step(0.1f);
        Assert.Equal("Chop", rig.Animator.CurrentStateName);

        rig.Step(0.1f, frames: 4);
        Assert.Equal("Chop", rig.Animator.CurrentStateName);
        Assert.Equal(0.8f, rig.Animator.NormalizedTime, 3);

        rig.Step(0.1f);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// Play and a trigger count time differently: after Play, all five steps of 0.1 s advance the 1
    /// s clip, to 0.5, whereas the step that fires the trigger ends at 0. The 0.1 that follows
    /// proves a single restart, since a second would read 0 again.
    /// </summary>
    [Fact]
    public void AnyStateTriggerIntoTheCurrentStateRestartsItOnce()
    {
        var rig = new Rig(Character());
        rig.Animator.Play("Run");
        rig.Step(0.1f, frames: 5);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime, 3);

        rig.Animator.SetTrigger("Running");
        rig.Step(0.1f);
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.Equal(0f, rig.Animator.NormalizedTime, 3);

        rig.Step(0.1f);
        Assert.Equal(0.1f, rig.Animator.NormalizedTime, 3);
    }

    public static TheoryData<string, object, string> Conditions => new()
    {
        { "bool true", true, "Gallop" },
        { "bool false", false, "Stand" },
        { "int equal", 2, "Level2" },
        { "int other", 3, "Stand" },
    };

    /// <summary>
    /// An unmet condition leaves the first state, Stand, in place: Level 3 fails the equality with
    /// 2, and Running false fails the test for true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void BoolAndIntegerConditionsChooseTheNextState(string label, object value, string expected)
    {
        _ = label;
        var c = new AnimatorController("Horse");
        c.AddState("Stand", null);
        c.AddState("Gallop", null);
        c.AddState("Level2", null);
        c.AddTransition("Stand", "Gallop").WhenBool("Running", true);
        c.AddTransition("Stand", "Level2").WhenInt("Level", ConditionMode.Equals, 2);
        var rig = new Rig(c);
        rig.Step();

        if (value is bool b) rig.Animator.SetBool("Running", b);
        else rig.Animator.SetInteger("Level", (int)value);
        rig.Step();

        Assert.Equal(expected, rig.Animator.CurrentStateName);
    }

    [Fact]
    public void BoolConditionsSwitchBackAndForthWithoutRestartingEveryFrame()
    {
        var c = new AnimatorController("Horse");
        c.AddState("Stand", null);
        c.AddState("Gallop", null);
        c.AddTransition("Stand", "Gallop").WhenBool("Running", true);
        c.AddTransition("Gallop", "Stand").WhenBool("Running", false);
        // This condition stays true on every step while Gallop plays, unlike a trigger. If it
        // could re-enter Gallop, normalized time would stay at 0 instead of reaching 0.3: one step
        // to enter, then three of 0.1 s. The figure also shows that a state without a clip is
        // timed as if it were 1 s long.
        c.AddAnyStateTransition("Gallop").WhenBool("Running", true);
        var rig = new Rig(c);

        rig.Animator.SetBool("Running", true);
        rig.Step(0.1f, frames: 4);
        Assert.Equal("Gallop", rig.Animator.CurrentStateName);
        Assert.Equal(0.3f, rig.Animator.NormalizedTime, 3);

        rig.Animator.SetBool("Running", false);
        rig.Step(0.1f);
        Assert.Equal("Stand", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void CrossFadeBlendsTheOldPoseIntoTheNewOneOverItsDuration()
    {
        var c = new AnimatorController("Fade");
        c.AddState("A", Rig.Hold("a", "Arm", 0f));
        c.AddState("B", Rig.Hold("b", "Arm", 1f));
        c.AddTransition("A", "B").WhenTrigger("Go").WithFade(0.2f);
        var rig = new Rig(c);
        rig.Step();

        rig.Animator.SetTrigger("Go");
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            rig.Step(0.05f);
            seen.Add(rig.Arm.LocalPosition.X);
            if (i == 2) Assert.True(rig.Animator.IsInTransition);
        }

        // Each step adds 0.05 / 0.2 = 0.25 of weight, from 0 on the step that takes the transition
        // to 1 on the fifth. The sixth shows that the pose then holds.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f }, seen.Select(x => MathF.Round(x, 3)));
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void FadeInterruptedMidwayContinuesFromThePoseOnScreen()
    {
        var c = new AnimatorController("Fade");
        c.AddState("A", Rig.Hold("a", "Arm", 0f));
        c.AddState("B", Rig.Hold("b", "Arm", 1f));
        c.AddState("C", Rig.Hold("c", "Arm", 3f));
        c.AddTransition("A", "B").WhenTrigger("Go").WithFade(0.2f);
        c.AddTransition("B", "C").WhenTrigger("Go").WithFade(0.2f);
        var rig = new Rig(c);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step(0.05f, frames: 3);
        Assert.Equal(0.5f, rig.Arm.LocalPosition.X, 3);

        // B already counts as the current state although its fade is half done, so the same
        // trigger now leads to C. The new fade starts from the blended 0.5, where B's own pose
        // would make the arm jump to 1. One step later a quarter of the way to 3 gives 1.125.
        rig.Animator.SetTrigger("Go");
        rig.Step(0.05f);
        Assert.Equal(0.5f, rig.Arm.LocalPosition.X, 3);
        rig.Step(0.05f);
        Assert.Equal(0.5f + (3f - 0.5f) * 0.25f, rig.Arm.LocalPosition.X, 3);
    }

    /// <summary>
    /// Hold writes its bone's whole position as (x, 0, 0), so a y of 5 or -5 can only come from the
    /// rest pose that Rig set up. Without the return to rest, Arm would stay at (4, 0, 0) once Wave
    /// ends.
    /// </summary>
    [Fact]
    public void BonesTheCurrentClipDoesNotAnimateReturnToTheirRestPose()
    {
        var c = new AnimatorController("Limbs");
        c.AddState("Wave", Rig.Hold("wave", "Arm", 4f));
        c.AddState("Kick", Rig.Hold("kick", "Leg", 4f));
        var rig = new Rig(c);
        rig.Step();
        Assert.Equal(new Vector3(4, 0, 0), rig.Arm.LocalPosition);
        Assert.Equal(new Vector3(0, -5, 0), rig.Leg.LocalPosition);

        rig.Animator.Play("Kick");
        rig.Step();

        Assert.Equal(new Vector3(0, 5, 0), rig.Arm.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 0), rig.Leg.LocalPosition);
    }

    [Fact]
    public void SpeedScalesPlaybackAndZeroHoldsIt()
    {
        var c = new AnimatorController("Sweep");
        c.AddState("Sweep", Rig.Sweep("sweep", "Arm", length: 2f));
        var rig = new Rig(c);

        rig.Animator.Speed = 2f;
        // At speed 2, 0.25 s covers 0.5 s of the 2 s clip, and Sweep uses the fraction played as
        // x, hence 0.25.
        rig.Step(0.25f);
        Assert.Equal(0.25f, rig.Arm.LocalPosition.X, 3);

        rig.Animator.Speed = 0f;
        rig.Step(0.25f, frames: 4);
        Assert.Equal(0.25f, rig.Arm.LocalPosition.X, 3);
    }

    [Fact]
    public void UnknownStateOrMissingBoneIsIgnored()
    {
        var c = new AnimatorController("Odd");
        // The rig has no bone of this name, so the step has to pass over it without throwing while
        // the state still plays.
        c.AddState("Tail", Rig.Hold("tail", "Tail", 1f));
        var rig = new Rig(c);
        rig.Step();

        rig.Animator.Play("Nowhere");
        rig.Step();

        Assert.Equal("Tail", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void ClonedAnimatorPlaysOnItsOwnBonesFromTheSameStateAndParameters()
    {
        var c = new AnimatorController("Sweep");
        c.AddState("Sweep", Rig.Sweep("sweep", "Arm", length: 2f));
        c.AddState("Other", null);
        c.AddTransition("Sweep", "Other").WhenTrigger("Leave");
        var rig = new Rig(c);
        rig.Step(0.5f);
        rig.Animator.SetBool("Flag", true);

        // The copy is taken 0.5 s into a 2 s clip and must keep that time: one more 0.5 s brings
        // both arms to 0.5, while a copy restarted at 0 would show 0.25. The scene steps the copy
        // without a separate Add.
        var copy = rig.Scene.Clone(rig.Body);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyArm = copy.Transform.FindDeep("Arm")!;
        rig.Step(0.5f);
        // Set after the last step, so nothing consumes it; the original's trigger staying unset
        // shows that the two do not share parameter storage.
        copyAnimator.SetTrigger("Leave");

        Assert.Equal(0.5f, rig.Arm.LocalPosition.X, 3);
        Assert.Equal(0.5f, copyArm.LocalPosition.X, 3);
        Assert.True(copyAnimator.GetBool("Flag"));
        Assert.False(rig.Animator.GetTrigger("Leave"));
    }
}
