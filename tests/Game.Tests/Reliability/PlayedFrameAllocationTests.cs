using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

public sealed class PlayedFrameAllocationTests(ITestOutputHelper output)
{
    // Level 3 of seed 3 (island 3), past two wins and the third level's set-up, so the pools are warm. From frame
    // 10120 the woodcutter walks to the forest and gathers; from 11310 it carries its load to a site and unloads it, ten
    // pieces from frame 11870, one every ten frames, each piece relabelling its site, counting down the backpack counter
    // and saving every site. Both windows leave nothing; the building window keeps room for one small object made once
    // per process (a coin's flight, in an earlier trajectory). The first load on this island is ten pieces, hence ten.
    // Any object made every frame, or per hit, piece, delivery or coin, breaks the bounds.
    // A full collection runs before every measured frame (outside the count). Some of the runtime's caches (a type's
    // name, for one) are dropped by a collection and made again at their next use; without the collections such garbage
    // shows only when a collection happens to fall inside the window, as on a busy machine.
    [Theory]
    [InlineData(10120, 450, 0, 0)]
    [InlineData(11320, 650, 10, 0.25)]
    public void AutoplayedFramesOfASettledLevelAllocateNothingOfTheGames(int from, int frames, int piecesDelivered, double bound)
    {
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.Scene.InputSource = new Autopilot(game.Scene);
        game.Step(from);
        Assert.Equal(3, game.Game.Levels.currentLevel);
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
