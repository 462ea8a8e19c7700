/*
 * Builds the game's models and checks that they fit the world: size, ground contact, winding and
 * the part and marker names looked up on rigs. The Models table lists a builder and a size range
 * per model and feeds two theories, one for size and valid geometry, the other for positive
 * volume. The remaining tests look at what a single kind of model promises, such as where a tree
 * is cut or how stone stages shrink. Ground is y = 0 throughout, and MeshChecks does the shared
 * measuring.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

public class ModelTests
{
    // Every model with the range its largest side must fall in, so a unit slip (0.05 or 50) shows at once.
    public static TheoryData<string, Func<Mesh>, float, float> Models
    {
        get
        {
            // Rows hold builders, not meshes, so a model is made only when its row runs and a
            // failing builder fails its own rows.
            var data = new TheoryData<string, Func<Mesh>, float, float>
            {
                { "woodcutter", () => CharacterArt.Woodcutter().MergeRestPose(), 1.0f, 1.25f },
                { "worker", () => CharacterArt.Worker().MergeRestPose(), 1.0f, 1.25f },
                { "horse", () => HorseArt.Horse().MergeRestPose(), 1.2f, 1.8f },
                { "axe", CharacterArt.Axe, 0.4f, 0.7f },
                { "pickaxe", CharacterArt.Pickaxe, 0.4f, 0.7f },
                { "log piece", PropArt.Log, 0.25f, 0.4f },
                { "stone piece", () => PropArt.StonePiece(), 0.2f, 0.4f },
                { "coin", PropArt.Coin, 0.3f, 0.5f },
                { "trap", PropArt.Trap, 0.8f, 1.1f },
                { "drop zone", PropArt.DropZonePallet, 1.3f, 1.5f },
                { "footprint", PropArt.Footprint, 0.1f, 0.25f },
                { "sparkle", () => PropArt.SparkleStar(), 0.2f, 0.4f },
                { "construction sparkles", PropArt.ConstructionSparkles, 0.5f, 1.5f },
                { "wood block", BlockArt.WoodBlock, 0.49f, 0.51f },
                { "stone block", BlockArt.StoneBlock, 0.49f, 0.51f },
                { "island tile", () => GroundArt.IslandTile(new Vector2(10, 8)), 9.9f, 10.1f },
                { "shore", () => GroundArt.Shore(new Vector2(10, 8)), 13f, 14f },
                { "water", () => GroundArt.Water(), 130f, 150f },
            };
            // Looping over the enum gives a newly added shape its own row without an edit here;
            // the decorations below work the same way.
            foreach (var shape in Enum.GetValues<TreeShape>())
            {
                data.Add($"{shape} tree", () => NodeArt.Tree(shape).Intact, 2.5f, 3.5f);
            }

            foreach (var kind in Enum.GetValues<DecorationKind>())
            {
                data.Add($"{kind} decoration", () => GroundArt.Decoration(kind), 0.15f, 5f);
            }

            for (var stage = 0; stage < 5; stage++)
            {
                // A for loop has one variable for all its turns, so lambdas using stage directly
                // would each read 5 by the time they run. The copy keeps each row's own index. The
                // foreach loops above need none, as they have a new variable per turn.
                var s = stage;
                data.Add($"stone stage {stage}", () => NodeArt.Stone().Stages[s], 0.5f, 1.6f);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void ModelsAreNonEmptyFiniteAndSizedForTheGame(string name, Func<Mesh> build, float minSide, float maxSide)
    {
        var mesh = build();
        MeshChecks.AssertNormalsMatchWinding(mesh);
        MeshChecks.AssertFinite(mesh);
        // The longest side of the bounding box decides. For the shore around a tile 10 wide, the
        // range of 13 to 14 means it is 3 to 4 wider than the tile.
        var side = MathF.Max(mesh.Bounds.Size.X, MathF.Max(mesh.Bounds.Size.Y, mesh.Bounds.Size.Z));
        Assert.True(side >= minSide && side <= maxSide, $"{name}: largest side {side} outside [{minSide}, {maxSide}]");
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void SolidModelsEncloseAPositiveVolume(string name, Func<Mesh> build, float minSide, float maxSide)
    {
        // The shared rows carry four values, so the method must take the size range as well; the
        // discard marks the two parameters as used.
        _ = (minSide, maxSide);
        // Flat decals and the water are open surfaces; everything else is built from closed shapes wound outward.
        if (name is "footprint" or "water") return;
        Assert.True(MeshChecks.SignedVolume(build()) > 0f, $"{name} is wound inward");
    }

    [Theory]
    [InlineData("woodcutter")]
    [InlineData("worker")]
    public void CharactersStandOnTheirFeetWithTheRigTheGameFindsByName(string which)
    {
        var rig = which == "woodcutter" ? CharacterArt.Woodcutter() : CharacterArt.Worker();
        // Both characters must have all of these parts, each with geometry, because they are
        // looked up by these exact strings. Renaming a part in the art breaks the lookup.
        foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Axe", "Pickaxe", "BackpackFrame" })
        {
            Assert.NotEmpty(rig.Part(part).Mesh.Indices);
        }

        var merged = rig.MergeRestPose();
        // The lowest vertex of the merged pose is held to two decimals, while the foot markers
        // must meet the ground to three.
        Assert.Equal(0f, merged.Bounds.Min.Y, 2);
        Assert.Equal(0f, rig.RestMarker("leftF").Y, 3);
        Assert.Equal(0f, rig.RestMarker("rightF").Y, 3);
        Assert.True(rig.RestMarker("leftF").X < 0 && rig.RestMarker("rightF").X > 0, "the left foot is on the left (-x) when facing +z");
        Assert.True(rig.RestMarker("Backpack").Z < -0.15f, "the backpack shelf sits behind the back");
        Assert.True(rig.RestMarker("AxeTip").Z > 0.3f, "the axe points forward, where the tree is");
    }

    [Fact]
    public void HorseHasFourHoofMarkersOnTheGroundAndASaddleOnItsBack()
    {
        var horse = HorseArt.Horse();
        foreach (var hoof in new[] { "fFL", "fFR", "fBL", "fBR" }) Assert.Equal(0f, horse.RestMarker(hoof).Y, 3);
        Assert.True(horse.RestMarker("fFL").Z > 0 && horse.RestMarker("fBL").Z < 0);
        // A part's bounds are relative to its pivot, so the pivot's height is added before saddle
        // and back are compared.
        var saddleBottom = horse.Part("Saddle").Mesh.Bounds.Min.Y + horse.RestPivot("Saddle").Y;
        var backTop = horse.Part("Body").Mesh.Bounds.Max.Y + horse.RestPivot("Body").Y;
        // The saddle may sink up to 0.1 into the back but float no more than 0.05 above it.
        Assert.InRange(saddleBottom, backTop - 0.1f, backTop + 0.05f);
    }

    [Fact]
    public void RigRejectsAChildListedBeforeItsParent()
    {
        var mesh = BlockArt.WoodBlock();
        // "Hand" names "Arm" as its parent, but "Arm" comes second. Parents have to stand earlier
        // in the list, and the message must name the child at fault. One mesh serves both parts,
        // since only their order matters here.
        var e = Assert.Throws<ArgumentException>(() => new Rig("bad", [new RigPart("Hand", "Arm", Vector3.Zero, mesh), new RigPart("Arm", null, Vector3.Zero, mesh)], []));
        Assert.Contains("'Hand'", e.Message);
    }

    [Theory]
    [InlineData(TreeShape.Round)]
    [InlineData(TreeShape.Pine)]
    [InlineData(TreeShape.Blossom)]
    public void TreeSplitsIntoAStumpAndACrownThatTipsAboveTheCut(TreeShape shape)
    {
        var tree = NodeArt.Tree(shape, seed: 4);
        Assert.Equal(tree.CutHeight, tree.Stump.Bounds.Max.Y, 2);
        // The crown keeps the tree's own coordinates and doesn't start at zero, so it can take its
        // place above the stump without being moved.
        Assert.True(tree.Crown.Bounds.Min.Y >= tree.CutHeight - 1e-3f, "the falling crown starts at the cut");
        Assert.Equal(0f, tree.Intact.Bounds.Min.Y, 3);
        // Together with the check above, this means that swapping the whole tree for stump and
        // crown changes neither its foot nor its top.
        Assert.Equal(tree.Crown.Bounds.Max.Y, tree.Intact.Bounds.Max.Y, 3);
        Assert.True(MeshChecks.SignedVolume(tree.Stump) > 0f && MeshChecks.SignedVolume(tree.Crown) > 0f);
    }

    [Fact]
    public void StoneStagesShrinkWithEveryHit()
    {
        var stone = NodeArt.Stone(seed: 9);
        // These are volumes of the bounding boxes, not of the rock, so a stage must shrink in its
        // outer measure to pass.
        var volumes = stone.Stages.Select(m => m.Bounds.Size.X * m.Bounds.Size.Y * m.Bounds.Size.Z).ToArray();
        for (var i = 1; i < volumes.Length; i++) Assert.True(volumes[i] < volumes[i - 1], $"stage {i} ({volumes[i]}) is not smaller than stage {i - 1} ({volumes[i - 1]})");
        Assert.True(stone.RockBroken.Bounds.Max.Y < 0.15f, "the rubble lies flat");
        Assert.All(stone.Stages, m => Assert.True(m.Bounds.Min.Y > -0.1f, $"{m.Name} sinks below the ground"));
    }

    [Fact]
    public void IslandTileTopIsTheWalkableGroundAtZero()
    {
        var tile = GroundArt.IslandTile(new Vector2(6, 4));
        Assert.Equal(0f, tile.Bounds.Max.Y, 4);
        // A 6 by 4 tile centred on the origin starts at x = -3 and z = -2. Y is set to 0 before
        // comparing, so the tile's thickness is left open.
        Assert.Equal(new Vector3(-3, 0, -2), tile.Bounds.Min with { Y = 0 });
        Assert.True(GroundArt.Water().Bounds.Max.Y < 0f, "the sea stays under the ground");
        Assert.True(GroundArt.Shore(new Vector2(6, 4)).Bounds.Max.Y < 0f, "the sand sits just under the grass edge");
    }

    [Fact]
    public void FootprintLiesFlatJustAboveTheGround()
    {
        var print = PropArt.Footprint();
        Assert.True(print.Bounds.Size.Y < 1e-4f);
        // The print must lie a little above 0, because a surface at the very height of the ground
        // would flicker against it when drawn.
        Assert.InRange(print.Bounds.Min.Y, 0.001f, 0.03f);
        Assert.All(print.Normals, n => Assert.Equal(1f, n.Y, 4));
    }
}
