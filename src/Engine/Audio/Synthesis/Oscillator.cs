namespace Timberstead.Engine.Audio.Synthesis;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>Straight ramps up and down: soft, hollow.</summary>
    Triangle,
    /// <summary>Two levels: buzzy.</summary>
    Square,
    /// <summary>A ramp that drops back: bright.</summary>
    Saw,
}

/// <summary>A phase-accumulating oscillator; the frequency may change every sample (slides, vibrato) without clicks.</summary>
public struct Oscillator
{
    private double _phase;

    /// <summary>An oscillator of the waveform starting at a phase in cycles.</summary>
    public Oscillator(Waveform waveform, double phase = 0)
    {
        Waveform = waveform;
        _phase = phase - Math.Floor(phase);
    }

    /// <summary>The shape of the wave it makes.</summary>
    public Waveform Waveform { get; set; }

    /// <summary>The current phase in cycles, [0, 1).</summary>
    public readonly double Phase => _phase;

    /// <summary>The next sample in [-1, 1] at a frequency.</summary>
    public float Next(double hertz, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var s = Shape(Waveform, _phase);
        _phase += hertz / sampleRate;
        _phase -= Math.Floor(_phase);
        return s;
    }

    /// <summary>One waveform's value at a phase in cycles.</summary>
    public static float Shape(Waveform waveform, double phase)
    {
        phase -= Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => MathF.Sin((float)(phase * Math.Tau)),
            Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
            Waveform.Square => phase < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * phase - 1),
            _ => 0f,
        };
    }
}
