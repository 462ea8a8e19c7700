using Timberstead.Engine.Audio.Synthesis;

namespace Timberstead.Engine.Tests.Audio.Synthesis;

public class SynthesisTests
{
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
            if (i > n / 2) rms += y * y;
        }

        var gain = Math.Sqrt(rms / (n / 2 - 1)) * Math.Sqrt(2);
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void NormalizeSetsThePeakAndLeavesSilenceAlone()
    {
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
        Synth.AddTone(buffer, 90f / 44_100, 1f, 440, 440, Waveform.Sine, 1f, Envelope.Percussive(0f, 1f));
        Synth.AddTone(buffer, 1f, 1f, 440, 440, Waveform.Sine, 1f, Envelope.Percussive(0f, 1f));

        Assert.All(buffer.Take(90), s => Assert.Equal(0f, s));
    }
}
