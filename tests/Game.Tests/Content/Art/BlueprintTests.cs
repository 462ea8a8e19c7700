/*
 * Checks building blueprints in two ways. The shipped files are loaded by name through ContentPath
 * and Load, and their block counts, extents, tags and meshes are compared with what a site relies
 * on. Small JSON texts go straight to Parse, where the file name is only a label, to pin down the
 * cell arithmetic and the message given for each kind of bad input.
 */
using System.Numerics;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

public class BlueprintTests
{
    public static TheoryData<string> Buildings => new() { "WorkerHouse", "Stable", "Workshop", "Store", "Statue", "GoldMine", "Docks" };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void EveryBuildingLoadsWithEightToThirtyBlocksOfBothKinds(string name)
    {
        var blueprint = Blueprint.Load(Blueprint.ContentPath(name));
        Assert.Equal(name, blueprint.Name);
        Assert.InRange(blueprint.Blocks.Count, 8, 30);
        Assert.True(blueprint.WoodCount > 0 && blueprint.StoneCount > 0, $"{name} needs wood and stone");
        Assert.Equal(blueprint.Blocks.Count, blueprint.WoodCount + blueprint.StoneCount);
        Assert.Equal(0f, blueprint.Min.Y);
        // Centred on the site's origin, so the completion pop grows the building around its middle.
        Assert.True(MathF.Abs(blueprint.Min.X + blueprint.Max.X) < 0.6f && MathF.Abs(blueprint.Min.Z + blueprint.Max.Z) < 0.6f, $"{name} is off centre");
        foreach (var block in blueprint.Blocks)
        {
            var mesh = BlockArt.Block(block.Kind, block.Shape, block.MeshSize, block.Index);
            // The mesh is made at its unturned size and then rotated. A quarter turn can make a
            // component negative, so Abs is needed before comparing it with the block's size in
            // the building.
            var turned = Vector3.Abs(Vector3.Transform(mesh.Bounds.Size, block.Rotation));
            Assert.True(Vector3.Distance(turned, block.Size) < 0.02f, $"{name} block {block.Index}: mesh {turned} does not fill {block.Size}");
        }
    }

    [Fact]
    public void WorkerHouseTakesTwelveWoodAndSixStone()
    {
        var house = Blueprint.Load(Blueprint.ContentPath("WorkerHouse"));
        Assert.Equal((12, 6), (house.WoodCount, house.StoneCount));
        Assert.Equal("BuildingWood", house.Blocks.First(b => b.Kind == BlockKind.Wood).Tag);
        Assert.Equal("BuildingStone", house.Blocks.First(b => b.Kind == BlockKind.Stone).Tag);
    }

    [Fact]
    public void BlockPositionsComeFromTheirCellsAndTurnedBlocksSwapTheirMeshSides()
    {
        // "at" is the block's lowest corner in cells: at 0.5 m a cell, the stone of 4 x 1 x 2
        // cells is 2 x 0.5 x 1 m with its centre at (1, 0.25, 0.5). "size" describes the block
        // after turning, so the roof's 2 x 1 x 1 m needs a mesh of 1 x 1 x 2. It starts at 0.5 m
        // and is 1 m high, which gives the top of 1.5.
        var b = Blueprint.Parse("""
            { "name": "T", "cell": 0.5, "blocks": [
              { "kind": "stone", "at": [0, 0, 0], "size": [4, 1, 2] },
              { "kind": "wood", "shape": "roof", "turn": 90, "at": [0, 1, 0], "size": [4, 2, 2] } ] }
            """, "T.json");
        Assert.Equal(new Vector3(1f, 0.25f, 0.5f), b.Blocks[0].Center);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), b.Blocks[0].Size);
        Assert.Equal(new Vector3(1f, 1f, 2f), b.Blocks[1].MeshSize);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(2f, 1.5f, 1f)), (b.Min, b.Max));
    }

    /// <summary>
    /// Overlap is judged on every cell a block covers: a width of 2 from x = 0 also takes x = 1. In
    /// the last row the support exists but is listed second, and block 0 still fails, so a block
    /// has to come after the one that carries it.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "glass", "at": [0, 0, 0] }""", "block 0: unknown kind 'glass'")]
    [InlineData("""{ "kind": "wood", "shape": "dome", "at": [0, 0, 0] }""", "block 0: unknown shape 'dome'")]
    [InlineData("""{ "kind": "wood" }""", "block 0: missing \"at\"")]
    [InlineData("""{ "kind": "wood", "at": [0, 0, 0], "size": [1, 0, 1] }""", "at least 1 cell")]
    [InlineData("""{ "kind": "wood", "at": [0, 0, 0], "turn": 45 }""", "\"turn\" must be")]
    [InlineData("""{ "kind": "wood", "at": [0, -1, 0] }""", "below the ground")]
    [InlineData("""{ "kind": "wood", "at": [0, 0] }""", "three whole numbers")]
    [InlineData("""{ "kind": "wood", "at": [0, 0, 0] }, { "kind": "stone", "at": [0, 0, 0] }""", "block 1: overlaps block 0")]
    [InlineData("""{ "kind": "wood", "at": [0, 0, 0], "size": [2, 1, 1] }, { "kind": "stone", "at": [1, 0, 0] }""", "block 1: overlaps block 0")]
    [InlineData("""{ "kind": "wood", "at": [0, 2, 0] }""", "block 0: floats")]
    [InlineData("""{ "kind": "wood", "at": [5, 1, 0] }, { "kind": "wood", "at": [5, 0, 0] }""", "block 0: floats")]
    public void BadBlocksFailNamingTheFileAndTheBlock(string blocks, string expected)
    {
        var e = Assert.Throws<ContentFormatException>(() => Blueprint.Parse($$"""{ "name": "Hut", "blocks": [ {{blocks}} ] }""", "Hut.json"));
        Assert.Contains("Hut.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The order of checks matters: the rows without a name or with a cell of 0 also have an empty
    /// block list, yet must report their own fault first. Broken JSON has to surface as the same
    /// exception type, since Assert.Throws accepts no other.
    /// </summary>
    [Theory]
    [InlineData("""{ "blocks": [] }""", "missing \"name\"")]
    [InlineData("""{ "name": "Hut", "blocks": [] }""", "has no blocks")]
    [InlineData("""{ "name": "Hut" }""", "missing the \"blocks\" list")]
    [InlineData("""{ "name": "Hut", "cell": 0, "blocks": [] }""", "\"cell\" must be above 0")]
    [InlineData("""{ "name": "Hut", """, "not valid JSON")]
    public void BadBlueprintFilesFailClearly(string json, string expected)
    {
        var e = Assert.Throws<ContentFormatException>(() => Blueprint.Parse(json, "Hut.json"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingBlueprintFileSaysWhichFile()
    {
        // Assert.Throws wants this exact type, so a missing file must not be wrapped in a
        // ContentFormatException.
        var e = Assert.Throws<FileNotFoundException>(() => Blueprint.Load(Blueprint.ContentPath("Castle")));
        Assert.Contains("Castle.json", e.Message);
    }
}
