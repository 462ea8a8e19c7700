/*
 * Checks the delayed calls made through `_game.Anim`: when an action runs, how a tag reaches a
 * pending call, and what stays in `activeCoroutines` afterwards. The constructor builds a
 * ManagerScene and steps it once; a test then schedules with CallAfter and advances the frames by
 * hand. A frame is 1/60 second, so a delay is checked as a frame count. The expected ranges are
 * two frames wide, because a float sum of such steps can land just short of the delay.
 */
namespace Timberstead.Game.Tests.Core;

public sealed class AnimationManagerTests
{
    private readonly ManagerScene _game = new();

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so no pending call or tag carries
    /// over from one case to the next.
    /// </summary>
    public AnimationManagerTests() => _game.Step();

    /// <summary>Steps until the flag is set; returns the frame it was first seen set, or -1.</summary>
    private int FramesUntil(Func<bool> done, int maxFrames = 240)
    {
        // The flag is read only after a step, so the lowest possible answer is 1, even for an
        // action that ran before the loop. The default limit of 240 frames is 4 seconds of frame
        // time.
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            _game.Step();
            if (done()) return frame;
        }

        return -1;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-0.001f)]
    public void ADelayOfZeroOrLessRunsBeforeCallAfterReturns(float delay)
    {
        var ran = 0;
        _game.Anim.CallAfter(() => ran++, delay);
        // No frame has passed yet, so the action must have run inside CallAfter itself. The five
        // steps that follow show that it was not queued as well.
        Assert.Equal(1, ran);
        _game.Step(5);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void EachCallWaitsItsOwnDelaySoTheShorterOneRunsFirst()
    {
        var order = new List<(string Name, long Frame)>();
        var start = _game.Scene.Time.FrameCount;
        _game.Anim.CallAfter(() => order.Add(("a", _game.Scene.Time.FrameCount - start)), 1f);
        _game.Anim.CallAfter(() => order.Add(("b", _game.Scene.Time.FrameCount - start)), 0.5f);
        Assert.Empty(order);

        _game.Step(70);

        Assert.Equal(new[] { "b", "a" }, order.Select(o => o.Name));
        // Half a second is 0.5 * 60 = 30 frames and one second is 60, both counted from the shared
        // start frame.
        Assert.InRange(order[0].Frame, 30, 31);
        Assert.InRange(order[1].Frame, 60, 61);
    }

    [Theory]
    [InlineData(1f, 60, 61)]
    [InlineData(2f, 30, 31)]
    [InlineData(0.5f, 120, 121)]
    public void DelaysCountGameTimeWhichTheTimeScaleStretches(float timeScale, int earliest, int latest)
    {
        _game.Scene.Time.TimeScale = timeScale;
        var ran = false;
        _game.Anim.CallAfter(() => ran = true, 1f);
        // At scale 2 a frame adds 2/60 second of game time, so one second is over after 30 frames;
        // at scale 0.5 it takes 120.
        Assert.InRange(FramesUntil(() => ran), earliest, latest);
    }

    [Fact]
    public void StoppingATagStopsOnlyTheLatestCallUnderIt()
    {
        var ran = new List<string>();
        _game.Anim.CallAfter(() => ran.Add("first"), 0.5f, 7);
        _game.Anim.CallAfter(() => ran.Add("second"), 0.5f, 7);

        // Both calls used tag 7 and the entry now belongs to the second, so the stop cannot reach
        // the first, which still runs around frame 30.
        _game.Anim.StopCall(7);
        _game.Step(60);

        Assert.Equal(new[] { "first" }, ran);
        Assert.False(_game.Anim.activeCoroutines.ContainsKey(7));
    }

    [Fact]
    public void ATaggedCallWithNoDelayRunsAtOnceAndItsEntryIsWrittenAfterIt()
    {
        var ran = 0;
        _game.Anim.CallAfter(() => ran++, 0f, 7);

        Assert.Equal(1, ran);
        Assert.True(_game.Anim.activeCoroutines.TryGetValue(7, out var handle));
        // The action finished before the entry was stored, so nothing cleared it afterwards: a
        // handle that no longer runs stays under the tag until StopCall removes it.
        Assert.False(handle.IsRunning);

        _game.Anim.StopCall(7);
        Assert.False(_game.Anim.activeCoroutines.ContainsKey(7));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ATaggedCallForgetsItsTagWhenItRunsSoALaterStopFindsNothing()
    {
        var ran = 0;
        _game.Anim.CallAfter(() => ran++, 0.25f, 3);
        Assert.True(_game.Anim.activeCoroutines.ContainsKey(3));

        Assert.InRange(FramesUntil(() => ran == 1), 15, 16);
        Assert.False(_game.Anim.activeCoroutines.ContainsKey(3));

        // Tag 3 has already been forgotten and 99 was never used; StopCall has to accept both
        // without throwing.
        _game.Anim.StopCall(3);
        _game.Anim.StopCall(99);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AStoppedCallNeverRunsItsAction()
    {
        var ran = false;
        _game.Anim.CallAfter(() => ran = true, 0.1f, 1);
        // Three frames are 0.05 second, half the delay, so the call is still pending when it is
        // stopped.
        _game.Step(3);
        _game.Anim.StopCall(1);
        _game.Step(30);
        Assert.False(ran);
    }

    [Fact]
    public void ACallWithoutActionWaitsAndThenJustForgetsItsTag()
    {
        _game.Anim.CallAfter(null, 0.5f, 4);
        // 20 frames are 0.33 second, short of the delay, so the tag must still be there; 35 frames
        // are 0.58 second, past it.
        _game.Step(20);
        Assert.True(_game.Anim.activeCoroutines.ContainsKey(4));
        _game.Step(15);
        Assert.False(_game.Anim.activeCoroutines.ContainsKey(4));
    }

    [Fact]
    public void ACallScheduledFromInsideAnActionRunsOnItsOwnDelay()
    {
        var log = new List<string>();
        _game.Anim.CallAfter(() =>
        {
            log.Add("outer");
            _game.Anim.CallAfter(() => log.Add("now"), 0f);
            _game.Anim.CallAfter(() => log.Add("later"), 0.2f);
        }, 0.2f);

        // 0.2 second is 12 frames, so 13 steps reach the outer action. The inner delay counts from
        // that moment, not from the start, which puts "later" near frame 24.
        _game.Step(13);
        Assert.Equal(new[] { "outer", "now" }, log);
        _game.Step(13);
        Assert.Equal(new[] { "outer", "now", "later" }, log);
    }

    [Fact]
    public void AFailingActionIsLoggedAndLaterCallsStillRun()
    {
        using var log = new LogCapture();
        var ran = false;
        _game.Anim.CallAfter(() => throw new InvalidOperationException("broken step"), 0.1f);
        _game.Anim.CallAfter(() => ran = true, 0.2f);

        // The failing action is due first, near frame 6, and the other near frame 12, so the
        // second can only run if the exception did not stop the stepping.
        _game.Step(20);

        Assert.True(ran);
        Assert.Contains(log.Lines, l => l.Contains("broken step", StringComparison.Ordinal));
    }

    [Fact]
    public void ManyCallsInARowEachRunOnce()
    {
        // Pending bodies are reused once they finish: none may run twice or be lost.
        var counts = new int[50];
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < counts.Length; i++)
            {
                // A for loop has one shared variable. Without this copy, a delayed action would
                // see `i` at 50 and index past the end of the array.
                var k = i;
                _game.Anim.CallAfter(() => counts[k]++, 0.01f * (i % 7));
            }

            // The longest delay is 0.06 second, under 4 frames, so ten steps empty a round before
            // the next begins. Where `i % 7` is 0, the action runs at once inside CallAfter.
            _game.Step(10);
        }

        Assert.All(counts, c => Assert.Equal(3, c));
    }
}
