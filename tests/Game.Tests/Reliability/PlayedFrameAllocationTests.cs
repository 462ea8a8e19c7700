using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Reliability;

public sealed class PlayedFrameAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void AutoplayedFramesOfASettledLevelAllocateAlmostNothing()
    {
        AutoplayedGame.RegisterContent();
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.Scene.InputSource = new Autopilot(game.Scene);
        // Past the first level's win and the second level's set-up: the pools are warm, the woodcutter gathers and builds.
        game.Step(7200);
        Assert.Equal(2, game.Game.Levels.currentLevel);

        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        output.WriteLine($"{perFrame:0.0} B per frame; {game.Summary()}");

        // About 3 B a frame: one-off growths (a transform's child list, a site's pieces) and the texts and saved
        // progress made at each delivered piece. One more 24-byte object made every frame breaks the bound.
        Assert.InRange(perFrame, 0, 16);
    }
}
