using Timberstead.Engine.Content;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;

namespace Timberstead.Game.Content;

/// <summary>The world's templates: the level layout, the carried pieces, the construction sparkles and the footprint.</summary>
public static class WorldContent
{
    public const string Level1Path = "Prefabs/Levels/Level1";

    /// <summary>The number of island layouts, "Level1" to "Level5" in the levels data folder.</summary>
    public const int IslandCount = 5;
    public const string LogCollectedPath = "Prefabs/Resources/LogCollected";
    public const string StoneCollectedPath = "Prefabs/Resources/StoneCollected";
    public const string ConstructionVfxPath = "Prefabs/Player/ConstructionVFX";
    public const string FootprintPath = "Prefabs/Player/fPrefab";

    private static readonly object Gate = new();
    private static bool _registered;
    private static LevelTemplate[] _islands = [];

    /// <summary>The island layouts in level order, read and checked at registration.</summary>
    public static IReadOnlyList<LevelLayout> Islands
    {
        get
        {
            Register();
            return Array.ConvertAll(_islands, i => i.Layout);
        }
    }

    /// <summary>The resource path of island n (1 to <see cref="IslandCount"/>).</summary>
    public static string IslandPath(int n) => "Prefabs/Levels/Level" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers the templates once per process; later calls do nothing. Every island file is read and checked now, all
    /// of them before any is registered, so a damaged island stops the start with its rule and entry instead of
    /// appearing half built in play.
    /// </summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            // The files are independent: read side by side (start-up waits for this), the first damaged one in level
            // order reported as if they had been read one after another.
            var islands = new LevelTemplate[IslandCount];
            var failures = new Exception?[IslandCount];
            Parallel.For(0, IslandCount, i =>
            {
                try
                {
                    islands[i] = new LevelTemplate(LevelLayout.Load(LevelLayout.ContentPath("Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))));
                }
                catch (Exception e)
                {
                    failures[i] = e;
                }
            });
            if (Array.Find(failures, e => e is not null) is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            _islands = islands;
            for (var n = 1; n <= IslandCount; n++) Resources.Register(IslandPath(n), new Template(islands[n - 1].Layout.Name, islands[n - 1].Build));
            Resources.Register(LogCollectedPath, new Template("LogCollected", PropTemplates.LogCollected));
            Resources.Register(StoneCollectedPath, new Template("StoneCollected", PropTemplates.StoneCollected));
            Resources.Register(ConstructionVfxPath, new Template("ConstructionVFX", PropTemplates.ConstructionVfx));
            Resources.Register(FootprintPath, new Template("fPrefab", PropTemplates.Footprint));
            _registered = true;
        }
    }

    /// <summary>
    /// Registers the templates and builds the islands' merged meshes ahead of their first spawn (pure data, any thread).
    /// Start-up does not know yet which island comes first, so all are built; those of the islands not played are let go.
    /// </summary>
    public static void Prepare()
    {
        Register();
        // The islands are independent data: built side by side, start-up waits for the slowest instead of all five.
        Parallel.ForEach(_islands, island => island.Prepare());
    }

    /// <summary>Starts building island n's merged meshes on the thread pool, for its set-up to come (1 to <see cref="IslandCount"/>; others are ignored).</summary>
    public static void PrepareAhead(int n)
    {
        Register();
        if (n >= 1 && n <= _islands.Length) _islands[n - 1].PrepareAhead();
    }
}
