/*
 * Plays out whole rides: walking into the horse, galloping, falling off the world, winning,
 * hitting a tree and picking up pieces. Ride builds a scene in play with the woodcutter at the
 * origin and a horse where the test wants it, and its helpers hold the finger down for a time or
 * until mounting. Mounting and dismounting each need a new contact made after a cooldown, so most
 * tests stand still for 1.1 s before walking to the horse. The waits and distances are chosen
 * around those cooldowns and should be changed together.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Content.Characters;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

/// <summary>Riding the game's own horse: the cooldowns, the gallop, putting the rider down and the horse's pick-up.</summary>
public sealed class HorseRidingTests
{
    private static readonly Vector2 Anchor = new(240f, 300f);

    private sealed class Ride
    {
        public Ride(Vector3 horseAt)
        {
            Game = RealCharacters.Use(new GameScene());
            Game.AddGround(Vector3.Zero, new Vector2(60f, 60f));
            // A bare object is enough here, since the tests need only the number built.
            Game.Gameplay.templates["fPrefab"] = new Template("fPrefab", () =>
            {
                Prints++;
                return new GameObject("fPrefab");
            });
            Rider = Game.SpawnPlayer(Vector3.Zero).GetComponent<CharMovement>()!;
            Horse = Game.SpawnInWorld("Horse", horseAt);
            Hooves = Horse.GetComponent<HorseEventController>()!;
            Game.Step();
        }

        public GameScene Game { get; }

        public CharMovement Rider { get; }

        public GameObject Horse { get; }

        public HorseEventController Hooves { get; }

        /// <summary>Footprints and hoof prints made so far.</summary>
        public int Prints { get; private set; }

        public Rigidbody HorseBody => Horse.GetComponent<Rigidbody>()!;

        /// <summary>Heads straight up the screen (world +z) with the finger down for a while.</summary>
        public void Run(float seconds)
        {
            // A press without a drag keeps the current heading, which is +z at the start. A test
            // that wants another way sets the rider's rotation first.
            Game.Press(Anchor);
            Game.RunSeconds(seconds);
        }

        /// <summary>
        /// Returns false when the time runs out, so callers assert the result. The finger stays
        /// down afterwards and the ride goes on until Release.
        /// </summary>
        public bool RunUntilMounted(float seconds)
        {
            Game.Press(Anchor);
            return Game.RunUntil(() => Rider.isMounted, seconds);
        }
    }

    [Fact]
    public void TheHorseMountsOnlyAfterTheCooldownAndOnlyOnAFreshContact()
    {
        var ride = new Ride(new Vector3(0f, 0f, 1.2f));
        // The horse is only 1.2 units away, so contact comes within the cooldown. The run then
        // outlasts the cooldown while still touching, which shows that a held contact does not
        // mount later.
        ride.Run(1.5f);
        Assert.False(ride.Rider.isMounted);

        // Back off until the contact ends, then walk in again.
        ride.Game.Release();
        ride.Rider.rotation = 180f;
        ride.Run(0.6f);
        ride.Rider.rotation = 0f;
        Assert.True(ride.RunUntilMounted(2f));
        Assert.Same(ride.Horse, ride.Rider.activeMount);
        // Mounting links both ways: the rider knows its mount and the horse's event controller
        // knows its rider.
        Assert.Same(ride.Rider, ride.Hooves.movement);
    }

    [Fact]
    public void ARidingWoodcutterGallopsAtSpeedSixAndStopsWhenTheFingerLifts()
    {
        var ride = new Ride(new Vector3(0f, 0f, 4f));
        // Lets the mounting cooldown pass before the first contact.
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(3f));
        ride.Run(0.5f);

        var v = ride.HorseBody.Velocity;
        // Height is left out, as the claim is about ground speed.
        Assert.Equal(6f, new Vector2(v.X, v.Z).Length(), 3);
        var animator = ride.Horse.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(animator.GetBool("Running"));
        Assert.Equal("Run", animator.CurrentStateName);
        // The seated rider's tall capsule clears the ground, so the horse runs level on its hooves.
        Assert.InRange(ride.Horse.Transform.Position.Y, -0.05f, 0.05f);

        ride.Game.Release();
        ride.Game.RunSeconds(0.5f);
        v = ride.HorseBody.Velocity;
        Assert.Equal(0f, new Vector2(v.X, v.Z).Length(), 3);
        Assert.False(animator.GetBool("Running"));
        Assert.Equal("Stand", animator.CurrentStateName);
    }

    [Fact]
    public void ARiderWhoseHorseFallsOffTheWorldIsBroughtBackStillRidingAndTheHorseStandsOnTheGroundAgain()
    {
        var ride = new Ride(new Vector3(0f, 0f, 4f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(3f));
        ride.Game.Release();

        ride.Horse.Transform.Position = new Vector3(0f, 0f, 45f); // past the edge of the ground
        Assert.True(ride.Game.RunUntil(() => ride.Rider.Transform.Position.Y < -4f, 5f));
        // Covers the one-second delay before the rider is moved back, plus time for the horse to
        // settle under it.
        ride.Game.RunSeconds(2.5f);

        Assert.True(ride.Rider.isMounted);
        var spawn = ride.Game.Gameplay.playerSpawnPoint;
        var at = ride.Rider.Transform.Position;
        Assert.InRange(new Vector2(at.X - spawn.X, at.Z - spawn.Z).Length(), 0f, 0.5f);
        // Allows for a horse that comes to rest a little above the ground, but not for one still
        // falling below it.
        Assert.InRange(ride.Horse.Transform.Position.Y, -0.1f, 1.1f);
    }

    [Fact]
    public void AWonLevelStopsTheGallopingHorseUnderItsRider()
    {
        var ride = new Ride(new Vector3(0f, 0f, 4f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(3f));
        ride.Run(0.3f);

        // The finger is still down when the last site completes.
        ride.Game.Gameplay.RunWinStage();
        // The win gets one step to take hold before the position is noted, so the last bit of
        // gallop is not measured.
        ride.Game.Step();
        var at = ride.Horse.Transform.Position;
        ride.Game.RunSeconds(1f);

        var moved = ride.Horse.Transform.Position - at;
        // At gallop speed the horse would cover 6 units in this second.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length(), 0f, 0.01f);
        Assert.False(ride.Horse.GetComponent<Engine.Animation.Animator>()!.GetBool("Running"));
    }

    [Fact]
    public void TheGallopLeavesAPrintUnderEachHoofInTurn()
    {
        var ride = new Ride(new Vector3(0f, 0f, 4f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(3f));
        // The walk to the horse leaves the woodcutter's own prints, which must not count towards
        // the gallop.
        var printsBefore = ride.Prints;
        ride.Run(2f);

        // Four hoof contacts per half-second cycle; the seated rider's own feet make none.
        Assert.InRange(ride.Prints - printsBefore, 4 * 4 - 2, 4 * 4 + 2);
    }

    [Fact]
    public void RidingIntoATreeWithinTheCooldownDoesNotDismountNorDoesStayingInIt()
    {
        var ride = new Ride(new Vector3(0f, 0f, 2f));
        // 3.2 units past the horse, about half a second at speed 6, so the tree is met before the
        // dismount cooldown ends.
        ride.Game.SpawnInWorld("Tree", new Vector3(0f, 0f, 5.2f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(2f));
        ride.Run(0.5f);
        ride.Game.Release();
        // Staying in contact well past the cooldown must not dismount either; a new contact is
        // needed.
        ride.Game.RunSeconds(2f);

        Assert.True(ride.Rider.isMounted);
    }

    [Fact]
    public void RidingIntoATreeAfterTheCooldownPutsTheRiderDownWithAFreshBodyAndTheHorseStepsAside()
    {
        var ride = new Ride(new Vector3(0f, 0f, 2f));
        var tree = ride.Game.SpawnInWorld("Tree", new Vector3(0f, 0f, 9f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(2f));
        ride.Game.Release();
        // Standing still uses up the dismount cooldown, so the tree at z = 9 is met after it.
        ride.Game.RunSeconds(1.1f);

        ride.Game.Press(Anchor);
        Assert.True(ride.Game.RunUntil(() => !ride.Rider.isMounted, 3f));
        ride.Game.Release();
        // Noted at the moment of dismounting, because the horse's step aside is measured from
        // here.
        var horseAt = ride.Horse.Transform.Position;
        ride.Game.RunSeconds(0.6f);

        // Without a parent the rider no longer moves with the horse.
        Assert.Null(ride.Rider.Transform.Parent);
        var body = ride.Rider.GameObject.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);
        Assert.True(body.FreezeRotation);
        // Gameplay's reference has to follow to the rider's new body, or it would still point at
        // one the rider no longer uses.
        Assert.Same(body, ride.Game.Gameplay.playerRigidbody);
        // The collider is back from its taller riding shape to standing height.
        Assert.Equal(1.1f, ride.Rider.collider!.Height, 4);
        var aside = ride.Horse.Transform.Position - horseAt;
        Assert.InRange(aside.X, 0.5f, 1f);
        Assert.InRange(aside.Z, 0.5f, 1f);
        // Dropped onto the ground (it stops falling within the platform probe's reach), inside the tree's volume.
        Assert.InRange(ride.Rider.Transform.Position.Y, 0f, 0.1f);
        Assert.Same(tree, ride.Rider.collecter!.activeCraftResource.gameObject);
    }

    /// <summary>
    /// The second row gives the piece the name that marks it as moving, and the horse must leave
    /// such a piece alone.
    /// </summary>
    [Theory]
    [InlineData("LogCollected", true)]
    [InlineData(CraftResource.MovingName, false)]
    public void AfterItsRiderLeftTheHorseStillPassesPiecesItTouchesIntoTheBackpack(string pieceName, bool collected)
    {
        var ride = new Ride(new Vector3(0f, 0f, 2f));
        ride.Game.SpawnInWorld("Tree", new Vector3(0f, 0f, 9f));
        ride.Game.RunSeconds(1.1f);
        Assert.True(ride.RunUntilMounted(2f));
        ride.Game.Release();
        ride.Game.RunSeconds(1.1f);
        ride.Game.Press(Anchor);
        Assert.True(ride.Game.RunUntil(() => !ride.Rider.isMounted, 3f));
        ride.Game.Release();
        // The horse must finish stepping aside before its position is read to place the piece.
        ride.Game.RunSeconds(0.6f);

        var horse = ride.Horse.Transform.Position;
        // Beside the horse on the side away from where its rider was put down.
        var piece = ride.Game.SpawnInWorld("LogCollected", horse + new Vector3(0.35f, 0f, -0.3f));
        // Renamed before the next step, so the horse meets the piece under the row's name.
        piece.Name = pieceName;
        ride.Game.RunSeconds(1f);

        // The horse keeps its link to the last rider, so the piece lands in that woodcutter's
        // backpack though nobody is mounted.
        var woods = ride.Rider.collecter!.woods;
        Assert.Equal(collected, woods.Exists(w => w.gameObject == piece));
    }

    [Fact]
    public void BeforeItsFirstRiderTheHorseIgnoresPiecesAndNodes()
    {
        var ride = new Ride(new Vector3(10f, 0f, 10f));
        // The same offset from the horse as in the test above, (0.35, 0, -0.3), so the missing
        // rider is what makes the difference.
        var piece = ride.Game.SpawnInWorld("LogCollected", new Vector3(10.35f, 0f, 9.7f));
        ride.Game.RunSeconds(0.5f);

        // The link to a rider is empty until the first mount, and without it there is no backpack
        // to pass a piece to.
        Assert.Null(ride.Hooves.movement);
        Assert.Empty(ride.Rider.collecter!.woods);
        Assert.Equal("LogCollected", piece.Name);
    }
}
