using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

[Collection(Support.MeasuredAloneCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>The autopilot, with bursts of random presses, drags and keys from a person fidgeting in between.</summary>
    private sealed class FidgetingPilot(Autopilot pilot, int seed) : IInputSource
    {
        private readonly Random _random = new(seed);
        private int _burst;
        private Vector2 _at;

        public void Poll(InputState input, ScreenInfo screen)
        {
            pilot.Poll(input, screen);
            if (_burst == 0 && _random.Next(600) == 0) _burst = _random.Next(10, 90);
            if (_burst == 0) return;
            _burst--;
            if (_random.Next(8) == 0) _at = new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height);
            input.SetPointer(_random.Next(4) != 0, _at);
            input.SetKey((Key)_random.Next(1, (int)Key.F12 + 1), _random.Next(2) == 0);
        }
    }

    [Fact]
    public void ALongAutoplayedSoakWithRandomInputLogsNoErrorAndStaysFlat()
    {
        using var errors = new ErrorLog();
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 11) with { DeveloperMode = true });
        game.Scene.InputSource = new FidgetingPilot(new Autopilot(game.Scene), seed: 11);

        // Several levels: wins, set-ups and the next level's settlement, then the counts should hold steady.
        game.RunSeconds(8f * 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var objectsBefore = game.Scene.ObjectCount;
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var levelBefore = game.Game.Levels.currentLevel;

        game.RunSeconds(8f * 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var objectsAfter = game.Scene.ObjectCount;
        var memoryAfter = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"levels {levelBefore} -> {game.Game.Levels.currentLevel}; objects {objectsBefore} -> {objectsAfter}; managed {memoryBefore / 1024} KiB -> {memoryAfter / 1024} KiB");

        Assert.True(errors.Errors.Count == 0, string.Join("\n", errors.Errors.Take(3)));
        // The settlement of a level grows and is cleared by the next: compare like with like, with room for its pieces.
        Assert.InRange(objectsAfter, 0, objectsBefore + 1500);
        // Flat means flat: eight more minutes of play may not hold on to more than a few megabytes. The figure is the whole
        // test process's (other tests' fixtures and content caches live in it too), so it is compared with itself.
        Assert.True(memoryAfter <= memoryBefore + 8L * 1024 * 1024, $"managed memory grew from {memoryBefore / 1024} KiB to {memoryAfter / 1024} KiB");
    }
}
