using System.Diagnostics;

namespace Timberstead.Desktop.Hosting;

/// <summary>Runs the game's scene without a window at a fixed 60 frames per second of game time and prints one summary line.</summary>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(IGameFactory factory, GameOptions options, TextWriter output)
    {
        var frames = options.Frames > 0 ? options.Frames : 600;
        var scene = factory.CreateScene(options);
        var frameTime = factory.HeadlessFrameTime(options);
        var stats = new FrameStats();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            scene.Step(frameTime);
            stats.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        output.WriteLine($"headless frames={frames} gameTime={scene.Time.Time:0.00}s {factory.Summarize(scene)} step median={stats.Percentile(0.5):0.000}ms wall={total.Elapsed.TotalSeconds:0.00}s");
        return 0;
    }
}
