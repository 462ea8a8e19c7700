/*
 * Plays the player's meeting with a horse from first contact to getting down, and checks the state
 * after each stage. WoodcutterAndHorse builds a new scene for every test, and its horse position
 * decides whether contact comes inside or after the mounting cooldown. Mounted goes on from there:
 * it waits the cooldown out, holds a press until the rider is seated and lets go, so the riding
 * and dismounting tests start mounted and with no input.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

public sealed class MountingTests
{
    private static readonly Vector2 Anchor = new(240f, 300f);

    private static (GameScene Game, CharMovement Rider, GameObject Horse) WoodcutterAndHorse(Vector3 horseAt)
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(40f, 40f));
        var rider = game.SpawnPlayer(Vector3.Zero).GetComponent<CharMovement>()!;
        var horse = game.SpawnInWorld("Horse", horseAt);
        game.Step();
        return (game, rider, horse);
    }

    private static (GameScene Game, CharMovement Rider, GameObject Horse) Mounted()
    {
        // Three units of walking lie between the two, and the press comes only after 1.1 s, so the
        // one-second cooldown is over before they touch.
        var (game, rider, horse) = WoodcutterAndHorse(new Vector3(0f, 0f, 3f));
        game.RunSeconds(1.1f);
        game.Press(Anchor);
        game.RunUntil(() => rider.isMounted, 2f);
        game.Release();
        return (game, rider, horse);
    }

    [Fact]
    public void TouchingTheHorseDuringTheCooldownDoesNotMountEvenWhenTheContactLasts()
    {
        // At 1.1 units the rider reaches the horse while the cooldown still runs, and the press is
        // held for 2 s, well past its end. Contact that began too early must not turn into a mount
        // later.
        var (game, rider, _) = WoodcutterAndHorse(new Vector3(0f, 0f, 1.1f));
        game.Press(Anchor);
        game.RunSeconds(2f);

        Assert.False(rider.isMounted);
        Assert.NotNull(rider.GameObject.GetComponent<Rigidbody>());
    }

    [Fact]
    public void RunningIntoTheHorseSeatsTheRiderWithoutABodyOfItsOwn()
    {
        var (game, rider, horse) = Mounted();
        Assert.True(rider.isMounted);
        Assert.Same(horse, rider.activeMount);
        Assert.Equal(Animation.Ride, rider.animator!.currentAnimation);
        Assert.Equal("Saddle", rider.Transform.Parent!.GameObject.Name);
        // The body is looked for only after one more step, so it need not be gone in the very step
        // that mounts.
        game.Step();
        Assert.Null(rider.GameObject.GetComponent<Rigidbody>());
        Assert.Equal(2.2f, rider.collider!.Height, 4);
        Assert.Equal(0.3f, rider.collider.Center.Y, 4);
        // The height from before the mount, 1.1, is kept while the collider is 2.2 high;
        // dismounting has to bring it back.
        Assert.Equal(1.1f, rider.savedColliderHeight, 4);

        // The seat offset is checked after 0.4 s, not at the moment of mounting, which leaves the
        // rider time to settle into the saddle.
        game.RunSeconds(0.4f);
        var seat = rider.Transform.LocalPosition;
        Assert.Equal(0.14f, seat.X, 3);
        Assert.Equal(-0.17f, seat.Y, 3);
        Assert.Equal(0f, seat.Z, 3);
    }

    [Fact]
    public void RidingRunsAtSixAndReleasingStopsTheHorse()
    {
        var (game, rider, horse) = Mounted();
        var animator = horse.GetComponent<Engine.Animation.Animator>()!;
        game.Press(Anchor + new Vector2(0f, 1f));
        game.Step(3);
        var velocity = horse.GetComponent<Rigidbody>()!.Velocity;
        // Only the horizontal length is compared, so neither the heading nor any vertical speed
        // affects the result.
        Assert.Equal(6f, new Vector2(velocity.X, velocity.Z).Length(), 3);
        Assert.True(animator.GetBool("Running"));

        game.Release();
        game.Step(3);
        velocity = horse.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(Vector2.Zero, new Vector2(velocity.X, velocity.Z));
        Assert.False(animator.GetBool("Running"));
        Assert.Equal(Animation.Ride, rider.animator!.currentAnimation);
    }

    [Fact]
    public void DismountingWaitsForTheCooldownThenPutsTheRiderDownWithAFreshBody()
    {
        var (game, rider, horse) = Mounted();
        // This call comes right after mounting, inside the cooldown, and must leave the rider
        // seated; the same call 1.1 s later succeeds.
        rider.Dismount();
        Assert.True(rider.isMounted);

        game.RunSeconds(1.1f);
        var horseBefore = horse.Transform.Position;
        rider.Dismount();

        Assert.False(rider.isMounted);
        Assert.Null(rider.Transform.Parent);
        Assert.Null(rider.activeMount);
        var body = rider.GameObject.GetComponent<Rigidbody>()!;
        // The body from before the ride is gone, so both the rider and Gameplay have to refer to
        // the new one.
        Assert.Same(body, rider.rigidbody);
        Assert.Same(body, game.Gameplay.playerRigidbody);
        Assert.False(body.UseGravity);
        Assert.True(body.FreezeRotation);
        Assert.Equal(1.1f, rider.collider!.Height, 4);
        Assert.Equal(0.55f, rider.collider.Center.Y, 4);
        Assert.Equal(Animation.Idle, rider.animator!.currentAnimation);

        game.RunSeconds(0.6f);
        var aside = horse.Transform.Position - horseBefore;
        // The horse steps aside by 0.5 to 1 unit on both axes; the bounds add 0.01 of slack.
        Assert.InRange(aside.X, 0.49f, 1.01f);
        Assert.InRange(aside.Z, 0.49f, 1.01f);

        // Mounting again waits a full second after getting down.
        Assert.False(rider.canMount);
    }
}
