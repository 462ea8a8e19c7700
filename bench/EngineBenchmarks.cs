/*
 * Times three parts of the engine apart from the game: a collision step, a frame of tweens and a
 * frame of animators. In each class the global setup builds the world and runs it for a while, and
 * the benchmark method then advances that same world by one step. Nothing is rebuilt between
 * invocations, so each one carries on from the state the last one left. The work per step
 * therefore has to stay level however often it is called, which is why the tweens loop and the
 * figures keep switching states.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;

namespace Timberstead.Bench;

/// <summary>One collision step over a <see cref="CollisionField"/> of 100 to 10,000 colliders.</summary>
[MemoryDiagnoser]
public class CollisionStepBenchmarks
{
    private CollisionField _field = null!;

    /// <summary>
    /// BenchmarkDotNet sets this before the setup runs, so each value gets its own field; 1000
    /// gives 200 moving bodies, 300 triggers and 500 solid boxes.
    /// </summary>
    [Params(100, 1000, 10000)]
    public int Colliders;

    [GlobalSetup]
    public void SetUp() => _field = new CollisionField(Colliders);

    [Benchmark]
    public void CollisionStep() => _field.Step();
}

/// <summary>A frame of a scene whose only work is 1,000 running tweens: positions, scales, numbers, a shake and sequences.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    public const int Tweens = 1000;
    private Scene _scene = null!;

    private sealed class Gauge
    {
        public float Value;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new Scene(seed: 1);
        var tweens = _scene.Service<TweenSystem>();
        var gauges = new Gauge[100];
        for (var i = 0; i < gauges.Length; i++) gauges[i] = new Gauge();
        var objects = new List<Transform>();
        for (var i = 0; i < 300; i++)
        {
            var o = new GameObject("t" + i);
            _scene.Add(o);
            objects.Add(o.Transform);
        }

        var started = 0;
        // Counts tweens, not passes: five passes start six, since a sequence holds two. After 830
        // passes 996 are started, and the next four bring it to exactly 1,000.
        for (var i = 0; started < Tweens; i++)
        {
            // 300 is a multiple of five, so an object meets the same case each time round: object
            // 5 comes up at passes 5, 305 and 605, always for a position tween.
            var t = objects[i % objects.Count];
            // Seven lengths from 0.5 to 2 seconds, so the loops don't all turn over on the same
            // frame.
            var seconds = 0.5f + i % 7 * 0.25f;
            switch (i % 5)
            {
                case 0:
                    tweens.Position(t, new Vector3(i % 11, 1f, i % 13), seconds).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    tweens.LocalScale(t, 1.5f, seconds).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    // The gauge is handed to both lambdas as an argument, so they capture nothing
                    // and can be static.
                    tweens.Float(gauges[i % gauges.Length], static g => g.Value, static (g, v) => g.Value = v, 10f, seconds).SetLoops(-1);
                    break;
                case 3:
                    tweens.ShakeRotation(t, seconds, 10f).SetLoops(-1);
                    break;
                default:
                    tweens.Sequence()
                        .Append(tweens.LocalPositionY(t, 2f, seconds))
                        .Join(tweens.LocalRotation(t, new Vector3(0f, 90f, 0f), seconds))
                        .SetLoops(-1, LoopType.Yoyo);
                    started += 2;
                    continue;
            }

            started++;
        }

        // Long enough for every method on the frame's path to reach its final compiled form before the measurement (a
        // frame measured alone allocates nothing from the first; the runtime's recompiling shows up as a stray byte).
        for (var i = 0; i < 30000; i++) _scene.Step(1f / 60f);
    }

    [Benchmark]
    public void ThousandTweensFrame() => _scene.Step(1f / 60f);
}

/// <summary>A frame of 200 animated three-bone figures walking a looped clip with foot events and a cross-fade every so often.</summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmarks
{
    public const int Animators = 200;
    private Scene _scene = null!;
    private readonly List<Animator> _animators = new();
    private int _frame;

    private sealed class FootListener : Component, IAnimationEventHandler
    {
        /// <summary>
        /// A sum of event parameters, not a count: the walk's two events carry 1 and 2, so a full
        /// cycle adds 3.
        /// </summary>
        public int Steps;

        public void OnAnimationEvent(in AnimationEvent animationEvent) => Steps += animationEvent.IntParameter;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new Scene(seed: 1);
        var walk = new AnimationClip("Walk", 0.8f, ["Hips", "LeftLeg", "RightLeg"], static (t, pose) =>
        {
            var swing = MathF.Sin(t * MathF.Tau) * 0.5f;
            pose[0].Position = new Vector3(0f, 1f + 0.05f * MathF.Abs(swing), 0f);
            // The legs take opposite angles, at most half a radian either way.
            pose[1].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            pose[2].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        });
        walk.AddEventAtFraction(0.25f, "FeetTouch", 1).AddEventAtFraction(0.75f, "FeetTouch", 2);
        var idle = new AnimationClip("Idle", 1.2f, ["Hips"], static (t, pose) => pose[0].Position = new Vector3(0f, 1f + 0.02f * MathF.Sin(t * MathF.Tau), 0f));
        var controller = new AnimatorController("Figure");
        controller.AddState("Walk", walk);
        controller.AddState("Idle", idle);
        for (var i = 0; i < Animators; i++)
        {
            var body = new GameObject("figure" + i);
            var hips = new GameObject("Hips", body.Transform);
            _ = new GameObject("LeftLeg", hips.Transform);
            _ = new GameObject("RightLeg", hips.Transform);
            var animator = body.AddComponent<Animator>();
            animator.Controller = controller;
            body.AddComponent<FootListener>();
            _scene.Add(body, new Vector3(i % 20, 0f, i / 20), Quaternion.Identity);
            // Staggers the starting points so the figures are out of step: figure 3 starts at
            // 0.11.
            animator.Play("Walk", i * 0.37f % 1f);
            _animators.Add(animator);
        }

        // Two simulated seconds, enough for four rounds of cross-fades, at frames 30, 60, 90 and
        // 120.
        for (var i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void TwoHundredAnimatorsFrame() => Frame();

    private void Frame()
    {
        // Every half second one figure in ten changes step, so cross-fades run alongside the loops.
        if (++_frame % 30 == 0)
        {
            // Frame 30 picks figures 1, 11, 21 and so on, twenty in all; frame 300 comes back to
            // figure 0. A figure's turn returns after 300 frames, long after its 0.2 second fade.
            for (var i = _frame / 30 % 10; i < _animators.Count; i += 10)
            {
                var a = _animators[i];
                a.CrossFade(a.CurrentStateName == "Walk" ? "Idle" : "Walk", 0.2f);
            }
        }

        _scene.Step(1f / 60f);
    }
}
