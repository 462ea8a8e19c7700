using System.Numerics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Support;
using static Timberstead.Game.Tests.Carrying.CarryTestKit;

namespace Timberstead.Game.Tests.Carrying;

public sealed class DeliveryTests
{
    private const float Pause = 0.15f;

    /// <summary>The woodcutter carrying 1 stone then 5 wood, beside a site that needs 3 stone and 2 wood.</summary>
    private static (GameScene Game, CharCollecter Collecter, StructureController Site) LoadedWoodcutterAtSite()
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, collecter, ResourceType.Stone, 1);
        Carry(game, collecter, ResourceType.Wood, 5);
        var site = TestContent.Site(game, new Vector3(10f, 0f, 10f), wood: 2, stone: 3);
        return (game, collecter, site);
    }

    /// <summary>What the site does when the woodcutter walks in: it becomes the active site and starts the chain.</summary>
    private static void Enter(CharCollecter collecter, StructureController site)
    {
        collecter.activeConstruction = site;
        site.StartRoutine(collecter.TryPutResourceToActiveStructure());
    }

    /// <summary>What the site does when the woodcutter walks out.</summary>
    private static void Leave(CharCollecter collecter)
    {
        collecter.PlayerConstructing(false);
        collecter.activeConstruction = null;
    }

    [Fact]
    public void StoneGoesFirstThenWoodUntilNothingNeededIsCarried()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        var newestWood = collecter.woods[^1].gameObject;
        Enter(collecter, site);

        game.RunSeconds(Pause + 0.01f);
        Assert.Equal((1, 0), (site.curStone, site.curWood));
        Assert.True(collecter.isConstructing);
        Assert.Equal(0, collecter.stoneCount);

        game.RunSeconds(Pause);
        Assert.Equal((1, 1), (site.curStone, site.curWood));
        Assert.Same(newestWood, site.activeResources[^1].gameObject);

        game.RunSeconds(Pause);
        Assert.Equal((1, 2), (site.curStone, site.curWood));
        Assert.True(collecter.isConstructing);

        // Stone is still short but none is carried: the chain ends with the building state off.
        game.RunSeconds(Pause);
        Assert.Null(collecter.activeConstruction);
        Assert.False(collecter.isConstructing);
        Assert.Equal(3, collecter.woodCount);
        Assert.Equal(3, collecter.backpack!.Transform.ChildCount);
        Assert.Equal(3, site.activeResources.Count);
    }

    [Fact]
    public void DeliveredPiecesLandOnTheirBlocksAndTheBackpackClosesItsGaps()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        var firstStoneBlock = site.constructionObjects.First(o => o.CompareTag("BuildingStone")).Transform;
        Enter(collecter, site);
        game.RunSeconds(2f);

        var stone = site.activeResources[0].gameObject.Transform;
        Assert.Same(site.Transform, stone.Parent);
        Assert.Equal(firstStoneBlock.LocalPosition, stone.LocalPosition);
        Assert.Equal(firstStoneBlock.LocalScale, stone.LocalScale);
        Assert.Equal(CraftResource.MovingName, stone.GameObject.Name);
        Assert.Equal(2, site.constructionObjects.Count(o => o.CompareTag("BuildingStone")));
        for (var n = 0; n < collecter.backpack!.Transform.ChildCount; n++)
        {
            Assert.Equal(collecter.SlotOffset(n), collecter.backpack.Transform.GetChild(n).LocalPosition);
        }
    }

    [Fact]
    public void WalkingOutStopsTheChainBeforeTheNextPieceAndWalkingBackInResumesIt()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        Enter(collecter, site);
        game.RunSeconds(Pause + 0.01f);
        Assert.Equal(1, site.curStone);

        Leave(collecter);
        game.RunSeconds(1f);
        Assert.Equal((1, 0), (site.curStone, site.curWood));
        Assert.False(collecter.isConstructing);

        Enter(collecter, site);
        game.RunSeconds(Pause - 0.02f);
        Assert.Equal(0, site.curWood);
        game.RunSeconds(0.03f);
        Assert.Equal(1, site.curWood);
    }

    [Fact]
    public void ASiteShortOfBlocksStillTakesThePieceItCountedIntoItsMiddle()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        site.requiredStone = 0;
        site.constructionObjects.RemoveAll(o => o.CompareTag("BuildingWood") && o != site.constructionObjects.First(b => b.CompareTag("BuildingWood")));
        Enter(collecter, site);
        game.RunSeconds(2f);

        Assert.Equal(2, site.curWood);
        Assert.Equal(3, collecter.woodCount);
        Assert.Equal(4, collecter.backpack!.Transform.ChildCount);
        var unplaced = site.activeResources[^1].gameObject.Transform;
        Assert.Same(site.Transform, unplaced.Parent);
        Assert.Equal(Vector3.Zero, unplaced.LocalPosition);
    }

    [Fact]
    public void ACompleteSiteTakesNothing()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        site.curStone = site.requiredStone;
        site.curWood = site.requiredWood;
        Enter(collecter, site);
        game.RunSeconds(0.5f);

        Assert.Null(collecter.activeConstruction);
        Assert.Equal(5, collecter.woodCount);
        Assert.Equal(1, collecter.stoneCount);
    }

    [Fact]
    public void AWorkerAtTheDropZoneThrowsItsWholeLoadIntoTwoHeaps()
    {
        var game = GroundedGame();
        var zone = game.SpawnInWorld("DropZone", new Vector3(10f, 0f, 0f));
        var worker = game.SpawnInWorld("Worker", Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, worker, ResourceType.Wood, 14);
        Carry(game, worker, ResourceType.Stone, 10);
        Assert.True(worker.IsBackpackFull());
        var last = worker.backpack!.Transform.GetChild(23).GameObject;

        worker.Transform.Position = zone.Transform.Position;
        game.RunUntil(() => worker.IsBackpackEmpty(), 1f);
        Assert.Same(zone.Transform, last.Transform.Parent);
        Assert.Equal(0, worker.backpack.Transform.ChildCount);

        game.RunSeconds(0.23f);
        Assert.Equal(24, worker.GetActiveStorage());
        game.RunSeconds(1f);
        foreach (var piece in zone.Transform.Children)
        {
            Assert.Equal(CraftResource.NotMovingName, piece.GameObject.Name);
            if (piece.GameObject.CompareTag("ResourceWood")) Assert.InRange(piece.LocalPosition.X, -2f, -0.5f);
            else Assert.InRange(piece.LocalPosition.X, 0.5f, 2f);
            Assert.InRange(piece.LocalPosition.Z, 0.8f, 2f);
        }
    }

    [Fact]
    public void TheWoodcutterCollectsFromThePileInsteadOfUnloading()
    {
        var game = GroundedGame();
        var zone = game.SpawnInWorld("DropZone", new Vector3(10f, 0f, 0f));
        var heaped = game.Scene.Spawn(game.Gameplay.templates["LogCollected"], new Vector3(10f, 0.3f, 1f), Quaternion.Identity, zone.Transform);
        heaped.Name = CraftResource.NotMovingName;
        var collecter = game.SpawnPlayer(new Vector3(0f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, collecter, ResourceType.Stone, 2);
        collecter.Transform.Position = new Vector3(10f, 0f, 0.8f);
        game.RunSeconds(1f);

        Assert.Equal(2, collecter.stoneCount);
        Assert.Equal(1, collecter.woodCount);
    }
}
