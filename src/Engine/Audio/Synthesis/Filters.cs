namespace Timberstead.Engine.Audio.Synthesis;

/// <summary>A one-pole low-pass (and its complement as a high-pass): gentle 6 dB per octave smoothing.</summary>
public struct OnePoleFilter
{
    private float _a;
    private float _z;

    /// <summary>A one-pole filter with its cutoff in hertz.</summary>
    public OnePoleFilter(double cutoffHertz, int sampleRate = AudioClip.DefaultSampleRate)
    {
        _z = 0f;
        _a = 0f;
        SetCutoff(cutoffHertz, sampleRate);
    }

    /// <summary>Changes the cutoff; may be called per sample for sweeps.</summary>
    public void SetCutoff(double cutoffHertz, int sampleRate = AudioClip.DefaultSampleRate)
        => _a = (float)(1 - Math.Exp(-Math.Tau * Math.Clamp(cutoffHertz, 1, sampleRate * 0.49) / sampleRate));

    /// <summary>Filters one sample, keeping what is below the cutoff.</summary>
    public float LowPass(float x) => _z += _a * (x - _z);

    /// <summary>Filters one sample, keeping what is above the cutoff.</summary>
    public float HighPass(float x) => x - LowPass(x);
}

/// <summary>A second-order filter (the usual audio-cookbook low-pass, high-pass and band-pass).</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>A low-pass filter at the given frequency and quality.</summary>
    public static Biquad LowPass(double hertz, double q = 0.7071, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var (_, alpha, cos) = Prepare(hertz, q, sampleRate);
        return Make((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A high-pass filter at the given frequency and quality.</summary>
    public static Biquad HighPass(double hertz, double q = 0.7071, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var (_, alpha, cos) = Prepare(hertz, q, sampleRate);
        return Make((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A band-pass with a peak gain of 1 at its centre.</summary>
    public static Biquad BandPass(double hertz, double q = 1, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var (_, alpha, cos) = Prepare(hertz, q, sampleRate);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>This filter's memory with another filter's coefficients (for sweeps without clicks).</summary>
    public readonly Biquad WithCoefficientsOf(in Biquad other)
    {
        var copy = this;
        copy._b0 = other._b0;
        copy._b1 = other._b1;
        copy._b2 = other._b2;
        copy._a1 = other._a1;
        copy._a2 = other._a2;
        return copy;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (double W, double Alpha, double Cos) Prepare(double hertz, double q, int sampleRate)
    {
        var w = Math.Tau * Math.Clamp(hertz, 1, sampleRate * 0.49) / sampleRate;
        return (w, Math.Sin(w) / (2 * Math.Max(q, 0.01)), Math.Cos(w));
    }

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        _b0 = (float)(b0 / a0),
        _b1 = (float)(b1 / a0),
        _b2 = (float)(b2 / a0),
        _a1 = (float)(a1 / a0),
        _a2 = (float)(a2 / a0),
    };
}
