using System.Diagnostics;
using Timberstead.Game.Hosting;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// Runs the game's scene without a window at a fixed frame time and prints one JSON summary on standard output,
/// nothing else: the log goes to the log file (warnings and errors also to stderr), so the output can be parsed.
/// </summary>
internal static class HeadlessRunner
{
    public const int DefaultFrames = 600;

    public static int Run(IGameFactory factory, GameOptions options, TextWriter output)
    {
        var frames = options.Frames > 0 ? options.Frames : DefaultFrames;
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

        var summary = GameSummaryJson.WithFigures(factory.Summarize(scene), new KeyValuePair<string, double>[]
        {
            new("stepMedianMs", stats.Percentile(0.5)),
            new("stepWorstMs", stats.Percentile(1)),
            new("wallSeconds", total.Elapsed.TotalSeconds),
        });
        output.WriteLine(summary);
        output.Flush();
        // The recording's last lines reach the disk now, so a failure to write them fails the run.
        (scene.InputSource as InputRecordingWriter)?.Dispose();
        return ExitCodes.Success;
    }
}
