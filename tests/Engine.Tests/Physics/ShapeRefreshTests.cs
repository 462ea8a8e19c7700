/*
 * Lets a scene come to rest without events, makes one change, steps again and compares the
 * EventLog with the events that change must cause. The theory data holds the changes as delegates,
 * each beside a label that goes into the failure message. The later tests are about the grid that
 * finds pairs: their positions are chosen around cells 2 units wide, so that a change stays inside
 * a cell, falls on a boundary or fills an empty cell.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Physics;

/// <summary>A collider that has not moved keeps its shape between steps; every way of moving or reshaping it must still be seen.</summary>
public class ShapeRefreshTests
{
    // The trigger box sits at x = 3 under a holder at x = 1.5; each change brings it onto a character standing at the origin.
    public static TheoryData<string, Action<EngineScene, GameObject, GameObject, BoxCollider>> WaysAStillBoxComesOver => new()
    {
        { "box moved", (_, _, box, _) => box.Transform.Position = new Vector3(0f, 0.5f, 0f) },
        {
            "holder moved again after the box was read", (_, holder, box, _) =>
            {
                holder.Transform.Position = new Vector3(9f, 0.5f, 0f);
                // The read gives any cached world pose the chance to settle at x = 9 + 1.5 = 10.5,
                // so the second move has to invalidate it again. The box must end at -1.5 + 1.5 =
                // 0.
                _ = box.Transform.Position;
                holder.Transform.Position = new Vector3(-1.5f, 0.5f, 0f);
            }
        },
        { "holder moved", (_, holder, _, _) => holder.Transform.Position = new Vector3(-1.5f, 0.5f, 0f) },
        { "holder turned", (_, holder, _, _) => holder.Transform.LocalRotation = Rotations.Yaw(180f) },
        { "box scaled", (_, _, box, _) => box.Transform.LocalScale = new Vector3(7f, 1f, 1f) },
        { "box grown", (_, _, _, collider) => collider.Size = new Vector3(7f, 1f, 1f) },
        { "centre moved", (_, _, _, collider) => collider.Center = new Vector3(-3f, 0f, 0f) },
        {
            "box re-parented", (scene, _, box, _) =>
            {
                var other = new GameObject("other");
                scene.Add(other, new Vector3(-1.5f, 0.5f, 0f), Quaternion.Identity);
                // Without keeping the world position, the box carries its local offset of 1.5 over
                // to the new parent at -1.5 and lands at x = 0.
                box.Transform.SetParent(other.Transform, worldPositionStays: false);
            }
        },
        {
            "holder re-parented", (scene, holder, _, _) =>
            {
                var mover = new GameObject("mover");
                scene.Add(mover, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
                // The holder's own 1.5 now counts from -3, which puts it at -1.5 and the box at 0.
                // The box's own parent and local pose stay the same, so the change must be noticed
                // two levels up.
                holder.Transform.SetParent(mover.Transform, worldPositionStays: false);
            }
        },
    };

    [Theory]
    [MemberData(nameof(WaysAStillBoxComesOver))]
    public void AStillColliderIsSeenAgainOnceItsPoseOrShapeChanges(string way, Action<EngineScene, GameObject, GameObject, BoxCollider> change)
    {
        var f = new PhysicsFixture();
        var (player, _, _) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        var holder = new GameObject("holder");
        f.Scene.Add(holder, new Vector3(1.5f, 0.5f, 0f), Quaternion.Identity);
        var box = new GameObject("box", holder.Transform);
        box.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var collider = box.AddComponent(new BoxCollider { IsTrigger = true });
        // Several steps without any change give the world time to treat the box as still; the
        // empty log proves that it does not touch the character yet.
        f.Steps(5);
        Assert.Empty(log.Events);

        // Turning the holder by 180 degrees swings the box from x = 3 to 1.5 - 1.5 = 0. A collider
        // size of 7 leaves the centre at 3 but reaches down to 3 - 3.5 = -0.5, right across the
        // capsule.
        change(f.Scene, holder, box, collider);
        f.Steps(2);

        // The whole log is compared, so a repeated enter or a stray exit in the two steps fails as
        // well.
        Assert.True(new[] { "trigger-enter:box" }.SequenceEqual(log.Events), $"{way}: {string.Join(", ", log.Events)}");
    }

    public static TheoryData<string, Action<GameObject>> WaysAShapeGrows => new()
    {
        { "capsule widened", o => o.GetComponent<CapsuleCollider>()!.Radius = 3f },
        { "capsule lengthened", o => o.GetComponent<CapsuleCollider>()!.Height = 8f },
        { "sphere widened", o => o.GetComponent<SphereCollider>()!.Radius = 3f },
        { "mesh given", o => o.GetComponent<MeshCollider>()!.Mesh = Slab() },
    };

    [Theory]
    [MemberData(nameof(WaysAShapeGrows))]
    public void AShapeSettingWrittenOnAStillColliderIsSeenAtTheNextStep(string way, Action<GameObject> grow)
    {
        var f = new PhysicsFixture();
        // The lid's underside is at y = 2.5, while the probe's shapes at first reach no higher
        // than 0.5 + 0.2 = 0.7.
        f.Box("lid", new Vector3(0f, 3f, 0f), Vector3.One, trigger: true);
        var probe = new GameObject("probe");
        probe.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
        probe.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 0.4f });
        probe.AddComponent(new SphereCollider { Radius = 0.2f });
        // Without a mesh this collider has nothing to touch with until Slab is assigned. All three
        // colliders sit on one object, and each case changes just one of them.
        probe.AddComponent<MeshCollider>();
        var log = probe.AddComponent<EventLog>();
        f.Scene.Add(probe, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        f.Steps(5);
        Assert.Empty(log.Events);

        // The probe stands at y = 0.5, so a sphere radius of 3 reaches 3.5, a capsule height of 8
        // reaches 4.5 and the slab reaches 3.5, each past the lid's underside.
        grow(probe);
        f.Steps(2);

        Assert.True(new[] { "trigger-enter:lid" }.SequenceEqual(log.Events), $"{way}: {string.Join(", ", log.Events)}");
    }

    [Fact]
    public void ABodyAddedToAStillColliderMakesItsOverlapsCountAndRemovingItEndsThem()
    {
        var f = new PhysicsFixture();
        var (a, _) = f.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        f.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, trigger: true);
        var log = a.AddComponent<EventLog>();
        f.Steps(3);
        Assert.Empty(log.Events); // two colliders without a body never meet

        // Neither box moves: a overlaps b from x = 0 to 0.5 all along. The new body alone must
        // make the pair count, and a kinematic one is enough.
        var body = a.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = true });
        f.Steps(2);
        Assert.Equal(new[] { "trigger-enter:b" }, log.Events);

        // Destroys only the body component. The boxes still overlap, yet the pair must end with an
        // exit event.
        f.Scene.Destroy(body);
        f.Steps(2);
        Assert.Equal(new[] { "trigger-enter:b", "trigger-exit:b" }, log.Events);
    }

    // Everything here stays inside the grid cell that spans x from 0 to 2, so only the move itself can be noticed.
    public static TheoryData<string, Action<EngineScene, GameObject>> WaysABoxComesCloserWithinItsCell => new()
    {
        { "moved", (_, box) => box.Transform.Position = new Vector3(0.85f, 0.5f, 0.5f) },
        {
            "given a body and driven", (scene, box) =>
            {
                var body = box.AddComponent(new Rigidbody { UseGravity = false, FreezeRotation = true });
                // One step with the body still at rest, so that the movement begins from a
                // collider the world already knows as still.
                scene.Step(0.02f);
                body.Velocity = new Vector3(-20f, 0f, 0f); // 0.4 a step: from 1.7 to 0.9 in two steps
                // This is the first of the two driven steps; the second is the test's own. Here
                // the box is at 1.3 with its left side at 1.2, still clear of the capsule, which
                // ends at 0.8.
                scene.Step(0.02f);
            }
        },
    };

    [Theory]
    [MemberData(nameof(WaysABoxComesCloserWithinItsCell))]
    public void AStillColliderThatComesCloserWithinItsGridCellIsMetWhereItNowStands(string way, Action<EngineScene, GameObject> bringCloser)
    {
        var f = new PhysicsFixture();
        // The capsule spans x from 0.2 to 0.8 and the box starts at 1.6, so both lie in the same
        // cell without touching.
        var (player, _, _) = f.Character("player", new Vector3(0.5f, 0f, 0.5f));
        var log = player.AddComponent<EventLog>();
        var (box, _) = f.Box("box", new Vector3(1.7f, 0.5f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        f.Steps(3);
        Assert.Empty(log.Events);

        bringCloser(f.Scene, box);
        f.Steps(1);

        Assert.True(new[] { "trigger-enter:box" }.SequenceEqual(log.Events), $"{way}: {string.Join(", ", log.Events)}");
    }

    [Fact]
    public void ABodyMovedWhileItsDetectionWasOffIsFoundWhereItStandsWhenSwitchedBackOn()
    {
        var f = new PhysicsFixture();
        var (player, rigidbody, _) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        f.Box("gate", new Vector3(5f, 0.5f, 0f), Vector3.One, trigger: true);
        f.Steps(2);

        rigidbody.DetectCollisions = false;
        f.Steps(1);
        // Moved into the gate while detection is off, so nothing may be reported yet. Once it is
        // back on, a single step has to find the body here and not at its old place.
        player.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Steps(2);
        Assert.Empty(log.Events);

        rigidbody.DetectCollisions = true;
        f.Steps(1);
        Assert.Equal(new[] { "trigger-enter:gate" }, log.Events);
    }

    [Theory]
    [InlineData(1.995f, 2.0f)] // the body's last grid cell ends where the wall's first begins
    [InlineData(-2.005f, -2.0f)]
    public void ShapesCloserThanTheContactOffsetTouchAcrossAGridCellBoundary(float bodyRight, float wallLeft)
    {
        var f = new PhysicsFixture();
        // The arguments name the facing sides, so the radius 0.3 and the wall's half width 0.25
        // are added to get the centres. The gap is 0.005 in both rows: the shapes do not overlap,
        // and the contact has to come from the offset.
        var (player, _, _) = f.Character("player", new Vector3(bodyRight - 0.3f, 0f, 0.5f));
        var log = player.AddComponent<EventLog>();
        f.Box("wall", new Vector3(wallLeft + 0.25f, 0.6f, 0.5f), new Vector3(0.5f, 1f, 0.5f));
        f.Steps(2);

        Assert.Equal(new[] { "contact-enter:wall" }, log.Events);
    }

    [Fact]
    public void AnEmptyCellABodyWatchesStillTellsItOfANewcomerAfterManyEmptyCellsWereLetGo()
    {
        var f = new PhysicsFixture();
        // The capsule ends 0.005 short of x = 2, so the cell beyond is watched but holds nothing.
        var (player, _, _) = f.Character("player", new Vector3(1.695f, 0f, 0.5f));
        var log = player.AddComponent<EventLog>();
        f.Steps(2);

        var far = new List<GameObject>();
        for (var i = 0; i < 400; i++) far.Add(f.Box("far" + i, new Vector3(100f + i * 3f, 0.5f, 50f), Vector3.One).Object);
        // The boxes must go through a step to get their cells before they are destroyed; standing
        // 3 apart, they spread over many cells.
        f.Steps(1);
        foreach (var o in far) f.Scene.Destroy(o);
        f.Steps(3);
        // The upper bound shows that the emptied cells were dropped, while the character still
        // needs at least one.
        Assert.InRange(f.World.KeptCellCount, 1, 40);

        // The wall's left side is at x = 2, inside the empty cell the character watches and 0.005
        // from its capsule. Had the clean-up cut the link between that cell and the resting body,
        // no contact would be reported.
        f.Box("wall", new Vector3(2.25f, 0.6f, 0.5f), new Vector3(0.5f, 1f, 0.5f));
        f.Steps(1);

        Assert.Equal(new[] { "contact-enter:wall" }, log.Events);
    }

    /// <summary>A mesh whose bounds reach from y = -0.5 up to y = 3.</summary>
    private static Mesh Slab()
    {
        // The first two points are opposite corners and set the bounds by themselves; the third
        // lies within them and only completes the triangle.
        var positions = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 3f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f) };
        var colors = new[] { Color.White, Color.White, Color.White };
        return new Mesh("slab", positions, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, colors, new[] { 0, 1, 2 });
    }
}
