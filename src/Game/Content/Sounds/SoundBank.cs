using System.Diagnostics;
using Timberstead.Engine.Audio;

namespace Timberstead.Game.Content.Sounds;

/// <summary>The game's sounds, synthesised at start-up, and the default effect table that plays them.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips;

    private SoundBank(Dictionary<string, AudioClip> clips, IReadOnlyList<SfxDefinition> effects, TimeSpan synthesisTime)
    {
        _clips = clips;
        Effects = effects;
        SynthesisTime = synthesisTime;
    }

    /// <summary>Every clip by name: the effects and the loops.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>The default effect table, in the order of <see cref="SoundNames.Effects"/>.</summary>
    public IReadOnlyList<SfxDefinition> Effects { get; }

    /// <summary>How long making all the clips took.</summary>
    public TimeSpan SynthesisTime { get; }

    public AudioClip this[string name] => _clips[name];

    /// <summary>Synthesises every sound (nothing is cached on disk).</summary>
    public static SoundBank CreateAll()
    {
        var watch = Stopwatch.StartNew();
        var clips = new Dictionary<string, AudioClip>();
        void Add(string name, float[] samples) => clips[name] = new AudioClip(name, samples);

        Add(SoundNames.LevelSuccess, SoundRecipes.LevelSuccess());
        Add(SoundNames.BuildingComplete1, SoundRecipes.BuildingComplete1());
        Add(SoundNames.BuildingComplete2, SoundRecipes.BuildingComplete2());
        Add(SoundNames.WorkerCreated, SoundRecipes.WorkerCreated());
        Add(SoundNames.Mounted, SoundRecipes.Mounted());
        Add(SoundNames.TreeCut, SoundRecipes.TreeCut());
        Add(SoundNames.StoneBreak, SoundRecipes.StoneBreak());
        Add(SoundNames.TreeHit1, SoundRecipes.TreeHit(0));
        Add(SoundNames.TreeHit2, SoundRecipes.TreeHit(1));
        Add(SoundNames.TreeHit3, SoundRecipes.TreeHit(2));
        Add(SoundNames.StoneHit1, SoundRecipes.StoneHit(0));
        Add(SoundNames.StoneHit2, SoundRecipes.StoneHit(1));
        Add(SoundNames.StoneHit3, SoundRecipes.StoneHit(2));
        Add(SoundNames.Swing, SoundRecipes.Swing());
        Add(SoundNames.LeftF, SoundRecipes.Footstep(left: true));
        Add(SoundNames.RightF, SoundRecipes.Footstep(left: false));
        Add(SoundNames.WoodPlace, SoundRecipes.WoodPlace());
        Add(SoundNames.StonePlace, SoundRecipes.StonePlace());
        Add(SoundNames.CoinCollect, SoundRecipes.CoinCollect());
        Add(SoundNames.Button, SoundRecipes.Button());
        Add(SoundNames.Building, SoundRecipes.BuildingLoop());
        Add(SoundNames.Ambient, SoundRecipes.AmbientLoop());

        var effects = new List<SfxDefinition>(SoundNames.Effects.Count);
        foreach (var name in SoundNames.Effects) effects.Add(DefaultEntry(name, clips[name]));
        return new SoundBank(clips, effects, watch.Elapsed);
    }

    /// <summary>Writes every clip as NAME.wav into a folder, for listening.</summary>
    public void ExportWav(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var (name, clip) in _clips) WavFile.Write(Path.Combine(directory, name + ".wav"), clip);
    }

    private static SfxDefinition DefaultEntry(string name, AudioClip clip) => name switch
    {
        // Hits and footsteps vary their pitch so that repeats do not sound mechanical.
        SoundNames.TreeHit1 or SoundNames.TreeHit2 or SoundNames.TreeHit3 => new(name, clip, 0.9f, RandomizePitch: true, UsingPitch: false),
        SoundNames.StoneHit1 or SoundNames.StoneHit2 or SoundNames.StoneHit3 => new(name, clip, 0.8f, RandomizePitch: true, UsingPitch: false),
        SoundNames.LeftF or SoundNames.RightF => new(name, clip, 0.5f, RandomizePitch: true, UsingPitch: false, RandomizeRange: 0.1f),
        // The caller's pitch: 0.5 makes the wood knock deeper, 0.8 lowers the second completion chime.
        SoundNames.WoodPlace => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: true),
        SoundNames.BuildingComplete2 => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: true),
        SoundNames.Swing => new(name, clip, 0.6f, RandomizePitch: false, UsingPitch: false),
        SoundNames.StonePlace => new(name, clip, 0.8f, RandomizePitch: false, UsingPitch: false),
        SoundNames.CoinCollect => new(name, clip, 0.7f, RandomizePitch: false, UsingPitch: false),
        SoundNames.Button => new(name, clip, 0.7f, RandomizePitch: false, UsingPitch: false),
        _ => new(name, clip, 1f, RandomizePitch: false, UsingPitch: false),
    };
}
