using System.Diagnostics;
using Timberstead.Engine.Audio;

namespace Timberstead.Game.Content.Sounds;

/// <summary>
/// The game's sounds: the effects and the island's loops, synthesised at start-up and kept, with the default effect table
/// that plays them; and the background tunes, each made when a level asks for it and kept only while it plays.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips;

    private SoundBank(Dictionary<string, AudioClip> clips, IReadOnlyList<SfxDefinition> effects, TimeSpan synthesisTime)
    {
        _clips = clips;
        Effects = effects;
        SynthesisTime = synthesisTime;
    }

    /// <summary>The clips kept for the whole run, by name: the effects and the island's loops.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>The default effect table, in the order of <see cref="SoundNames.Effects"/>.</summary>
    public IReadOnlyList<SfxDefinition> Effects { get; }

    /// <summary>
    /// The background tunes, in the order of <see cref="SoundNames.Music"/>: each is seconds of samples (a megabyte) and
    /// only one plays at a time, so each is made on the thread pool when it is asked for and left to the collector once
    /// nothing plays it.
    /// </summary>
    public OnDemandClips Tunes { get; } = new(TuneRecipes);

    /// <summary>How long making the kept clips took.</summary>
    public TimeSpan SynthesisTime { get; }

    public AudioClip this[string name] => _clips[name];

    /// <summary>Synthesises every kept sound (nothing is cached on disk); the tunes wait until they are asked for.</summary>
    public static SoundBank CreateAll()
    {
        var watch = Stopwatch.StartNew();
        // The recipes are pure and seeded, so they run side by side and join before start-up goes on.
        // Each clip keeps 16-bit samples: its float working buffers are garbage as soon as it is made.
        var made = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => made[i] = new AudioClip(Recipes[i].Name, Recipes[i].Make(), Recipes[i].Rate));
        var clips = new Dictionary<string, AudioClip>(Recipes.Length);
        foreach (var clip in made) clips[clip.Name] = clip;

        var effects = new List<SfxDefinition>(SoundNames.Effects.Count);
        foreach (var name in SoundNames.Effects) effects.Add(DefaultEntry(name, clips[name]));
        return new SoundBank(clips, effects, watch.Elapsed);
    }

    /// <summary>Every sound of the game: the kept clips, then the tunes, each made when the enumeration comes to it.</summary>
    public IEnumerable<AudioClip> EveryClip()
    {
        foreach (var clip in _clips.Values) yield return clip;
        for (var i = 0; i < Tunes.Count; i++) yield return Tunes.Ask(i).GetAwaiter().GetResult();
    }

    /// <summary>Writes every sound, the tunes too, as NAME.wav into a folder, for listening.</summary>
    public void ExportWav(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var clip in EveryClip()) WavFile.Write(Path.Combine(directory, clip.Name + ".wav"), clip);
    }

    private const int Full = AudioClip.DefaultSampleRate;

    private static readonly (string Name, Func<float[]> Make, int Rate)[] Recipes =
    {
        (SoundNames.LevelSuccess, SoundRecipes.LevelSuccess, Full),
        (SoundNames.BuildingComplete1, SoundRecipes.BuildingComplete1, Full),
        (SoundNames.BuildingComplete2, SoundRecipes.BuildingComplete2, Full),
        (SoundNames.WorkerCreated, SoundRecipes.WorkerCreated, Full),
        (SoundNames.Mounted, SoundRecipes.Mounted, Full),
        (SoundNames.TreeCut, SoundRecipes.TreeCut, Full),
        (SoundNames.StoneBreak, SoundRecipes.StoneBreak, Full),
        (SoundNames.TreeHit1, () => SoundRecipes.TreeHit(0), Full),
        (SoundNames.TreeHit2, () => SoundRecipes.TreeHit(1), Full),
        (SoundNames.TreeHit3, () => SoundRecipes.TreeHit(2), Full),
        (SoundNames.StoneHit1, () => SoundRecipes.StoneHit(0), Full),
        (SoundNames.StoneHit2, () => SoundRecipes.StoneHit(1), Full),
        (SoundNames.StoneHit3, () => SoundRecipes.StoneHit(2), Full),
        (SoundNames.Swing, SoundRecipes.Swing, Full),
        (SoundNames.LeftF, () => SoundRecipes.Footstep(left: true), Full),
        (SoundNames.RightF, () => SoundRecipes.Footstep(left: false), Full),
        (SoundNames.WoodPlace, SoundRecipes.WoodPlace, Full),
        (SoundNames.StonePlace, SoundRecipes.StonePlace, Full),
        (SoundNames.CoinCollect, SoundRecipes.CoinCollect, Full),
        (SoundNames.Button, SoundRecipes.Button, Full),
        (SoundNames.Upgrade, SoundRecipes.Upgrade, Full),
        (SoundNames.Building, SoundRecipes.BuildingLoop, Full),
        (SoundNames.Ambient, SoundRecipes.AmbientLoop, Full),
        (SoundNames.TrapHit, FeedbackRecipes.TrapHit, Full),
        (SoundNames.BackpackFull, FeedbackRecipes.BackpackFull, Full),
        (SoundNames.Waves, AmbienceRecipes.WavesLoop, Full),
    };

    private static readonly Func<AudioClip>[] TuneRecipes =
    {
        () => new AudioClip(SoundNames.Music[0], MusicRecipes.Meadow(), MusicRecipes.SampleRate),
        () => new AudioClip(SoundNames.Music[1], MusicRecipes.Breeze(), MusicRecipes.SampleRate),
        () => new AudioClip(SoundNames.Music[2], MusicRecipes.Dusk(), MusicRecipes.SampleRate),
    };

    private static SfxDefinition DefaultEntry(string name, AudioClip clip) => name switch
    {
        // Hits and footsteps vary their pitch so that repeats do not sound mechanical.
        SoundNames.TreeHit1 or SoundNames.TreeHit2 or SoundNames.TreeHit3 => new(name, clip, 0.9f, RandomizePitch: true, UsingPitch: false),
        SoundNames.StoneHit1 or SoundNames.StoneHit2 or SoundNames.StoneHit3 => new(name, clip, 0.8f, RandomizePitch: true, UsingPitch: false),
        // Loud enough to be heard under the music and the surf: a walk is never silent.
        SoundNames.LeftF or SoundNames.RightF => new(name, clip, 0.8f, RandomizePitch: true, UsingPitch: false, RandomizeRange: 0.1f),
        SoundNames.TrapHit => new(name, clip, 0.9f, RandomizePitch: false, UsingPitch: false),
        SoundNames.BackpackFull => new(name, clip, 0.7f, RandomizePitch: false, UsingPitch: false),
        // The caller's pitch: 0.5 makes the wood knock deeper, 0.8 lowers the second completion chime.
        SoundNames.WoodPlace => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: true),
        SoundNames.BuildingComplete2 => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: true),
        SoundNames.Swing => new(name, clip, 0.6f, RandomizePitch: false, UsingPitch: false),
        SoundNames.StonePlace => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: false),
        SoundNames.CoinCollect => new(name, clip, 0.7f, RandomizePitch: false, UsingPitch: false),
        SoundNames.Button => new(name, clip, 0.7f, RandomizePitch: false, UsingPitch: false),
        SoundNames.Upgrade => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: false),
        _ => new(name, clip, 1f, RandomizePitch: false, UsingPitch: false),
    };
}
