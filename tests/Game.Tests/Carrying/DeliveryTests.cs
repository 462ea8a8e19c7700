/*
 * Checks how carried pieces leave a backpack, either one by one into a building site or all at
 * once into the drop zone. Most site tests start from LoadedWoodcutterAtSite, then use Enter and
 * Leave to walk the woodcutter through the site's trigger, which sets and clears
 * activeConstruction. From there a chain hands over one piece per Pause, so the tests run the game
 * for slightly more or less than that time and compare the site's counts with what is left in the
 * backpack. Pieces are counted when they are taken and land later, so checks on their final place
 * wait longer.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Support;
using static Timberstead.Game.Tests.Carrying.CarryTestKit;

namespace Timberstead.Game.Tests.Carrying;

public sealed class DeliveryTests
{
    /// <summary>
    /// Seconds between two deliveries, and also between entering a site and the first one. It has
    /// to match the game's own interval, as the checks below are timed around it.
    /// </summary>
    private const float Pause = 0.15f;

    /// <summary>The woodcutter carrying 1 stone then 5 wood, beside a site that needs 3 stone and 2 wood.</summary>
    private static (GameScene Game, CharCollecter Collecter, StructureController Site) LoadedWoodcutterAtSite()
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, collecter, ResourceType.Stone, 1);
        Carry(game, collecter, ResourceType.Wood, 5);
        // The numbers are uneven on purpose: the single stone leaves the site 2 short, and the 5
        // wood are 3 more than it needs. The site is created last, so loading takes place without
        // it.
        var site = TestContent.Site(game, new Vector3(10f, 0f, 10f), wood: 2, stone: 3);
        return (game, collecter, site);
    }

    /// <summary>
    /// Small enough for the physics to see the woodcutter cross the trigger's edge instead of
    /// jumping over it.
    /// </summary>
    private const float WalkStep = 0.1f;
    private const float WalkFrom = 4f;

    /// <summary>
    /// Walks the woodcutter toward the site's middle from a few steps outside, a short step a frame, until the site's
    /// trigger has taken it in (or the middle is reached: a complete site takes nobody in).
    /// </summary>
    private static void Enter(GameScene game, CharCollecter collecter, StructureController site)
    {
        var centre = site.Transform.Position;
        // Starts outside on the -X side, with the site's scale added so that a larger site is
        // still entered from outside. At a scale of 1 the walk is 5 units, or about 50 steps.
        var from = centre + new Vector3(-WalkFrom - site.Transform.LossyScale.X, 0f, 0f);
        Walk(game, collecter, from, centre, () => collecter.activeConstruction == site);
    }

    /// <summary>Walks the woodcutter out of the site until the site has let it go.</summary>
    private static void Leave(GameScene game, CharCollecter collecter)
    {
        var here = collecter.Transform.Position;
        // Eight units toward -X, the side Enter came from, are the most it will walk; it stops as
        // soon as the site has let go.
        Walk(game, collecter, here, here + new Vector3(-2f * WalkFrom, 0f, 0f), () => collecter.activeConstruction is null);
    }

    /// <summary>
    /// Moves the body in a straight line with one game step per move, so game time passes while
    /// walking. It ends quietly at the far point if arrived never becomes true, so callers have to
    /// check the outcome themselves.
    /// </summary>
    private static void Walk(GameScene game, CharCollecter collecter, Vector3 from, Vector3 to, Func<bool> arrived)
    {
        var body = collecter.Transform;
        body.Position = from;
        // One step at the starting point lets the physics register the woodcutter there before it
        // begins to move.
        game.Step();
        // Rounded up, so that a move is never longer than WalkStep apart from rounding.
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / WalkStep);
        for (var i = 1; i <= steps && !arrived(); i++)
        {
            body.Position = Vector3.Lerp(from, to, i / (float)steps);
            game.Step();
        }
    }

    [Fact]
    public void StoneGoesFirstThenWoodUntilNothingNeededIsCarried()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        // Remembered before entering, because delivered pieces leave the list. The check further
        // down shows that the wood picked up last is handed over first.
        var newestWood = collecter.woods[^1].gameObject;
        Enter(game, collecter, site);

        // The extra 0.01 s puts the checks just behind each delivery, at about 0.16, 0.31 and 0.46
        // s after entering.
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
        // Of 5 wood 2 were delivered, so 3 remain; the site holds 1 stone and 2 wood, also 3
        // pieces.
        Assert.Equal(3, collecter.woodCount);
        Assert.Equal(3, collecter.backpack!.Transform.ChildCount);
        Assert.Equal(3, site.activeResources.Count);
    }

    [Fact]
    public void DeliveredPiecesLandOnTheirBlocksAndTheBackpackClosesItsGaps()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        // Looked up before the delivery, because a block that receives its piece is taken out of
        // constructionObjects: of 3 stone blocks 2 are left at the end.
        var firstStoneBlock = site.constructionObjects.First(o => o.CompareTag("BuildingStone")).Transform;
        Enter(game, collecter, site);
        game.RunSeconds(2f);

        var stone = site.activeResources[0].gameObject.Transform;
        Assert.Same(site.Transform, stone.Parent);
        Assert.Equal(firstStoneBlock.LocalPosition, stone.LocalPosition);
        Assert.Equal(firstStoneBlock.LocalScale, stone.LocalScale);
        Assert.Equal(CraftResource.MovingName, stone.GameObject.Name);
        Assert.Equal(2, site.constructionObjects.Count(o => o.CompareTag("BuildingStone")));
        // The stone was loaded first and lay beneath the wood, so taking it leaves a gap at the
        // bottom. The remaining pieces must have moved to the slots of their new child index.
        for (var n = 0; n < collecter.backpack!.Transform.ChildCount; n++)
        {
            Assert.Equal(collecter.SlotOffset(n), collecter.backpack.Transform.GetChild(n).LocalPosition);
        }
    }

    [Fact]
    public void WalkingOutStopsTheChainBeforeTheNextPieceAndWalkingBackInResumesIt()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        Enter(game, collecter, site);
        game.RunSeconds(Pause + 0.01f);
        Assert.Equal(1, site.curStone);

        Leave(game, collecter);
        // More than six pauses long, so a chain that was still running would have delivered the
        // wood by now.
        game.RunSeconds(1f);
        Assert.Equal((1, 0), (site.curStone, site.curWood));
        Assert.False(collecter.isConstructing);

        Enter(game, collecter, site);
        // The pause starts afresh on coming back: nothing is handed over at 0.13 s, and the first
        // wood is at 0.16 s.
        game.RunSeconds(Pause - 0.02f);
        Assert.Equal(0, site.curWood);
        game.RunSeconds(0.03f);
        Assert.Equal(1, site.curWood);
    }

    [Fact]
    public void ASiteShortOfBlocksStillTakesThePieceItCountedIntoItsMiddle()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        // With no stone required, the carried stone stays in the backpack and only wood is
        // delivered.
        site.requiredStone = 0;
        // Keeps a single wood block while the site still requires 2 wood, so the second piece has
        // no block to land on.
        site.constructionObjects.RemoveAll(o => o.CompareTag("BuildingWood") && o != site.constructionObjects.First(b => b.CompareTag("BuildingWood")));
        Enter(game, collecter, site);
        game.RunSeconds(2f);

        Assert.Equal(2, site.curWood);
        Assert.Equal(3, collecter.woodCount);
        // The 3 wood left over and the 1 stone that was not needed.
        Assert.Equal(4, collecter.backpack!.Transform.ChildCount);
        var unplaced = site.activeResources[^1].gameObject.Transform;
        Assert.Same(site.Transform, unplaced.Parent);
        Assert.Equal(Vector3.Zero, unplaced.LocalPosition);
    }

    /// <summary>
    /// Walking into a site right after gathering: the newest piece is still flying into the backpack (a pick-up), or its
    /// flight has not even begun (the third piece of a hit starts 0.2 s late), when the first step takes it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APieceTakenBeforeItReachedTheBackpackLandsOnItsBlockOnce(bool fromAHit)
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        var tree = game.SpawnInWorld("Tree", new Vector3(-8f, 0f, 8f)).GetComponent<TreeController>()!;
        game.Step();
        if (fromAHit)
        {
            // Reseeded right before the hit, since any draw in between would use up the wanted
            // roll. A roll of 3 makes the tree give three pieces.
            game.Scene.Random.Reseed(SeedRolling(3));
            tree.TreeGotHit(collecter);
        }
        else
        {
            // Unlike Carry, this does not wait for the piece to land in the backpack.
            collecter.CollectResource(game.SpawnInWorld("LogCollected", new Vector3(0f, 0f, -10f)), ResourceType.Wood, false);
        }

        var newest = collecter.woods[^1].gameObject;
        var site = TestContent.Site(game, new Vector3(10f, 0f, 10f), wood: 1, stone: 0);
        var block = site.constructionObjects[0].Transform;
        Enter(game, collecter, site);
        game.RunSeconds(Pause + 0.01f);
        // The flight to the site has to replace the one into the backpack. Two entries for the
        // same piece would have both flights moving it.
        Assert.Equal(1, collecter.movingResources.Count(r => r.gameObject == newest));

        game.RunSeconds(2f);
        Assert.Same(site.Transform, newest.Transform.Parent);
        Assert.Equal(block.LocalPosition, newest.Transform.LocalPosition);
        Assert.Equal(block.LocalScale, newest.Transform.LocalScale);
        // Nothing is left after the single pick-up, and 2 wood after the hit, so the count and the
        // backpack's contents must agree in both cases.
        Assert.Equal(collecter.woodCount, collecter.backpack!.Transform.ChildCount);
    }

    [Fact]
    public void ACompleteSiteTakesNothing()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        // Filled by setting the counts directly. The site then never becomes active, so Enter
        // walks all the way to its middle.
        site.curStone = site.requiredStone;
        site.curWood = site.requiredWood;
        Enter(game, collecter, site);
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
        // 14 wood and 10 stone make 24 pieces, which fills the worker's backpack.
        Carry(game, worker, ResourceType.Wood, 14);
        Carry(game, worker, ResourceType.Stone, 10);
        Assert.True(worker.IsBackpackFull());
        // The last of the 24 children, kept so that its new parent can be checked after the throw.
        var last = worker.backpack!.Transform.GetChild(23).GameObject;

        worker.Transform.Position = zone.Transform.Position;
        game.RunUntil(() => worker.IsBackpackEmpty(), 1f);
        Assert.Same(zone.Transform, last.Transform.Parent);
        Assert.Equal(0, worker.backpack.Transform.ChildCount);

        // The storage counts all 24 pieces shortly after the throw; the further second below lets
        // them come to rest before their places are checked.
        game.RunSeconds(0.23f);
        Assert.Equal(24, worker.GetActiveStorage());
        game.RunSeconds(1f);
        foreach (var piece in zone.Transform.Children)
        {
            Assert.Equal(CraftResource.NotMovingName, piece.GameObject.Name);
            // Positions are local to the zone: wood lies on its -X side and stone on its +X side,
            // with a gap of at least 1 between the heaps.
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
        // The name that pieces lying still in the zone carry, so this log passes for one that was
        // dropped earlier.
        heaped.Name = CraftResource.NotMovingName;
        var collecter = game.SpawnPlayer(new Vector3(0f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, collecter, ResourceType.Stone, 2);
        // Put inside the zone, 0.2 from the log. Unloading would lower the stone count, while
        // collecting raises the wood count from 0 to 1.
        collecter.Transform.Position = new Vector3(10f, 0f, 0.8f);
        game.RunSeconds(1f);

        Assert.Equal(2, collecter.stoneCount);
        Assert.Equal(1, collecter.woodCount);
    }

    [Fact]
    public void OnlyTheActiveSitesOwnExitStopsItsDeliveryAndASecondEntryStartsNoSecondOne()
    {
        var (game, collecter, site) = LoadedWoodcutterAtSite();
        var other = TestContent.Site(game, new Vector3(-10f, 0f, 10f), wood: 2, stone: 3);
        // The collider that both sites are handed in the direct trigger calls below.
        var woodcutter = collecter.GameObject.GetComponent<CapsuleCollider>()!;
        Enter(game, collecter, site);

        // The physics tells the other site that the woodcutter left it, and tells the active one again that it came in.
        other.OnTriggerExit(woodcutter);
        site.OnTriggerEnter(woodcutter);
        game.RunSeconds(Pause + 0.01f);
        Assert.Same(site, collecter.activeConstruction);
        Assert.True(collecter.isConstructing);
        Assert.Equal((1, 0), (site.curStone, site.curWood));

        game.RunSeconds(Pause);
        // Still one piece per pause after the repeated entry. A second chain alongside the first
        // would have brought the counts further by now.
        Assert.Equal((1, 1), (site.curStone, site.curWood));
        Assert.Equal((0, 0), (other.curStone, other.curWood));
    }
}
