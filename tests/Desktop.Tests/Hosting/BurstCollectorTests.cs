using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public class BurstCollectorTests
{
    // Feeds the collector a frame's allocation at a time (bytes per frame), as the window does; says on which frames a
    // collection came due, collecting then (the next frame sees one more collection).
    private static List<int> Run(IEnumerable<long> perFrame, Func<int, bool>? runtimeCollectsAt = null)
    {
        var collector = new BurstCollector();
        var due = new List<int>();
        long total = 1_000_000;
        var collections = 3;
        var frame = 0;
        foreach (var bytes in perFrame)
        {
            total += bytes;
            if (runtimeCollectsAt?.Invoke(frame) == true) collections++;
            if (collector.Observe(total, collections))
            {
                due.Add(frame);
                collections++;
            }

            frame++;
        }

        return due;
    }

    private static IEnumerable<long> Frames(int count, long bytes) => Enumerable.Repeat(bytes, count);

    [Fact]
    public void SettledPlayNeverCollects()
        => Assert.Empty(Run(Frames(10_000, 24).Concat(Frames(10, 2_000)).Concat(Frames(10_000, 0))));

    [Fact]
    public void ALevelChangeIsCollectedOnceAllocationHasBeenQuietForASecond()
    {
        // Play, then a set-up that allocates 8 MB over five frames, then play again.
        var frames = Frames(300, 16).Concat(Frames(5, (8L << 20) / 5)).Concat(Frames(600, 16)).ToList();

        var due = Run(frames);

        Assert.Equal([300 + 5 + BurstCollector.QuietFrames - 1], due);
    }

    [Fact]
    public void ABurstThatKeepsAllocatingWaitsUntilItStops()
    {
        // 40 KB a frame for 400 frames (16 MB, never quiet), then quiet.
        var due = Run(Frames(400, 40_000).Concat(Frames(200, 0)));

        Assert.Equal([400 + BurstCollector.QuietFrames - 1], due);
    }

    [Fact]
    public void SmallBurstsBelowTheThresholdAddUpAndACollectionOfTheRuntimesOwnStartsAgain()
    {
        // Two 3 MB bursts: together past the threshold, so the second one's quiet ends in a collection...
        var twice = Frames(2, 3L << 19).Concat(Frames(100, 0)).Concat(Frames(2, 3L << 19)).Concat(Frames(100, 0));
        Assert.Equal([2 + 100 + 2 + BurstCollector.QuietFrames - 1], Run(twice));

        // ...unless the runtime collected in between: then only 3 MB are new, and nothing is due.
        Assert.Empty(Run(twice, runtimeCollectsAt: f => f == 50));
    }
}
