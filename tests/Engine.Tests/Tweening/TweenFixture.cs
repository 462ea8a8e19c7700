/*
 * Supplies the scene, tween service and value holders that the tween tests share. `Step` advances
 * time through `Scene.Step`, so tweens run as part of a scene frame and are not driven directly.
 * Tests then read a `Box` or the transform, comparing vectors through `Approx`.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Tweening;

/// <summary>A scene with its tween service and one object, stepped at a fixed frame time of 0.1 s.</summary>
internal sealed class TweenFixture
{
    public const float Frame = 0.1f;

    public TweenFixture(int seed = 7)
    {
        Scene = new EngineScene(seed);
        Tweens = TweenSystem.Of(Scene);
        Object = new GameObject("box");
        Scene.Add(Object);
    }

    public EngineScene Scene { get; }

    public TweenSystem Tweens { get; }

    public GameObject Object { get; }

    public Transform Transform => Object.Transform;

    public void Step(int frames = 1, float frame = Frame)
    {
        for (var i = 0; i < frames; i++) Scene.Step(frame);
    }

    /// <summary>
    /// With a linear ease the expected value is simple arithmetic: 0 to 10 over 1 s stands at 3
    /// after three frames.
    /// </summary>
    public Tween Linear(Box box, float to, float seconds) =>
        Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, to, seconds).SetEase(Ease.Linear);
}

/// <summary>A plain holder of values for getter and setter tweens.</summary>
internal sealed class Box
{
    public float Value;
    /// <summary>
    /// Set where a static callback must reach the service, as it cannot capture it.
    /// </summary>
    public TweenSystem? Tweens;
    public int Count;
    public Color Tint = Color.White;
    public readonly List<string> Calls = new();

    public static void Record(Box b, string what) => b.Calls.Add(what);
}

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
