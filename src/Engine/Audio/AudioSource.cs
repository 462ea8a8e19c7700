using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Audio;

/// <summary>
/// Plays clips through the scene's <see cref="AudioMixer"/>: one main voice (Play/Stop, may loop) and any number of
/// overlapping one-shots. Volume, pitch and mute are read by the mixer as it mixes, so a change applies at once to
/// every sound of this source that is still playing.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioMixer? _mixer;

    /// <summary>The clip of the main voice.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1] of everything this source plays.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time; 0 holds the sound. Negative counts as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = value > 0f ? value : 0f;
    }

    /// <summary>Whether the main voice starts over when it reaches the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip when the source is switched on (off unless set).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences the source; its voices keep running.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer bus whose volume this source follows (effects unless set).</summary>
    public AudioBus Bus { get; set; }

    /// <summary>True while the main voice or any one-shot of this source is playing.</summary>
    public bool IsPlaying => _mixer is not null && _mixer.IsPlaying(this);

    /// <summary>Starts the clip from the beginning on the main voice (a playing main voice restarts; one-shots go on).</summary>
    public void Play()
    {
        if (Clip is null || MixerOrNull() is not { } mixer) return;
        mixer.StopVoices(this, mainOnly: true);
        mixer.StartVoice(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Stops the main voice and the one-shots of this source.</summary>
    public void Stop() => _mixer?.StopVoices(this, mainOnly: false);

    /// <summary>Plays a clip once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || MixerOrNull() is not { } mixer) return;
        mixer.StartVoice(this, clip, Math.Max(0f, volumeScale), oneShot: true);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _mixer?.StopVoices(this, mainOnly: false);

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (AudioSource)base.CloneForCopy();
        copy._mixer = null;
        return copy;
    }

    private AudioMixer? MixerOrNull()
    {
        if (!IsActiveAndEnabled) return null;
        return _mixer ??= Scene.Service<AudioMixer>();
    }
}
