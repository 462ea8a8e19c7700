/*
 * Covers how a woodcutter or worker turns nodes and loose pieces into a load. Entering a node's
 * trigger sets activeCraftResource, chopping then sets the event sender's gatherSource, and each
 * strike takes a tree hit point and yields one to three pieces. Those pieces fly to the backpack,
 * or scatter by the node when it is full. Some tests walk the player with Press and Release, while
 * others call TreeGotHit directly to leave movement and animation out. Where the number of pieces
 * matters, the scene's random source is reseeded just before the hit.
 */
using System.Numerics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Support;
using static Timberstead.Game.Tests.Carrying.CarryTestKit;

namespace Timberstead.Game.Tests.Carrying;

public sealed class GatheringTests
{
    /// <summary>
    /// Pressing here sends the player running towards positive z, which is why the trees in the
    /// walking tests stand at z 3.
    /// </summary>
    private static readonly Vector2 Anchor = new(240f, 300f);

    [Fact]
    public void WalkingThroughATreeDoesNotChop()
    {
        var game = GroundedGame();
        // The trunk stands beside the path; only the trigger volume reaches over it.
        var tree = game.SpawnInWorld("Tree", new Vector3(0.9f, 0f, 3f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(new Vector3(0f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Step();
        game.Press(Anchor);
        var entered = false;
        // The condition doubles as a probe: while the run lasts it notes whether the tree was ever
        // entered and asserts that no chopping has begun.
        game.RunUntil(() =>
        {
            entered |= collecter.activeCraftResource.gameObject == tree.GameObject;
            Assert.Null(collecter.eventSender!.gatherSource);
            return collecter.Transform.Position.Z > 6f;
        }, 3f);

        // Without this the test would also pass if the path missed the trigger volume altogether.
        Assert.True(entered);
        Assert.Null(collecter.activeCraftResource.gameObject);
        Assert.Equal(3, tree.treeHP);
        Assert.Equal(0, collecter.woodCount);
    }

    [Fact]
    public void StoppingInATreeChopsAndWalkingOnStopsWithAnInterruptingIdle()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(0.9f, 0f, 3f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(new Vector3(0f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Press(Anchor);
        game.RunUntil(() => collecter.activeCraftResource.gameObject is not null, 2f);
        // A few more frames of running carry the player past the edge of the volume, so the stop
        // happens well inside it.
        game.Step(6);
        game.Release();
        game.Step(2);

        Assert.Same(tree.GameObject, collecter.eventSender!.gatherSource);
        Assert.Equal(Animation.CutWood, collecter.animator!.currentAnimation);
        Assert.True(collecter.eventSender.axeObj!.ActiveSelf);
        Assert.Contains(collecter, tree.activeCollecters);

        // Each strike of the chop clip is a hit that brings one to three pieces.
        game.RunSeconds(TestContent.GatherCycle);
        // One gather cycle holds one strike, so the tree goes from 3 to 2.
        Assert.Equal(2, tree.treeHP);
        Assert.InRange(collecter.woodCount, 1, 3);

        game.Press(Anchor);
        game.Step(3);
        Assert.Null(collecter.eventSender.gatherSource);
        Assert.False(collecter.eventSender.axeObj.ActiveSelf);
        // Chopping ends within the first three frames, but the run clip is only expected after
        // three more, which leaves room for the idle in between.
        game.Step(3);
        Assert.Equal(Animation.Run, collecter.animator.currentAnimation);
    }

    [Fact]
    public void AWoodcutterStandingInATreeFellsItInThreeStrikesAndChopsAgainWhenItRegrows()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(0f, 0f, 3f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(new Vector3(0.7f, 0f, 3.7f)).GetComponent<CharCollecter>()!;
        game.RunUntil(() => tree.treeHP == 0, 4f);

        // Three strikes at one to three pieces each give 3 to 9 logs, and the time bounds put a
        // strike at roughly 0.8 to 0.9 seconds.
        Assert.InRange(game.Time, 2.4f, 2.7f);
        Assert.InRange(collecter.woodCount, 3, 9);
        Assert.Null(collecter.eventSender!.gatherSource);
        // The strike that fells the tree clears gatherSource at once, while the active resource is
        // only expected to be gone two frames later.
        game.Step(2);
        Assert.Null(collecter.activeCraftResource.gameObject);

        // The woodcutter has not moved since the tree fell, so chopping must resume without a
        // fresh walk into the volume.
        game.RunUntil(() => tree.treeHP == 3, 12f);
        game.Step(3);
        Assert.Same(tree.GameObject, collecter.eventSender.gatherSource);
        Assert.Equal(Animation.CutWood, collecter.animator!.currentAnimation);
    }

    [Fact]
    public void AWorkerStartsChoppingAsItEnters()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(0f, 0f, 3f)).GetComponent<TreeController>()!;
        var worker = game.SpawnInWorld("Worker", new Vector3(0.9f, 0f, 3.9f)).GetComponent<CharCollecter>()!;
        // A worker counts as moving here and must chop all the same, whereas the player in the
        // tests above chops only after stopping.
        worker.SetMoving(true);
        game.Step(3);

        Assert.Same(tree.GameObject, worker.eventSender!.gatherSource);
        Assert.Same(tree.GameObject, worker.worker!.activeResource);
        Assert.Equal(Animation.CutWood, worker.animator!.currentAnimation);
    }

    [Fact]
    public void WithOneSlotLeftAHitOfThreeCarriesOnePieceAndScattersNothing()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(8f, 0f, 8f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        // Stone and wood share the 40 slots, so 39 stones leave room for one log.
        Carry(game, collecter, ResourceType.Stone, 39);
        // Counted after loading, so any piece the hit leaves lying in the world would change it.
        var worldPieces = game.World.Transform.ChildCount;

        // The seed makes the next hit roll three pieces, two more than fit; the surplus must
        // neither be carried nor scattered.
        game.Scene.Random.Reseed(SeedRolling(3));
        tree.TreeGotHit(collecter);
        game.RunSeconds(0.8f);

        Assert.Equal(1, collecter.woodCount);
        Assert.True(collecter.IsBackpackFull());
        Assert.Equal(40, collecter.backpack!.Transform.ChildCount);
        Assert.Equal(worldPieces, game.World.Transform.ChildCount);
    }

    [Fact]
    public void APieceOfAHitWaitingByTheNodeForItsFlightIsNotPickedUpASecondTimeByTouch()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(8f, 0f, 8f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();

        game.Scene.Random.Reseed(SeedRolling(3));
        tree.TreeGotHit(collecter);
        // All three logs are in woods as soon as the hit is made, but the third still waits by the
        // node under its ordinary name. The name check that protects flying pieces therefore does
        // not cover it.
        var waiting = collecter.woods[2].gameObject;
        Assert.NotEqual(CraftResource.MovingName, waiting.Name);
        // Calls the trigger handler directly to act out the touch; a second pickup would make the
        // count 4 instead of 3.
        collecter.OnTriggerEnter(waiting.GetComponent<Engine.Physics.Collider>()!);
        game.RunSeconds(1.2f);

        Assert.Equal(3, collecter.woodCount);
        Assert.Equal(3, collecter.backpack!.Transform.ChildCount);
        Assert.Empty(collecter.movingResources);
    }

    [Fact]
    public void AFullBackpackScattersTheHitsPiecesTaggedAroundTheNode()
    {
        var game = GroundedGame();
        var tree = game.SpawnInWorld("Tree", new Vector3(8f, 0f, 8f)).GetComponent<TreeController>()!;
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        Carry(game, collecter, ResourceType.Wood, 40);
        // Taken after the backpack is filled, so the difference below holds only what the hit
        // adds.
        var before = CountTagged(game.World, "ResourceWood");

        tree.TreeGotHit(collecter);
        game.RunSeconds(1f);

        var scattered = CountTagged(game.World, "ResourceWood") - before;
        Assert.InRange(scattered, 1, 3);
        Assert.Equal(40, collecter.woodCount);
        // The strike costs the tree a hit point even though nothing could be carried.
        Assert.Equal(2, tree.treeHP);
        var node = tree.Transform.Position;
        foreach (var child in game.World.Transform.Children)
        {
            // Skips untagged children and pieces in flight, leaving the logs that lie on the
            // ground. Their offsets on x and z are both positive, so they land on one diagonal
            // side of the node.
            if (!child.GameObject.CompareTag("ResourceWood") || child.GameObject.Name == CraftResource.MovingName) continue;
            var offset = child.Position - node;
            Assert.InRange(offset.X, 0.8f, 1.5f);
            Assert.InRange(offset.Y, 0.2f, 0.5f);
            Assert.InRange(offset.Z, 0.8f, 1.5f);
        }
    }

    /// <summary>
    /// The name decides, and it has to match as a whole: "notMoving" is picked up although it
    /// contains the flight name when case is ignored.
    /// </summary>
    [Theory]
    [InlineData("moving", false)]
    [InlineData("notMoving", true)]
    [InlineData("LogCollected", true)]
    public void PiecesOnTheGroundArePickedUpUnlessTheyAreInFlight(string name, bool pickedUp)
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        var piece = game.SpawnInWorld("LogCollected", new Vector3(0f, 0f, 0.2f));
        piece.Name = name;
        game.RunSeconds(0.8f);

        Assert.Equal(pickedUp ? 1 : 0, collecter.woodCount);
        Assert.Equal(pickedUp, piece.Transform.Parent == collecter.backpack!.Transform);
    }

    /// <summary>
    /// Upgrading takes the player's load from 40 to 80 and the pile from 150 to 300 for both kinds
    /// of collecter, while a worker's load stays at 24.
    /// </summary>
    [Theory]
    [InlineData(false, true, 40, 150)]
    [InlineData(true, true, 80, 300)]
    [InlineData(false, false, 24, 150)]
    [InlineData(true, false, 24, 300)]
    public void TheWorkshopDoublesTheWoodcuttersLoadAndThePileButNotAWorkersLoad(bool upgraded, bool isPlayer, int carry, int storage)
    {
        var game = GroundedGame();
        var collecter = (isPlayer ? game.SpawnPlayer() : game.SpawnInWorld("Worker", Vector3.Zero)).GetComponent<CharCollecter>()!;
        // The flag is static and set after the spawn, so the limits must follow it later and not
        // be fixed when the collecter is created.
        CharCollecter.isWorkshopUpgraded = upgraded;

        Assert.Equal(carry, collecter.maxCarry);
        Assert.Equal(storage, collecter.maxStorage);
        // No drop zone in this level: the pile never counts as full.
        Assert.Equal(0, collecter.GetActiveStorage());
    }

    [Fact]
    public void ACoinIsCountedOnceAndShrinksAway()
    {
        var game = GroundedGame();
        game.SpawnPlayer(Vector3.Zero);
        game.Step();
        var coin = game.SpawnInWorld("Coin", new Vector3(0f, 0f, 0.2f));
        // The player stands on the coin for about 36 frames, so counting on each frame of contact
        // would give far more than 1.
        game.RunSeconds(0.6f);

        Assert.Equal(1, game.Gameplay.numCoins);
        Assert.True(coin.IsDestroyed);
    }
}
