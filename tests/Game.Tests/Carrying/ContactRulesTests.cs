/*
 * Checks what happens when characters touch coins, resource nodes, each other and traps, and when
 * the development key is pressed. The coin and node tests call the collecter's trigger handlers
 * directly, with the objects spawned well away from the player, so that the order of entries and
 * exits is exactly the one written. The worker and trap tests place the objects close together and
 * let the running game find the contact.
 */
using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Physics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Tests.Support;
using static Timberstead.Game.Tests.Carrying.CarryTestKit;

namespace Timberstead.Game.Tests.Carrying;

public sealed class ContactRulesTests
{
    [Fact]
    public void ASecondEntryFromTheTriggerEnteredLastCountsNothingAndATakenCoinNeverCountsAgain()
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(new Vector3(-5f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Step();
        var coin = game.SpawnInWorld("Coin", new Vector3(5f, 0f, 0f)).GetComponent<BoxCollider>()!;
        var other = game.SpawnInWorld("Coin", new Vector3(5f, 0f, 2f)).GetComponent<BoxCollider>()!;

        // The same trigger reported twice in a row counts as one entry.
        collecter.OnTriggerEnter(coin);
        collecter.OnTriggerEnter(coin);
        Assert.Equal(1, game.Gameplay.numCoins);

        // The coin shrinks away for a moment after it was taken: leaving and touching it again earns nothing more.
        collecter.OnTriggerExit(coin);
        collecter.OnTriggerEnter(coin);
        Assert.Equal(1, game.Gameplay.numCoins);

        collecter.OnTriggerExit(coin);
        collecter.OnTriggerEnter(other);
        Assert.Equal(2, game.Gameplay.numCoins);
    }

    [Fact]
    public void ASecondNodeCountsOnlyAfterTheFirstWasLeft()
    {
        var game = GroundedGame();
        var collecter = game.SpawnPlayer(new Vector3(-5f, 0f, 0f)).GetComponent<CharCollecter>()!;
        game.Step();
        var first = game.SpawnInWorld("Tree", new Vector3(5f, 0f, 0f)).GetComponent<BoxCollider>()!;
        var second = game.SpawnInWorld("Stone", new Vector3(5f, 0f, 5f)).GetComponent<BoxCollider>()!;

        collecter.OnTriggerEnter(first);
        // Ignored while the first node is active. The stone has to be entered again after the exit
        // below, since the early entry is not remembered.
        collecter.OnTriggerEnter(second);
        Assert.Same(first.GameObject, collecter.activeCraftResource.gameObject);

        collecter.OnTriggerExit(first);
        Assert.Null(collecter.activeCraftResource.gameObject);
        collecter.OnTriggerEnter(second);
        Assert.Same(second.GameObject, collecter.activeCraftResource.gameObject);
    }

    [Fact]
    public void AWorkerBumpingIntoAnotherTurnsAwayByNinetyToOneHundredEightyDegrees()
    {
        var game = GroundedGame();
        var a = game.SpawnInWorld("Worker", new Vector3(0f, 0f, 0f));
        var b = game.SpawnInWorld("Worker", new Vector3(0.4f, 0f, 0.4f));
        game.Step(2);

        // The heading from a to b in degrees, measured from +Z toward +X. An offset of (0.4, 0.4)
        // gives 45, so a forced rotation between 135 and 225 would pass; the extra 0.1 at both
        // ends allows for rounding.
        var toward = MathF.Atan2(b.Transform.Position.X - a.Transform.Position.X, b.Transform.Position.Z - a.Transform.Position.Z) * 180f / MathF.PI;
        var forced = a.GetComponent<Timberstead.Game.Workers.Worker>()!.forcedRotation;
        Assert.InRange(forced - toward, 89.9f, 180.1f);
        game.RunSeconds(0.4f);
        // -1 means that no rotation is forced: the turn wears off within 0.4 s.
        Assert.Equal(-1f, a.GetComponent<Timberstead.Game.Workers.Worker>()!.forcedRotation);
    }

    [Fact]
    public void AWorkerTouchingATrapSendsTheWoodcutterBack()
    {
        var game = GroundedGame();
        // Starts away from the origin and from the trap, so that ending at the origin can only
        // come from being sent back.
        var player = game.SpawnPlayer(new Vector3(6f, 0f, 6f));
        game.SpawnInWorld("Trap", new Vector3(-5f, 0f, 0f));
        game.SpawnInWorld("Worker", new Vector3(-5f, 0f, 0.6f));
        game.RunSeconds(1.2f);

        Assert.Equal(0f, player.Transform.Position.X, 3);
        Assert.Equal(0f, player.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 1f)]
    public void TheDevelopmentKeyRaisesTheGatheringSpeedOnlyInDeveloperMode(bool developer, float expected)
    {
        var game = GroundedGame();
        // A static switch, so the false case sets it too instead of relying on its starting value.
        CharCollecter.developerKeys = developer;
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        for (var i = 0; i < 3; i++)
        {
            // The key is let go for a frame after each press so that the next one counts as new.
            // Three presses take the speed from 1 to 1.3.
            game.Input.HoldKey(Key.H);
            game.Step();
            game.Input.ReleaseKey(Key.H);
            game.Step();
        }

        Assert.Equal(expected, collecter.gatherSpeed, 4);
    }
}
