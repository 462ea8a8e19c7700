using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Game.Content.Sounds;

/// <summary>
/// One synthesis function per sound. Everything is soft-edged (a few milliseconds of attack, fades at the ends) and
/// normalised to a fixed peak well below full scale, so no sound clips and the loud ones stay friendly.
/// </summary>
internal static class SoundRecipes
{
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, B5 = 987.77f, C6 = 1046.5f, E6 = 1318.5f;

    public static float[] LevelSuccess()
    {
        var s = Buffer(1.5f);
        Marimba(s, 0.00f, C5, 0.8f);
        Marimba(s, 0.11f, E5, 0.8f);
        Marimba(s, 0.22f, G5, 0.8f);
        Bell(s, 0.34f, C6, 1.1f, 0.7f);
        Bell(s, 0.34f, G5, 1.1f, 0.45f);
        Bell(s, 0.34f, E5, 1.1f, 0.4f);
        Synth.AddNoise(s, 0.34f, 0.6f, 7000, 9000, 2, 0.08f, Envelope.Percussive(0.01f, 0.15f), 11);
        return Finish(s, 4500, 0.8f);
    }

    public static float[] BuildingComplete1()
    {
        var s = Buffer(1.1f);
        Bell(s, 0.00f, G5, 0.9f, 0.7f);
        Bell(s, 0.09f, C6, 1.0f, 0.8f);
        Bell(s, 0.09f, E5, 1.0f, 0.35f);
        Synth.AddNoise(s, 0.05f, 0.5f, 6000, 8000, 3, 0.06f, Envelope.Percussive(0.02f, 0.12f), 21);
        return Finish(s, 5000, 0.78f);
    }

    public static float[] BuildingComplete2()
    {
        var s = Buffer(1.0f);
        // A warm rising chord under a short whoosh ("ta-da"); the game plays it at pitch 0.8.
        Synth.AddNoise(s, 0f, 0.35f, 500, 2500, 1.5, 0.25f, Envelope.Adsr(0.2f, 0.05f, 0.6f, 0.1f), 31);
        Synth.AddTone(s, 0.18f, 0.8f, C5 * 0.98f, C5, Waveform.Triangle, 0.35f, Envelope.Adsr(0.02f, 0.2f, 0.5f, 0.4f));
        Synth.AddTone(s, 0.18f, 0.8f, G5 * 0.98f, G5, Waveform.Triangle, 0.3f, Envelope.Adsr(0.02f, 0.2f, 0.5f, 0.4f));
        Synth.AddTone(s, 0.18f, 0.8f, C6 * 0.98f, C6, Waveform.Sine, 0.25f, Envelope.Adsr(0.02f, 0.2f, 0.4f, 0.4f));
        return Finish(s, 4000, 0.72f);
    }

    public static float[] WorkerCreated()
    {
        var s = Buffer(0.5f);
        Synth.AddTone(s, 0.00f, 0.13f, 420, 700, Waveform.Sine, 0.8f, Envelope.Percussive(0.005f, 0.06f));
        Synth.AddTone(s, 0.13f, 0.3f, 620, 1050, Waveform.Sine, 0.8f, Envelope.Percussive(0.005f, 0.09f));
        Synth.AddTone(s, 0.13f, 0.3f, 1240, 2100, Waveform.Sine, 0.15f, Envelope.Percussive(0.005f, 0.05f));
        return Finish(s, 6000, 0.7f);
    }

    public static float[] Mounted()
    {
        var s = Buffer(0.6f);
        // A springy hop up into the saddle, then two light hoof clops.
        Synth.AddTone(s, 0.00f, 0.22f, 300, 900, Waveform.Triangle, 0.5f, Envelope.Adsr(0.01f, 0.05f, 0.7f, 0.08f));
        Knock(s, 0.26f, 520, 0.6f, 41);
        Knock(s, 0.38f, 470, 0.5f, 42);
        return Finish(s, 5000, 0.7f);
    }

    public static float[] TreeCut()
    {
        var s = Buffer(1.0f);
        // The trunk creaks, then the tree lands with a soft, deep thump.
        var creak = Buffer(0.45f);
        Synth.AddTone(creak, 0f, 0.45f, 140, 85, Waveform.Saw, 0.35f, Envelope.Adsr(0.05f, 0.1f, 0.8f, 0.1f));
        Synth.LowPass(creak, 900);
        Synth.MixInto(s, creak);
        Synth.AddTone(s, 0.42f, 0.5f, 95, 45, Waveform.Sine, 0.9f, Envelope.Percussive(0.004f, 0.12f));
        Synth.AddNoise(s, 0.42f, 0.4f, 260, 160, 0.8, 0.6f, Envelope.Percussive(0.003f, 0.07f), 51);
        Synth.AddNoise(s, 0.45f, 0.5f, 2500, 1500, 1.2, 0.12f, Envelope.Percussive(0.02f, 0.1f), 52);
        return Finish(s, 3500, 0.82f);
    }

    public static float[] StoneBreak()
    {
        var s = Buffer(0.75f);
        Synth.AddTone(s, 0f, 0.35f, 120, 60, Waveform.Sine, 0.6f, Envelope.Percussive(0.003f, 0.08f));
        var noise = new Noise(61);
        // A crumble: a handful of small grit bursts at scattered times and pitches.
        for (var i = 0; i < 7; i++)
        {
            var at = 0.02f + i * 0.07f + (noise.Next() + 1f) * 0.02f;
            var hz = 900 + (noise.Next() + 1f) * 800;
            Synth.AddNoise(s, at, 0.15f, hz, hz * 0.8, 2, 0.55f * (1f - i * 0.1f), Envelope.Percussive(0.002f, 0.025f), (uint)(62 + i));
        }

        return Finish(s, 5000, 0.8f);
    }

    /// <summary>An axe biting into wood; the three variants differ in pitch and grain.</summary>
    public static float[] TreeHit(int variant)
    {
        var v = 1f + (variant - 1) * 0.1f;
        var s = Buffer(0.24f);
        Synth.AddNoise(s, 0f, 0.1f, 1300 * v, 900 * v, 1.5, 0.9f, Envelope.Percussive(0.001f, 0.018f), (uint)(71 + variant));
        Synth.AddTone(s, 0f, 0.2f, 200 * v, 120 * v, Waveform.Sine, 0.7f, Envelope.Percussive(0.002f, 0.045f));
        Synth.AddTone(s, 0f, 0.12f, 620 * v, 560 * v, Waveform.Triangle, 0.18f, Envelope.Percussive(0.001f, 0.03f));
        return Finish(s, 6000, 0.75f);
    }

    /// <summary>A pickaxe clinking on stone: a few short inharmonic partials over a low knock.</summary>
    public static float[] StoneHit(int variant)
    {
        var v = 1f + (variant - 1) * 0.08f;
        var s = Buffer(0.26f);
        Synth.AddTone(s, 0f, 0.25f, 1750 * v, 1740 * v, Waveform.Sine, 0.45f, Envelope.Percussive(0.001f, 0.05f));
        Synth.AddTone(s, 0f, 0.2f, 2630 * v, 2620 * v, Waveform.Sine, 0.25f, Envelope.Percussive(0.001f, 0.03f));
        Synth.AddTone(s, 0f, 0.12f, 4070 * v, 4060 * v, Waveform.Sine, 0.12f, Envelope.Percussive(0.001f, 0.015f));
        Synth.AddNoise(s, 0f, 0.05f, 3000 * v, 2500 * v, 1.2, 0.5f, Envelope.Percussive(0.0005f, 0.006f), (uint)(81 + variant));
        Synth.AddTone(s, 0f, 0.12f, 240 * v, 170 * v, Waveform.Sine, 0.5f, Envelope.Percussive(0.002f, 0.03f));
        return Finish(s, 7000, 0.65f);
    }

    public static float[] Swing()
    {
        var s = Buffer(0.3f);
        Synth.AddNoise(s, 0f, 0.3f, 450, 1700, 2.2, 1f, Envelope.Adsr(0.12f, 0.05f, 0.6f, 0.12f), 91);
        return Finish(s, 4000, 0.45f);
    }

    public static float[] Footstep(bool left)
    {
        var k = left ? 1f : 0.88f;
        var s = Buffer(0.12f);
        Synth.AddNoise(s, 0f, 0.1f, 380 * k, 260 * k, 0.8, 1f, Envelope.Percussive(0.002f, 0.022f), left ? 101u : 102u);
        Synth.AddTone(s, 0f, 0.08f, 115 * k, 80 * k, Waveform.Sine, 0.6f, Envelope.Percussive(0.002f, 0.02f));
        return Finish(s, 2500, 0.5f);
    }

    public static float[] WoodPlace()
    {
        var s = Buffer(0.22f);
        Knock(s, 0f, 430, 1f, 111);
        Synth.AddTone(s, 0f, 0.1f, 1150, 1100, Waveform.Sine, 0.2f, Envelope.Percussive(0.001f, 0.012f));
        return Finish(s, 6000, 0.7f);
    }

    public static float[] StonePlace()
    {
        var s = Buffer(0.22f);
        Synth.AddTone(s, 0f, 0.2f, 270, 230, Waveform.Sine, 0.8f, Envelope.Percussive(0.002f, 0.04f));
        Synth.AddTone(s, 0f, 0.1f, 1450, 1440, Waveform.Sine, 0.2f, Envelope.Percussive(0.001f, 0.02f));
        Synth.AddNoise(s, 0f, 0.06f, 1800, 1500, 1, 0.5f, Envelope.Percussive(0.001f, 0.012f), 121);
        return Finish(s, 5000, 0.7f);
    }

    public static float[] CoinCollect()
    {
        var s = Buffer(0.42f);
        Synth.AddTone(s, 0f, 0.08f, B5, B5, Waveform.Square, 0.35f, Envelope.Adsr(0.003f, 0.02f, 0.8f, 0.01f));
        Synth.AddTone(s, 0.075f, 0.34f, E6, E6, Waveform.Square, 0.35f, Envelope.Percussive(0.003f, 0.1f));
        Synth.AddTone(s, 0.075f, 0.34f, E6 * 2, E6 * 2, Waveform.Sine, 0.12f, Envelope.Percussive(0.003f, 0.06f));
        return Finish(s, 4500, 0.55f);
    }

    public static float[] Button()
    {
        var s = Buffer(0.1f);
        Synth.AddTone(s, 0f, 0.09f, 950, 520, Waveform.Sine, 0.9f, Envelope.Percussive(0.002f, 0.02f));
        Synth.AddNoise(s, 0f, 0.02f, 3000, 3000, 1, 0.3f, Envelope.Percussive(0.0005f, 0.004f), 131);
        return Finish(s, 6000, 0.55f);
    }

    /// <summary>A purchase: a coin's clink, then a quick rising run of mallet notes that ends on a little bell.</summary>
    public static float[] Upgrade()
    {
        var s = Buffer(0.75f);
        Synth.AddTone(s, 0f, 0.07f, E6, E6, Waveform.Square, 0.22f, Envelope.Percussive(0.002f, 0.03f));
        Marimba(s, 0.06f, C5, 0.7f);
        Marimba(s, 0.12f, E5, 0.7f);
        Marimba(s, 0.18f, G5, 0.7f);
        Bell(s, 0.25f, C6, 0.5f, 0.6f);
        Synth.AddNoise(s, 0.25f, 0.3f, 7000, 9000, 2, 0.05f, Envelope.Percussive(0.01f, 0.08f), 161);
        return Finish(s, 5000, 0.72f);
    }

    /// <summary>Two soft hammer knocks a little over half a second apart; both decay before the loop wraps.</summary>
    public static float[] BuildingLoop()
    {
        var s = Buffer(1.2f);
        Knock(s, 0.02f, 330, 0.9f, 141);
        Knock(s, 0.62f, 360, 0.75f, 142);
        Synth.AddTone(s, 0.62f, 0.15f, 900, 880, Waveform.Sine, 0.08f, Envelope.Percussive(0.001f, 0.02f));
        var samples = Finish(s, 4000, 0.5f, fadeEdges: false);
        Synth.FadeEdges(samples, 0.002f, 0.05f);
        return samples;
    }

    /// <summary>Wind that swells and settles, with a few distant bird chirps; the tail is folded into the head so it loops seamlessly.</summary>
    public static float[] AmbientLoop()
    {
        const float loop = 6f, overlap = 0.5f;
        var rate = Engine.Audio.AudioClip.DefaultSampleRate;
        var longer = Buffer(loop + overlap);
        var noise = new Noise(151);
        var low = new OnePoleFilter(350);
        var lower = new OnePoleFilter(350);
        for (var i = 0; i < longer.Length; i++)
        {
            var t = (float)i / rate;
            // One swell per loop length, so the wrap meets the same level.
            var swell = 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / loop);
            longer[i] = lower.LowPass(low.LowPass(noise.Next())) * swell;
        }

        Synth.Normalize(longer, 0.6f);
        Chirp(longer, 1.3f, 2600, 0.1f);
        Chirp(longer, 1.47f, 2900, 0.08f);
        Chirp(longer, 4.1f, 2400, 0.09f);
        Chirp(longer, 4.26f, 2750, 0.07f);
        Chirp(longer, 4.42f, 3000, 0.06f);

        var n = Synth.SampleCount(loop);
        var fold = longer.Length - n;
        var samples = new float[n];
        Array.Copy(longer, samples, n);
        for (var i = 0; i < fold; i++)
        {
            var w = (float)i / fold;
            samples[i] = samples[i] * w + longer[n + i] * (1f - w);
        }

        Synth.Normalize(samples, 0.3f);
        return samples;
    }

    private static float[] Buffer(float seconds) => new float[Synth.SampleCount(seconds)];

    private static float[] Finish(float[] s, double softenHertz, float peak, bool fadeEdges = true)
    {
        Synth.LowPass(s, softenHertz);
        if (fadeEdges) Synth.FadeEdges(s, 0.001f, 0.02f);
        Synth.Normalize(s, peak);
        return s;
    }

    /// <summary>A mallet note: a sine with a quick bright overtone.</summary>
    private static void Marimba(float[] s, float at, float hz, float gain)
    {
        Synth.AddTone(s, at, 0.5f, hz, hz, Waveform.Sine, gain, Envelope.Percussive(0.003f, 0.12f));
        Synth.AddTone(s, at, 0.15f, hz * 4, hz * 4, Waveform.Sine, gain * 0.2f, Envelope.Percussive(0.002f, 0.03f));
    }

    /// <summary>A bell: partials at 1, 2, 3 and 4.2 times the note, the higher ones fading sooner.</summary>
    private static void Bell(float[] s, float at, float hz, float seconds, float gain)
    {
        Synth.AddTone(s, at, seconds, hz, hz, Waveform.Sine, gain, Envelope.Percussive(0.004f, seconds * 0.35f));
        Synth.AddTone(s, at, seconds, hz * 2, hz * 2, Waveform.Sine, gain * 0.4f, Envelope.Percussive(0.003f, seconds * 0.2f));
        Synth.AddTone(s, at, seconds * 0.6f, hz * 3, hz * 3, Waveform.Sine, gain * 0.18f, Envelope.Percussive(0.002f, seconds * 0.1f));
        Synth.AddTone(s, at, seconds * 0.4f, hz * 4.2f, hz * 4.2f, Waveform.Sine, gain * 0.08f, Envelope.Percussive(0.002f, seconds * 0.06f));
    }

    /// <summary>A wooden knock: a short falling sine body with a puff of band-passed noise.</summary>
    private static void Knock(float[] s, float at, float hz, float gain, uint seed)
    {
        Synth.AddTone(s, at, 0.18f, hz, hz * 0.85f, Waveform.Sine, gain, Envelope.Percussive(0.002f, 0.04f));
        Synth.AddNoise(s, at, 0.05f, hz * 3, hz * 2.5, 1.3, gain * 0.5f, Envelope.Percussive(0.001f, 0.01f), seed);
    }

    private static void Chirp(float[] s, float at, float hz, float gain)
    {
        Synth.AddTone(s, at, 0.08f, hz, hz * 1.35f, Waveform.Sine, gain, Envelope.Adsr(0.01f, 0.02f, 0.6f, 0.04f));
    }
}
