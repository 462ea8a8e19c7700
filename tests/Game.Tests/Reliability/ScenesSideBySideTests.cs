using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

/// <summary>
/// Games played at once on several threads (as the test classes run, or a tool that plays many seeds) come out exactly
/// as one played alone: nothing a scene works with is shared with a scene on another thread.
/// </summary>
public sealed class ScenesSideBySideTests(ITestOutputHelper output)
{
    // Seed 3 completes every site of the first island and starts the second within these frames, so buildings
    // complete (and step the characters out of their footprint) on every thread at nearly the same moment.
    private const int Frames = 9000;
    private const int Threads = 4;

    [Fact]
    public void AutoplaysOnSeveralThreadsAtOnceMatchOnePlayedAlone()
    {
        AutoplayedGame.RegisterContent();
        var alone = Play();
        output.WriteLine($"alone: {alone}");
        Assert.Contains("level 2,", alone, StringComparison.Ordinal);

        var results = new string[Threads];
        var failures = new Exception?[Threads];
        var threads = new Thread[Threads];
        for (var i = 0; i < Threads; i++)
        {
            var slot = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    results[slot] = Play();
                }
                catch (Exception e)
                {
                    failures[slot] = e;
                }
            }, maxStackSize: 4 << 20);
        }

        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        for (var i = 0; i < Threads; i++)
        {
            Assert.Null(failures[i]);
            Assert.True(results[i] == alone, $"thread {i} played differently:\n  {results[i]}\nalone:\n  {alone}");
        }
    }

    private static string Play()
    {
        using var errors = new ErrorLog();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.Scene.InputSource = new Autopilot(game.Scene) { BuysUpgrades = false };
        game.Step(Frames);
        var player = game.Scene.FindWithTag(GameTags.Player)!.Transform.Position;
        var placed = 0;
        foreach (var site in RootManager.worldManager!.structures) placed += site.curResourceCount;
        return $"{game.Summary()} placed {placed} at ({player.X:0.000}, {player.Z:0.000}) errors [{string.Join(" | ", errors.Errors)}]";
    }
}
