/*
 * Checks that AudioClip keeps samples with a precision relative to the clip's own loudest sample,
 * gives the same values through ToArray and the indexer, and refuses bad input in its constructor.
 * The noise is seeded, so a failing round trip repeats exactly.
 */
using Timberstead.Engine.Audio;

namespace Timberstead.Engine.Tests.Audio;

public class AudioClipTests
{
    // Seeded noise scaled to a peak, with the peak itself at one sample (negative, to catch a sign slip at full scale).
    private static float[] Noise(float peak, int count = 5000)
    {
        var random = new Random(7);
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = (random.NextSingle() * 2f - 1f) * peak;
        samples[count / 3] = -peak;
        return samples;
    }

    public static TheoryData<string, float> Peaks => new()
    {
        { "a whisper", 0.001f },
        { "the music's level", 0.32f },
        { "full scale", 1f },
        { "louder than full scale", 1.5f },
    };

    /// <summary>
    /// The allowed error shrinks with the peak: for 0.001 it is about 1.5e-8, while a step fixed to
    /// full scale would allow about 1.5e-5, which is 1.5% of the whisper.
    /// </summary>
    [Theory]
    [MemberData(nameof(Peaks))]
    public void SamplesComeBackWithinHalfAStepOfTheClipsPeak(string label, float peak)
    {
        var samples = Noise(peak);

        var clip = new AudioClip(label, samples, 22_050);

        // Half a step, and a hair for the float arithmetic of storing and reading.
        var halfStep = peak / short.MaxValue / 2f * 1.01f;
        var back = clip.ToArray();
        Assert.Equal(samples.Length, clip.SampleCount);
        Assert.Equal(samples.Length / 22_050f, clip.Length);
        Assert.Equal(peak, clip.Peak(), 6);
        Assert.Equal(-peak, clip[samples.Length / 3], 6);
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.True(MathF.Abs(back[i] - samples[i]) <= halfStep, $"sample {i}: {back[i]} for {samples[i]}");
            Assert.Equal(back[i], clip[i]);
        }
    }

    /// <summary>
    /// A peak of 0 leaves nothing to scale by, and a 0 / 0 would give NaN, which fails these
    /// equalities.
    /// </summary>
    [Fact]
    public void ASilentClipStaysSilent()
    {
        var clip = new AudioClip("silence", new float[100]);

        Assert.Equal(0f, clip.Peak());
        Assert.All(clip.ToArray(), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ASampleThatIsNotAFiniteNumberIsRefused(float bad)
    {
        var samples = new[] { 0f, 0.5f, bad, 0.1f };

        // Assert.Throws wants this exact type, so a subclass of ArgumentException fails the test.
        // The bad value comes third, so a check of the first sample alone would miss it.
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("bad", samples));
        Assert.Contains("finite", e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-44_100)]
    public void ARateThatIsNotPositiveIsRefused(int rate)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], rate));
}
