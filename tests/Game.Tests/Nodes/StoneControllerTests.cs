/*
 * Follows a stone through its life: damage stages, breaking on the fourth hit and regrowth.
 * StoneAndMiner supplies a running scene, and the tests strike by calling StoneGotHit, so the
 * number of hits is exact. Some effects are checked straight after the call and others only once
 * the game has run on, as breaking is completed in delayed steps.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Carrying;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Nodes;

public sealed class StoneControllerTests
{
    private static (GameScene Game, StoneController Stone, CharCollecter Miner) StoneAndMiner()
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var stone = game.SpawnInWorld("Stone", new Vector3(5f, 0f, 5f)).GetComponent<StoneController>()!;
        // A miner standing away from the stone: it strikes only when the test says so.
        var miner = game.SpawnPlayer(new Vector3(-5f, 0f, -5f)).GetComponent<CharCollecter>()!;
        game.Step(2);
        return (game, stone, miner);
    }

    [Theory]
    [InlineData(1, "Rock1", 0.9f)]
    [InlineData(2, "Rock2", 0.81f)]
    [InlineData(3, "Rock3", 0.729f)]
    public void EachHitShowsOnlyItsDamageStageAndShrinksTheEffect(int hits, string stage, float vfxScale)
    {
        var (_, stone, miner) = StoneAndMiner();
        // Each hit multiplies the effect's scale by 0.9, so three hits give 0.9 x 0.9 x 0.9 =
        // 0.729.
        for (var i = 0; i < hits; i++) stone.StoneGotHit(miner);

        foreach (var name in new[] { "Rock1", "Rock2", "Rock3", "RockBroken" })
        {
            Assert.Equal(name == stage, stone.Transform.Find(name)!.GameObject.ActiveSelf);
        }

        // Once damaged, the whole stone's own mesh and mesh collider are off and the stage object
        // is shown in its place.
        Assert.False(stone.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(stone.GameObject.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(4 - hits, stone.stoneHP);
        Assert.Equal(vfxScale, stone.vfx!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AStrikeFromAnUnboundMinerBindsIt()
    {
        var (_, stone, miner) = StoneAndMiner();
        stone.StoneGotHit(miner);
        stone.StoneGotHit(miner);

        // The miner stands far from the stone, so the strike itself must bind it, and the second
        // strike must not add it again.
        Assert.Equal(new[] { miner }, stone.activeCollecters);
    }

    [Fact]
    public void FourthHitBreaksTheStoneAndItRegrowsSevenPointSevenFiveSecondsLater()
    {
        var (game, stone, miner) = StoneAndMiner();
        for (var i = 0; i < 4; i++) stone.StoneGotHit(miner);
        var brokenAt = game.Time;
        // Health, the gatherer list and collision detection change within the fourth hit itself,
        // before any time passes.
        Assert.Equal(0, stone.stoneHP);
        Assert.Empty(stone.activeCollecters);
        Assert.False(stone.GameObject.GetComponent<Rigidbody>()!.DetectCollisions);

        // The broken model and the box collider follow a moment later, so they are checked only
        // after 0.1 seconds.
        game.RunSeconds(0.1f);
        Assert.False(stone.Transform.Find("Rock3")!.GameObject.ActiveSelf);
        Assert.True(stone.Transform.Find("RockBroken")!.GameObject.ActiveSelf);
        Assert.False(stone.GameObject.GetComponent<BoxCollider>()!.Enabled);

        game.RunUntil(() => stone.stoneHP > 0, 9f);
        // The delay is 7.75 seconds; the range leaves room for a few frames of stepping.
        Assert.InRange(game.Time - brokenAt, 7.74f, 7.8f);
        Assert.Equal(4, stone.stoneHP);
        // The effect starts its new life at half scale on each axis.
        Assert.Equal(new Vector3(0.5f), stone.vfx!.Transform.LocalScale);
        Assert.False(stone.Transform.Find("RockBroken")!.GameObject.ActiveSelf);
        Assert.True(stone.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(stone.GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(stone.GameObject.GetComponent<Rigidbody>()!.DetectCollisions);
    }
}
