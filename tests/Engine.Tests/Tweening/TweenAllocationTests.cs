/*
 * Checks that running tweens, and tweens built again from pooled ones, allocate no managed memory
 * once warmed up. Tests build tweens on a `TweenFixture`, then hand the work to `AllocatedDuring`,
 * which runs it twice and counts the bytes of the second run. The first test measures endless
 * tweens that stay alive throughout, while the other two measure creating, finishing and reusing
 * tweens. Callbacks are static lambdas that take their state as an argument, since a capturing
 * lambda would allocate a closure and spoil the count.
 */
using System.Numerics;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    private static readonly Vector3[] Waypoints = { new(-10f, 5f, 0f), new(-50f, -40f, 0f), new(-10f, -90f, 0f), new(0f, 0f, 0f) };

    /// <summary>
    /// Returns the bytes allocated by the second run. The first run pays for one-time costs such as
    /// JIT compilation, cached delegates and pool growth. The counter covers the current thread
    /// alone, so tests running in parallel do not disturb it.
    /// </summary>
    private static long AllocatedDuring(Action run)
    {
        run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var f = new TweenFixture();
        var box = new Box();
        var shaken = new Timberstead.Engine.Scene.GameObject("shaken");
        var walker = new Timberstead.Engine.Scene.GameObject("walker");
        f.Scene.Add(shaken);
        f.Scene.Add(walker);
        // Endless loops keep these tweens alive through both runs, so the measurement covers
        // advancing them and not making or ending them.
        f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(box, static b => b.Count++);
        f.Tweens.Int(box, static b => b.Count, static (b, v) => b.Count = v, 100, 0.7f).SetLoops(-1);
        f.Tweens.Alpha(box, static b => b.Tint, static (b, c) => b.Tint = c, 0f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        f.Tweens.ShakePosition(shaken.Transform, 0.4f, 0.5f).SetLoops(-1);
        f.Tweens.ShakeRotation(shaken.Transform, 0.45f, 7.5f).SetLoops(-1);
        f.Tweens.LocalPath(walker.Transform, Waypoints, 2f).SetEase(Ease.Linear).SetLoops(-1);
        f.Tweens.Sequence()
            .Append(f.Tweens.LocalScale(f.Transform, 1.5f, 0.3f))
            .Join(f.Tweens.LocalRotation(f.Transform, new Vector3(0f, 90f, 0f), 0.3f))
            .AppendCallback(box, static b => b.Value += 0f)
            .Append(f.Tweens.PositionY(f.Transform, 2f, 0.4f))
            .SetLoops(-1, LoopType.Yoyo);

        // 200 frames of 1/60 s are about 3.3 s a run, long enough for the 2 s path, the longest
        // loop here, to wrap around.
        var bytes = AllocatedDuring(() => f.Step(200, 1f / 60f));

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void PooledTweensAreReusedWithoutAllocating()
    {
        var f = new TweenFixture();
        var box = new Box();
        void Cycle()
        {
            for (var i = 0; i < 20; i++)
            {
                f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, i, 0.05f).OnComplete(box, static b => b.Count++);
                f.Tweens.ShakePosition(f.Transform, 0.05f, 1f);
                f.Tweens.Sequence().Append(f.Tweens.LocalScale(f.Transform, 2f, 0.05f)).AppendCallback(box, static b => b.Count++);
                // Two frames make 0.2 s, longer than the 0.05 s tweens, so they end here and the
                // next pass can take them from the pool.
                f.Step(2);
            }
        }

        var bytes = AllocatedDuring(Cycle);

        Assert.Equal(0, bytes);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    // The free tweens come back in a different order each round, so a shake, path or sequence lands on a pooled tween
    // that never was one before; a longer shake follows a shorter one. What finished ones held must serve them.
    [Fact]
    public void ShakesPathsAndSequencesOnOtherPooledTweensReuseWhatFinishedOnesHeld()
    {
        var f = new TweenFixture();
        var box = new Box();
        var round = 0;
        void Cycle()
        {
            // `round` carries on from the warm-up into the measured run (0 to 5, then 6 to 11),
            // while `i` starts again. The 1 s shake made at i = 4 needs the ten frames of the last
            // two passes, so a smaller bound could leave it active at the final check.
            for (var i = 0; i < 6; i++, round++)
            {
                var value = f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, i, 0.3f);
                if (round % 2 == 0) f.Tweens.ShakeRotation(f.Transform, 0.2f + 0.2f * i, 7.5f);
                else f.Tweens.LocalPath(f.Transform, Waypoints, 0.3f);
                f.Tweens.ShakePosition(f.Transform, 0.25f, 0.15f);
                if (round % 3 == 0)
                {
                    f.Tweens.Sequence()
                        .Append(f.Tweens.LocalScale(f.Transform, 0.85f, 0.1f))
                        .Join(f.Tweens.Position(f.Transform, Vector3.One, 0.1f))
                        .Append(f.Tweens.Position(f.Transform, Vector3.Zero, 0.1f))
                        .OnComplete(box, static b => b.Count++);
                }

                value.SetDelay(0f);
                f.Step(5);
            }
        }

        var bytes = AllocatedDuring(Cycle);

        Assert.Equal(0, bytes);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }
}
