/*
 * Runs small scenes through the physics step and checks where bodies stand once contacts are
 * resolved: at rest, against a wall, started inside a box, inside a trigger or landing from a
 * fall. Each test builds its own PhysicsFixture, places colliders and bodies, advances with Steps
 * at 0.02 seconds a step, then reads transforms, velocities or the EventLog. Velocities are
 * written before a step because the step turns them into movement. A character's position is that
 * of its feet, as its capsule is centred 0.6 above the origin.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Physics;

public class ContactResolutionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACapsuleRestingOnAGroundBoxNeitherSinksNorJitters(bool engineGravity)
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var (player, body, _) = f.Character("player", new Vector3(0f, 0.5f, 0f), engineGravity);
        var log = player.AddComponent<EventLog>();
        var heights = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            // Without engine gravity, fall like the game's characters do: 0.5 per step until the ground is within reach.
            if (!engineGravity) body.Velocity = new Vector3(0f, Grounded(f, player) ? 0f : body.Velocity.Y - 0.5f, 0f);
            f.Steps(1);
            // The first 100 steps, two seconds, are left for the fall from 0.5 and for settling;
            // only later heights are judged. Without engine gravity the fall covers 0.01, 0.02,
            // 0.03 and so on, so after nine steps the feet are at 0.5 - 0.45 = 0.05, within reach
            // of the ground, and stay there.
            if (i >= 100) heights.Add(player.Transform.Position.Y);
        }

        // The upper bound is the reach of the Grounded cast, where the hand-made fall may stop;
        // the lower one allows 0.002 of sinking.
        Assert.All(heights, h => Assert.InRange(h, -0.002f, 0.1f));
        Assert.True(heights.Max() - heights.Min() < 1e-4f, $"the height wandered between {heights.Min()} and {heights.Max()}");
        // With engine gravity the body rests in contact; the game's own fall stops up to 0.1 above the ground, untouched.
        Assert.Equal(engineGravity ? new[] { "contact-enter:ground" } : Array.Empty<string>(), log.Events);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), ground.Transform.Position);
    }

    private static bool Grounded(PhysicsFixture f, GameObject o)
    {
        var hits = new List<RaycastHit>();
        // The cast starts at the feet, so 0.1 is the largest height that still counts as standing.
        // Hits are filtered by name so that no other collider can pass for the ground.
        f.World.RaycastAll(o.Transform.Position, -Vector3.UnitY, 0.1f, hits);
        return hits.Any(h => h.GameObject.Name == "ground");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void ACapsuleWalkingIntoAWallIsHeldAtItsFace(float wallYaw)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var wallCenter = new Vector3(0f, 1f, 3f);
        var rotation = Rotations.Yaw(wallYaw);
        f.Box("wall", wallCenter, new Vector3(6f, 2f, 1f), rotation: rotation);
        var (player, body, _) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        for (var i = 0; i < 100; i++)
        {
            // Written anew before each step, since contact takes away the part that points into
            // the wall. Unhindered, 100 steps of 0.07 would carry the body 7 units, well past the
            // wall.
            body.Velocity = new Vector3(0f, 0f, 3.5f);
            f.Steps(1);
        }

        // Distance from the wall's near face, measured along the wall's own normal.
        var normal = Vector3.Transform(-Vector3.UnitZ, rotation);
        // Half the wall's thickness is taken off to get from its centre to its face. With no yaw
        // the face is at z = 2.5, so a body held at z = 2.2 gives 0.8 - 0.5 = 0.3, the capsule's
        // radius. Sliding sideways along a turned wall does not change this value.
        var gap = Vector3.Dot(player.Transform.Position - wallCenter, normal) - 0.5f;
        Assert.InRange(gap, 0.3f - 0.02f, 0.3f + 0.02f);
        Assert.Equal(new[] { "contact-enter:ground", "contact-enter:wall" }, log.Events.Distinct().Order());
        // A single enter event means contact was never lost and regained while the body kept
        // pushing.
        Assert.Equal(1, log.Count("contact-enter:wall"));
    }

    [Fact]
    public void ACapsuleStartingInsideABoxIsPushedOutThroughTheNearestFace()
    {
        var f = new PhysicsFixture();
        f.Box("rock", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        // The box ends at x = 1, so the way out sideways is 0.1 plus the radius 0.3, against 0.9
        // upwards from feet at 0.1. The shorter way wins and leaves the body at x = 1.3.
        var (player, _, _) = f.Character("player", new Vector3(0.9f, 0.1f, 0f));

        f.Steps(1);

        Assert.Equal(1.3f, player.Transform.Position.X, 2);
        Assert.Equal(0f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void TwoDynamicBodiesShareThePush()
    {
        var f = new PhysicsFixture();
        var (a, _, _) = f.Character("a", new Vector3(-0.2f, 0f, 0f));
        // Centres 0.4 apart with radii adding up to 0.6 overlap by 0.2; each body gives way by
        // 0.1, ending at -0.3 and 0.3. The zero sum below proves the equal split.
        var (b, _, _) = f.Character("b", new Vector3(0.2f, 0f, 0f));

        f.Steps(1);

        var apart = b.Transform.Position.X - a.Transform.Position.X;
        Assert.Equal(0.6f, apart, 2);
        Assert.Equal(0f, a.Transform.Position.X + b.Transform.Position.X, 3);
    }

    [Fact]
    public void TriggersNeitherPushNorArePushed()
    {
        var f = new PhysicsFixture();
        f.Box("coin", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var (player, _, _) = f.Character("player", Vector3.Zero);

        f.Steps(3);

        // The character starts in the middle of the trigger without gravity, so an exact
        // comparison catches even a tiny push.
        Assert.Equal(Vector3.Zero, player.Transform.Position);
    }

    [Fact]
    public void PushOutRemovesVelocityIntoTheSurfaceOnly()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // Starting 0.05 deep guarantees a push straight up in the first step, so the downward
        // speed must go while the sideways speed stays.
        var (_, body, _) = f.Character("player", new Vector3(0f, -0.05f, 0f));
        body.Velocity = new Vector3(1f, -3f, 0f);

        f.Steps(1);

        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void ABoxBodyFallingWithGravityLandsOnTheGround()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var crate = new GameObject("crate");
        crate.AddComponent(new Rigidbody { FreezeRotation = true });
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        f.Scene.Add(crate, new Vector3(0f, 2f, 0f), Rotations.Yaw(20f));

        f.Steps(150);

        // The crate's origin is its centre, so it rests at half its height, 0.25; the yaw does not
        // alter that.
        Assert.InRange(crate.Transform.Position.Y, 0.25f - 0.01f, 0.25f + 0.001f);
    }

    [Theory]
    [InlineData("no collider")]
    [InlineData("collider switched off")]
    [InlineData("collisions not detected")]
    public void ABodyMovesByItsVelocityWhetherOrNotItsCollidersTakePart(string setup)
    {
        var f = new PhysicsFixture();
        var o = new GameObject("drifter");
        var body = o.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(0f, 0f, 5f) });
        if (setup != "no collider")
        {
            var sphere = o.AddComponent(new SphereCollider { Radius = 0.2f });
            // Just one switch is off in each of these cases: either the collider is disabled or
            // its body stops detecting.
            sphere.Enabled = setup != "collider switched off";
            body.DetectCollisions = setup != "collisions not detected";
        }

        f.Scene.Add(o, Vector3.Zero, Quaternion.Identity);
        f.Steps(10);

        // Ten steps of 0.02 at speed 5 make 1 unit.
        Assert.Equal(1f, o.Transform.Position.Z, 4);
    }
}
