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
    private static (HeadlessGame Host, Soundscape Sounds) Boot()
    {
        AutoplayedGame.RegisterContent();
        var host = new HeadlessGame(GameOptions.InMemory(seed: 5));
        host.RunUntil(() => host.Game.Gui.guiActiveState == UIState.MainMenu, 2f);
        var sounds = host.Game.Audio.GameObject.Transform.Parent!.GameObject.GetComponentInChildren<Soundscape>()!;
        return (host, sounds);
    }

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

    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
