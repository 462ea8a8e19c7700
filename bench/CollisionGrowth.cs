using System.Diagnostics;

namespace Timberstead.Bench;

/// <summary>
/// How the collision step's cost grows per tenfold of colliders, measured so that the machine's drift cancels out:
/// fields of 100, 1,000 and 10,000 colliders are stepped in turn, round after round, and each round's ratios come from
/// times taken within a fraction of a second of each other. Measured one size after another, as the benchmark does,
/// each size meets the machine at another minute, and on a shared machine two minutes can differ by a quarter.
/// </summary>
public static class CollisionGrowth
{
    private static readonly int[] Sizes = { 100, 1000, 10000 };

    /// <summary>About the same stepping time for every size in a round: a few tens of milliseconds.</summary>
    private const int CollidersSteppedPerRound = 400_000;

    public static void Run(TextWriter output, int rounds)
    {
        var fields = Sizes.Select(n => new CollisionField(n)).ToArray();
        var times = Sizes.Select(_ => new List<double>()).ToArray();
        var growth = new[] { new List<double>(), new List<double>() };
        for (var round = 0; round < rounds; round++)
        {
            var step = new double[Sizes.Length];
            for (var k = 0; k < Sizes.Length; k++)
            {
                step[k] = MeasureStep(fields[k], CollidersSteppedPerRound / Sizes[k]);
                times[k].Add(step[k]);
            }

            for (var k = 1; k < Sizes.Length; k++) growth[k - 1].Add(step[k] / step[k - 1]);
        }

        output.WriteLine($"Collision step over {rounds} rounds (median, with the middle half in brackets):");
        for (var k = 0; k < Sizes.Length; k++)
        {
            output.WriteLine($"  {Sizes[k],6:N0} colliders  {Spread(times[k], "F2")} us");
        }

        for (var k = 1; k < Sizes.Length; k++)
        {
            output.WriteLine($"  {Sizes[k - 1]:N0} to {Sizes[k]:N0}: {Spread(growth[k - 1], "F2")} times the time");
        }
    }

    /// <summary>Microseconds per step, after a quarter as many steps again to bring the field back into the caches.</summary>
    private static double MeasureStep(CollisionField field, int steps)
    {
        for (var i = 0; i < steps / 4; i++) field.Step();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) field.Step();
        return clock.Elapsed.TotalMicroseconds / steps;
    }

    private static string Spread(List<double> values, string format)
    {
        var sorted = values.Order().ToArray();
        double At(double q) => sorted[(int)Math.Round(q * (sorted.Length - 1))];
        return $"{At(0.5).ToString(format)} ({At(0.25).ToString(format)} to {At(0.75).ToString(format)})";
    }
}
