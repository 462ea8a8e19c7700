using Timberstead.Engine.Content;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;

namespace Timberstead.Game.Content;

/// <summary>The world's templates: the level layout, the carried pieces, the construction sparkles and the footprint.</summary>
public static class WorldContent
{
    public const string Level1Path = "Prefabs/Levels/Level1";
    public const string LogCollectedPath = "Prefabs/Resources/LogCollected";
    public const string StoneCollectedPath = "Prefabs/Resources/StoneCollected";
    public const string ConstructionVfxPath = "Prefabs/Player/ConstructionVFX";
    public const string FootprintPath = "Prefabs/Player/fPrefab";

    private static readonly object Gate = new();
    private static bool _registered;
    private static LevelTemplate? _level1;

    /// <summary>Registers the templates once per process (the level file is read and checked now); later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            var level = _level1 = new LevelTemplate(LevelLayout.Load(LevelLayout.ContentPath("Level1")));
            Resources.Register(Level1Path, new Template("Level1", level.Build));
            Resources.Register(LogCollectedPath, new Template("LogCollected", PropTemplates.LogCollected));
            Resources.Register(StoneCollectedPath, new Template("StoneCollected", PropTemplates.StoneCollected));
            Resources.Register(ConstructionVfxPath, new Template("ConstructionVFX", PropTemplates.ConstructionVfx));
            Resources.Register(FootprintPath, new Template("fPrefab", PropTemplates.Footprint));
            _registered = true;
        }
    }

    /// <summary>Registers the templates and builds the first level's merged meshes ahead of its first spawn (pure data, any thread).</summary>
    public static void Prepare()
    {
        Register();
        _level1!.Prepare();
    }
}
