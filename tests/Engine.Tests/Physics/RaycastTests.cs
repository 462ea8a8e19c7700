/*
 * Checks what raycasts and sphere overlaps report: which colliders, at what distance and in what
 * order. Scenes come from PhysicsFixture, and the queries go straight to its PhysicsWorld. Apart
 * from the test of switched-off colliders, no step is run first, so a collider must be found as
 * soon as it has been added to the scene.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Physics;

public class RaycastTests
{
    private static PhysicsFixture Island()
    {
        // Two platforms with a gap between x = 2 and x = 4; tops at height 0.
        var f = new PhysicsFixture();
        f.Box("left", new Vector3(-3f, -0.5f, 0f), new Vector3(10f, 1f, 4f)).Object.Tag = "Platform";
        f.Box("right", new Vector3(9f, -0.5f, 0f), new Vector3(10f, 1f, 4f)).Object.Tag = "Platform";
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.05f, true)]
    [InlineData(0f, 0.099f, true)]
    [InlineData(0f, 0.15f, false)]
    [InlineData(0f, -0.02f, true)]
    [InlineData(3f, 0f, false)]
    [InlineData(3f, -0.5f, false)]
    [InlineData(5f, 0.05f, true)]
    public void ACastOfOneTenthDownFromTheFeetFindsTheGroundJustBelowAndMissesAGap(float x, float feetHeight, bool expectPlatform)
    {
        var f = Island();
        var hits = new List<RaycastHit>();

        // The ray covers heights from feetHeight down to feetHeight - 0.1. From 0.099 it ends just
        // below the top at 0 and hits; from 0.15 it ends at 0.05 and misses. From -0.02 it starts
        // inside the platform, which must count as a hit too.
        f.World.RaycastAll(new Vector3(x, feetHeight, 0f), -Vector3.UnitY, 0.1f, hits);

        Assert.Equal(expectPlatform, hits.Any(h => h.GameObject.CompareTag("Platform")));
    }

    [Fact]
    public void ARayReportsEveryHitNearestFirstTriggersIncluded()
    {
        var f = new PhysicsFixture();
        f.Box("far", new Vector3(0f, 0f, 6f), Vector3.One);
        f.Box("trigger", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        var ball = new GameObject("ball");
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        f.Scene.Add(ball, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        f.Box("beyond", new Vector3(0f, 0f, 20f), Vector3.One);
        // The list starts with a leftover entry, which the call has to clear: the names read below
        // would otherwise include it.
        var hits = new List<RaycastHit> { default };

        // The direction has length 2 on purpose. Distances must still come out in world units, so
        // the box at z = 2 is hit at 2 - 0.5 = 1.5, and the box at z = 20 lies beyond the reach of
        // 10.
        var n = f.World.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 2f), 10f, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "trigger", "ball", "far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(new Vector3(0f, 0f, 3.5f), hits[1].Point);
    }

    [Fact]
    public void TheSpanOverloadKeepsTheNearestThatFit()
    {
        var f = new PhysicsFixture();
        for (var i = 1; i <= 5; i++) f.Box($"b{i}", new Vector3(0f, 0f, i * 2f), Vector3.One);
        var buffer = new RaycastHit[2];

        // Five boxes lie on the ray but the buffer holds two. The result is the number written,
        // not the number found, and the places go to the nearest.
        var n = f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, buffer);

        Assert.Equal(2, n);
        Assert.Equal("b1", buffer[0].GameObject.Name);
        Assert.Equal("b2", buffer[1].GameObject.Name);
    }

    [Fact]
    public void ACapsuleIsHitOnItsSideAndItsCap()
    {
        var f = new PhysicsFixture();
        var (player, _, _) = f.Character("player", Vector3.Zero);
        var hits = new List<RaycastHit>();

        // A height of 0.6 is the middle of the capsule, where its side is 0.3 from the axis: 5 -
        // 0.3 = 4.7.
        f.World.RaycastAll(new Vector3(-5f, 0.6f, 0f), Vector3.UnitX, 10f, hits);
        Assert.Equal(4.7f, Assert.Single(hits).Distance, 3);

        // From straight above, the ray meets the top of the cap at 1.2: 5 - 1.2 = 3.8. The list is
        // reused, so Single also requires that the first cast's hit is gone.
        f.World.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, hits);
        Assert.Equal(3.8f, Assert.Single(hits).Distance, 3);
        Assert.Same(player, hits[0].GameObject);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("not detecting")]
    public void SwitchedOffCollidersAreNotHit(string how)
    {
        var f = new PhysicsFixture();
        var node = new GameObject("stone");
        var body = node.AddComponent(new Rigidbody { IsKinematic = true });
        var box = node.AddComponent(new BoxCollider());
        f.Scene.Add(node, new Vector3(0f, 0f, 3f), Quaternion.Identity);
        // One step lets the world take in the collider while it is still active. No step follows
        // the switch, so the query itself has to respect the new state.
        f.Steps(1);
        switch (how)
        {
            case "disabled": box.Enabled = false; break;
            case "deactivated": node.SetActive(false); break;
            case "destroyed": f.Scene.Destroy(node); break;
            case "not detecting": body.DetectCollisions = false; break;
        }

        var hits = new List<RaycastHit>();
        Assert.Equal(0, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f, hits));
    }

    [Fact]
    public void ASphereOverlapFindsWhatItTouchesIncludingTriggersOnRequest()
    {
        var f = new PhysicsFixture();
        f.Box("tree", new Vector3(1.2f, 0f, 0f), Vector3.One, trigger: true);
        f.Box("rock", new Vector3(0f, 0f, -1.4f), Vector3.One);
        f.Box("far", new Vector3(5f, 0f, 0f), Vector3.One);
        var found = new List<Collider>();

        // Measured from the origin, the tree's near face is at 1.2 - 0.5 = 0.7 and the rock's at
        // 0.9, both within the radius of 1; the far box begins at 4.5. Triggers are included
        // unless the caller declines them.
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal(new[] { "rock", "tree" }, found.Select(c => c.GameObject.Name).Order());
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: false));
        Assert.Equal("rock", found[0].GameObject.Name);
    }

    [Fact]
    public void AMeshColliderIsHitAsItsBoundingBox()
    {
        var f = new PhysicsFixture();
        // The bounds run from -1 to 1 in x and z and from 0 to 3 in y. Near the top the triangle
        // is narrow, so the ray at (0.9, 2.9) passes beside it but goes through a corner of the
        // box, whose near face is at z = 5 - 1 = 4.
        var positions = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(0f, 3f, 1f) };
        var mesh = new Timberstead.Engine.Rendering.Mesh("tri", positions, new Vector3[3], new Mathematics.Color[3], new[] { 0, 1, 2 });
        var tree = new GameObject("tree");
        tree.AddComponent(new MeshCollider { Mesh = mesh });
        f.Scene.Add(tree, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var hits = new List<RaycastHit>();

        f.World.RaycastAll(new Vector3(0.9f, 2.9f, 0f), Vector3.UnitZ, 10f, hits);

        Assert.Equal(4f, Assert.Single(hits).Distance, 3);
    }
}
