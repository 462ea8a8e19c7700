namespace Timberstead.Game.Tests.Support;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone, after the classes that run side by side: beside
/// them the count of the riding autopilot picked up a few kilobytes now and then (twice in some seventy parallel runs,
/// at no fixed frame) that no run alone ever showed, while the game played the same frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
