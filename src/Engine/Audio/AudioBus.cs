namespace Timberstead.Engine.Audio;

/// <summary>A group of sources that share one volume setting in the mixer.</summary>
public enum AudioBus
{
    /// <summary>Sound effects: strikes, pickups, deliveries, the interface.</summary>
    Effects = 0,

    /// <summary>Background music and ambience.</summary>
    Music = 1,
}
