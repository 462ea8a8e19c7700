using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Game.Hosting;

/// <summary>
/// Writes a recording line by line as the frames pass, so a run that is killed keeps every frame up to its last.
/// As an input source it wraps another (the window, the autopilot) and records what that source wrote.
/// </summary>
public sealed class InputRecordingWriter : IInputSource, IDisposable
{
    private readonly TextWriter _writer;
    private readonly char[] _line = new char[InputRecording.MaxLineLength];
    private long _frame;
    private bool _failed;
    private bool _disposed;

    public InputRecordingWriter(string path, int seed, float frameTime, float screenWidth, float screenHeight, IInputSource? inner = null)
        : this(new StreamWriter(path, append: false) { AutoFlush = false, NewLine = "\n" }, seed, frameTime, screenWidth, screenHeight, inner)
    {
    }

    public InputRecordingWriter(TextWriter writer, int seed, float frameTime, float screenWidth, float screenHeight, IInputSource? inner = null)
    {
        _writer = writer;
        Inner = inner;
        _writer.Write(InputRecording.HeaderLine(seed, frameTime, screenWidth, screenHeight));
        _writer.Write('\n');
    }

    /// <summary>The source whose input is recorded; a host may hand it over after the writer was made.</summary>
    public IInputSource? Inner { get; set; }

    /// <summary>Frames written so far.</summary>
    public long FrameCount => _frame;

    /// <summary>Asks the wrapped source for this frame's input, then records it.</summary>
    public void Poll(InputState input, ScreenInfo screen)
    {
        Inner?.Poll(input, screen);
        Write(new InputFrame(_frame, input.PointerHeld, input.PointerPosition, KeySet.Of(input), input.SteerAxis));
    }

    /// <summary>Appends one frame; its number is the next in turn whatever the frame says.</summary>
    public void Write(in InputFrame frame)
    {
        var n = InputRecording.FormatFrame(frame with { Frame = _frame }, _line);
        _line[n++] = '\n';
        try
        {
            _writer.Write(_line.AsSpan(0, n));
            _frame++;
            // A whole second at a time reaches the disk: a kill loses at most the last second of input.
            if (_frame % 60 == 0) _writer.Flush();
        }
        catch (IOException)
        {
            _failed = true;
            throw;
        }
    }

    /// <summary>Writes what is left and closes the file; a failure already reported by <see cref="Write"/> is not raised again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException) when (_failed)
        {
        }
    }
}
