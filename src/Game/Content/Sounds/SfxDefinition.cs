using Timberstead.Engine.Audio;

namespace Timberstead.Game.Content.Sounds;

/// <summary>
/// One row of the effect table: the name callers use, its clip and volume, and whether its pitch is randomised by up
/// to ± <paramref name="RandomizeRange"/> or taken from the caller.
/// </summary>
public sealed record SfxDefinition(string Name, AudioClip Clip, float Volume, bool RandomizePitch, bool UsingPitch, float RandomizeRange = 0.15f);
