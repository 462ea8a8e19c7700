using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Core;

/// <summary>Rides on a spawned level's root: the layout it was built from, for what reads the island (workers' route, camera, HUD).</summary>
public sealed class Island : Component
{
    public LevelLayout? Layout { get; set; }
}
