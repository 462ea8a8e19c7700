namespace Timberstead.Game.Core;

/// <summary>The sound-effect manager. This first version only registers itself.</summary>
public sealed class AudioManager : TamselBehavior
{
    protected override void Awake() => RootManager.audioManager = this;

    protected override void Start() => LoadManagers();
}
