namespace Timberstead.Game.Core;

/// <summary>The sound-effect manager. This first version only registers itself.</summary>
public sealed class AudioManager : TamselBehavior
{
    protected override void Awake() => RootManager.audioManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>Plays a named effect once; the effect table comes with the sound bank.</summary>
    public void PlaySfx(string clipName, float pitch)
    {
    }
}
