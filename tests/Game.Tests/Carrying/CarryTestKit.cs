using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Carrying;

/// <summary>Loading backpacks the way the game does: each piece picked up off the ground and flown in.</summary>
internal static class CarryTestKit
{
    public static GameScene GroundedGame()
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(40f, 40f));
        return game;
    }

    /// <summary>Picks up pieces of a kind, one after another, and lets them land in the backpack.</summary>
    public static void Carry(GameScene game, CharCollecter collecter, ResourceType type, int count)
    {
        var template = type == ResourceType.Stone ? "StoneCollected" : "LogCollected";
        for (var i = 0; i < count; i++)
        {
            var piece = game.SpawnInWorld(template, new Vector3(0f, 0f, -10f));
            collecter.CollectResource(piece, type, false);
        }

        game.RunSeconds(0.8f);
    }

    /// <summary>A seed whose first integer draw in [1, 4) is the wanted roll.</summary>
    public static int SeedRolling(int roll)
    {
        for (var seed = 0; ; seed++)
        {
            if (new GameRandom(seed).Range(1, 4) == roll) return seed;
        }
    }

    public static int CountTagged(GameObject under, string tag)
    {
        var n = 0;
        foreach (var child in under.Transform.Children)
        {
            if (child.GameObject.CompareTag(tag)) n++;
        }

        return n;
    }
}
