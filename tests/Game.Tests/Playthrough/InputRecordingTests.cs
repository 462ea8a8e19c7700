/*
 * Covers the text format of input recordings in both directions, and what happens to damaged ones.
 * InputRecordingWriter is used directly with frames and as a wrapper around a live source,
 * InputRecording.Parse reads the text back, and InputRecordingPlayer feeds the frames into an
 * InputState, one per Poll. A recording is a header line followed by one line per frame, numbered
 * from 0 without gaps: frame, pointer held, x, y, keys, and optionally two steering values.
 * Parsing is strict: one bad line makes the whole recording fail with its line number.
 */
using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class InputRecordingTests
{
    private const string Header = "#timberstead-input 1 seed=42 frametime=0.016666668 width=480 height=853.3333";

    [Fact]
    public void WrittenFramesReadBackExactly()
    {
        // Values such as 1/3 and 0.70710677 have no short exact decimal form, so the writer must
        // print enough digits for the parsed floats to compare equal.
        var frames = new[]
        {
            new InputFrame(0, false, new Vector2(0f, 0f), default, Vector2.Zero),
            new InputFrame(1, true, new Vector2(240.123456f, 255.99998f), default(KeySet).With(Key.H), Vector2.Zero),
            new InputFrame(2, true, new Vector2(1f / 3f, -0f), default(KeySet).With(Key.G).With(Key.F12).With(Key.Escape), new Vector2(-1f, 0.70710677f)),
            // The gamepad's buttons sit past the 64th key: the whole set is kept.
            new InputFrame(3, false, new Vector2(5f, 6f), default(KeySet).With(Key.PadSouth).With(InputState.LastKey).With(Key.Enter), new Vector2(0f, -1f)),
        };
        var text = new StringWriter();
        // The writer is disposed before the text is read, so nothing it wrote can still be
        // pending; a StringWriter keeps its text after that.
        using (var writer = new InputRecordingWriter(text, -7, 1f / 60f, 480f, 853.3333f))
        {
            foreach (var f in frames) writer.Write(f);
        }

        var read = InputRecording.Parse(new StringReader(text.ToString()));
        Assert.Equal(-7, read.Seed);
        Assert.Equal(1f / 60f, read.FrameTime);
        Assert.Equal(853.3333f, read.ScreenHeight);
        Assert.Equal(frames, read.Frames);
    }

    [Fact]
    public void TheWriterRecordsWhatTheWrappedSourceWrote()
    {
        var script = new ScriptedPointer { Held = true, Position = new Vector2(10f, 20f) };
        script.SetKey(Key.Space, true);
        var text = new StringWriter();
        var writer = new InputRecordingWriter(text, 1, 0.02f, 480f, 800f, script);
        var input = new InputState();
        // Poll passes the call on to the script and records the state that results, so each call
        // adds one numbered line.
        writer.Poll(input, ScreenInfo.Portrait);
        script.Held = false;
        writer.Poll(input, ScreenInfo.Portrait);
        writer.Dispose();

        Assert.Equal(Header.Split(' ')[0], text.ToString().Split(' ')[0]);
        // The range skips the header. In "0 1 10 20 Space" the fields are frame 0, pointer held, x
        // 10, y 20 and the key; the steering pair is left out when there is no steering.
        Assert.Equal(new[] { "0 1 10 20 Space", "1 0 10 20 Space" }, text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..]);
    }

    [Fact]
    public void ARecordingMadeBeforeTheGamepadsButtonsStillPlaysItsKeys()
    {
        // Key names and their order are what a recording keeps; the pad buttons only came after F12.
        var recording = InputRecording.Parse(new StringReader(Header + "\n0 0 1 2 Escape+Enter+F12\n1 1 3 4 - 0.5 -0.5\n"));
        var player = new InputRecordingPlayer(recording);
        var input = new InputState();
        player.Poll(input, ScreenInfo.Portrait);
        Assert.True(input.KeyHeld(Key.Escape) && input.KeyHeld(Key.Enter) && input.KeyHeld(Key.F12));
        Assert.False(input.KeyHeld(Key.PadSouth));
        // The second frame has "-" for its keys, so playing it must release the keys of the first
        // as well as set the steering.
        player.Poll(input, ScreenInfo.Portrait);
        Assert.Equal(new Vector2(0.5f, -0.5f), input.SteerAxis);
        Assert.False(input.KeyHeld(Key.Enter));
    }

    [Fact]
    public void TheGamepadsButtonsAreRecordedByName()
    {
        var script = new ScriptedPointer();
        script.SetKey(Key.PadSouth, true);
        script.SetKey(Key.PadStart, true);
        var text = new StringWriter();
        var writer = new InputRecordingWriter(text, 1, 0.02f, 480f, 800f, script);
        writer.Poll(new InputState(), ScreenInfo.Portrait);
        writer.Dispose();
        // The pointer was never set, so the line starts with four zeros; keys held together are
        // joined with "+".
        Assert.EndsWith("0 0 0 0 PadSouth+PadStart", text.ToString().TrimEnd('\n'));
    }

    [Fact]
    public void ThePlayerLiftsThePointerAndTheKeysPastTheEnd()
    {
        var recording = InputRecording.Parse(new StringReader(Header + "\n0 1 5 6 A+B\n"));
        var player = new InputRecordingPlayer(recording);
        var input = new InputState();
        player.Poll(input, ScreenInfo.Portrait);
        Assert.True(input.PointerHeld);
        Assert.True(input.KeyHeld(Key.A) && input.KeyHeld(Key.B));
        // Finished is already true once the last frame has been played, before any poll past the
        // end.
        Assert.True(player.Finished);

        player.Poll(input, ScreenInfo.Portrait);
        Assert.False(input.PointerHeld);
        Assert.False(input.KeyHeld(Key.A));
    }

    [Theory]
    [InlineData("", 1, "empty file")]
    [InlineData("hello world\n", 1, "not an input recording")]
    [InlineData("#timberstead-input 2 seed=1 frametime=0.02\n", 1, "unsupported version")]
    [InlineData("#timberstead-input 1 frametime=0.02\n", 1, "no seed")]
    [InlineData("#timberstead-input 1 seed=1\n", 1, "no frametime")]
    [InlineData("#timberstead-input 1 seed=x frametime=0.02\n", 1, "seed 'x'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=-1\n", 1, "frametime '-1'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=NaN\n", 1, "frametime 'NaN'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=5\n", 1, "longer than a second")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02 width\n", 1, "key=value")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 -\n1 1 5\n", 3, "3 fields")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 2 5 6 -\n", 2, "must be 1 or 0")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 Infinity -\n", 2, "y 'Infinity'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 1e39 6 -\n", 2, "x '1e39'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 Jump\n", 2, "unknown key 'Jump'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 None\n", 2, "unknown key 'None'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 A+\n", 2, "unknown key ''")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 - 2 0\n", 2, "outside [-1, 1]")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n-1 1 5 6 -\n", 2, "frame number '-1'")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 -\n2 1 5 6 -\n", 3, "frame 2 where frame 1")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 -\n0 1 5 6 -\n", 3, "frame 0 where frame 1")]
    [InlineData("#timberstead-input 1 seed=1 frametime=0.02\n0 1 5 6 -\n1 1 5 \u00006 -\n", 3, "y '")]
    public void ADamagedLineIsNamedInAClearError(string text, int line, string problem)
    {
        // The name passed to Parse appears only in the message, so the reader learns which
        // recording is damaged.
        var e = Assert.Throws<InputRecordingFormatException>(() => InputRecording.Parse(new StringReader(text), "run.rec"));
        Assert.Equal(line, e.LineNumber);
        Assert.StartsWith($"run.rec, line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ATornLastLineOfAKilledRecordingIsReportedNotPlayed()
    {
        // The last line stops inside x, with y and the keys missing. The complete frame before it
        // is not returned either, because Parse throws.
        var text = Header + "\n0 1 5 6 -\n1 1 5.2";
        var e = Assert.Throws<InputRecordingFormatException>(() => InputRecording.Parse(new StringReader(text)));
        Assert.Equal(3, e.LineNumber);
    }
}
