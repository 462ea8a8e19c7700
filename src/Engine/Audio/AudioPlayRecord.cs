namespace Timberstead.Engine.Audio;

/// <summary>One sound asked of the mixer: which clip, at what pitch and volume, from which source object, at what game time.</summary>
public readonly record struct AudioPlayRecord(string ClipName, float Pitch, float Volume, string SourceName, float Time);
