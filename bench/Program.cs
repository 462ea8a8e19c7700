using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Timberstead.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- --growth     (the collision step's growth per tenfold of colliders)
if (args.Contains("--growth"))
{
    CollisionGrowth.Run(Console.Out, rounds: 60);
    return;
}

var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(LevelFrameBenchmarks).Assembly).Run(args, config);
