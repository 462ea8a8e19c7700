using BenchmarkDotNet.Attributes;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>One simulated frame of the headless level at moments of play; bytes allocated per steady-state frame.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private HeadlessGame _menu = null!;
    private HeadlessGame _chopping = null!;
    private HeadlessGame _delivering = null!;
    private HeadlessGame _busy = null!;

    [GlobalSetup(Target = nameof(MainMenuIdle))]
    public void SetUpMenu() => _menu = GameScenarios.AtMainMenu();

    [GlobalSetup(Target = nameof(Chopping))]
    public void SetUpChopping() => _chopping = GameScenarios.AutoplayedUntil(GameScenarios.Chopping).Game;

    [GlobalSetup(Target = nameof(Delivering))]
    public void SetUpDelivering() => _delivering = GameScenarios.AutoplayedUntil(GameScenarios.Delivering).Game;

    [GlobalSetup(Target = nameof(WorkersAndHorseBusy))]
    public void SetUpBusy() => _busy = GameScenarios.AutoplayedUntil(GameScenarios.WorkersAndHorse).Game;

    [Benchmark]
    public void MainMenuIdle() => _menu.Step();

    // Each of these runs on: the scene keeps playing under the autopilot, so the moment drifts over a long run.
    [Benchmark]
    public void Chopping() => _chopping.Step();

    [Benchmark]
    public void Delivering() => _delivering.Step();

    [Benchmark]
    public void WorkersAndHorseBusy() => _busy.Step();
}
