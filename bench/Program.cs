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
