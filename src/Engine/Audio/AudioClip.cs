namespace Timberstead.Engine.Audio;

/// <summary>
/// A sound: mono samples at a sample rate (44,100 unless said otherwise), kept as 16-bit steps of the clip's own peak,
/// which is half the memory of float samples. The loudest sample is stored at full scale, so every sample comes back
/// within half a step (peak / 65,534) of what was given: about 96 dB under the clip's peak, far under anything heard
/// in the mix.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised clip uses unless it says otherwise.</summary>
    public const int DefaultSampleRate = 44_100;

    private const float FullScale = short.MaxValue;

    private readonly short[] _steps;
    private readonly float _peak;

    /// <summary>A clip over mono samples (normally in [-1, 1]); the clip keeps its own 16-bit copy.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, Quantise(samples, out var step, out var peak), step, peak, sampleRate)
    {
    }

    // A clip over 16-bit samples as they are, each worth one step (a WAV file's).
    internal AudioClip(string name, short[] steps, int sampleRate)
        : this(name, steps, 1f / FullScale, PeakOf(steps) / FullScale, sampleRate)
    {
    }

    private AudioClip(string name, short[] steps, float step, float peak, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must be positive.");
        Name = name;
        _steps = steps;
        Step = step;
        _peak = peak;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as sounds are asked for by it.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples the clip holds.</summary>
    public int SampleCount => _steps.Length;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => _steps.Length / (float)SampleRate;

    /// <summary>One sample, as the mixer plays it.</summary>
    public float this[int index] => _steps[index] * Step;

    /// <summary>Every sample, as the mixer plays them, in a new array.</summary>
    public float[] ToArray()
    {
        var samples = new float[_steps.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = _steps[i] * Step;
        return samples;
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak() => _peak;

    // What one 16-bit step is worth.
    internal float Step { get; }

    internal short[] Data => _steps;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";

    private static short[] Quantise(ReadOnlySpan<float> samples, out float step, out float peak)
    {
        peak = 0f;
        foreach (var s in samples)
        {
            // A sample that is not a number would sound as a burst of noise or silence the whole mix.
            if (!float.IsFinite(s)) throw new ArgumentException("Every sample of a clip must be a finite number.", nameof(samples));
            peak = Math.Max(peak, Math.Abs(s));
        }

        // A silent clip still needs a step to divide by; any does.
        step = peak > 0f ? peak / FullScale : 1f / FullScale;
        var steps = new short[samples.Length];
        var perStep = 1f / step;
        for (var i = 0; i < steps.Length; i++) steps[i] = (short)Math.Clamp(MathF.Round(samples[i] * perStep), -FullScale, FullScale);
        return steps;
    }

    private static float PeakOf(short[] steps)
    {
        var peak = 0;
        foreach (var s in steps) peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }
}
