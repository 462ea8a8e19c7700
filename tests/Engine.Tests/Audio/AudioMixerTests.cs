/*
 * Plays short synthetic clips through AudioSource components and reads the result back from
 * AudioMixer as raw samples, so loudness, length and pitch can be checked by counting frames. Most
 * tests follow one path: a new Fixture, Play or PlayOneShot on a source, then Mix, which both
 * fills a buffer and moves the voices on. Successive Mix calls therefore continue the same sounds,
 * and their order and sizes are part of each expectation. Other tests cover the play history, the
 * life of a source in its scene, and allocation.
 */
using Timberstead.Engine.Audio;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// With an output attached, the test itself pulls the sound through Mix. Without one, the
    /// scene's Step moves the voices on in real time.
    /// </summary>
    public sealed class Fixture
    {
        public readonly EngineScene Scene = new();
        public readonly AudioMixer Mixer;
        public readonly AudioSource Source;

        public Fixture(bool outputAttached = true)
        {
            Mixer = Scene.Service<AudioMixer>();
            Mixer.OutputAttached = outputAttached;
            Source = AddSource("Sfx");
        }

        /// <summary>
        /// The object's name matters beyond lookup, as it appears in the mixer's play records.
        /// </summary>
        public AudioSource AddSource(string name)
        {
            var go = new GameObject(name);
            var source = go.AddComponent<AudioSource>();
            Scene.Add(go);
            return source;
        }

        /// <summary>
        /// The buffer holds frames times channels, so 5 frames on 2 channels come back as 10
        /// samples.
        /// </summary>
        public float[] Mix(int frames, int channels = 1)
        {
            var buffer = new float[frames * channels];
            Mixer.Mix(buffer, channels);
            return buffer;
        }
    }

    private static AudioClip Constant(float value, int samples, string name = "tone") => new(name, Enumerable.Repeat(value, samples).ToArray());

    /// <summary>
    /// Counts non-zero samples, so it measures length only for mono mixes of clips without zeros in
    /// them. The sine tests look for the last non-zero sample instead.
    /// </summary>
    private static int Sounding(float[] mixed) => mixed.Count(s => s != 0f);

    /// <summary>
    /// The clip is 300 frames long. The first shot covers frames 0 to 299 and the second 100 to
    /// 399, so they overlap for 200 frames and the second runs on alone for 100.
    /// </summary>
    [Fact]
    public void OverlappingOneShotsSumInsteadOfRestarting()
    {
        var f = new Fixture();
        var clip = Constant(0.2f, 300);

        f.Source.PlayOneShot(clip);
        var first = f.Mix(100);
        f.Source.PlayOneShot(clip);
        var overlap = f.Mix(200);
        var tail = f.Mix(200);

        Assert.All(first, s => Assert.Equal(0.2f, s, 5));
        Assert.All(overlap, s => Assert.Equal(0.4f, s, 5));
        Assert.All(tail.Take(100), s => Assert.Equal(0.2f, s, 5));
        Assert.All(tail.Skip(100), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Length is samples divided by pitch: 1000 / 2 = 500 and 1000 / 0.5 = 2000. The buffer of 3000
    /// frames outlasts the longest case, so the voice has ended by the last check.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    public void PitchScalesHowLongASoundLasts(float pitch, int expectedFrames)
    {
        var f = new Fixture();
        f.Source.Pitch = pitch;
        f.Source.PlayOneShot(Constant(0.5f, 1000));

        var mixed = f.Mix(3000);

        Assert.Equal(expectedFrames, Sounding(mixed));
        Assert.False(f.Source.IsPlaying);
    }

    // A sine at a clip's own rate, so that its pitch and length through the mixer can be read back.
    private static AudioClip Sine(double hz, float seconds, int rate)
    {
        var samples = new float[(int)(seconds * rate)];
        // A level of 0.5 stays in the range that the limiter passes unchanged, so the peak read
        // back is the clip's own.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * (float)Math.Sin(Math.Tau * hz * i / rate);
        return new AudioClip("sine", samples, rate);
    }

    // Rising zero crossings over the frames that sound: one per cycle.
    private static double Hertz(float[] mixed, int sounding, int outputRate)
    {
        // The start at 0 has no negative sample before it and is not counted. Half a second of 441
        // Hz is 220.5 cycles but gives about 220 crossings, or 440 Hz, well inside the 1% the
        // caller allows.
        var rising = 0;
        for (var i = 1; i < sounding; i++)
        {
            if (mixed[i - 1] < 0f && mixed[i] >= 0f) rising++;
        }

        return rising / (sounding / (double)outputRate);
    }

    /// <summary>
    /// Frames are clip seconds times the output rate of 44,100, divided by pitch; the clip's rate
    /// must cancel out. The slack of 2 is for truncation: at 11,025 Hz half a second is 5512.5
    /// samples, cut to 5512, and four frames for each make 22,048.
    /// </summary>
    [Theory]
    [InlineData(44_100, 1f, 22_050, 441.0)]
    [InlineData(22_050, 1f, 22_050, 441.0)]
    [InlineData(11_025, 1f, 22_050, 441.0)]
    [InlineData(22_050, 2f, 11_025, 882.0)]
    [InlineData(22_050, 0.5f, 44_100, 220.5)]
    public void AClipAtItsOwnRatePlaysAtItsPitchAndLengthWhateverTheOutputsRate(int clipRate, float pitch, int expectedFrames, double expectedHz)
    {
        var f = new Fixture();
        f.Source.Pitch = pitch;
        // Half a second of 441 Hz, however many samples that takes at the clip's rate.
        f.Source.PlayOneShot(Sine(441, 0.5f, clipRate));

        var mixed = f.Mix(60_000);

        var sounding = Array.FindLastIndex(mixed, s => s != 0f) + 1;
        Assert.InRange(sounding, expectedFrames - 2, expectedFrames);
        Assert.InRange(Hertz(mixed, sounding, f.Mixer.OutputSampleRate), expectedHz * 0.99, expectedHz * 1.01);
        // Interpolated between the clip's samples, the wave keeps its level (a coarser rate is no quieter or louder).
        Assert.InRange(mixed.Take(sounding).Max(), 0.49f, 0.5001f);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void AMutedMixKeepsALowerRateClipRunningAtItsOwnPaceAndItSoundsWhereItIsOnceUnmuted()
    {
        var f = new Fixture();
        f.Mixer.Muted = true;
        // Half a second at 22,050 Hz: 22,050 output frames at 44,100.
        f.Source.PlayOneShot(Sine(441, 0.5f, 22_050));

        // If a muted voice moved one clip sample per output frame, these 11,025 frames would use
        // up the whole 11,025-sample clip and leave nothing to hear after unmuting.
        Assert.All(f.Mix(11_025), s => Assert.Equal(0f, s));
        f.Mixer.Muted = false;
        var rest = f.Mix(22_050);

        // The second half sounds, then the clip ends where it would have unmuted.
        Assert.InRange(Array.FindLastIndex(rest, s => s != 0f) + 1, 11_023, 11_025);
        Assert.InRange(rest.Take(11_000).Max(), 0.49f, 0.5001f);
        Assert.False(f.Source.IsPlaying);
    }

    /// <summary>
    /// At half pitch every other frame falls midway between two samples. The last falls between 0.6
    /// and the silence after the clip, hence 0.3.
    /// </summary>
    [Fact]
    public void SlowerPitchInterpolatesBetweenSamples()
    {
        var f = new Fixture();
        f.Source.Pitch = 0.5f;
        f.Source.PlayOneShot(new AudioClip("ramp", new[] { 0f, 0.2f, 0.4f, 0.6f }));

        var mixed = f.Mix(8);

        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.3f }, mixed.Select(s => MathF.Round(s, 4)));
    }

    /// <summary>
    /// After 200 frames each clip has 800 samples left, which last 400 frames at pitch 2. The first
    /// of them is 0.5 + 0.25, so both voices are still there.
    /// </summary>
    [Fact]
    public void PitchChangeOnASourceAppliesAtOnceToItsPlayingSounds()
    {
        var f = new Fixture();
        f.Source.PlayOneShot(Constant(0.5f, 1000));
        f.Source.PlayOneShot(Constant(0.25f, 1000));
        f.Mix(200);

        f.Source.Pitch = 2f;
        var rest = f.Mix(1000);

        Assert.Equal(400, Sounding(rest));
        Assert.Equal(0.75f, rest[0], 5);
    }

    /// <summary>
    /// Each expected value is the clip's 0.4 times the gain that applies: a quarter on the source's
    /// own bus gives 0.1, while a bus the source does not use leaves 0.4.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, float> Silencers => new()
    {
        { "source muted", f => f.Source.Mute = true, 0f },
        { "mixer muted", f => f.Mixer.Muted = true, 0f },
        { "master at half", f => f.Mixer.MasterVolume = 0.5f, 0.2f },
        { "source volume at a quarter", f => f.Source.Volume = 0.25f, 0.1f },
        { "one-shot scale at half", _ => { }, 0.2f },
        { "effects bus at half", f => f.Mixer.SetBusVolume(AudioBus.Effects, 0.5f), 0.2f },
        { "music bus down, source on effects", f => f.Mixer.SetBusVolume(AudioBus.Music, 0f), 0.4f },
        { "music bus at a quarter, source on music", f => { f.Source.Bus = AudioBus.Music; f.Mixer.SetBusVolume(AudioBus.Music, 0.25f); }, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void MuteAndVolumesScaleTheMixButTheSoundStillRunsItsCourse(string label, Action<Fixture> apply, float expected)
    {
        var f = new Fixture();
        apply(f);
        // The one-shot case is picked by the start of its label, because its scale is an argument
        // of the play call and not a setting. Renaming that label changes what the case tests.
        f.Source.PlayOneShot(Constant(0.4f, 500), label.StartsWith("one-shot") ? 0.5f : 1f);

        // The clip lasts 500 frames, so it still plays after 400 and ends with the next 100, even
        // in the cases that mix to silence.
        var mixed = f.Mix(400);
        Assert.All(mixed, s => Assert.Equal(expected, s, 5));
        Assert.True(f.Source.IsPlaying);
        f.Mix(100);
        Assert.False(f.Source.IsPlaying);
    }

    /// <summary>
    /// Four voices compete for three places. The loop is the oldest but stays, and \"a\" goes,
    /// leaving 0.01 + 0.2 + 0.4 = 0.61.
    /// </summary>
    [Fact]
    public void VoiceCapDropsTheOldestOneShotAndKeepsLoops()
    {
        var f = new Fixture();
        f.Mixer.VoiceCap = 3;
        var music = f.AddSource("Music");
        music.Clip = Constant(0.01f, 50);
        music.Loop = true;
        music.Play();
        f.Source.PlayOneShot(Constant(0.1f, 1000, "a"));
        f.Source.PlayOneShot(Constant(0.2f, 1000, "b"));
        f.Source.PlayOneShot(Constant(0.4f, 1000, "c"));

        var mixed = f.Mix(10);

        Assert.Equal(3, f.Mixer.ActiveVoiceCount);
        Assert.All(mixed, s => Assert.Equal(0.61f, s, 5));
    }

    /// <summary>
    /// Ten frames over four samples wrap twice. A gap or a blend at the seam would show in the
    /// fifth or ninth value.
    /// </summary>
    [Fact]
    public void LoopingMainVoiceWrapsUntilStopped()
    {
        var f = new Fixture();
        f.Source.Clip = new AudioClip("loop", new[] { 0.1f, 0.2f, 0.3f, 0.4f });
        f.Source.Loop = true;
        f.Source.Play();

        var mixed = f.Mix(10);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f }, mixed.Select(s => MathF.Round(s, 4)));

        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.All(f.Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PlayRestartsTheMainVoiceButLeavesOneShotsPlaying()
    {
        var f = new Fixture();
        f.Source.Clip = Constant(0.1f, 100);
        f.Source.Play();
        f.Source.PlayOneShot(Constant(0.2f, 1000));
        f.Mix(60);

        // The main voice starts over and has all 100 frames ahead, so the sum is 0.3 up to frame
        // 99 and 0.2 from frame 100. Had it carried on from frame 60, it would end after 40. The
        // count of 2 shows that the old main voice was replaced.
        f.Source.Play();

        Assert.Equal(2, f.Mixer.ActiveVoiceCount);
        var mixed = f.Mix(200);
        Assert.Equal(0.3f, mixed[99], 5);
        Assert.Equal(0.2f, mixed[100], 5);
    }

    /// <summary>
    /// Two equal voices make up each sum, so the limit acts on the total. Sums up to 0.8 pass
    /// unchanged, 1.0 is bent to between 0.9 and 0.99, 1.2 gives exactly 1, and negative sums are
    /// bent too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0.8f, 0.8f)]
    [InlineData(1.0f, 0.9f, 0.99f)]
    [InlineData(1.2f, 1f, 1f)]
    [InlineData(-1.0f, -0.99f, -0.9f)]
    public void LoudSumsBendSmoothlyUnderFullScaleInsteadOfClipping(float sum, float low, float high)
    {
        var f = new Fixture();
        f.Source.PlayOneShot(Constant(sum / 2f, 10));
        f.Source.PlayOneShot(Constant(sum / 2f, 10));

        var mixed = f.Mix(5);

        Assert.All(mixed, s => Assert.InRange(s, low, high));
        // The bend has no corner: a little more in gives a little more out, all the way up.
        for (var x = 0f; x < 1.5f; x += 0.01f) Assert.True(AudioMixer.Limit(x + 0.01f) - AudioMixer.Limit(x) <= 0.0101f, $"a step at {x}");
    }

    /// <summary>
    /// Four voices of 0.4 add up to 1.6, which the limiter holds at exactly 1 on both channels.
    /// </summary>
    [Fact]
    public void MixPutsTheMonoVoiceOnEveryChannelAndLimitsTheSum()
    {
        var f = new Fixture();
        for (var i = 0; i < 4; i++) f.Source.PlayOneShot(Constant(0.4f, 10));

        var mixed = f.Mix(5, channels: 2);

        Assert.All(mixed, s => Assert.Equal(1f, s));
    }

    /// <summary>
    /// The clip lasts 0.5 s. It is checked at 0.4 s and 0.6 s but not at 0.5 s, where rounding in
    /// the summed steps could tip the result either way.
    /// </summary>
    [Fact]
    public void WithoutAnOutputVoicesAdvanceInRealTimeAndEnd()
    {
        var f = new Fixture(outputAttached: false);
        f.Source.PlayOneShot(Constant(0.5f, AudioClip.DefaultSampleRate / 2));

        for (var i = 0; i < 4; i++) f.Scene.Step(0.1f);
        Assert.True(f.Source.IsPlaying);
        f.Scene.Step(0.1f);
        f.Scene.Step(0.1f);
        Assert.False(f.Source.IsPlaying);
    }

    /// <summary>
    /// The recorded volume is the source's times the shot's, 0.5 × 0.8 = 0.4. The mute does not
    /// enter into it, so silent plays are recorded as well.
    /// </summary>
    [Fact]
    public void EveryRequestIsRecordedWithItsClipPitchAndVolume()
    {
        var f = new Fixture();
        var seen = new List<AudioPlayRecord>();
        f.Mixer.Played += seen.Add;
        f.Mixer.Muted = true;
        f.Source.Volume = 0.5f;
        f.Source.Pitch = 1.1f;

        f.Source.PlayOneShot(Constant(0.1f, 10, "TreeHit2"), 0.8f);
        f.Source.Clip = Constant(0.1f, 10, "Building");
        f.Source.Play();

        Assert.Equal(2, f.Mixer.HistoryCount);
        Assert.Equal(new AudioPlayRecord("TreeHit2", 1.1f, 0.4f, "Sfx", 0f), f.Mixer.GetHistory(0));
        Assert.Equal("Building", f.Mixer.LastPlayed?.ClipName);
        Assert.Equal(1, f.Mixer.CountPlayed("TreeHit2"));
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Ten plays more than fit push out c0 to c9. Index 0 is therefore the oldest play still kept,
    /// c10, and LastPlayed is the newest.
    /// </summary>
    [Fact]
    public void HistoryKeepsTheNewestPlaysWhenFull()
    {
        var f = new Fixture();
        var clips = Enumerable.Range(0, AudioMixer.HistoryCapacity + 10).Select(i => Constant(0f, 1, $"c{i}")).ToArray();
        foreach (var c in clips) f.Source.PlayOneShot(c);

        Assert.Equal(AudioMixer.HistoryCapacity, f.Mixer.HistoryCount);
        Assert.Equal("c10", f.Mixer.GetHistory(0).ClipName);
        Assert.Equal($"c{clips.Length - 1}", f.Mixer.LastPlayed?.ClipName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchedOffOrDestroyedSourceFallsSilent(bool destroy)
    {
        var f = new Fixture();
        f.Source.PlayOneShot(Constant(0.3f, 1000));
        f.Mix(10);

        if (destroy)
        {
            f.Scene.Destroy(f.Source.GameObject);
            // Destruction gets a scene step before the check, whereas switching off has to silence
            // the voice at once.
            f.Scene.Step(0.01f);
        }
        else
        {
            f.Source.GameObject.SetActive(false);
        }

        Assert.Equal(0, f.Mixer.ActiveVoiceCount);
        Assert.All(f.Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipWhenTheSourceIsSwitchedOn()
    {
        var scene = new EngineScene();
        var mixer = scene.Service<AudioMixer>();
        var go = new GameObject("Ambient");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.1f, 100, "Ambient");
        source.PlayOnAwake = true;
        var quiet = new GameObject("Quiet").AddComponent<AudioSource>();
        quiet.Clip = Constant(0.1f, 100, "Other");

        // Clip and PlayOnAwake are set before this, because adding the object is what starts the
        // sound; no Step is needed. The second source shows that a clip alone does not start.
        scene.Add(go);
        scene.Add(quiet.GameObject);

        Assert.True(source.IsPlaying);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(1, mixer.CountPlayed("Ambient"));
    }

    [Fact]
    public void MixingAndSilentAdvanceAllocateNothing()
    {
        var f = new Fixture();
        var clip = Constant(0.1f, 100_000);
        var buffer = new float[2048];
        f.Source.PlayOneShot(clip);
        // One play and one mix run before the count begins, so allocations made only on first use
        // are not measured.
        f.Mixer.Mix(buffer, 2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The loop covers 50 × (1024 + 512) = 76,800 frames, less than the clip's 100,000, so
        // shots do not run out midway. A new shot on every tenth pass puts starting a voice under
        // the same zero-allocation rule.
        for (var i = 0; i < 50; i++)
        {
            if (i % 10 == 0) f.Source.PlayOneShot(clip);
            f.Mixer.Mix(buffer, 2);
            f.Mixer.Advance(512);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
