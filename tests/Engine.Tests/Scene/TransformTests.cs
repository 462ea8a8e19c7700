/*
 * Checks the pose arithmetic of Transform and Rotations, and how each scene counts changes to its
 * hierarchy. The expected values fix the conventions: angles are in degrees, forward is +Z, a yaw
 * of 90 turns it to +X, and a parent's pose is applied after the child's local one. Vectors are
 * compared through Near because rotated results are rarely exact.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void YawOfNinetyFacesPlusX()
    {
        var o = new GameObject("o");
        o.Transform.LocalRotation = Rotations.Yaw(90);
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void ChildWorldPoseComposesParentAfterChild()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = Rotations.Yaw(90);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.Transform.LocalRotation = Rotations.FromEuler(30, 0, 0);

        // The parent's yaw turns the child's local (0, 0, 2) into (2, 0, 0), and the parent's own
        // (1, 0, 0) makes it (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        var euler = child.Transform.EulerAngles;
        Assert.Equal(30f, euler.X, 3);
        Assert.Equal(90f, euler.Y, 3);
    }

    /// <summary>
    /// The cases keep x away from 90, where yaw and roll turn about the same axis and the three
    /// angles can no longer be told apart. Angles must come back in the form given, 300 and not
    /// -60.
    /// </summary>
    [Theory]
    [InlineData(20f, 135f, 0f)]
    [InlineData(10f, 300f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void TiltAboutXComesBeforeTheTurnAboutY()
    {
        // A tilt of 90 about x points forward straight down whatever the yaw; the yaw then turns the up axis.
        var q = Rotations.FromEuler(90, 90, 0);
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsOrResetsTheWorldPose(bool keep)
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var o = new GameObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.SetParent(parent.Transform, keep);
        // With keep the world position stays at (1, 2, 3). Without it (1, 2, 3) remains the local
        // position and the parent's (5, 0, 0) is added, giving (6, 2, 3).
        Near(keep ? new Vector3(1, 2, 3) : new Vector3(6, 2, 3), o.Transform.Position);
    }

    [Fact]
    public void LookAtTurnsForwardTowardThePoint()
    {
        var o = new GameObject("o");
        o.Transform.LookAt(new Vector3(-3, 0, 0));
        Near(-Vector3.UnitX, o.Transform.Forward);
        Assert.Equal(270f, Rotations.YawOf(o.Transform.Rotation), 3);
    }

    [Fact]
    public void EachSceneCountsItsOwnHierarchyChanges()
    {
        var a = new Timberstead.Engine.Scene.Scene();
        var b = new Timberstead.Engine.Scene.Scene();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        a.Add(parent);
        a.Add(child);
        var other = b.Add(new GameObject("Other"));
        // Read after the three objects are in, because adding an object raises the count as well.
        var before = (A: a.HierarchyVersion, B: b.HierarchyVersion);

        child.Transform.SetParent(parent.Transform);
        var afterParent = a.HierarchyVersion;
        child.AddComponent<Marker>();
        var afterComponent = a.HierarchyVersion;
        a.Add(new GameObject("Late"));

        Assert.True(afterParent > before.A);
        Assert.True(afterComponent > afterParent);
        Assert.True(a.HierarchyVersion > afterComponent);
        // Only a was changed since the first reading; a counter shared between scenes would fail
        // here.
        Assert.Equal(before.B, b.HierarchyVersion);
        Assert.Equal(a.HierarchyVersion, child.Transform.HierarchyVersion);
        Assert.Equal(b.HierarchyVersion, other.Transform.HierarchyVersion);
    }

    private sealed class Marker : Component
    {
    }
}
