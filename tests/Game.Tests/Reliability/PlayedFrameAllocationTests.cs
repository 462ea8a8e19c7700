using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

public sealed class PlayedFrameAllocationTests(ITestOutputHelper output)
{
    // Level 2 of seed 3, past the first level's win and the second level's set-up, so the pools are warm. From frame
    // 7200 the woodcutter gathers; from 8530 it unloads into two sites, one piece every ten frames, each piece
    // relabelling its site, counting down the backpack counter and saving every site.
    // About 2.4 B a frame remain while gathering and 3.8 B while building, none of it from a delivered piece: one
    // more 24-byte object made every frame, or one new label text or saved text per delivered piece, breaks the bound.
    [Theory]
    [InlineData(7200, 600, 0, 4)]
    [InlineData(8530, 390, 20, 5)]
    public void AutoplayedFramesOfASettledLevelAllocateAlmostNothing(int from, int frames, int piecesDelivered, double bound)
    {
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.Scene.InputSource = new Autopilot(game.Scene);
        game.Step(from);
        Assert.Equal(2, game.Game.Levels.currentLevel);
        var piecesBefore = PiecesInSites();

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var delivered = PiecesInSites() - piecesBefore;
        output.WriteLine($"{perFrame:0.0} B per frame, {delivered} pieces delivered; {game.Summary()}");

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
