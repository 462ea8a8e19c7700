/*
 * Grows a small row of child objects under a parent that carries a TreeSwinger, and checks the
 * rotation and the drawn values it gives them. Forest resets the game statics, applies a test's
 * settings and only then puts the parent in a scene with a fixed seed. The tests step that scene,
 * mostly in frames of a sixtieth of a second, and read sway.trees, whose entries hold a tree and
 * the speed, amplitude and direction drawn for it.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Nodes;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Nodes;

public sealed class TreeSwingerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The settings run before scene.Add, so they are in place when the component joins the scene;
    /// a later change needs OnValidate, as the last but one test shows.
    /// </summary>
    private static (Scene Scene, TreeSwinger Sway) Forest(int trees, Action<TreeSwinger> settings)
    {
        GameStatics.Reset();
        var scene = new Scene(seed: 3);
        var forest = new GameObject("Forest");
        for (var i = 0; i < trees; i++) new GameObject($"Tree{i}", forest.Transform).Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
        var sway = forest.AddComponent<TreeSwinger>();
        settings(sway);
        scene.Add(forest);
        return (scene, sway);
    }

    /// <summary>
    /// Leaves the speed and direction spreads alone and makes the amplitude spreads tiny, so a
    /// tree's X amplitude lies within 0.001 of 10 degrees.
    /// </summary>
    private static void Gentle(TreeSwinger s)
    {
        s.swingSpeedX = 1.5f;
        s.swingMaxAngleX = 10f;
        s.swingMaxAngleRandomnessX = 0.001f;
        s.swingSpeedY = 0.8f;
        s.swingMaxAngleY = 30f;
        s.swingMaxAngleRandomnessY = 0.001f;
        s.direction = 60f;
    }

    [Fact]
    public void WithoutRandomnessEveryTreeSwaysInStep()
    {
        var (scene, sway) = Forest(4, s =>
        {
            Gentle(s);
            s.swingMaxAngleRandomnessX = 0f;
            s.swingMaxAngleRandomnessY = 0f;
        });
        // 37 frames are about 0.62 s, well away from the upright pose at time zero.
        for (var i = 0; i < 37; i++) scene.Step(Frame);

        Assert.Equal(4, sway.trees.Count);
        var first = sway.trees[0].tree.Rotation;
        Assert.All(sway.trees, t => Assert.True(Quaternion.Dot(first, t.tree.Rotation) > 0.99999f));
    }

    [Fact]
    public void WithoutYSwingingATreeHoldsItsDirectionAndTiltsWithinItsAmplitude()
    {
        var (scene, sway) = Forest(3, s =>
        {
            Gentle(s);
            s.directionRandomness = 20f;
        });
        var maxTilt = 0f;
        for (var i = 0; i < 300; i++)
        {
            scene.Step(Frame);
            foreach (var t in sway.trees)
            {
                var euler = Rotations.ToEuler(t.tree.Rotation);
                Assert.Equal(Rotations.Wrap(t.direction), Rotations.Wrap(euler.Y), 2);
                // Turns an angle near a full circle into a small tilt: 350 + 180 = 530 wraps to
                // 170, and less 180 that is -10, so the tilt is 10.
                var tilt = MathF.Abs(Rotations.Wrap(euler.X + 180f) - 180f);
                Assert.True(tilt <= MathF.Abs(t.maxAngleX) + 1e-3f);
                maxTilt = MathF.Max(maxTilt, tilt);
            }
        }

        // The upper bound alone would pass for a tree that never moves, so the sway must also come
        // near its 10 degrees within the 5 seconds.
        Assert.True(maxTilt > 9f);
    }

    [Fact]
    public void WithYSwingingTheDirectionPlaysNoPart()
    {
        // Builds a new scene per call with the same seed, which leaves the direction as the one
        // difference between the two results.
        Quaternion After(float direction)
        {
            var (scene, sway) = Forest(1, s =>
            {
                Gentle(s);
                s.enableYAxisSwinging = true;
                s.direction = direction;
            });
            for (var i = 0; i < 50; i++) scene.Step(Frame);
            return sway.trees[0].tree.Rotation;
        }

        Assert.True(Quaternion.Dot(After(0f), After(170f)) > 0.99999f);
    }

    [Fact]
    public void AtTimeZeroEveryTreeStandsUpright()
    {
        var (_, sway) = Forest(2, Gentle);
        var scene = sway.Scene;
        // A step of zero length updates the trees without moving time on.
        scene.Step(0f);
        Assert.All(sway.trees, t => Assert.Equal(0f, Rotations.ToEuler(t.tree.Rotation).X, 3));
    }

    [Fact]
    public void DrawnValuesStayWithinTheirSpreadsAndChildrenAddedLaterAreNotSwayed()
    {
        var (scene, sway) = Forest(20, s =>
        {
            Gentle(s);
            s.swingSpeedRandomnessX = 0.5f;
            s.swingMaxAngleRandomnessX = 3f;
            s.directionRandomness = 40f;
        });
        scene.Step(Frame);
        Assert.All(sway.trees, t =>
        {
            // The ranges are the setting plus or minus its spread: 1.5 ± 0.5, 10 ± 3 and 60 ± 40.
            Assert.InRange(t.speedX, 1f, 2f);
            Assert.InRange(t.maxAngleX, 7f, 13f);
            Assert.InRange(t.direction, 20f, 100f);
        });

        var late = new GameObject("Late", sway.Transform);
        scene.Step(Frame);
        Assert.Equal(20, sway.trees.Count);
        Assert.Equal(Quaternion.Identity, late.Transform.Rotation);
    }

    [Fact]
    public void ChangedSettingsStandTheTreesUprightAndDrawAgain()
    {
        var (scene, sway) = Forest(2, Gentle);
        for (var i = 0; i < 20; i++) scene.Step(Frame);
        sway.swingMaxAngleX = 1f;
        // No step follows, so OnValidate itself must both reset the rotations and draw the new
        // amplitude, 1 ± 0.001.
        sway.OnValidate();

        Assert.All(sway.trees, t =>
        {
            Assert.Equal(Quaternion.Identity, t.tree.Rotation);
            Assert.InRange(t.maxAngleX, 0.998f, 1.002f);
        });
    }

    [Fact]
    public void AParentWithoutChildrenSwaysNothing()
    {
        var (scene, sway) = Forest(0, Gentle);
        scene.Step(Frame);
        Assert.Empty(sway.trees);
    }
}
