using Timberstead.Engine.Audio;
using Timberstead.Game.Content.Sounds;

namespace Timberstead.Game.Core;

/// <summary>Plays the game's short sound effects by name; a name the table lacks plays nothing.</summary>
public sealed class AudioManager : TamselBehavior
{
    /// <summary>The effect table; set before the manager is created (the bootstrap fills it from the sound bank).</summary>
    public SfxClipsClass[] sfxClips = Array.Empty<SfxClipsClass>();

    /// <summary>The effects by name, built at creation; a later entry of the same name replaces an earlier one.</summary>
    public readonly Dictionary<string, SfxClipsClass> SfxSources = new(StringComparer.Ordinal);

    private AudioSource? _mainSfxSource;

    /// <summary>The shared source, or none when the table is empty.</summary>
    public AudioSource? MainSfxSource => _mainSfxSource;

    protected override void Awake()
    {
        RootManager.audioManager = this;
        SetUpSources();
    }

    protected override void Start() => LoadManagers();

    /// <summary>Plays the named effect once; overlapping calls mix instead of restarting.</summary>
    public void PlaySfx(string clipName, float pitch)
    {
        if (!SfxSources.TryGetValue(clipName, out var entry)) return;
        var source = entry.mySource;
        if (source is null) return;
        if (entry.randomizePitch)
        {
            source.Pitch = Scene.Random.Range(1f - entry.randomizeRange, 1f + entry.randomizeRange);
            source.PlayOneShot(entry.audioClip, 1f);
        }
        else if (entry.usingPitch)
        {
            source.Pitch = pitch;
            source.PlayOneShot(entry.audioClip, 1f);
        }
        else
        {
            source.PlayOneShot(entry.audioClip, entry.clipVolume);
        }
    }

    /// <summary>The effect table of a sound bank, one entry per effect in the bank's order.</summary>
    public static SfxClipsClass[] TableFrom(IReadOnlyList<SfxDefinition> effects)
    {
        var table = new SfxClipsClass[effects.Count];
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            table[i] = new SfxClipsClass
            {
                clipName = e.Name,
                audioClip = e.Clip,
                clipVolume = e.Volume,
                randomizePitch = e.RandomizePitch,
                usingPitch = e.UsingPitch,
                randomizeRange = e.RandomizeRange,
            };
        }

        return table;
    }

    private void SetUpSources()
    {
        if (sfxClips.Length > 0) _mainSfxSource = GameObject.AddComponent<AudioSource>();
        foreach (var entry in sfxClips)
        {
            SfxSources[entry.clipName] = entry;
            if (entry.randomizePitch || entry.usingPitch)
            {
                var own = GameObject.AddComponent<AudioSource>();
                own.PlayOnAwake = false;
                own.Clip = entry.audioClip;
                own.Volume = entry.clipVolume;
                entry.mySource = own;
            }
            else
            {
                entry.mySource = _mainSfxSource;
            }
        }
    }

    /// <summary>One effect of the table.</summary>
    public sealed class SfxClipsClass
    {
        public string clipName = "SFX Name";
        public AudioClip? audioClip;
        public float clipVolume = 1f;
        public bool randomizePitch;
        public bool usingPitch;
        public float randomizeRange = 0.15f;

        /// <summary>The source that plays this entry; set when the manager is created.</summary>
        public AudioSource? mySource { get; internal set; }
    }
}
