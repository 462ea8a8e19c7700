/*
 * Records the input of an autoplayed game as text, plays that text into a second game and expects
 * equal summaries. The first game runs with a writer wrapped round its pilot, and the writer is
 * disposed before its text is parsed. The second game takes its options and frame time from the
 * parsed recording and its input from the recording player. Summaries taken along the way narrow a
 * difference down to a stretch of 300 frames.
 */
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class InputReplayTests
{
    private const int CheckpointEvery = 300;

    [Fact]
    public void ARecordedAutoplayedRunReplaysToTheSameSummaryFrameForFrame()
    {
        var options = GameOptions.InMemory(seed: 5);
        var text = new StringWriter();
        var checkpoints = new List<GameSummary>();
        InputRecordingWriter? writer = null;
        var recorded = AutoplayedGame.Boot(options, pilot => writer = new InputRecordingWriter(
            text, options.Seed, HeadlessGame.DefaultFrameTime, options.ScreenWidth, options.ScreenHeight, pilot));

        // Through the win, the success button and the next level's set-up, and half a second of it.
        var frames = 0;
        // Holds the first frame at which level 2 is ready, or -1 until then: ready at frame 7000,
        // the loop stops at 7030. Without that frame it stops at 18,000.
        var readyAt = -1;
        while (frames < 60 * 60 * 5 && (readyAt < 0 || frames < readyAt + 30))
        {
            recorded.Host.Step();
            frames++;
            if (frames % CheckpointEvery == 0) checkpoints.Add(recorded.Host.Summary());
            if (readyAt < 0 && recorded.Host.Game.Levels.currentLevel == 2 && recorded.Host.Game.Session.isLevelReady) readyAt = frames;
        }

        Assert.Equal(2, recorded.Host.Game.Levels.currentLevel);
        var final = recorded.Host.Summary();
        writer!.Dispose();

        var recording = InputRecording.Parse(new StringReader(text.ToString()));
        Assert.Equal(frames, recording.Frames.Count);
        AutoplayedGame.RegisterContent();
        var replayed = new HeadlessGame(recording.Options(), recording.FrameTime);
        var player = new InputRecordingPlayer(recording);
        replayed.Scene.InputSource = player;
        for (var f = 1; f <= frames; f++)
        {
            replayed.Step();
            // Frames count from 1 here, so frame 300 compares with checkpoint 0 and frame 600 with
            // checkpoint 1.
            if (f % CheckpointEvery == 0) Assert.Equal(checkpoints[f / CheckpointEvery - 1], replayed.Summary());
        }

        Assert.True(player.Finished);
        Assert.Equal(final, replayed.Summary());
    }
}
