namespace Timberstead.Game.Tests.Support;

/// <summary>
/// Tests that count the bytes their thread allocates, or weigh the process's managed heap, run alone after the classes
/// that run side by side. The heap holds every running test's scene; and beside other classes the riding autopilot's
/// count picked up a few kilobytes now and then (twice in some seventy parallel runs, at no fixed frame, while the game
/// played the same frames) that no run alone ever showed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "Measured alone";
}
