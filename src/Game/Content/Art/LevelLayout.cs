using System.Numerics;
using System.Text.Json;

namespace Timberstead.Game.Content.Art;

/// <summary>A walkable grass tile (tag "Platform"): a box of Size (x, z) around Center (x, z) whose top is the ground at y = 0.</summary>
public sealed record PlatformTile(string Name, Vector2 Center, Vector2 Size)
{
    public Vector2 Min => Center - Size * 0.5f;

    public Vector2 Max => Center + Size * 0.5f;

    /// <summary>The tile's solid box in world space (top at y = 0, GroundArt.TileDepth deep).</summary>
    public Vector3 BoxCenter => new(Center.X, -GroundArt.TileDepth * 0.5f, Center.Y);

    public Vector3 BoxSize => new(Size.X, GroundArt.TileDepth, Size.Y);

    /// <summary>True when a ground point (x, z) lies on the tile at least inset inside its edges.</summary>
    public bool Covers(float x, float z, float inset = 0f) =>
        x >= Min.X + inset && x <= Max.X - inset && z >= Min.Y + inset && z <= Max.Y - inset;
}

/// <summary>A tree or stone of the layout; Seed picks its look, Shape its tree form (stones ignore it).</summary>
public sealed record NodePlacement(string Name, Vector3 Position, TreeShape Shape, int Seed);

/// <summary>A construction site: its type and uid (the key of its saved progress), its blueprint, pose, and where its workers or horse appear.</summary>
public sealed record SiteLayout(string Type, int Uid, string BlueprintName, Vector3 Position, float Yaw, Vector3 SpawnPoint, Blueprint Blueprint)
{
    /// <summary>A completed site's object grows to this scale (its completion pop), so its footprint is planned at this size.</summary>
    public const float CompletedScale = 1.5f;

    /// <summary>The value of the site's type in the game's structure type numbering (WorkerHouse = 0 ... Docks = 6).</summary>
    public int TypeId => LevelLayout.TypeNumber(Type);

    /// <summary>The completed building's ground rectangle in world x and z (the blueprint's box turned by Yaw, grown to the completed scale).</summary>
    public (Vector2 Min, Vector2 Max) Footprint
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var rotation = Engine.Mathematics.Rotations.Yaw(Yaw);
            foreach (var x in new[] { Blueprint.Min.X, Blueprint.Max.X })
            {
                foreach (var z in new[] { Blueprint.Min.Z, Blueprint.Max.Z })
                {
                    var p = Vector3.Transform(new Vector3(x, 0, z) * CompletedScale, rotation) + Position;
                    min = Vector2.Min(min, new Vector2(p.X, p.Z));
                    max = Vector2.Max(max, new Vector2(p.X, p.Z));
                }
            }

            return (min, max);
        }
    }
}

/// <summary>A decoration placed on the island (merged with the ground into few meshes; nothing collides with it).</summary>
public sealed record DecorationPlacement(DecorationKind Kind, Vector3 Position, float Yaw, float Scale, int Seed);

/// <summary>
/// The level as data: platforms, resource nodes, coins, traps, the drop zone, construction sites and decoration.
/// The loader checks what would break the game (unknown names, a duplicate site key, anything off the island,
/// overlapping buildings) and names the entry at fault.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>The game's structure type names, in the order of their numbers.</summary>
    private static readonly string[] TypeNames = ["WorkerHouse", "Store", "Stable", "Statue", "Workshop", "GoldMine", "Docks"];

    public static IReadOnlyList<string> StructureTypes => TypeNames;

    /// <summary>The number of a structure type name (WorkerHouse = 0 ... Docks = 6), or -1 for an unknown name.</summary>
    public static int TypeNumber(string type) => Array.IndexOf(TypeNames, type);

    /// <summary>Where the woodcutter appears: above the ground of the island's centre.</summary>
    public static readonly Vector3 PlayerSpawn = new(0, 1, 0);

    public required string Name { get; init; }

    /// <summary>The island's own name, shown to the player ("Willow Cove"); the level name when the file gives none.</summary>
    public required string Title { get; init; }

    /// <summary>The workers' route over land: index 0 in the forest, the last index at the base by the drop zone (empty without a workers' house).</summary>
    public required IReadOnlyList<Vector3> WorkerRoute { get; init; }

    public required IReadOnlyList<PlatformTile> Platforms { get; init; }

    public required IReadOnlyList<NodePlacement> Trees { get; init; }

    public required IReadOnlyList<NodePlacement> Stones { get; init; }

    public required IReadOnlyList<Vector3> Coins { get; init; }

    public required IReadOnlyList<Vector3> Traps { get; init; }

    public required Vector3 DropZone { get; init; }

    public required IReadOnlyList<SiteLayout> Sites { get; init; }

    public required IReadOnlyList<DecorationPlacement> Decorations { get; init; }

    /// <summary>The ground rectangle (x, z) that holds every platform.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in Platforms)
            {
                min = Vector2.Min(min, p.Min);
                max = Vector2.Max(max, p.Max);
            }

            return (min, max);
        }
    }

    /// <summary>Every piece the island's sites need, wood and stone together.</summary>
    public int PiecesRequired => Sites.Sum(s => s.Blueprint.WoodCount + s.Blueprint.StoneCount);

    /// <summary>True when a ground point (x, z) lies on some platform, at least inset inside its edges.</summary>
    public bool IsOnIsland(float x, float z, float inset = 0f)
    {
        foreach (var p in Platforms)
        {
            if (p.Covers(x, z, inset)) return true;
        }

        return false;
    }

    /// <summary>The level file of a level name in the game's content folder.</summary>
    public static string ContentPath(string name) => Path.Combine(AppContext.BaseDirectory, "Data", "levels", name + ".json");

    /// <summary>Reads and checks a level file; its sites' blueprints come from blueprintFolder (the content folder by default).</summary>
    public static LevelLayout Load(string path, string? blueprintFolder = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"level file '{path}' not found", path);
        var folder = blueprintFolder ?? Path.Combine(AppContext.BaseDirectory, "Data", "blueprints");
        return Parse(File.ReadAllText(path), Path.GetFileName(path), name => Blueprint.Load(Path.Combine(folder, name + ".json")));
    }

    /// <summary>Reads and checks a level from its JSON text; blueprints resolves a blueprint name.</summary>
    public static LevelLayout Parse(string json, string source, Func<string, Blueprint> blueprints)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"level {source}: not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            var name = Json.String(root, "name", $"level {source}") ?? Path.GetFileNameWithoutExtension(source);
            var title = Json.String(root, "title", $"level {source}") ?? name;

            var platforms = new List<PlatformTile>();
            foreach (var (e, where) in Items(root, "platforms", source, required: true))
            {
                var center = Json.Vector(e, "center", where) ?? throw Missing(where, "center");
                var size = Json.Vector(e, "size", where) ?? throw Missing(where, "size");
                if (!(size.X > 0f && size.Z > 0f)) throw new ContentFormatException($"{where}: \"size\" must be above 0 both ways");
                platforms.Add(new PlatformTile(Json.String(e, "name", where) ?? $"Platform{platforms.Count}", new Vector2(center.X, center.Z), new Vector2(size.X, size.Z)));
            }

            if (platforms.Count == 0) throw new ContentFormatException($"level {source}: has no platforms");
            bool OnIsland(Vector3 p, float inset)
            {
                foreach (var t in platforms)
                {
                    if (t.Covers(p.X, p.Z, inset)) return true;
                }

                return false;
            }

            Vector3 Ground(JsonElement e, string where, string field = "position", float inset = 0.3f)
            {
                var p = Json.Vector(e, field, where) ?? throw Missing(where, field);
                if (!OnIsland(p, inset)) throw new ContentFormatException($"{where}: {field} ({p.X}, {p.Z}) is not on the island");
                return p;
            }

            var trees = new List<NodePlacement>();
            foreach (var (e, where) in Items(root, "trees", source))
            {
                var shapeText = Json.String(e, "shape", where) ?? nameof(TreeShape.Round);
                if (!Enum.TryParse<TreeShape>(shapeText, ignoreCase: true, out var shape) || !Enum.IsDefined(shape))
                    throw new ContentFormatException($"{where}: unknown tree shape '{shapeText}' (use {string.Join(", ", Enum.GetNames<TreeShape>())})");
                trees.Add(new NodePlacement($"Tree{trees.Count}", Ground(e, where, inset: 0.6f), shape, Json.IntValue(e, "seed", where) ?? trees.Count + 1));
            }

            var stones = new List<NodePlacement>();
            foreach (var (e, where) in Items(root, "stones", source))
                stones.Add(new NodePlacement($"Stone{stones.Count}", Ground(e, where, inset: 0.6f), TreeShape.Round, Json.IntValue(e, "seed", where) ?? stones.Count + 1));

            var coins = Items(root, "coins", source).Select(x => Ground(x.Element, x.Where)).ToList();
            var traps = Items(root, "traps", source).Select(x => Ground(x.Element, x.Where, inset: 0.6f)).ToList();
            if (!root.TryGetProperty("dropZone", out var dropElement)) throw new ContentFormatException($"level {source}: missing \"dropZone\"");
            var dropZone = Ground(dropElement, $"level {source} dropZone", inset: 0.7f);

            var sites = new List<SiteLayout>();
            var keys = new Dictionary<(string, int), string>();
            foreach (var (e, where) in Items(root, "sites", source))
            {
                var type = Json.String(e, "type", where) ?? throw Missing(where, "type");
                if (!StructureTypes.Contains(type)) throw new ContentFormatException($"{where}: unknown site type '{type}' (use {string.Join(", ", StructureTypes)})");
                var uid = Json.IntValue(e, "uid", where) ?? throw Missing(where, "uid");
                if (uid < 0) throw new ContentFormatException($"{where}: uid {uid} must be 0 or more");
                var label = $"{where} ({type} {uid})";
                if (keys.TryGetValue((type, uid), out var first)) throw new ContentFormatException($"{label}: the same type and uid as {first}");
                keys[(type, uid)] = where;
                var blueprintName = Json.String(e, "blueprint", where) ?? type;
                Blueprint blueprint;
                try
                {
                    blueprint = blueprints(blueprintName);
                }
                catch (Exception ex) when (ex is ContentFormatException or IOException)
                {
                    throw new ContentFormatException($"{label}: blueprint '{blueprintName}' cannot be used: {ex.Message}", ex);
                }

                var position = Ground(e, label, inset: 0f);
                var yaw = Json.Float(e, "yaw", where) ?? 0f;
                // Without a spawn point of its own, workers or the horse appear in front of the building (its -z side faces the camera).
                var spawn = e.TryGetProperty("spawnPoint", out _)
                    ? Ground(e, label, "spawnPoint", inset: 0.3f)
                    : position + Vector3.Transform(new Vector3(0, 0, blueprint.Min.Z * SiteLayout.CompletedScale - 0.8f), Engine.Mathematics.Rotations.Yaw(yaw));
                if (!OnIsland(spawn, 0.3f)) throw new ContentFormatException($"{label}: its spawn point ({spawn.X}, {spawn.Z}) is not on the island");
                var site = new SiteLayout(type, uid, blueprintName, position, yaw, spawn, blueprint);
                var (min, max) = site.Footprint;
                foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
                {
                    if (!OnIsland(new Vector3(corner.X, 0, corner.Y), 0f)) throw new ContentFormatException($"{label}: the building reaches off the island at ({corner.X}, {corner.Y})");
                }

                foreach (var other in sites)
                {
                    if (Overlaps(site.Footprint, other.Footprint)) throw new ContentFormatException($"{label}: overlaps the site {other.Type} {other.Uid}");
                }

                sites.Add(site);
            }

            var decorations = new List<DecorationPlacement>();
            foreach (var (e, where) in Items(root, "decorations", source))
            {
                var kindText = Json.String(e, "kind", where) ?? throw Missing(where, "kind");
                if (!Enum.TryParse<DecorationKind>(kindText, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
                    throw new ContentFormatException($"{where}: unknown decoration '{kindText}' (use {string.Join(", ", Enum.GetNames<DecorationKind>())})");
                // Docks stand out over the water, so only their foot has to be on the island.
                var p = Ground(e, where, inset: kind == DecorationKind.Dock ? -0.5f : 0f);
                decorations.Add(new DecorationPlacement(kind, p, Json.Float(e, "yaw", where) ?? 0f, Json.Float(e, "scale", where) ?? 1f, Json.IntValue(e, "seed", where) ?? decorations.Count + 1));
            }

            var route = Items(root, "route", source).Select(x => Ground(x.Element, x.Where, inset: 0.5f)).ToList();
            if (sites.Any(s => s.Type == "WorkerHouse") && route.Count < 2)
                throw new ContentFormatException($"level {source}: a workers' house needs a \"route\" of at least two points from the forest to the base");

            var layout = new LevelLayout
            {
                Name = name,
                Title = title,
                WorkerRoute = route,
                Platforms = platforms,
                Trees = trees,
                Stones = stones,
                Coins = coins,
                Traps = traps,
                DropZone = dropZone,
                Sites = sites,
                Decorations = decorations,
            };

            // Only a layout that passes every check is returned, so none is ever built in part.
            LayoutValidation.Check(layout, source);
            return layout;
        }
    }

    /// <summary>True when two ground rectangles share area (touching edges do not count).</summary>
    public static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static ContentFormatException Missing(string where, string field) => new($"{where}: missing \"{field}\"");

    private static IEnumerable<(JsonElement Element, string Where)> Items(JsonElement root, string list, string source, bool required = false)
    {
        if (!root.TryGetProperty(list, out var array))
        {
            if (required) throw new ContentFormatException($"level {source}: missing the \"{list}\" list");
            yield break;
        }

        if (array.ValueKind != JsonValueKind.Array) throw new ContentFormatException($"level {source}: \"{list}\" must be a list");
        var i = 0;
        foreach (var e in array.EnumerateArray()) yield return (e, $"level {source} {list}[{i++}]");
    }
}
