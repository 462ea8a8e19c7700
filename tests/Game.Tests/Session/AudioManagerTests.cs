/*
 * Checks how the manager turns a named entry of its effects table into a sound: which clip, volume
 * and pitch reach the mixer, and which audio source plays it. Build puts a manager with a given
 * table into a small scene and steps it once; the tests then call PlaySfx and read the result from
 * the mixer's history or the manager's sources. The last test builds no scene and looks at the
 * game's own table instead.
 */
using Timberstead.Engine.Audio;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using static Timberstead.Game.Core.AudioManager;

namespace Timberstead.Game.Tests.Session;

public sealed class AudioManagerTests
{
    private static readonly AudioClip Knock = new("Knock", new float[4410]);
    private static readonly AudioClip Chime = new("Chime", new float[4410]);

    private static (Scene Scene, AudioManager Audio, AudioMixer Mixer) Build(params SfxClipsClass[] table)
    {
        // Statics are cleared first so that nothing from an earlier game reaches this one. The
        // table is set before the host joins the scene and takes its first step, so the sources
        // can be made from it.
        GameStatics.Reset();
        var scene = new Scene(seed: 5);
        var host = new GameObject("AudioManager");
        var audio = host.AddComponent<AudioManager>();
        audio.sfxClips = table;
        scene.Add(host);
        scene.Step(1f / 60f);
        return (scene, audio, scene.Service<AudioMixer>());
    }

    private static SfxClipsClass Entry(string name, AudioClip clip, float volume = 0.8f, bool random = false, bool usingPitch = false, float range = 0.15f) =>
        new() { clipName = name, audioClip = clip, clipVolume = volume, randomizePitch = random, usingPitch = usingPitch, randomizeRange = range };

    [Theory]
    [InlineData(false, false, 1f, 0.8f)]
    [InlineData(false, true, 0.5f, 1f)]
    public void TheCallersPitchCountsOnlyForAnEntryThatTakesIt(bool random, bool usingPitch, float pitch, float volume)
    {
        var (_, audio, mixer) = Build(Entry("WoodPlace", Knock, 0.8f, random, usingPitch));
        audio.PlaySfx("WoodPlace", 0.5f);
        var played = mixer.LastPlayed!.Value;
        Assert.Equal(pitch, played.Pitch, 4);
        // Both rows come to 0.8: 0.8 × 1 without the caller's pitch, 1 × 0.8 with it.
        Assert.Equal(volume * (usingPitch ? 0.8f : 1f), played.Volume, 4);
    }

    [Fact]
    public void ARandomPitchWinsOverTheCallersAndStaysInItsRange()
    {
        var (_, audio, mixer) = Build(Entry("TreeHit1", Knock, random: true, usingPitch: true, range: 0.15f));
        // The caller's pitch of 3 lies far outside 1 ± 0.15, so using it even once in the 200
        // plays fails.
        for (var i = 0; i < 200; i++)
        {
            audio.PlaySfx("TreeHit1", 3f);
            Assert.InRange(mixer.LastPlayed!.Value.Pitch, 0.85f, 1.15f);
        }
    }

    [Fact]
    public void SourcesAreSharedExceptForEntriesThatSetTheirPitch()
    {
        var (_, audio, _) = Build(Entry("A", Knock), Entry("B", Chime), Entry("C", Knock, usingPitch: true), Entry("D", Chime, random: true));
        Assert.Same(audio.MainSfxSource, audio.SfxSources["A"].mySource);
        Assert.Same(audio.MainSfxSource, audio.SfxSources["B"].mySource);
        Assert.NotSame(audio.SfxSources["C"].mySource, audio.SfxSources["D"].mySource);
        Assert.Equal(0.8f, audio.SfxSources["C"].mySource!.Volume);
        var sources = new List<AudioSource>();
        audio.GameObject.GetComponents(sources);
        // One source shared by A and B, plus one each for C and D.
        Assert.Equal(3, sources.Count);
    }

    [Fact]
    public void TheLaterOfTwoEntriesNamedAlikePlays()
    {
        var (_, audio, mixer) = Build(Entry("Swing", Knock), Entry("Swing", Chime));
        audio.PlaySfx("Swing", 1f);
        Assert.Equal("Chime", mixer.LastPlayed!.Value.ClipName);
    }

    [Fact]
    public void AnUnknownNameAndAnEmptyTablePlayNothing()
    {
        var (_, audio, mixer) = Build(Entry("Swing", Knock));
        audio.PlaySfx("Nothing", 1f);
        Assert.Equal(0, mixer.HistoryCount);

        var (_, empty, emptyMixer) = Build();
        empty.PlaySfx("Swing", 1f);
        // An empty table leaves no main source, so PlaySfx has to cope without one.
        Assert.Null(empty.MainSfxSource);
        Assert.Equal(0, emptyMixer.HistoryCount);
    }

    [Fact]
    public void RepeatedHitsOverlapInsteadOfRestarting()
    {
        var (_, audio, mixer) = Build(Entry("StoneHit1", Knock, random: true));
        audio.PlaySfx("StoneHit1", 1f);
        audio.PlaySfx("StoneHit1", 1f);
        audio.PlaySfx("StoneHit1", 1f);
        // The scene is not stepped between the calls; a source that restarted would show one voice
        // here.
        Assert.Equal(3, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void TheSoundBanksTableHoldsEveryNameTheGamePlays()
    {
        var table = TableFrom(Timberstead.Game.Content.Sounds.SoundBank.CreateAll().Effects);
        var names = table.Select(e => e.clipName).ToHashSet();
        Assert.Superset(names, Timberstead.Game.Content.Sounds.SoundNames.Effects.ToHashSet());
        // Single also fails when WoodPlace is missing or listed twice.
        Assert.True(table.Single(e => e.clipName == "WoodPlace").usingPitch);
    }
}
