using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

[Collection(Support.MeasuredAloneCollection.Name)]
public sealed class PlayedFrameAllocationTests(ITestOutputHelper output)
{
    // Level 2 of seed 3 (island 2), past the first level's win and the second level's set-up, so the pools are warm.
    // From frame 6790 the woodcutter unloads its first load into a site, one piece every nine frames, each piece
    // relabelling its site, counting down the backpack counter and saving every site; from 6973 it walks back to the
    // forest and gathers. The windows end before the site completes and before the next pick-up.
    // Both leave nothing; building may leave the one 32-byte object that a coin's flight makes once per process in the
    // tween phase (0.08 B a frame).
    // Any object made every frame, or per hit, piece, delivery or coin, breaks the bounds.
    // The autopilot leaves the shop alone here: an upgrade bought at the menu would move every frame named above.
    // A full collection runs before every measured frame (outside the count). Some of the runtime's caches (a type's
    // name, for one) are dropped by a collection and made again at their next use; without the collections such garbage
    // shows only when a collection happens to fall inside the window, as on a busy machine.
    [Theory]
    [InlineData(7000, 600, 0, 0)]
    [InlineData(6680, 300, 13, 0.25)]
    public void AutoplayedFramesOfASettledLevelAllocateNothingOfTheGames(int from, int frames, int piecesDelivered, double bound)
    {
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.Scene.InputSource = new Autopilot(game.Scene) { BuysUpgrades = false };
        game.Step(from);
        Assert.Equal(2, game.Game.Levels.currentLevel);
        var piecesBefore = PiecesInSites();

        long bytes = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var perFrame = bytes / (double)frames;
        var delivered = PiecesInSites() - piecesBefore;
        output.WriteLine($"{bytes} B in {frames} frames ({perFrame:0.00} B per frame), {delivered} pieces delivered; {game.Summary()}");

        Assert.True(delivered >= piecesDelivered, $"only {delivered} pieces were delivered");
        Assert.InRange(perFrame, 0, bound);
    }

    private static int PiecesInSites()
    {
        var pieces = 0;
        foreach (var site in RootManager.worldManager!.structures) pieces += site.curResourceCount;
        return pieces;
    }
}
