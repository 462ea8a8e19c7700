/*
 * Checks that a tree or stone felled just before its world is destroyed logs no errors from the
 * steps it still had waiting. Ending the level at once and after 0.2 seconds catches the node at
 * two different points of its fall.
 */
using System.Numerics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Core;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Nodes;

/// <summary>The delayed fall, crown and regrowth steps of a node outlive the level that the node belonged to.</summary>
public sealed class NodeLevelEndTests
{
    [Theory]
    [InlineData("Tree", 3, 0f)]
    [InlineData("Tree", 3, 0.2f)]
    [InlineData("Stone", 4, 0f)]
    [InlineData("Stone", 4, 0.2f)]
    public void ANodeFelledJustBeforeTheLevelEndsLeavesItsDelayedStepsQuiet(string node, int hits, float endAfter)
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var spawned = game.SpawnInWorld(node, new Vector3(3f, 0f, 3f));
        var hitter = game.SpawnPlayer(new Vector3(-5f, 0f, -5f)).GetComponent<CharCollecter>()!;
        game.Step(2);
        for (var i = 0; i < hits; i++)
        {
            // Each node is driven through whichever controller it has; the null-conditional call
            // skips the other.
            spawned.GetComponent<TreeController>()?.TreeGotHit(hitter);
            spawned.GetComponent<StoneController>()?.StoneGotHit(hitter);
        }

        game.RunSeconds(endAfter);
        using var log = new LogCapture();
        game.Scene.Destroy(game.World);
        // Twelve seconds outlast the regrowth delays, about 11 for a tree and 7.75 for a stone, so
        // late steps would show in the log.
        game.RunSeconds(12f);

        Assert.Equal(0, log.Count("error"));
    }
}
