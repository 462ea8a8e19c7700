using System.Numerics;
using System.Text.Json;
using Timberstead.Engine.Mathematics;
using Timberstead.Game.Core;

namespace Timberstead.Game.Content.Art;

/// <summary>What a block is paid for with: a wood block takes one wood piece, a stone block one stone piece.</summary>
public enum BlockKind
{
    Wood = 0,
    Stone = 1,
}

/// <summary>How a block looks: a box, a roof wedge (ridge along its local x) or a round post.</summary>
public enum BlockShape
{
    Box = 0,
    Roof = 1,
    Post = 2,
}

/// <summary>
/// One block of a building in the site's own space (origin on the ground at the site's centre): Cell and Cells are its
/// corner and extent in grid cells, Center and Size the same in units; Turn is its yaw in degrees (0, 90, 180, 270),
/// and MeshSize the size to model it at before that turn.
/// </summary>
public sealed record BlueprintBlock(int Index, BlockKind Kind, BlockShape Shape, (int X, int Y, int Z) Cell, (int X, int Y, int Z) Cells, int Turn, Vector3 Center, Vector3 Size)
{
    public Vector3 MeshSize => Turn % 180 == 0 ? Size : new Vector3(Size.Z, Size.Y, Size.X);

    public Quaternion Rotation => Rotations.Yaw(Turn);

    /// <summary>The engine tag a site's block of this kind carries.</summary>
    public string Tag => Kind == BlockKind.Wood ? GameTags.WoodBlock : GameTags.StoneBlock;
}

/// <summary>
/// A building as a small grid of wood and stone blocks, listed in building order: each block rests on the ground or on
/// blocks listed before it, so a site that shows its first n blocks never shows one floating. The child order of a
/// site's blocks is this order.
/// </summary>
public sealed class Blueprint
{
    private Blueprint(string name, float cell, IReadOnlyList<BlueprintBlock> blocks)
    {
        Name = name;
        CellSize = cell;
        Blocks = blocks;
        WoodCount = blocks.Count(b => b.Kind == BlockKind.Wood);
        StoneCount = blocks.Count(b => b.Kind == BlockKind.Stone);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in blocks)
        {
            min = Vector3.Min(min, b.Center - b.Size * 0.5f);
            max = Vector3.Max(max, b.Center + b.Size * 0.5f);
        }

        Min = blocks.Count == 0 ? Vector3.Zero : min;
        Max = blocks.Count == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }

    public float CellSize { get; }

    public IReadOnlyList<BlueprintBlock> Blocks { get; }

    public int WoodCount { get; }

    public int StoneCount { get; }

    /// <summary>The corners of the box around every block, in the site's space.</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>The blueprint file of a building name in the game's content folder.</summary>
    public static string ContentPath(string name) => Path.Combine(AppContext.BaseDirectory, "Data", "blueprints", name + ".json");

    /// <summary>Reads and checks a blueprint file; a fault raises an error naming the file and the block.</summary>
    public static Blueprint Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"blueprint file '{path}' not found", path);
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>Reads and checks a blueprint from its JSON text; source names it in error messages.</summary>
    public static Blueprint Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"blueprint {source}: not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            var name = Json.String(root, "name", source) ?? throw new ContentFormatException($"blueprint {source}: missing \"name\"");
            var cell = Json.Float(root, "cell", source) ?? 0.5f;
            if (!(cell > 0f)) throw new ContentFormatException($"blueprint {source}: \"cell\" must be above 0");
            if (!root.TryGetProperty("blocks", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new ContentFormatException($"blueprint {source}: missing the \"blocks\" list");

            var blocks = new List<BlueprintBlock>();
            var occupied = new Dictionary<(int, int, int), int>();
            foreach (var item in list.EnumerateArray())
            {
                var index = blocks.Count;
                var where = $"blueprint {source} block {index}";
                var kindText = Json.String(item, "kind", where) ?? throw new ContentFormatException($"{where}: missing \"kind\"");
                var kind = kindText.ToLowerInvariant() switch
                {
                    "wood" => BlockKind.Wood,
                    "stone" => BlockKind.Stone,
                    _ => throw new ContentFormatException($"{where}: unknown kind '{kindText}' (use wood or stone)"),
                };
                var shapeText = Json.String(item, "shape", where) ?? "box";
                var shape = shapeText.ToLowerInvariant() switch
                {
                    "box" => BlockShape.Box,
                    "roof" => BlockShape.Roof,
                    "post" => BlockShape.Post,
                    _ => throw new ContentFormatException($"{where}: unknown shape '{shapeText}' (use box, roof or post)"),
                };
                var at = Json.Int3(item, "at", where) ?? throw new ContentFormatException($"{where}: missing \"at\"");
                var cells = Json.Int3(item, "size", where) ?? (1, 1, 1);
                if (cells.X < 1 || cells.Y < 1 || cells.Z < 1) throw new ContentFormatException($"{where}: every side of \"size\" must be at least 1 cell");
                if (at.Y < 0) throw new ContentFormatException($"{where}: below the ground (y {at.Y})");
                var turn = Json.IntValue(item, "turn", where) ?? 0;
                if (turn is not (0 or 90 or 180 or 270)) throw new ContentFormatException($"{where}: \"turn\" must be 0, 90, 180 or 270");

                for (var x = 0; x < cells.X; x++)
                {
                    for (var y = 0; y < cells.Y; y++)
                    {
                        for (var z = 0; z < cells.Z; z++)
                        {
                            var c = (at.X + x, at.Y + y, at.Z + z);
                            if (occupied.TryGetValue(c, out var other)) throw new ContentFormatException($"{where}: overlaps block {other}");
                            occupied[c] = index;
                        }
                    }
                }

                var supported = at.Y == 0;
                for (var x = 0; x < cells.X && !supported; x++)
                {
                    for (var z = 0; z < cells.Z && !supported; z++)
                        supported = occupied.ContainsKey((at.X + x, at.Y - 1, at.Z + z));
                }

                if (!supported) throw new ContentFormatException($"{where}: floats (nothing listed before it lies under it)");
                var size = new Vector3(cells.X, cells.Y, cells.Z) * cell;
                var corner = new Vector3(at.X, at.Y, at.Z) * cell;
                blocks.Add(new BlueprintBlock(index, kind, shape, at, cells, turn, corner + size * 0.5f, size));
            }

            if (blocks.Count == 0) throw new ContentFormatException($"blueprint {source}: has no blocks");
            return new Blueprint(name, cell, blocks);
        }
    }
}
