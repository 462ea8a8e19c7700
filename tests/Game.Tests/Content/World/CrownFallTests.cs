/*
 * Tests how a felled tree's crown falls, in two ways: CrownFall.AngleAt is sampled directly as a
 * function of seconds, and a real tree is run in a GameScene. FellTree builds that scene and
 * switches on the tree's "up" child, which starts the fall, so it must happen before any time is
 * run. The scene tests then read the tilt as the angle between the child's up axis and world up.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Content.World;

public sealed class CrownFallTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(CrownFall.FallTime, CrownFall.LyingAngle)]
    [InlineData(CrownFall.FallTime + CrownFall.SettleTime, CrownFall.LyingAngle)]
    [InlineData(30f, CrownFall.LyingAngle)]
    public void TheCrownStartsUprightAndComesToRestLying(float seconds, float degrees) =>
        Assert.Equal(degrees, CrownFall.AngleAt(seconds), 3);

    /// <summary>
    /// Samples are evenly spaced, so a larger angle gain at each one means a higher speed. Both
    /// trackers start at zero, so the first gain must already be positive.
    /// </summary>
    [Fact]
    public void TheFallGathersSpeedUntilTheCrownLands()
    {
        var previousStep = 0f;
        var previous = 0f;
        for (var t = 0.05f; t < CrownFall.FallTime; t += 0.05f)
        {
            var angle = CrownFall.AngleAt(t);
            Assert.True(angle - previous > previousStep, $"the fall slowed at {t} s");
            previousStep = angle - previous;
            previous = angle;
        }
    }

    /// <summary>A real tree template in a game scene, its crown switched on as a felling does.</summary>
    private static (GameScene Game, Transform Up) FellTree(float yaw)
    {
        var game = new GameScene();
        var tree = NodeTemplates.Tree("Tree", TreeShape.Round, 11);
        game.Scene.Add(tree, new Vector3(2f, 0f, 3f), Engine.Mathematics.Rotations.Yaw(yaw));
        game.Step(2);
        var up = tree.Transform.Find("up")!;
        up.GameObject.SetActive(true);
        return (game, up);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(137f)]
    public void ASwitchedOnCrownTipsOverAcrossTheScreenAboutItsCut(float yaw)
    {
        var (game, up) = FellTree(yaw);
        // Taken while the crown is still upright, so the last assert can show that this point
        // stayed put to within 0.01.
        var hinge = up.TransformPoint(new Vector3(0f, NodeArt.CutHeight, 0f));
        game.RunSeconds(CrownFall.FallTime + CrownFall.SettleTime + 0.2f);

        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN; the clamp prevents that.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(CrownFall.LyingAngle, tilt, 1);
        // Whatever the tree's own turn, it falls toward the screen's left or right (world x), not toward the camera.
        Assert.True(MathF.Abs(up.Up.X) > 0.9f, $"fell along {up.Up}");
        Assert.Equal(hinge, up.TransformPoint(new Vector3(0f, NodeArt.CutHeight, 0f)), new Vector3Comparer(0.01f));
    }

    [Fact]
    public void ACrownPutBackUprightFallsAgainFromTheStartWhenSwitchedOnAgain()
    {
        var (game, up) = FellTree(0f);
        game.RunSeconds(1f);
        up.GameObject.SetActive(false);
        // The pose is reset by hand while the crown is off, so a tilt above 2 degrees after one
        // step would mean the earlier second of falling was carried over.
        up.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        up.GameObject.SetActive(true);
        game.Step();

        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, 0f, 2f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance must share a hash code, and only a constant guarantees that for
        /// a distance-based equality.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
