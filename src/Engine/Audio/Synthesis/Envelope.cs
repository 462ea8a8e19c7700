namespace Timberstead.Engine.Audio.Synthesis;

/// <summary>A gain curve over a note: a linear attack, then either an exponential decay or an ADSR shape.</summary>
public readonly struct Envelope
{
    private readonly bool _percussive;

    private Envelope(bool percussive, float attack, float decay, float sustain, float release)
    {
        _percussive = percussive;
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    /// <summary>Seconds from silence to full level.</summary>
    public float Attack { get; }

    /// <summary>ADSR: seconds from peak to the sustain level. Percussive: the time constant of the exponential fall.</summary>
    public float Decay { get; }

    /// <summary>The level held after the decay, in [0, 1].</summary>
    public float Sustain { get; }

    /// <summary>Seconds from the sustain level to silence.</summary>
    public float Release { get; }

    /// <summary>A strike: a short rise, then exp(-t / decay).</summary>
    public static Envelope Percussive(float attack, float decay) => new(true, Math.Max(attack, 0f), Math.Max(decay, 1e-4f), 0f, 0f);

    /// <summary>Attack, decay to a sustain level, and a release that ends with the note.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release)
        => new(false, Math.Max(attack, 0f), Math.Max(decay, 0f), Math.Clamp(sustain, 0f, 1f), Math.Max(release, 0f));

    /// <summary>The gain at a time into a note lasting a number of seconds.</summary>
    public float At(float t, float noteSeconds)
    {
        if (t < 0f || t > noteSeconds) return 0f;
        if (t < Attack) return t / Attack;
        if (_percussive) return MathF.Exp(-(t - Attack) / Decay);
        var level = t < Attack + Decay ? 1f - (1f - Sustain) * (t - Attack) / Decay : Sustain;
        var untilEnd = noteSeconds - t;
        return untilEnd < Release ? level * untilEnd / Release : level;
    }
}
