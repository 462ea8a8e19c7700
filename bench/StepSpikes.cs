using System.Diagnostics;
using System.Runtime.InteropServices;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>
/// Autoplays from an empty save and times every simulated frame, to find the frames that cost far more than a settled
/// one: it prints the median, the mean after the warm-up, and the slowest frames with what the game was doing.
/// </summary>
internal static class StepSpikes
{
    public static void Run(TextWriter output, int frames, int warmup)
    {
        var (game, pilot) = GameScenarios.AutoplayedUntil((_, _) => true, 1f);
        var timed = new TimedInput(pilot);
        game.Scene.InputSource = timed;
        var times = new double[frames];
        var cpu = new double[frames];
        var states = new string[frames];
        for (var i = 0; i < frames; i++)
        {
            var level = RootManager.levelManager?.currentLevel ?? 0;
            var before = $"L{level} {RootManager.gameplayManager?.state} {RootManager.uiManager?.guiActiveState}";
            var gen0 = GC.CollectionCount(0);
            timed.Last = 0;
            var objects = game.Scene.ObjectCount;
            var c = ThreadCpuMs();
            var t = Stopwatch.GetTimestamp();
            game.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            cpu[i] = ThreadCpuMs() - c;
            var after = $"L{RootManager.levelManager?.currentLevel} {RootManager.gameplayManager?.state} {RootManager.uiManager?.guiActiveState}";
            states[i] = (before == after ? before : before + " -> " + after) + (GC.CollectionCount(0) != gen0 ? " +GC" : "") + $" (autopilot {timed.Last:0.000} ms, objects {game.Scene.ObjectCount - objects:+0;-0;0})";
        }

        var settled = times.Skip(warmup).ToArray();
        var sorted = settled.Order().ToArray();
        output.WriteLine($"frames {frames}, warm-up {warmup}: median {sorted[sorted.Length / 2]:0.000} ms, mean {settled.Average():0.000} ms, " +
            $"p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, worst {sorted[^1]:0.000} ms, over 1 ms: {settled.Count(t => t > 1)}, " +
            $"mean/median {settled.Average() / sorted[sorted.Length / 2]:0.00}");
        // On a shared machine the wall clock also counts the moments the thread waited for a core; its own CPU time
        // does not, so spikes that show only in the wall time are the machine's, not the game's.
        var cpuSettled = cpu.Skip(warmup).ToArray();
        var cpuSorted = cpuSettled.Order().ToArray();
        output.WriteLine($"thread CPU: median {cpuSorted[cpuSorted.Length / 2]:0.000} ms, mean {cpuSettled.Average():0.000} ms, worst {cpuSorted[^1]:0.000} ms, " +
            $"over 1 ms: {cpuSettled.Count(t => t > 1)}, mean/median {cpuSettled.Average() / cpuSorted[cpuSorted.Length / 2]:0.00}");
        foreach (var i in Enumerable.Range(warmup, frames - warmup).OrderByDescending(i => times[i]).Take(25).Order())
        {
            output.WriteLine($"  frame {i,6}: {times[i],8:0.000} ms (CPU {cpu[i],7:0.000} ms)  {states[i]}");
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // CLOCK_THREAD_CPUTIME_ID: the calling thread's own CPU time (Linux); 0 where it cannot be read.
    private static double ThreadCpuMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    // The autopilot is polled for input inside the frame; timing it apart tells its planning from the game's own work.
    private sealed class TimedInput(Timberstead.Engine.Input.IInputSource inner) : Timberstead.Engine.Input.IInputSource
    {
        public double Last;

        public void Poll(Timberstead.Engine.Input.InputState input, Timberstead.Engine.Platform.ScreenInfo screen)
        {
            var t = Stopwatch.GetTimestamp();
            inner.Poll(input, screen);
            Last = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }
}
