using BenchmarkDotNet.Attributes;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>From nothing to the first frame: the scene bootstrap, the content and the level's set-up.</summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    [Benchmark]
    public HeadlessGame BootToFirstFrame()
    {
        var game = GameScenarios.Boot();
        game.Step();
        return game;
    }
}
