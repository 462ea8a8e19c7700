using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Audio;

/// <summary>
/// The scene's software mixer: sums every playing voice, resampled by its source's pitch and its clip's rate (linear
/// interpolation; a cubic one for a clip kept at a lower rate than the output's), into
/// an interleaved float buffer. The host with an audio device sets <see cref="OutputAttached"/> and calls
/// <see cref="Mix"/> on the main thread; without one the mixer advances its voices by real time after the late hooks,
/// so sounds still end. Every request to play is recorded (<see cref="Played"/> and a ring of recent plays).
/// </summary>
public sealed class AudioMixer : SceneSystem
{
    /// <summary>How many voices sound at once before the oldest one-shot gives way.</summary>
    public const int DefaultVoiceCap = 32;

    /// <summary>How many recent plays the history keeps.</summary>
    public const int HistoryCapacity = 256;

    private readonly AudioPlayRecord[] _history = new AudioPlayRecord[HistoryCapacity];
    private Voice[] _voices = new Voice[DefaultVoiceCap];
    private int _historyStart;
    private int _historyCount;
    private long _serial;
    private double _silentFrames;
    private float _masterVolume = 1f;
    private readonly float[] _busVolumes = [1f, 1f];

    /// <summary>Output frames per second that <see cref="Mix"/> renders.</summary>
    public int OutputSampleRate { get; set; } = AudioClip.DefaultSampleRate;

    /// <summary>True while a host pulls samples through <see cref="Mix"/>; false for a silent host.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Volume in [0, 1] applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the whole mix; voices keep running and plays are still recorded.</summary>
    public bool Muted { get; set; }

    /// <summary>Volume in [0, 1] of every source on a bus, applied under the master volume.</summary>
    public float GetBusVolume(AudioBus bus) => _busVolumes[(int)bus];

    /// <summary>Sets the volume of every source on a bus; NaN reads as silence, values are clamped to [0, 1].</summary>
    public void SetBusVolume(AudioBus bus, float volume) =>
        _busVolumes[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Most voices that sound at once; beyond it the oldest one-shot makes room.</summary>
    public int VoiceCap
    {
        get => _voices.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "The mixer needs room for at least one voice.");
            var kept = new Voice[value];
            var n = 0;
            // Keep the newest voices when the cap shrinks.
            foreach (var v in _voices.Where(v => v.Active).OrderByDescending(v => v.Serial))
            {
                if (n == value) break;
                kept[n++] = v;
            }

            _voices = kept;
        }
    }

    /// <summary>Voices playing now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (ref var v in _voices.AsSpan())
            {
                if (v.Active) n++;
            }

            return n;
        }
    }

    /// <summary>Voices playing now from sources on a bus.</summary>
    public int VoicesOn(AudioBus bus)
    {
        var n = 0;
        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Active && v.Source.Bus == bus) n++;
        }

        return n;
    }

    /// <summary>Raised for every request to play, whether or not it is heard.</summary>
    public event Action<AudioPlayRecord>? Played;

    /// <summary>Plays recorded since the last clear (the ring keeps the newest <see cref="HistoryCapacity"/>).</summary>
    public int HistoryCount => _historyCount;

    /// <summary>A recorded play, 0 = the oldest kept.</summary>
    public AudioPlayRecord GetHistory(int index)
    {
        if ((uint)index >= (uint)_historyCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _history[(_historyStart + index) % HistoryCapacity];
    }

    /// <summary>How many kept plays were of a clip name.</summary>
    public int CountPlayed(string clipName)
    {
        var n = 0;
        for (var i = 0; i < _historyCount; i++)
        {
            if (_history[(_historyStart + i) % HistoryCapacity].ClipName == clipName) n++;
        }

        return n;
    }

    /// <summary>The most recent play, or null when nothing was played.</summary>
    public AudioPlayRecord? LastPlayed => _historyCount == 0 ? null : GetHistory(_historyCount - 1);

    /// <summary>Forgets which clips were played, which tests read.</summary>
    public void ClearHistory()
    {
        _historyStart = 0;
        _historyCount = 0;
    }

    /// <summary>
    /// Fills an interleaved buffer (frames x channels) with the mix of every voice, each mono voice on all channels,
    /// and moves the voices on by that many frames. Samples are softly limited to [-1, 1].
    /// </summary>
    public void Mix(Span<float> output, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mixing needs at least one channel.");
        output.Clear();
        var frames = output.Length / channels;
        if (frames == 0) return;
        var master = Muted ? 0f : _masterVolume;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            var gain = v.Source.Mute ? 0f : master * _busVolumes[(int)v.Source.Bus] * v.Source.Volume * v.VolumeScale;
            if (gain == 0f) Skip(ref v, frames);
            else Render(ref v, output, channels, frames, gain);
        }

        for (var i = 0; i < frames * channels; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Where the limiter starts to bend the sum; below it the mix passes unchanged.</summary>
    public const float LimiterKnee = 0.8f;

    /// <summary>
    /// A soft limiter: unchanged up to the knee, then a quadratic bend that meets full scale with a flat slope at
    /// 2 - knee, so loud overlaps round off instead of clipping with a crackle.
    /// </summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        var top = 2f - LimiterKnee;
        var y = a >= top ? 1f : a - (a - LimiterKnee) * (a - LimiterKnee) / (4f * (1f - LimiterKnee));
        return MathF.CopySign(y, x);
    }

    /// <summary>Moves every voice on by a number of output frames without rendering them.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Active) Skip(ref v, frames);
        }
    }

    /// <inheritdoc />
    protected internal override void AfterLateHooks()
    {
        if (OutputAttached) return;
        _silentFrames += Scene.Time.UnscaledDeltaTime * (double)OutputSampleRate;
        var whole = (int)Math.Min(_silentFrames, int.MaxValue);
        _silentFrames -= whole;
        Advance(whole);
    }

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Record(new AudioPlayRecord(clip.Name, source.Pitch, source.Volume * volumeScale, source.GameObject.Name, Scene.Time.Time));
        var slot = FreeSlot();
        if (slot < 0)
        {
            Log.WarnOnce("mixer-full", $"Audio mixer: all {_voices.Length} voices hold looping or main sounds; '{clip.Name}' was not played.");
            return;
        }

        _voices[slot] = new Voice
        {
            Active = true,
            Source = source,
            Clip = clip,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            Serial = ++_serial,
        };
    }

    internal void StopVoices(AudioSource source, bool mainOnly)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Active && ReferenceEquals(v.Source, source) && (!mainOnly || !v.OneShot)) v = default;
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (ref var v in _voices.AsSpan())
        {
            if (v.Active && ReferenceEquals(v.Source, source)) return true;
        }

        return false;
    }

    /// <inheritdoc />
    protected internal override void OnObjectDestroyed(GameObject gameObject)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Active && ReferenceEquals(v.Source.GameObject, gameObject)) v = default;
        }
    }

    private int FreeSlot()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) return i;
            if (v.OneShot && (oldest < 0 || v.Serial < _voices[oldest].Serial)) oldest = i;
        }

        return oldest;
    }

    private void Record(in AudioPlayRecord record)
    {
        if (_historyCount < HistoryCapacity)
        {
            _history[(_historyStart + _historyCount) % HistoryCapacity] = record;
            _historyCount++;
        }
        else
        {
            _history[_historyStart] = record;
            _historyStart = (_historyStart + 1) % HistoryCapacity;
        }

        Played?.Invoke(record);
    }

    private double StepOf(in Voice v) => v.Source.Pitch * (double)v.Clip.SampleRate / OutputSampleRate;

    private static bool Loops(in Voice v) => !v.OneShot && v.Source.Loop;

    private void Skip(ref Voice v, int frames)
    {
        var n = v.Clip.SampleCount;
        v.Position += StepOf(v) * frames;
        if (v.Position < n) return;
        if (Loops(v) && n > 0) v.Position %= n;
        else v = default;
    }

    private void Render(ref Voice v, Span<float> output, int channels, int frames, float gain)
    {
        var data = v.Clip.Data;
        var n = data.Length;
        var step = StepOf(v);
        // The clip's 16-bit steps come out at their worth with the voice's gain.
        gain *= v.Clip.Step;
        var smooth = v.Clip.SampleRate < OutputSampleRate;
        var loop = Loops(v);
        var pos = v.Position;
        if (n == 0)
        {
            v = default;
            return;
        }

        for (var f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    v = default;
                    return;
                }

                pos %= n;
            }

            var i = (int)pos;
            var frac = (float)(pos - i);
            float s0 = data[i];
            float s1 = i + 1 < n ? data[i + 1] : loop ? data[0] : 0;
            float s;
            if (smooth)
            {
                // Catmull-Rom through the samples either side: a clip kept at a lower rate than the output's keeps its
                // upper octaves (a straight line between samples would dull them by 1 to 2 dB at 4 to 8 kHz).
                float before = i > 0 ? data[i - 1] : loop ? data[n - 1] : 0;
                float after = i + 2 < n ? data[i + 2] : loop ? data[(i + 2) % n] : 0;
                s = s0 + 0.5f * frac * (s1 - before + frac * (2f * before - 5f * s0 + 4f * s1 - after + frac * (3f * (s0 - s1) + after - before)));
            }
            else
            {
                s = s0 + (s1 - s0) * frac;
            }

            s *= gain;
            var o = f * channels;
            for (var c = 0; c < channels; c++) output[o + c] += s;
            pos += step;
        }

        if (pos >= n && !loop)
        {
            v = default;
            return;
        }

        v.Position = loop ? pos % n : pos;
    }

    private struct Voice
    {
        public bool Active;
        public bool OneShot;
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public long Serial;
    }
}
