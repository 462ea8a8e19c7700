namespace Timberstead.Engine.Audio.Synthesis;

/// <summary>Buffer helpers for sounds made in code: notes, noise bursts, mixing, fades and peak control.</summary>
public static class Synth
{
    /// <summary>How many samples a length in seconds takes, rounded up.</summary>
    public static int SampleCount(float seconds, int sampleRate = AudioClip.DefaultSampleRate) => (int)MathF.Ceiling(Math.Max(0f, seconds) * sampleRate);

    /// <summary>Adds a note that slides exponentially from one frequency to another, shaped by an envelope.</summary>
    public static void AddTone(Span<float> into, float startSeconds, float seconds, double fromHertz, double toHertz, Waveform waveform, float gain, Envelope envelope, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var start = (int)(startSeconds * sampleRate);
        var count = Math.Min(SampleCount(seconds, sampleRate), into.Length - start);
        if (start < 0 || count <= 0) return;
        var osc = new Oscillator(waveform);
        // An exponential slide is a constant ratio per sample: one multiplication instead of a power.
        var perSample = Math.Pow(toHertz / fromHertz, 1.0 / (seconds * sampleRate));
        var hz = fromHertz;
        for (var i = 0; i < count; i++)
        {
            into[start + i] += osc.Next(hz, sampleRate) * gain * envelope.At((float)i / sampleRate, seconds);
            hz *= perSample;
        }
    }

    /// <summary>Adds a burst of noise through a band-pass whose centre slides, shaped by an envelope.</summary>
    public static void AddNoise(Span<float> into, float startSeconds, float seconds, double fromHertz, double toHertz, double q, float gain, Envelope envelope, uint seed, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var start = (int)(startSeconds * sampleRate);
        var count = Math.Min(SampleCount(seconds, sampleRate), into.Length - start);
        if (start < 0 || count <= 0) return;
        var noise = new Noise(seed);
        var ratio = toHertz / fromHertz;
        var filter = Biquad.BandPass(fromHertz, q, sampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            // Re-tuning every 32 samples is smooth enough for a sweep and keeps the cost low.
            if (ratio != 1 && (i & 31) == 0) filter = Retuned(filter, fromHertz * Math.Pow(ratio, t / seconds), q, sampleRate);
            into[start + i] += filter.Process(noise.Next()) * gain * envelope.At(t, seconds);
        }
    }

    /// <summary>Adds one buffer into another at a sample offset.</summary>
    public static void MixInto(Span<float> into, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if ((uint)j < (uint)into.Length) into[j] += source[i] * gain;
        }
    }

    /// <summary>Passes a buffer through a one-pole low-pass in place (takes the edge off bright sounds).</summary>
    public static void LowPass(Span<float> samples, double cutoffHertz, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var filter = new OnePoleFilter(cutoffHertz, sampleRate);
        for (var i = 0; i < samples.Length; i++) samples[i] = filter.LowPass(samples[i]);
    }

    /// <summary>Short linear fades at both ends so that a sound neither starts nor stops with a click.</summary>
    public static void FadeEdges(Span<float> samples, float fadeInSeconds, float fadeOutSeconds, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var fadeIn = Math.Min(SampleCount(fadeInSeconds, sampleRate), samples.Length);
        for (var i = 0; i < fadeIn; i++) samples[i] *= (float)i / fadeIn;
        var fadeOut = Math.Min(SampleCount(fadeOutSeconds, sampleRate), samples.Length);
        for (var i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= (float)i / fadeOut;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales a buffer so that its peak is the given level (a silent buffer stays silent).</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        var current = Peak(samples);
        if (current <= 0f) return;
        var k = peak / current;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Taps of the low-pass that <see cref="HalveRate"/> filters through.</summary>
    public const int HalvingTaps = 95;

    // Where the halving filter is at half level, as a share of the source rate: 10 kHz of 44.1 kHz. It is flat to 9 kHz
    // (under 0.1 dB) and 46 dB down at the new rate's Nyquist frequency, so what folds back is far below the sound.
    private const double HalvingCutoff = 10_000.0 / 44_100.0;

    private static readonly float[] HalvingKernel = MakeHalvingKernel();

    /// <summary>
    /// The sound at half its sample rate: low-passed (a windowed sinc of <see cref="HalvingTaps"/> taps) and every second
    /// sample kept. A loop is filtered round its seam, so it still loops without a click; anything else is taken as
    /// silent beyond its ends. Meant for sounds whose content lies below about 9 kHz of a 44.1 kHz rate.
    /// </summary>
    // Compiled fully at its first call: it runs once, at start-up, over a million samples, before the runtime would have
    // promoted its loop out of the quick first compilation (and vector code is not precompiled in the player builds).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float[] HalveRate(ReadOnlySpan<float> samples, bool loops)
    {
        var n = samples.Length;
        var kernel = HalvingKernel;
        const int half = HalvingTaps / 2;
        var halved = new float[(n + 1) / 2];
        for (var k = 0; k < halved.Length; k++)
        {
            var start = 2 * k - half;
            if (start >= 0 && start + HalvingTaps <= n)
            {
                halved[k] = Dot(samples.Slice(start, HalvingTaps), kernel);
                continue;
            }

            // Near an end: round the seam for a loop, silence past the end for anything else.
            var sum = 0f;
            for (var t = 0; t < HalvingTaps; t++)
            {
                var i = start + t;
                if ((uint)i >= (uint)n)
                {
                    if (!loops || n == 0) continue;
                    i = ((i % n) + n) % n;
                }

                sum += samples[i] * kernel[t];
            }

            halved[k] = sum;
        }

        return halved;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization | System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = System.Numerics.Vector<float>.Zero;
        var width = System.Numerics.Vector<float>.Count;
        var i = 0;
        for (; i + width <= a.Length; i += width) sum += new System.Numerics.Vector<float>(a.Slice(i)) * new System.Numerics.Vector<float>(b.Slice(i));
        var total = System.Numerics.Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }

    private static float[] MakeHalvingKernel()
    {
        var kernel = new double[HalvingTaps];
        var sum = 0.0;
        for (var t = 0; t < HalvingTaps; t++)
        {
            var m = t - (HalvingTaps - 1) / 2.0;
            var x = 2 * HalvingCutoff * m;
            var sinc = x == 0 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
            // Blackman's window.
            var w = 0.42 - 0.5 * Math.Cos(Math.Tau * t / (HalvingTaps - 1)) + 0.08 * Math.Cos(2 * Math.Tau * t / (HalvingTaps - 1));
            kernel[t] = 2 * HalvingCutoff * sinc * w;
            sum += kernel[t];
        }

        // Unit gain at 0 Hz.
        return Array.ConvertAll(kernel, k => (float)(k / sum));
    }

    private static Biquad Retuned(Biquad old, double hertz, double q, int sampleRate)
    {
        // Keep the filter's memory so the sweep does not click; only the coefficients change.
        var fresh = Biquad.BandPass(hertz, q, sampleRate);
        return old.WithCoefficientsOf(fresh);
    }
}
