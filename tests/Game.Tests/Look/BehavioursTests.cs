/*
 * Exercises small visual behaviours by stepping a bare scene frame by frame: spinning, facing the
 * camera, fading footprints, coin animation phases and delayed activation of children. One builds
 * a single object and puts it in a fresh scene, and Batched uses it to make a parent with
 * children. Time moves only through Step, so a frame count stands for an exact moment.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Look;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Look;

public sealed class BehavioursTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Resets the shared statics before making the scene, so nothing carries over from an earlier
    /// test. The object is fully built before it is added, so its components already have their
    /// settings when the scene takes it in.
    /// </summary>
    private static (Scene Scene, GameObject Object) One(Action<GameObject> build, int seed = 5)
    {
        GameStatics.Reset();
        var scene = new Scene(seed);
        var o = new GameObject("Thing");
        build(o);
        scene.Add(o);
        return (scene, o);
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 0f)]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 90f, 90f)]
    [InlineData(-1f, 0f, 90f, -90f)]
    [InlineData(0.5f, 0f, 180f, 90f)]
    public void RotateSpinsAtAnglesTimesSpeedPerSecond(float speed, float x, float y, float expectedYawAfterOneSecond)
    {
        var (scene, o) = One(g =>
        {
            var r = g.AddComponent<Rotate>();
            r.speed = speed;
            r.eulerAngles = new Vector3(x, y, 0f);
        });
        for (var i = 0; i < 60; i++) scene.Step(Frame);

        // Both angles are wrapped into the same range first, so -90 and 270 degrees count as
        // equal. The last row turns 0.5 × 180 = 90 degrees in its 60 frames.
        Assert.Equal(Rotations.Wrap(expectedYawAfterOneSecond), Rotations.Wrap(Rotations.YawOf(o.Transform.LocalRotation)), 1);
    }

    [Fact]
    public void FaceCameraTurnsItsBackToTheMainCamera()
    {
        var (scene, label) = One(g => g.AddComponent<FaceCamera>());
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        scene.Add(camera, new Vector3(0f, 10f, -10f), Quaternion.Identity);
        scene.Step(Frame);

        var toCamera = Vector3.Normalize(camera.Transform.Position - label.Transform.Position);
        // A dot product of -1 means that the label's forward direction points exactly away from
        // the camera.
        Assert.Equal(-1f, Vector3.Dot(label.Transform.Forward, toCamera), 3);
    }

    [Fact]
    public void AFootprintFadesItsOwnMaterialToClearOverThreeSeconds()
    {
        var shared = new Material("Footprint", Color.FromHex("#6B8F55"));
        var (scene, mark) = One(g =>
        {
            g.AddComponent<MeshRenderer>().Material = shared;
            g.AddComponent<FeetFadeOut>();
        });
        // 90 frames are 1.5 seconds, halfway through the fade, so the alpha must lie strictly
        // between its ends. The 95 frames further down bring the total to 185, just past three
        // seconds.
        for (var i = 0; i < 90; i++) scene.Step(Frame);
        var own = mark.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, own);
        Assert.InRange(own.Color.A, 0.01f, 0.99f);

        for (var i = 0; i < 95; i++) scene.Step(Frame);
        Assert.Equal(Color.Clear, own.Color);
        Assert.Equal(Color.FromHex("#6B8F55"), shared.Color);
    }

    [Fact]
    public void CoinsStartTheirAnimationAtRandomPhases()
    {
        var controller = new AnimatorController("Coin");
        controller.AddState(CoinAnimationController.StateName, new AnimationClip("CoinAnimation", 1f));
        // The default state is a different one, so finding the coin state later proves that the
        // component started it.
        controller.DefaultState = controller.AddState("Still", new AnimationClip("Still", 1f));
        GameStatics.Reset();
        var scene = new Scene(seed: 9);
        var coins = new List<Animator>();
        for (var i = 0; i < 6; i++)
        {
            var coin = new GameObject($"Coin{i}");
            var animator = coin.AddComponent<Animator>();
            animator.Controller = controller;
            coin.AddComponent<CoinAnimationController>();
            scene.Add(coin);
            coins.Add(animator);
        }

        scene.Step(Frame);
        Assert.All(coins, a => Assert.Equal(CoinAnimationController.StateName, a.CurrentStateName));
        // Six random phases rounded to hundredths may coincide by chance, so four different ones
        // are enough.
        Assert.True(coins.Select(a => MathF.Round(a.NormalizedTime % 1f, 2)).Distinct().Count() > 3);
    }

    private static (Scene Scene, GameObject Parent) Batched(int children, float delay)
    {
        return One(g =>
        {
            // The children must exist before the component is added, because it works on the
            // children of its own object.
            for (var i = 0; i < children; i++) _ = new GameObject($"Child{i}", g.Transform);
            g.AddComponent<DealyedActivation>().delay = delay;
        });
    }

    private static int ActiveChildren(GameObject parent) => parent.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    [Fact]
    public void WithADelayEveryChildComesOnTogetherAfterTheDelay()
    {
        var (scene, parent) = Batched(3, 1f);
        scene.Step(Frame);
        Assert.Equal(0, ActiveChildren(parent));
        // With the step above this makes 59 frames, just short of one second. Two more steps
        // follow rather than one, which leaves a frame of slack for rounding in the summed time.
        for (var i = 0; i < 58; i++) scene.Step(Frame);
        Assert.Equal(0, ActiveChildren(parent));
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Equal(3, ActiveChildren(parent));
    }

    [Fact]
    public void WithNoDelayOneRandomChildComesOnPerFrame()
    {
        var (scene, parent) = Batched(5, 0f);
        // The first step only switches the children off; they start to come on from the next one,
        // so the loop can expect exactly one more per frame.
        scene.Step(Frame);
        var order = new List<string>();
        for (var frame = 1; frame <= 5; frame++)
        {
            scene.Step(Frame);
            Assert.Equal(frame, ActiveChildren(parent));
            // Finds the child that came on this frame, as the active one not yet recorded.
            order.Add(parent.Transform.Children.First(c => c.GameObject.ActiveSelf && !order.Contains(c.GameObject.Name)).GameObject.Name);
        }

        Assert.Equal(5, order.Distinct().Count());
    }

    [Fact]
    public void WithoutChildrenTheRoutineEndsAtOnce()
    {
        var (scene, _) = Batched(0, 1f);
        var before = scene.Routines.Count;
        scene.Step(Frame);
        Assert.Equal(0, scene.Routines.Count - before);
    }

    /// <summary>
    /// The delay is divided by the frame time, rounded, multiplied by 200 and kept at 1 or more.
    /// Halves round to the even number: 0.375 / 0.25 = 1.5 and 0.625 / 0.25 = 2.5 both become 2,
    /// giving 400, while 0.5 becomes 0 and so gives 1. With a frame time of zero, no delay gives 1
    /// and a real delay gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 12000)]
    [InlineData(0f, 1f / 60f, 1)]
    [InlineData(0.375f, 0.25f, 400)]
    [InlineData(0.625f, 0.25f, 400)]
    [InlineData(1f / 120f, 1f / 60f, 1)]
    [InlineData(0.125f, 0.25f, 1)]
    [InlineData(0f, 0f, 1)]
    [InlineData(1f, 0f, int.MaxValue)]
    public void TheBatchIsTheFramesTheDelaySpansTimesTwoHundred(float delay, float frame, int expected)
    {
        Assert.Equal(expected, DealyedActivation.BatchSize(delay, frame));
    }
}
