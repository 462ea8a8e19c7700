using Raylib_cs;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Platform;

/// <summary>Fills an interleaved float buffer with the next samples of the game's mix.</summary>
public delegate void MixCallback(Span<float> output, int channels);

/// <summary>
/// Feeds the game's software mix to a raylib audio stream. With no sound device it stays silent and says so once;
/// it pauses while the window is unfocused (when asked to) or muted.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int Channels = 2;
    private const int FramesPerUpdate = 1024;

    private readonly float[] _buffer = new float[FramesPerUpdate * Channels];
    private readonly MixCallback _mix;
    private readonly AudioStream _stream;
    private bool _paused;

    public AudioOutput(int sampleRate, MixCallback mix)
    {
        _mix = mix;
        AlsaMessages.Capture();
        Program.NativeWarningsAsInfo = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Program.NativeWarningsAsInfo = false;
        }

        AlsaMessages.Report("while the sound device was opened");
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.WarnOnce("audio.device", "no audio device: running silent");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(FramesPerUpdate);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, Channels);
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsReady { get; }

    /// <summary>Tops up the stream with mixed samples; call once a frame.</summary>
    public void Update(bool play)
    {
        if (!IsReady) return;
        if (play == _paused)
        {
            if (play) Raylib.ResumeAudioStream(_stream);
            else Raylib.PauseAudioStream(_stream);
            _paused = !play;
        }

        if (_paused) return;
        var guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mix(_buffer, Channels);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerUpdate);
        }
    }

    public void Dispose()
    {
        AlsaMessages.Report("while the sound played");
        if (!IsReady) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
