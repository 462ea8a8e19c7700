using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Game.Content.Sounds;

/// <summary>The shore's loop: surf that rolls in and draws back twice a loop, over a low hush of the sea.</summary>
internal static class AmbienceRecipes
{
    public const float WavesLoopSeconds = 9f;

    public static float[] WavesLoop()
    {
        const float loop = WavesLoopSeconds, overlap = 1f;
        var rate = Engine.Audio.AudioClip.DefaultSampleRate;
        var longer = new float[Synth.SampleCount(loop + overlap)];
        var noise = new Noise(171);
        var hush = new OnePoleFilter(220);
        var hushMore = new OnePoleFilter(220);
        var surf = new OnePoleFilter(1400);
        var surfBody = new OnePoleFilter(1400);
        var highPass = new OnePoleFilter(180);
        for (var i = 0; i < longer.Length; i++)
        {
            var t = (float)i / rate;
            var n = noise.Next();
            // Two waves a loop, uneven: a quick rise as the wave breaks, a long draw back.
            var phase = t / loop * 2f % 1f;
            var breaking = phase < 0.18f ? phase / 0.18f : MathF.Exp(-(phase - 0.18f) * 4.5f);
            var size = (int)(t / loop * 2f) % 2 == 0 ? 1f : 0.75f;
            var bright = surfBody.LowPass(surf.LowPass(n));
            bright -= highPass.LowPass(bright);
            longer[i] = hushMore.LowPass(hush.LowPass(n)) * 2.2f + bright * breaking * size * 1.4f;
        }

        var count = Synth.SampleCount(loop);
        var fold = longer.Length - count;
        var samples = new float[count];
        Array.Copy(longer, samples, count);
        // Noise has no notes to wrap: the tail is cross-faded into the head instead.
        for (var i = 0; i < fold; i++)
        {
            var w = (float)i / fold;
            samples[i] = samples[i] * w + longer[count + i] * (1f - w);
        }

        Synth.Normalize(samples, 0.35f);
        return samples;
    }
}
