namespace Timberstead.Game.Tests.Support;

/// <summary>
/// Tests that name exact frames of a long autoplay run alone, after the classes that run side by side: one such run
/// came out a level behind its frames once in a full parallel run on a clean checkout, and never alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameExactCollection
{
    public const string Name = "Frame-exact autoplay";
}
