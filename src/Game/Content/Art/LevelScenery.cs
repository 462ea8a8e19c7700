/*
 * Gathers a level's tiles, their shores and its decorations in three MeshKits, each built into one
 * mesh after its loop, while the water mesh takes nothing from the level.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Content.Art;

/// <summary>The level's still scenery merged into a few meshes in world space, since draw calls bound the frame.</summary>
public sealed record LevelScenery(Mesh Ground, Mesh Shore, Mesh Water, Mesh Decoration)
{
    public static LevelScenery Build(LevelLayout level)
    {
        var ground = new MeshKit();
        var shore = new MeshKit();
        for (var i = 0; i < level.Platforms.Count; i++)
        {
            var p = level.Platforms[i];
            // Center holds ground x and z, so its Y becomes world z.
            var at = Placement.At(p.Center.X, 0, p.Center.Y);
            // The tile's number follows list order, so reordering platforms changes what each tile
            // passes here.
            GroundArt.IslandTile(ground, p.Size, i + 1, at);
            GroundArt.Shore(shore, p.Size, 0.7f, at);
        }

        var decoration = new MeshKit();
        foreach (var d in level.Decorations)
        {
            GroundArt.Decoration(decoration, d.Kind, d.Seed, Placement.At(d.Position).Scaled(d.Scale).Yawed(d.Yaw));
        }

        return new LevelScenery(ground.Build(level.Name + "Ground"), shore.Build(level.Name + "Shore"), GroundArt.Water(), decoration.Build(level.Name + "Decoration"));
    }
}
