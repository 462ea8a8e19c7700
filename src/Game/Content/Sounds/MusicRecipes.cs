using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Game.Content.Sounds;

/// <summary>
/// The background tunes, one per level mood: eight bars of soft pads, a round bass and a mallet melody over a gentle
/// shaker. Each is rendered with the notes that ring past its end added back onto its start, which is exactly what
/// continuous looping would sound like, so the seam has no click and no gap. The tunes are made at 44.1 kHz and kept at
/// half that rate: low-passed at 5.2 kHz, under a thousandth of a percent of their energy lies above 10 kHz, so the
/// half rate holds all of them at half the memory.
/// </summary>
internal static class MusicRecipes
{
    /// <summary>The rate the tunes are kept at.</summary>
    public const int SampleRate = Engine.Audio.AudioClip.DefaultSampleRate / 2;

    /// <summary>The peak every tune is normalised to: the music sits well under the effects (which peak at 0.5 to 0.8).</summary>
    public const float Peak = 0.32f;

    // A struck note is cut after this many of its decay times, by when it has fallen to a quarter of a percent.
    private const float Rings = 6f;

    /// <summary>A melody note: on which beat it starts, how many beats it lasts, and its step in the tune's scale.</summary>
    private readonly record struct Note(float Beat, float Beats, int Step);

    /// <summary>Bright and easy: C major, 92 beats a minute, C-Am-F-G twice.</summary>
    public static float[] Meadow() => Render(new Tune(
        Bpm: 92f,
        BeatsPerBar: 4,
        Root: 261.63f,
        Scale: [0, 2, 4, 7, 9],
        Chords: [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2], [0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]],
        Melody:
        [
            new(0, 1, 2), new(1, 1, 3), new(2, 2, 4), new(4, 1, 3), new(5, 1, 2), new(6, 2, 1),
            new(8, 1.5f, 0), new(9.5f, 0.5f, 1), new(10, 2, 2), new(12, 1, 4), new(13, 1, 3), new(14, 2, 2),
            new(16, 1, 4), new(17, 1, 5), new(18, 2, 6), new(20, 1, 5), new(21, 1, 4), new(22, 2, 3),
            new(24, 1, 2), new(25, 1, 1), new(26, 1, 0), new(27, 1, 1), new(28, 4, 0),
        ],
        Seed: 301));

    /// <summary>Lilting and airy: F major in three, 108 beats a minute, F-Dm-Bb-C twice.</summary>
    public static float[] Breeze() => Render(new Tune(
        Bpm: 108f,
        BeatsPerBar: 3,
        Root: 349.23f,
        Scale: [0, 2, 4, 5, 7, 9],
        Chords: [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2], [0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]],
        Melody:
        [
            new(0, 2, 4), new(2, 1, 3), new(3, 2, 2), new(5, 1, 1), new(6, 3, 2),
            new(9, 1, 1), new(10, 1, 2), new(11, 1, 3), new(12, 3, 4),
            new(15, 2, 5), new(17, 1, 4), new(18, 2, 3), new(20, 1, 2), new(21, 3, 1), new(24, 3, 0),
        ],
        Seed: 302));

    /// <summary>Warm and slow: A minor, 76 beats a minute, Am-F-C-G twice.</summary>
    public static float[] Dusk() => Render(new Tune(
        Bpm: 76f,
        BeatsPerBar: 4,
        Root: 220f,
        Scale: [0, 3, 5, 7, 10],
        Chords: [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5], [0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]],
        Melody:
        [
            new(0, 2, 2), new(2, 1, 3), new(3, 1, 4), new(4, 3, 3), new(7, 1, 2),
            new(8, 2, 1), new(10, 2, 2), new(12, 4, 3),
            new(16, 2, 4), new(18, 1, 5), new(19, 1, 4), new(20, 3, 3), new(23, 1, 2),
            new(24, 2, 1), new(26, 2, 0), new(28, 4, 0),
        ],
        Seed: 303));

    private sealed record Tune(float Bpm, int BeatsPerBar, float Root, int[] Scale, int[][] Chords, Note[] Melody, uint Seed);

    private static float[] Render(Tune tune)
    {
        var beat = 60f / tune.Bpm;
        var bar = beat * tune.BeatsPerBar;
        var length = bar * tune.Chords.Length;
        const float tail = 8f;
        var longer = new float[Synth.SampleCount(length + tail)];

        for (var b = 0; b < tune.Chords.Length; b++)
        {
            var at = b * bar;
            var chord = tune.Chords[b];
            // The pad: the chord a little below the melody, swelling in and out over its bar.
            foreach (var semitone in chord) Pad(longer, at, bar + 0.6f, Hz(tune.Root * 0.5f, semitone), 0.13f);

            // A round bass on the first beat and, in four, on the third.
            Struck(longer, at, Hz(tune.Root * 0.25f, chord[0]), 0.32f, beat * 0.7f);
            if (tune.BeatsPerBar == 4) Struck(longer, at + 2 * beat, Hz(tune.Root * 0.25f, chord[0] + 7), 0.24f, beat * 0.6f);

            // A soft shaker between the beats.
            for (var k = 0; k < tune.BeatsPerBar; k++)
            {
                var off = at + (k + 0.5f) * beat;
                Synth.AddNoise(longer, off, 0.08f, 6500, 5500, 1.5, 0.05f, Envelope.Percussive(0.004f, 0.02f), tune.Seed + (uint)(b * 8 + k));
            }
        }

        foreach (var note in tune.Melody) Mallet(longer, note.Beat * beat, note.Beats * beat, ScaleHz(tune, note.Step));

        Synth.LowPass(longer, 5200);
        var n = Synth.SampleCount(length);
        // What rings past the end is heard at the start of the next pass. The tail is shorter than the tune, so it folds
        // onto the start in place: no second buffer of the whole tune.
        for (var i = n; i < longer.Length; i++) longer[i - n] += longer[i];
        var halved = Synth.HalveRate(longer.AsSpan(0, n), loops: true);
        Synth.Normalize(halved, Peak);
        return halved;
    }

    /// <summary>A soft mallet: a sine with a gentle octave and a quick bright overtone, decaying over the note.</summary>
    private static void Mallet(float[] s, float at, float seconds, double hz)
    {
        var ring = Math.Max(0.35f, seconds * 0.5f);
        Struck(s, at, hz, 0.28f, ring);
        Struck(s, at, hz * 2, 0.06f, ring * 0.5f);
        Struck(s, at, hz * 4, 0.03f, 0.04f);
    }

    /// <summary>
    /// A struck sine: a 6 ms rise, then an exponential fall with the given time constant, cut once it is inaudible. The
    /// sine turns by a fixed rotation and the fall is a fixed factor per sample, which keeps start-up synthesis quick.
    /// </summary>
    private static void Struck(float[] s, float at, double hz, float gain, float decay)
    {
        const int rate = Engine.Audio.AudioClip.DefaultSampleRate;
        var start = (int)(at * rate);
        var count = Math.Min((int)(decay * Rings * rate), s.Length - start);
        var attack = (int)(0.006f * rate);
        var (sin, cos) = Math.SinCos(Math.Tau * hz / rate);
        double x = 0, y = 1, level = gain;
        var fall = Math.Exp(-1.0 / (decay * rate));
        for (var i = 0; i < count; i++)
        {
            var rise = i < attack ? (double)i / attack : 1.0;
            s[start + i] += (float)(x * level * rise);
            (x, y) = (x * cos + y * sin, y * cos - x * sin);
            if (i >= attack) level *= fall;
        }
    }

    /// <summary>A pad note: a soft triangle that swells in over 0.4 s, holds, and fades over its last 0.6 s.</summary>
    private static void Pad(float[] s, float at, float seconds, double hz, float gain)
    {
        const int rate = Engine.Audio.AudioClip.DefaultSampleRate;
        var start = (int)(at * rate);
        var count = Math.Min((int)(seconds * rate), s.Length - start);
        var rise = 0.4 * rate;
        var fade = 0.6 * rate;
        var step = hz / rate;
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1.0, Math.Min(i / rise, (count - i) / fade));
            var triangle = 4.0 * Math.Abs(phase - 0.5) - 1.0;
            s[start + i] += (float)(triangle * gain * envelope);
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static double ScaleHz(Tune tune, int step)
    {
        var count = tune.Scale.Length;
        var octave = (int)Math.Floor(step / (double)count);
        var degree = step - octave * count;
        return Hz(tune.Root, tune.Scale[degree] + 12 * octave);
    }

    private static double Hz(float root, int semitones) => root * Math.Pow(2.0, semitones / 12.0);
}
