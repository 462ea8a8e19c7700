/*
 * Tests the sound synthesis by numbers that can be worked out by hand: wave shapes, noise,
 * envelopes, a band-pass filter, peak levels, tone placement and halving of the sample rate. The
 * rate tests build pure sines with the local tone helper and compare levels through the RMS
 * helper. They measure only the middle of a result where the filter's ends would disturb it.
 */
using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Engine.Tests.Audio.Synthesis;

public class SynthesisTests
{
    /// <summary>
    /// Phase is counted in cycles and only its fraction matters: the saw at 1.75 is at 0.75 of its
    /// second cycle, and 2 * 0.75 - 1 gives 0.5. Triangle and saw start a cycle at -1, and the
    /// square is high in its first half.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25, 1f)]
    [InlineData(Waveform.Sine, 0.75, -1f)]
    [InlineData(Waveform.Triangle, 0.0, -1f)]
    [InlineData(Waveform.Triangle, 0.5, 1f)]
    [InlineData(Waveform.Square, 0.25, 1f)]
    [InlineData(Waveform.Square, 0.75, -1f)]
    [InlineData(Waveform.Saw, 0.0, -1f)]
    [InlineData(Waveform.Saw, 1.75, 0.5f)]
    public void WaveformsHaveTheirShapeOverOneCycle(Waveform waveform, double phase, float expected)
        => Assert.Equal(expected, Oscillator.Shape(waveform, phase), 4);

    /// <summary>
    /// Two generators with the same seed are stepped side by side, so a difference shows at the
    /// very draw where it arises.
    /// </summary>
    [Fact]
    public void NoiseIsRepeatableBoundedAndCentred()
    {
        var a = new Noise(7);
        var b = new Noise(7);
        double sum = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var x = a.Next();
            Assert.Equal(x, b.Next());
            Assert.InRange(x, -1f, 1f);
            sum += x;
        }

        Assert.InRange(sum / 100_000, -0.02, 0.02);
    }

    /// <summary>
    /// The note lasts 1 and the envelope has attack 0.1, decay 0.2, sustain 0.5 and release 0.2. At
    /// 0.2 the decay is half done, giving 0.75. The release ends with the note, so it starts at 0.8
    /// and at 0.9 has fallen halfway from 0.5 to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    public void AdsrRisesDecaysHoldsAndReleasesToSilenceAtTheNotesEnd(float t, float expected)
        => Assert.Equal(expected, Envelope.Adsr(0.1f, 0.2f, 0.5f, 0.2f).At(t, 1f), 4);

    [Theory]
    [InlineData(100.0, 0.0, 0.1)]
    [InlineData(1000.0, 0.95, 1.05)]
    [InlineData(10000.0, 0.0, 0.1)]
    public void BandPassKeepsItsCentreAndDropsFarFrequencies(double hertz, double minGain, double maxGain)
    {
        var filter = Biquad.BandPass(1000, q: 4);
        var osc = new Oscillator(Waveform.Sine);
        var rms = 0.0;
        const int n = 44_100;
        for (var i = 0; i < n; i++)
        {
            var y = filter.Process(osc.Next(hertz));
            // Only the second half is summed, after the filter's start-up has died away.
            if (i > n / 2) rms += y * y;
        }

        // Indices 22,051 to 44,099 were summed, which is n / 2 - 1 samples. The root of two turns
        // the RMS of a sine into its amplitude, and as the input's amplitude is 1, that is the
        // gain.
        var gain = Math.Sqrt(rms / (n / 2 - 1)) * Math.Sqrt(2);
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void NormalizeSetsThePeakAndLeavesSilenceAlone()
    {
        // The peak is the largest magnitude, here 2 from a negative sample. Scaling by 0.8 / 2 =
        // 0.4 gives -0.8, so the sign survives. Silence has no peak to divide by and must stay
        // zero, not turn into NaN.
        var loud = new[] { 0.1f, -2f, 1f };
        var silent = new float[4];

        Synth.Normalize(loud, 0.8f);
        Synth.Normalize(silent, 0.8f);

        Assert.Equal(0.8f, Synth.Peak(loud), 5);
        Assert.Equal(-0.8f, loud[1], 5);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ToneOutsideTheBufferIsCutNotOverrun()
    {
        var buffer = new float[100];
        // Starts at sample 90 and would last a whole second, so only its first ten samples fit.
        // The next tone starts at sample 44,100, wholly past the end, and must write nothing.
        Synth.AddTone(buffer, 90f / 44_100, 1f, 440, 440, Waveform.Sine, 1f, Envelope.Percussive(0f, 1f));
        Synth.AddTone(buffer, 1f, 1f, 440, 440, Waveform.Sine, 1f, Envelope.Percussive(0f, 1f));

        Assert.All(buffer.Take(90), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// A sine of amplitude 0.5 that starts at phase zero. The rate is a parameter so that the same
    /// note can also be built directly at the halved rate for comparison.
    /// </summary>
    private static float[] Tone(double hz, int count, int rate = 44_100)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = 0.5f * (float)Math.Sin(Math.Tau * hz * i / rate);
        return samples;
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [InlineData(100.0)]
    [InlineData(1_000.0)]
    [InlineData(6_000.0)]
    [InlineData(9_000.0)]
    public void HalvingTheRateKeepsWhatLiesBelowNineKilohertzAtItsLevelAndPitch(double hz)
    {
        // Two seconds, the ends (where the filter meets the silence past them) left out of the measure.
        var source = Tone(hz, 88_200);

        var halved = Synth.HalveRate(source, loops: false);

        Assert.Equal(44_100, halved.Length);
        var middle = halved.AsSpan(2_000, 40_000);
        var expected = Tone(hz, 44_100, 22_050).AsSpan(2_000, 40_000);
        // Within 0.1 dB, and in phase: sample for sample the tone a 22,050 Hz clip would hold.
        Assert.InRange(Rms(middle) / Rms(expected), 0.988, 1.001);
        // RMS alone would miss a delay or a changed pitch, so the samples are compared one by one
        // as well.
        for (var i = 0; i < middle.Length; i++) Assert.True(Math.Abs(middle[i] - expected[i]) < 0.01f, $"sample {i}: {middle[i]} for {expected[i]}");
    }

    /// <summary>
    /// A rate of 22,050 Hz holds nothing above 11,025 Hz. Without a filter, 14,000 Hz would come
    /// back as 22,050 - 14,000 = 8,050 Hz. The limit is one hundredth of the source's RMS, 0.5 /
    /// sqrt(2).
    /// </summary>
    [Theory]
    [InlineData(11_500.0)]
    [InlineData(14_000.0)]
    [InlineData(20_000.0)]
    public void HalvingTheRateRemovesWhatTheHalfRateCannotHoldInsteadOfFoldingItBack(double hz)
    {
        var halved = Synth.HalveRate(Tone(hz, 88_200), loops: false);

        // 40 dB or more under the tone's own level: what would fold back to a false, lower note is gone.
        Assert.True(Rms(halved.AsSpan(2_000, 40_000)) < 0.5 / Math.Sqrt(2) * 0.01, $"{hz} Hz left {Rms(halved.AsSpan(2_000, 40_000))}");
    }

    [Fact]
    public void AHalvedLoopStillLoopsWithoutAClickAndAnOddLengthKeepsItsLastSample()
    {
        // 200 whole cycles of 441 Hz: a loop whose seam is smooth at the full rate.
        var loop = Tone(441, 20_000);

        var looped = Synth.HalveRate(loop, loops: true);
        var once = Synth.HalveRate(loop, loops: false);

        var largestStep = 0f;
        for (var i = 1; i < looped.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(looped[i] - looped[i - 1]));
        // The step from the last sample back to the first is played like one inside the loop. Here
        // the seam lies at a zero crossing, where a sine is steepest, so it about equals the
        // largest step and needs the 1% of slack.
        Assert.True(Math.Abs(looped[0] - looped[^1]) <= largestStep * 1.01f, $"the seam steps {Math.Abs(looped[0] - looped[^1])}, the loop at most {largestStep}");
        // Away from the ends a loop and a one-shot are filtered alike.
        Assert.Equal(looped[5_000], once[5_000], 5);
        Assert.Empty(Synth.HalveRate(ReadOnlySpan<float>.Empty, loops: true));
        // The length is halved rounding up: three samples give two.
        Assert.Equal(2, Synth.HalveRate(new float[3], loops: true).Length);
    }
}
