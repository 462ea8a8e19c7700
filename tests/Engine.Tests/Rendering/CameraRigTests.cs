/*
 * Drives a virtual camera through whole scene frames and checks where the main camera ends up. A
 * fixture builds a scene with a target, a tagged camera and a rig that carries both the virtual
 * camera and its noise; a test then moves the target, calls Step and reads the pose of the camera
 * object, not of the rig. The first Step matters in the damping test, because it uses up the
 * initial snap. The shake bounds are checked on a noise component alone, advanced by hand without
 * a scene.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Rendering;

public class CameraRigTests
{
    /// <summary>
    /// The rig follows and looks at the same target, so with zero damping the expected camera
    /// position is simply target position plus (0, 10, -8).
    /// </summary>
    private sealed class Fixture
    {
        public readonly EngineScene Scene = new();
        public readonly GameObject Target = new("target");
        public readonly GameObject Eye = new("camera") { Tag = Camera.MainCameraTag };
        public readonly VirtualCamera Rig;
        public readonly CameraNoise Noise;

        public Fixture(float amplitude = 0f, Vector3 damping = default)
        {
            Eye.AddComponent<Camera>();
            var rig = new GameObject("vcam");
            Rig = rig.AddComponent(new VirtualCamera { Follow = Target.Transform, LookAt = Target.Transform, FollowOffset = new Vector3(0, 10, -8), Damping = damping });
            Noise = rig.AddComponent(new CameraNoise { AmplitudeGain = amplitude });
            Scene.Add(Target);
            Scene.Add(Eye);
            Scene.Add(rig);
        }
    }

    [Fact]
    public void TheFirstFrameSnapsTheMainCameraToTheFollowPointLookingAtTheTarget()
    {
        // Damping is set on purpose: a first frame that eased instead of snapping would stop short
        // of (3, 0, 4) + (0, 10, -8) = (3, 10, -4).
        var f = new Fixture(damping: new Vector3(1, 1, 1));
        f.Target.Transform.Position = new Vector3(3, 0, 4);
        f.Scene.Step(1f / 60f);
        Assert.Equal(new Vector3(3, 10, -4), f.Eye.Transform.Position);
        var toTarget = Vector3.Normalize(f.Target.Transform.Position - f.Eye.Transform.Position);
        Assert.True(Vector3.Dot(f.Eye.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void DampingClosesMostOfTheGapWithinTheDampingTime()
    {
        var f = new Fixture(damping: new Vector3(0.5f, 0.5f, 0.5f));
        // This step spends the snap at the old target position, so the jump to x = 10 below has to
        // be damped.
        f.Scene.Step(1f / 60f);
        f.Target.Transform.Position = new Vector3(10, 0, 0);
        f.Scene.Step(1f / 60f);
        var early = f.Eye.Transform.Position.X;
        Assert.InRange(early, 0.1f, 5f);
        // Thirty more frames bring the time since the jump to 31/60, about 0.52 s, just past the
        // 0.5 s damping time, by when at least 94% of the gap must be closed.
        for (var i = 0; i < 30; i++) f.Scene.Step(1f / 60f);
        Assert.InRange(f.Eye.Transform.Position.X, 9.4f, 10f);
    }

    [Fact]
    public void NoiseAtZeroAmplitudeLeavesTheCameraStill()
    {
        var f = new Fixture(amplitude: 0f);
        // A raised frequency shows that amplitude alone decides whether there is any shake.
        f.Noise.FrequencyGain = 5f;
        f.Scene.Step(1f / 60f);
        var pose = (f.Eye.Transform.Position, f.Eye.Transform.Rotation);
        for (var i = 0; i < 20; i++) f.Scene.Step(1f / 60f);
        Assert.Equal(pose, (f.Eye.Transform.Position, f.Eye.Transform.Rotation));
    }

    [Fact]
    public void NoiseShakesSmoothlyWithinItsAmplitude()
    {
        // The gain of 2 times the position amplitude of 0.5 gives the bound of 1 per axis asserted
        // below.
        var noise = new CameraNoise { AmplitudeGain = 2f, FrequencyGain = 1f, PositionAmplitude = new Vector3(0.5f), Frequency = 2f };
        var previous = Vector3.Zero;
        var moved = false;
        for (var i = 0; i < 300; i++)
        {
            noise.Advance(1f / 60f);
            noise.Evaluate(out var offset, out _);
            Assert.True(MathF.Abs(offset.X) <= 1f && MathF.Abs(offset.Y) <= 1f && MathF.Abs(offset.Z) <= 1f);
            if (i > 0) Assert.True(Vector3.Distance(offset, previous) < 0.2f, "noise must not jump between frames");
            // Without this, noise stuck at zero would satisfy both the bound and the smoothness
            // check.
            moved |= offset != previous;
            previous = offset;
        }

        Assert.True(moved);
    }

    [Fact]
    public void ADestroyedMainCameraIsReplacedByTheNextOneTagged()
    {
        var f = new Fixture();
        f.Scene.Step(1f / 60f);
        f.Scene.Destroy(f.Eye);
        // Destroyed objects leave at the end of a frame, so this step removes the old camera
        // before its replacement is added.
        f.Scene.Step(1f / 60f);
        var second = new GameObject("camera2") { Tag = Camera.MainCameraTag };
        second.AddComponent<Camera>();
        f.Scene.Add(second);
        f.Target.Transform.Position = new Vector3(1, 0, 0);
        f.Rig.Snap();
        f.Scene.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 10, -8), second.Transform.Position);
    }
}
