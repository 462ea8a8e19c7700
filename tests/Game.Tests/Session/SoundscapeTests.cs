using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Game.Content.Sounds;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;

namespace Timberstead.Game.Tests.Session;

/// <summary>The game as booted, with its own island and sounds: the music under the effects and the island's sounds.</summary>
public sealed class SoundscapeTests
{
    private static (HeadlessGame Host, Soundscape Sounds) Boot(GameOptions? options = null)
    {
        AutoplayedGame.RegisterContent();
        var host = new HeadlessGame(options ?? GameOptions.InMemory(seed: 5));
        host.RunUntil(() => host.Game.Gui.guiActiveState == UIState.MainMenu, 2f);
        return (host, SoundscapeOf(host));
    }

    private static Soundscape SoundscapeOf(HeadlessGame host) => host.Game.Audio.GameObject.Transform.Parent!.GameObject.GetComponentInChildren<Soundscape>()!;

    [Fact]
    public void AMinuteOfTheMusicExportsAsAWavFileThatNeverClipsNorClicksNorFallsSilent()
    {
        var (host, _) = Boot();
        var mixer = host.Scene.Service<AudioMixer>();
        mixer.SetBusVolume(AudioBus.Effects, 0f);
        var minute = host.RecordSound(60f);

        var path = Path.Combine(Path.GetTempPath(), "timberstead-music-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            WavFile.Write(path, new AudioClip("Music", minute));
            using var file = File.OpenRead(path);
            var back = WavFile.Read(file, "Music");

            Assert.InRange(back.Length, 59.9f, 60.1f);
            var peak = back.Peak();
            Assert.InRange(peak, 0.05f, 0.5f);
            var data = back.ToArray();
            var largestStep = 0f;
            for (var i = 1; i < data.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
            // Soft tunes low-passed at 5 kHz move little from one sample to the next; a click at a loop's seam would not.
            Assert.True(largestStep < 0.05f, $"a step of {largestStep}");
            for (var second = 0; second < 60; second++)
            {
                var rms = Rms(data.AsSpan(second * AudioClip.DefaultSampleRate, AudioClip.DefaultSampleRate));
                Assert.True(rms > 0.005f, $"second {second} is silent ({rms})");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheMusicPlaysOnTheMusicBusWellUnderTheEffects()
    {
        var (host, sounds) = Boot();
        var music = sounds.MusicSource(0)!.IsPlaying ? sounds.MusicSource(0)! : sounds.MusicSource(1)!;
        Assert.Equal(AudioBus.Music, music.Bus);
        var mixer = host.Scene.Service<AudioMixer>();
        mixer.SetBusVolume(AudioBus.Effects, 0f);
        var musicPeak = Peak(host.RecordSound(8f));

        // The quietest everyday effects as the table plays them: a footstep and an axe's bite.
        var table = host.Game.Audio.SfxSources;
        var effectPeak = MathF.Min(
            table[SoundNames.LeftF].audioClip!.Peak() * table[SoundNames.LeftF].clipVolume,
            table[SoundNames.TreeHit1].audioClip!.Peak() * table[SoundNames.TreeHit1].clipVolume);
        Assert.True(musicPeak < 0.5f * effectPeak, $"music peaks at {musicPeak}, the effects at {effectPeak}");
        Assert.True(musicPeak > 0.03f, "the music is inaudible");
    }

    [Fact]
    public void ALevelChangeCrossFadesToTheNextMoodsTune()
    {
        var (host, sounds) = Boot();
        host.RunSeconds(3f);
        Assert.Equal(0, sounds.PlayingTune);
        var first = sounds.MusicSource(0)!.IsPlaying ? sounds.MusicSource(0)! : sounds.MusicSource(1)!;
        var second = ReferenceEquals(first, sounds.MusicSource(0)) ? sounds.MusicSource(1)! : sounds.MusicSource(0)!;
        var full = first.Volume;

        host.Game.Session.level = 2;
        host.RunSeconds(sounds.crossFadeSeconds * 0.5f);
        Assert.Equal(SoundNames.Music[1], second.Clip!.Name);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.InRange(first.Volume, 0.2f * full, 0.9f * full);
        Assert.InRange(second.Volume, 0.2f * full, 0.9f * full);

        host.RunSeconds(sounds.crossFadeSeconds * 0.5f + 0.2f);
        Assert.False(first.IsPlaying);
        Assert.Equal(full, second.Volume, 3);
        Assert.Equal(1, sounds.PlayingTune);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelOfAnotherMoodBringsItsTuneAtItsSetUpAndTheTuneBeforeIsLetGoOnceFadedOut(bool inBackground)
    {
        using var tunes = new FixtureTunes();
        var (host, sounds) = Boot(GameOptions.InMemory(seed: 5) with { Tunes = tunes.Clips, TunesInBackground = inBackground });
        var before = WeakPlaying(sounds, "Tune0");

        // The success screen's button: the level is raised, and the next one set up a moment later.
        host.Game.Session.EndSession();
        host.Game.Levels.OnLevelSuccess();
        host.Step();
        // The next level is known: its tune is being made already, ahead of the set-up.
        Assert.True(SpinWait.SpinUntil(() => tunes.Started(1) == 1, TimeSpan.FromSeconds(10)), "the next level's tune was not asked for");
        Assert.True(tunes.WaitUntilMade(1), "the tune was not made");
        Assert.True(host.RunUntil(() => host.Game.Session.level == 2, 1f), "the next level was not set up");
        host.Step();
        Assert.Equal(1, sounds.PlayingTune);
        Assert.Equal("Tune1", PlayingSource(sounds, louder: false).Clip!.Name);

        host.RunSeconds(sounds.crossFadeSeconds + 0.1f);
        Assert.Equal("Tune1", PlayingSource(sounds, louder: true).Clip!.Name);
        Assert.False(sounds.MusicSource(0)!.IsPlaying && sounds.MusicSource(1)!.IsPlaying);
        Collect();
        Assert.False(before.IsAlive, "the tune faded out is still held");
        Assert.Equal(1, tunes.Made(0));
    }

    [Fact]
    public void ATuneStillBeingMadeLeavesTheGameGoingAndTheTuneBeforePlayingUntilItIsReady()
    {
        using var tunes = new FixtureTunes { Held = 1 };
        var (host, sounds) = Boot(GameOptions.InMemory(seed: 5) with { Tunes = tunes.Clips, TunesInBackground = true });
        host.RunSeconds(sounds.crossFadeSeconds + 0.1f);
        var first = PlayingSource(sounds, louder: true);
        var full = first.Volume;

        host.Game.Session.EndSession();
        host.Game.Levels.OnLevelSuccess();
        Assert.True(host.RunUntil(() => host.Game.Session.level == 2, 1f), "the next level was not set up");
        var frame = host.Scene.Time.FrameCount;
        host.Step(120);

        // The game went on: two seconds of frames on the new level; the old tune plays on at its full volume.
        Assert.Equal(frame + 120, host.Scene.Time.FrameCount);
        Assert.NotNull(host.Game.Session.world);
        Assert.Equal(0, tunes.Made(1));
        Assert.Equal(0, sounds.PlayingTune);
        Assert.True(first.IsPlaying);
        Assert.Equal("Tune0", first.Clip!.Name);
        Assert.Equal(full, first.Volume);
        Assert.False(sounds.MusicSource(0)!.IsPlaying && sounds.MusicSource(1)!.IsPlaying);

        tunes.Release();
        Assert.True(tunes.WaitUntilMade(1), "the tune was not made");
        host.Step();
        Assert.Equal(1, sounds.PlayingTune);
        Assert.Equal("Tune1", PlayingSource(sounds, louder: false).Clip!.Name);
        Assert.True(first.IsPlaying, "the old tune fades out instead of stopping");
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(3, 2, true)]
    public void TheFirstFrameOfPlayHasTheSavedLevelsTuneThoughItTakesAMomentToMake(int savedLevel, int tune, bool inBackground)
    {
        using var folder = new Core.TempFolder();
        using (var store = Engine.Storage.KeyValueStore.Open(folder.Path))
        {
            store.SetInt(PlayerPreferences.LEVEL, savedLevel);
            store.Flush();
        }

        using var tunes = new FixtureTunes { Delay = TimeSpan.FromMilliseconds(150) };
        AutoplayedGame.RegisterContent();
        var host = new HeadlessGame(new GameOptions { Seed = 5, DataFolder = folder.Path, Tunes = tunes.Clips, TunesInBackground = inBackground });
        host.Step();

        var sounds = SoundscapeOf(host);
        Assert.Equal(tune, sounds.PlayingTune);
        Assert.Equal($"Tune{tune}", PlayingSource(sounds, louder: false).Clip!.Name);
        // Only the level's own tune was made.
        Assert.Equal(1, Enumerable.Range(0, 3).Sum(tunes.Started));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    public void EachLevelTakesItsMoodsTune(int level, int tune)
    {
        var (_, sounds) = Boot();
        Assert.Equal(tune, sounds.TuneOf(level));
    }

    [Fact]
    public void TheSurfIsLoudAtTheWatersEdgeAndFadesInland()
    {
        var (host, sounds) = Boot();
        var player = host.Game.Session.player!;
        var body = player.GetComponent<Engine.Physics.Rigidbody>()!;

        // Walk the probe east from the spawn to the last metre with ground: the shore.
        var shore = player.Transform.Position;
        while (sounds.DistanceToWater(shore + new Vector3(1f, 0f, 0f)) > 1f) shore += new Vector3(1f, 0f, 0f);
        player.Transform.Position = shore;
        body.Velocity = Vector3.Zero;
        host.RunSeconds(4f);
        var atShore = sounds.WavesSource!.Volume;

        var inland = Vector3.Zero;
        foreach (var x in new[] { 0f, -3f, 3f, -6f, 6f })
        {
            foreach (var z in new[] { 0f, -3f, 3f, -6f, 6f })
            {
                var at = new Vector3(x, 1f, z);
                if (sounds.DistanceToWater(at) > sounds.DistanceToWater(inland with { Y = 1f })) inland = at;
            }
        }

        player.Transform.Position = inland;
        host.RunSeconds(4f);
        var inlandVolume = sounds.WavesSource.Volume;

        Assert.True(sounds.DistanceToWater(inland) >= 4f, "no spot inland on the island");
        Assert.True(atShore > sounds.wavesAtShore * 0.85f, $"at the shore {atShore}");
        Assert.True(inlandVolume < atShore * 0.8f, $"inland {inlandVolume} against {atShore} at the shore");
        Assert.True(sounds.WavesSource.IsPlaying && sounds.WindSource!.IsPlaying);
    }

    // The music source playing now; of two (a cross-fade), the one fading in or the one fading out.
    private static AudioSource PlayingSource(Soundscape sounds, bool louder)
    {
        var a = sounds.MusicSource(0)!;
        var b = sounds.MusicSource(1)!;
        if (!a.IsPlaying) return b;
        if (!b.IsPlaying) return a;
        return (a.Volume >= b.Volume) == louder ? a : b;
    }

    // A weak hold of the tune playing now, taken in a frame of its own so that no local of the test keeps it alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakPlaying(Soundscape sounds, string name)
    {
        var clip = PlayingSource(sounds, louder: true).Clip!;
        Assert.Equal(name, clip.Name);
        return new WeakReference(clip);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Three short tunes of the test's own (so no other scene plays them), counted as they are made; one may be held back.</summary>
    private sealed class FixtureTunes : IDisposable
    {
        private readonly int[] _started = new int[3];
        private readonly int[] _made = new int[3];
        private readonly ManualResetEventSlim _release = new();

        public FixtureTunes() => Clips = new OnDemandClips(Enumerable.Range(0, 3).Select(i => (Func<AudioClip>)(() => Make(i))).ToArray());

        public OnDemandClips Clips { get; }

        /// <summary>The tune whose making waits for <see cref="Release"/>; -1 for none.</summary>
        public int Held { get; init; } = -1;

        /// <summary>How long each making takes.</summary>
        public TimeSpan Delay { get; init; }

        public int Started(int tune) => Volatile.Read(ref _started[tune]);

        public int Made(int tune) => Volatile.Read(ref _made[tune]);

        public void Release() => _release.Set();

        // The making the soundscape asked for is the one an ask now shares.
        public bool WaitUntilMade(int tune) => SpinWait.SpinUntil(() => Clips.Ask(tune).IsCompleted, TimeSpan.FromSeconds(10));

        // A making held back never outlives the test.
        public void Dispose() => Release();

        private AudioClip Make(int tune)
        {
            Interlocked.Increment(ref _started[tune]);
            // Held back at most a while: a game that waited for it would go on then, and be seen to have waited.
            if (tune == Held) _release.Wait(TimeSpan.FromSeconds(5));
            if (Delay > TimeSpan.Zero) Thread.Sleep(Delay);
            Interlocked.Increment(ref _made[tune]);
            // A second of a soft sine, a step apart per tune, that loops without a seam.
            var samples = new float[AudioClip.DefaultSampleRate / 2];
            var hz = 220 * (tune + 1);
            for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(MathF.Tau * hz * i / samples.Length);
            return new AudioClip($"Tune{tune}", samples, AudioClip.DefaultSampleRate / 2);
        }
    }

    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
