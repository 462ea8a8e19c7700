using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.World;

/// <summary>The shared materials of the world: white, so the meshes' vertex colours carry the look.</summary>
internal static class WorldMaterials
{
    public static readonly Material Ground = new("Ground", Color.White);
    public static readonly Material Props = new("Props", Color.White);
    public static readonly Material Nodes = new("Nodes", Color.White);
    public static readonly Material Blocks = new("Blocks", Color.White);
    public static readonly Material Pieces = new("Pieces", Color.White);
    public static readonly Material Footprints = new("Footprint", Color.White);
    public static readonly Material Water = new("Water", Color.White);
}
