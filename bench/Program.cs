using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Timberstead.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- --growth     (the collision step's growth per tenfold of colliders)
// dotnet run -c Release --project bench -- --spikes     (the slowest frames of a long autoplay, and what they were)
if (args.Contains("--spikes"))
{
    // Twice in one process: the first pass also pays for compiling each code path the first time it runs.
    Console.WriteLine("first pass");
    StepSpikes.Run(Console.Out, frames: 33_000, warmup: 3_000);
    Console.WriteLine("second pass, every path compiled");
    StepSpikes.Run(Console.Out, frames: 33_000, warmup: 3_000);
    return;
}

if (args.Contains("--growth"))
{
    CollisionGrowth.Run(Console.Out, rounds: 60);
    return;
}

var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(LevelFrameBenchmarks).Assembly).Run(args, config);
