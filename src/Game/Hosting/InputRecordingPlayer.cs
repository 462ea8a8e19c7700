using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Game.Hosting;

/// <summary>Plays a recording back frame by frame; past its end the pointer is up and no key is held.</summary>
public sealed class InputRecordingPlayer(InputRecording recording) : IInputSource
{
    private int _next;

    public InputRecording Recording { get; } = recording;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => _next >= Recording.Frames.Count;

    public int FramesPlayed => _next;

    public void Poll(InputState input, ScreenInfo screen)
    {
        if (Finished)
        {
            input.SetPointer(false, input.PointerPosition);
            input.SteerAxis = default;
            for (var k = 1; k <= (int)InputState.LastKey; k++) input.SetKey((Key)k, false);
            return;
        }

        var frame = Recording.Frames[_next++];
        input.SetPointer(frame.Held, frame.Position);
        input.SteerAxis = frame.SteerAxis;
        for (var k = 1; k <= (int)InputState.LastKey; k++) input.SetKey((Key)k, frame.Keys.Contains((Key)k));
    }
}
