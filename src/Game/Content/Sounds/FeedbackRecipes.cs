using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Game.Content.Sounds;

/// <summary>The sounds that tell the player something went wrong or is done: a trap's snap, a full backpack.</summary>
internal static class FeedbackRecipes
{
    /// <summary>A trap snapping shut: a metal clack, a buzzing fall in pitch and a soft thud, friendly rather than harsh.</summary>
    public static float[] TrapHit()
    {
        var s = new float[Synth.SampleCount(0.7f)];
        Synth.AddNoise(s, 0f, 0.08f, 3200, 2400, 2.5, 0.7f, Envelope.Percussive(0.0008f, 0.012f), 181);
        Synth.AddTone(s, 0f, 0.12f, 1900, 1750, Waveform.Sine, 0.35f, Envelope.Percussive(0.001f, 0.03f));
        Synth.AddTone(s, 0.02f, 0.45f, 520, 140, Waveform.Square, 0.22f, Envelope.Adsr(0.01f, 0.1f, 0.6f, 0.15f));
        Synth.AddTone(s, 0.02f, 0.45f, 260, 70, Waveform.Triangle, 0.4f, Envelope.Adsr(0.01f, 0.1f, 0.6f, 0.15f));
        Synth.AddTone(s, 0.05f, 0.3f, 110, 55, Waveform.Sine, 0.6f, Envelope.Percussive(0.004f, 0.07f));
        Synth.LowPass(s, 4200);
        Synth.FadeEdges(s, 0.001f, 0.03f);
        Synth.Normalize(s, 0.75f);
        return s;
    }

    /// <summary>The backpack is full: a soft two-note "pop-pop" rising, like a cork.</summary>
    public static float[] BackpackFull()
    {
        var s = new float[Synth.SampleCount(0.4f)];
        Synth.AddTone(s, 0f, 0.12f, 500, 820, Waveform.Sine, 0.8f, Envelope.Percussive(0.003f, 0.04f));
        Synth.AddTone(s, 0.11f, 0.2f, 750, 1250, Waveform.Sine, 0.8f, Envelope.Percussive(0.003f, 0.06f));
        Synth.AddTone(s, 0.11f, 0.2f, 1500, 2500, Waveform.Sine, 0.12f, Envelope.Percussive(0.002f, 0.03f));
        Synth.AddNoise(s, 0f, 0.03f, 2500, 2000, 1.2, 0.2f, Envelope.Percussive(0.0008f, 0.006f), 191);
        Synth.LowPass(s, 6000);
        Synth.FadeEdges(s, 0.001f, 0.02f);
        Synth.Normalize(s, 0.65f);
        return s;
    }
}
