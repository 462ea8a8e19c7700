/*
 * Follows a tree through binding, felling, the fall of its crown and regrowth, as seen by two
 * gatherers at once. TreeWithTwoGatherers lets the game bind the player and a worker by where they
 * stand, then the tests land hits by calling TreeGotHit. Changes made by the hit itself are
 * asserted at once, while the stump, the crown and the regrowth need the game to run on and are
 * timed from the last hit.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Nodes;

public sealed class TreeControllerTests
{
    /// <summary>A tree with the woodcutter and a worker standing in it; their strikes are held still so hits are counted by hand.</summary>
    private static (GameScene Game, TreeController Tree, CharCollecter Player, CharCollecter Worker) TreeWithTwoGatherers()
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var tree = game.SpawnInWorld("Tree", new Vector3(0f, 0f, 3f)).GetComponent<TreeController>()!;
        // The two stand on opposite sides, each about one unit from the trunk, so both are within
        // the tree's reach without sharing a spot.
        var player = game.SpawnPlayer(new Vector3(0.7f, 0f, 3.7f)).GetComponent<CharCollecter>()!;
        var worker = game.SpawnInWorld("Worker", new Vector3(-0.7f, 0f, 2.3f)).GetComponent<CharCollecter>()!;
        // With a gather speed of zero neither strikes by itself, so health drops only through the
        // tests' own calls.
        player.gatherSpeed = 0f;
        worker.gatherSpeed = 0f;
        // Gives the game time to notice both gatherers and bind them, as nothing here calls
        // BindToTree.
        game.RunSeconds(0.2f);
        return (game, tree, player, worker);
    }

    [Fact]
    public void TreeFallsOnExactlyItsThirdHitAndReleasesEveryBoundGatherer()
    {
        var (game, tree, player, worker) = TreeWithTwoGatherers();
        Assert.Equal(2, tree.activeCollecters.Count);
        Assert.Contains(player, tree.activeCollecters);
        Assert.Contains(worker, tree.activeCollecters);
        Assert.Same(tree.GameObject, player.eventSender!.gatherSource);
        Assert.Same(tree.GameObject, worker.eventSender!.gatherSource);

        // Hits from different gatherers draw on the same health: one from each takes it from 3 to
        // 1, with the tree still solid and both still bound.
        tree.TreeGotHit(worker);
        tree.TreeGotHit(player);
        Assert.Equal(1, tree.treeHP);
        Assert.True(tree.GameObject.GetComponent<Rigidbody>()!.DetectCollisions);
        Assert.NotNull(player.eventSender.gatherSource);

        tree.TreeGotHit(worker);
        Assert.Equal(0, tree.treeHP);
        Assert.Empty(tree.activeCollecters);
        // Felling must free the player as well, although the worker struck last. A gatherer left
        // bound would keep a felled tree as its source.
        Assert.Null(player.eventSender.gatherSource);
        Assert.Null(worker.eventSender.gatherSource);
        Assert.Equal(Animation.Idle, player.animator!.currentAnimation);
        Assert.Equal(Animation.Idle, worker.animator!.currentAnimation);
        Assert.False(tree.GameObject.GetComponent<Rigidbody>()!.DetectCollisions);
    }

    [Fact]
    public void FelledTreeShowsItsStumpAfterAMomentAndRegrowsElevenSecondsAfterTheLastHit()
    {
        var (game, tree, player, _) = TreeWithTwoGatherers();
        for (var i = 0; i < 3; i++) tree.TreeGotHit(player);
        var felledAt = game.Time;
        // Right after the last hit the standing tree is still drawn; the swap to stump and crown
        // comes in a delayed step.
        Assert.True(tree.GameObject.GetComponent<MeshRenderer>()!.Enabled);

        game.RunSeconds(0.1f);
        Assert.False(tree.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(tree.GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(tree.stump!.ActiveSelf);
        Assert.True(tree.up!.ActiveSelf);

        game.RunUntil(() => !tree.up.ActiveSelf, 6f);
        // The crown is hidden a little over five seconds after the last hit, well before the tree
        // returns.
        Assert.InRange(game.Time - felledAt, 5.05f, 5.25f);

        game.RunUntil(() => tree.treeHP > 0, 7f);
        // Measured from the last hit, not from the moment the crown disappears.
        Assert.InRange(game.Time - felledAt, 11.04f, 11.1f);
        Assert.Equal(3, tree.treeHP);
        Assert.True(tree.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(tree.GameObject.GetComponent<Rigidbody>()!.DetectCollisions);
        Assert.False(tree.stump.ActiveSelf);
        Assert.False(tree.up.ActiveSelf);
        // The fall may have moved and scaled the crown, so regrowth must leave it at its starting
        // size and place, ready for the next felling.
        Assert.Equal(Vector3.One, tree.up.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, tree.up.Transform.LocalPosition);
    }

    [Fact]
    public void AHitBelowZeroYieldsPiecesButFellsNothingMore()
    {
        var (game, tree, player, _) = TreeWithTwoGatherers();
        for (var i = 0; i < 3; i++) tree.TreeGotHit(player);
        // Counted after the felling hits, so the difference below is the yield of the extra hit
        // alone.
        var carried = player.woodCount;
        tree.TreeGotHit(player);
        game.RunSeconds(0.1f);

        // Health is not held at zero, yet the extra hit still hands over one to three pieces.
        Assert.Equal(-1, tree.treeHP);
        Assert.InRange(player.woodCount - carried, 1, 3);
        game.RunSeconds(11.2f);
        // Regrowth sets health to 3 instead of adding 3, which would give 2 here.
        Assert.Equal(3, tree.treeHP);
    }

    [Fact]
    public void BindingTheSameGathererTwiceLeavesOneEntry()
    {
        var (_, tree, player, worker) = TreeWithTwoGatherers();
        // Both are already bound from standing at the tree, so these calls are repeats and the
        // count must stay at two.
        tree.BindToTree(player);
        tree.BindToTree(worker);

        Assert.Equal(2, tree.activeCollecters.Count);
    }
}
