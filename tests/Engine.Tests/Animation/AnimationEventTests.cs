/*
 * Checks when the animator raises clip events and who receives them. Each test builds a
 * controller, hands it to a Rig, steps time by hand and reads what the rig's EventLog received.
 * Most use the clip from Walk, whose length of 1 makes clip seconds equal normalised time. The
 * tests cover loop wraps, held clips, jumps through Play, delivery to handlers and, at the end,
 * allocation during steady playback.
 */
using Timberstead.Engine.Animation;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Animation;

public class AnimationEventTests
{
    // Event times sit off every frame boundary of the tables below, so each crossing is unambiguous.
    private static readonly float[] Times = { 0.02f, 0.4f, 0.995f };

    /// <summary>
    /// The state plays from 0 without a call to Play. Every event carries its own number and text,
    /// so swapped parameters show up.
    /// </summary>
    private static AnimatorController Walk(bool loop = true)
    {
        var clip = new AnimationClip("walk", 1f);
        clip.AddEvent(Times[0], "Early", 1, "a");
        clip.AddEvent(Times[1], "Middle", 2, "b");
        clip.AddEvent(Times[2], "Late", 3, "c");
        var c = new AnimatorController("Walker");
        c.AddState("Walk", clip, loop);
        return c;
    }

    /// <summary>How often playback from 0 over this many clip seconds passes an event time (clip length 1).</summary>
    private static int Crossings(float eventTime, double played) => played <= eventTime ? 0 : (int)Math.Floor(played - eventTime) + 1;

    [Theory]
    [InlineData(1f, 0.03f, 100)]   // 3 s of playback, one frame goes across the wrap from 0.99 to 1.02
    [InlineData(2f, 0.03f, 50)]    // speed 2: twice the crossings per second
    [InlineData(1f, 0.7f, 6)]      // long frames that cross the wrap and several events at once
    [InlineData(4f, 0.7f, 3)]      // a single frame spans more than two whole loops
    public void EachEventFiresOncePerCrossingIncludingAcrossTheLoopWrap(float speed, float dt, int frames)
    {
        var rig = new Rig(Walk());
        rig.Animator.Speed = speed;
        double played = 0;
        for (var i = 0; i < frames; i++)
        {
            rig.Step(dt);
            played += (double)dt * speed;
            // Comparing after every frame, not just at the end, catches an event that comes a
            // frame late or is made up for later.
            Assert.Equal(Crossings(Times[0], played), rig.Events.Count("Early"));
            Assert.Equal(Crossings(Times[1], played), rig.Events.Count("Middle"));
            Assert.Equal(Crossings(Times[2], played), rig.Events.Count("Late"));
        }
    }

    [Fact]
    public void EventsArriveInPlaybackOrderWithTheirParameters()
    {
        var rig = new Rig(Walk());
        // The first frame passes Early and Middle. The second wraps and stops just short of the
        // next Middle, so Late must come before the new loop's Early.
        rig.Step(0.7f, frames: 2);

        Assert.Equal(
            new[] { ("Early", 1, "a"), ("Middle", 2, "b"), ("Late", 3, "c"), ("Early", 1, "a") },
            rig.Events.Received.Select(r => (r.Name, r.Int, r.Text)));
    }

    [Fact]
    public void EventAtTheEndOfANonLoopingClipFiresOnceAndNotAgainWhileItHolds()
    {
        var clip = new AnimationClip("strike", 0.5f).AddEvent(0.5f, "GatherHit", 0, "Tree");
        var c = new AnimatorController("Chop");
        c.AddState("Chop", clip, loop: false);
        var rig = new Rig(c);

        // Two frames reach 0.4, short of the event at 0.5. The third would reach 0.6 and is held
        // at the end, which must still fire it.
        rig.Step(0.2f, frames: 2);
        Assert.Equal(0, rig.Events.Count("GatherHit"));
        rig.Step(0.2f);
        Assert.Equal(1, rig.Events.Count("GatherHit"));
        rig.Step(0.2f, frames: 5);
        Assert.Equal(1, rig.Events.Count("GatherHit"));
    }

    [Fact]
    public void EventAtTheVeryStartFiresOnTheFirstFrameAndAtEveryLoop()
    {
        var clip = new AnimationClip("spin", 1f).AddEvent(0f, "Start");
        var c = new AnimatorController("Spin");
        c.AddState("Spin", clip);
        var rig = new Rig(c);

        rig.Step(0.3f);
        Assert.Equal(1, rig.Events.Count("Start"));
        // Playback reaches 1.2 here, so it has wrapped once and passed time 0 a second time.
        rig.Step(0.3f, frames: 3);
        Assert.Equal(2, rig.Events.Count("Start"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayAtANormalisedTimeSkipsTheEventsBeforeIt(bool beforeTheAnimatorStarted)
    {
        var rig = new Rig(Walk());
        if (!beforeTheAnimatorStarted) rig.Step(0.01f);
        rig.Events.Received.Clear();

        // Before the first step, this also checks that starting the animator does not put playback
        // back to 0.
        rig.Animator.Play("Walk", 0.5f);
        // Playback runs from 0.5 to 0.999, which passes only Late at 0.995.
        rig.Step(0.499f);

        Assert.Equal("Walk", rig.Animator.CurrentStateName);
        Assert.Equal(new[] { "Late" }, rig.Events.Received.Select(r => r.Name));
        Assert.Equal(0.999f, rig.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void PlayAtTheTimeOfAnEventStillFiresIt()
    {
        var rig = new Rig(Walk());
        rig.Animator.Play("Walk", Times[1]);
        rig.Step(0.01f);

        // The start of a played span is inclusive, so an event exactly at the requested time is
        // not skipped.
        Assert.Equal(new[] { "Middle" }, rig.Events.Received.Select(r => r.Name));
    }

    [Fact]
    public void EventsReachOnlyEnabledHandlersOnTheAnimatorsOwnObject()
    {
        var rig = new Rig(Walk());
        var second = rig.Body.AddComponent<EventLog>();
        var disabled = rig.Body.AddComponent<EventLog>();
        disabled.Enabled = false;
        var onChild = rig.Arm.GameObject.AddComponent<EventLog>();
        var parent = new GameObject("Parent");
        rig.Scene.Add(parent);
        rig.Body.Transform.SetParent(parent.Transform);
        var onParent = parent.AddComponent<EventLog>();

        // Half a second passes Early and Middle, hence two events for each enabled log on the
        // body.
        rig.Step(0.5f);

        Assert.Equal(2, rig.Events.Received.Count);
        Assert.Equal(2, second.Received.Count);
        Assert.Empty(disabled.Received);
        Assert.Empty(onChild.Received);
        Assert.Empty(onParent.Received);
    }

    [Fact]
    public void HandlerThatSwitchesStateStopsTheOldStatesRemainingEvents()
    {
        var c = Walk();
        c.AddState("Rest", null);
        var rig = new Rig(c);
        rig.Events.OnEvent = e =>
        {
            if (e.Name == "Early") rig.Animator.Play("Rest");
        };

        // This one frame spans both Early and Middle, so Middle would arrive too if the animator
        // did not check for a state change between events.
        rig.Step(0.7f);

        Assert.Equal(new[] { "Early" }, rig.Events.Received.Select(r => r.Name));
        Assert.Equal("Rest", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void FaultyHandlerDoesNotStopTheOthers()
    {
        var rig = new Rig(Walk());
        // The thrower is added before the second log, which must still get both events.
        rig.Body.AddComponent<Throwing>();
        var after = rig.Body.AddComponent<EventLog>();

        rig.Step(0.5f);

        Assert.Equal(2, after.Received.Count);
    }

    [Fact]
    public void AdvancingAnimatorsWithEventsAndFadesAllocatesNothingInSteadyState()
    {
        var c = Walk();
        c.AddState("Sweep", Rig.Sweep("sweep", "Arm"));
        c.AddAnyStateTransition("Sweep").WhenTrigger("Go").WithFade(0.2f);
        c.AddAnyStateTransition("Walk").WhenTrigger("Back").WithFade(0.2f);
        var rig = new Rig(c);
        // Room reserved up front keeps the log's own list from growing, which would be counted as
        // an allocation by the animator.
        rig.Events.Received.Capacity = 4096;
        rig.Step(0.016f, frames: 10);
        // Taking both transitions once, followed by a full unmeasured run, gets one-time costs
        // such as compilation and first-use buffers out of the way before the measurement.
        rig.Animator.SetTrigger("Go");
        rig.Animator.SetTrigger("Back");
        rig.Step(0.016f, frames: 10);

        Run(rig);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(rig);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Run(Rig rig)
        {
            for (var i = 0; i < 300; i++)
            {
                // Go is set at frames 0, 100 and 200 and Back at 50, 150 and 250, so the measured
                // run includes fades both ways as well as plain looping.
                if (i % 50 == 0) rig.Animator.SetTrigger(i % 100 == 0 ? "Go" : "Back");
                rig.Scene.Step(0.016f);
            }
        }
    }

    private sealed class Throwing : Component, IAnimationEventHandler
    {
        public void OnAnimationEvent(in AnimationEvent e) => throw new InvalidOperationException("handler fault");
    }
}
