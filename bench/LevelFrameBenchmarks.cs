using BenchmarkDotNet.Attributes;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>
/// Simulated frames of the headless level at moments of play, and the bytes each allocates. A playing scene never
/// stands still (the autopilot plays on), so every iteration boots a fresh game with the same seed, plays it to the
/// same moment (the same frame each time, since the run is deterministic) and measures the same four seconds of frames
/// from there; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, unrollFactor: 1)]
[WarmupCount(2)]
[IterationCount(12)]
public class LevelFrameBenchmarks
{
    public const int FramesPerIteration = 240;

    private HeadlessGame _game = null!;

    // The menu's set-up is short, so, unlike the other moments, it does not run the menu's frames often enough for the
    // runtime to finish compiling them: warmed here, the menu measures its steady cost (about 25 us a frame, as a long
    // headless menu does) instead of its first-compiled code (about 100 us).
    [GlobalSetup(Target = nameof(MainMenuIdle))]
    public void WarmMenu()
    {
        for (var i = 0; i < 6; i++) GameScenarios.AtMainMenu().Step(2400);
    }

    [IterationSetup(Target = nameof(MainMenuIdle))]
    public void SetUpMenu() => _game = Settled(GameScenarios.AtMainMenu());

    [IterationSetup(Target = nameof(Chopping))]
    public void SetUpChopping() => _game = Settled(GameScenarios.AutoplayedUntil(GameScenarios.Chopping).Game);

    [IterationSetup(Target = nameof(Delivering))]
    public void SetUpDelivering() => _game = Settled(GameScenarios.AutoplayedUntil(GameScenarios.Delivering).Game);

    [IterationSetup(Target = nameof(WorkersAndHorseBusy))]
    public void SetUpBusy() => _game = Settled(GameScenarios.AutoplayedUntil(GameScenarios.WorkersAndHorse).Game);

    // The previous iteration's whole game is garbage by now; collected here, it is not collected inside the frames.
    private static HeadlessGame Settled(HeadlessGame game)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return game;
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void MainMenuIdle() => _game.Step(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Chopping() => _game.Step(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Delivering() => _game.Step(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void WorkersAndHorseBusy() => _game.Step(FramesPerIteration);
}
