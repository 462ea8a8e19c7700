using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Tweening;

/// <summary>A scene with its tween service and one object, stepped at a fixed frame time.</summary>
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
}

/// <summary>A plain value holder for getter and setter tweens.</summary>
internal sealed class Box
{
    public float Value;
    public Timberstead.Engine.Mathematics.Color Tint = Timberstead.Engine.Mathematics.Color.White;
    public readonly List<string> Log = new();
}
