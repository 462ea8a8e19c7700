using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Animation;

/// <summary>Receives events and keeps what it was told; ignores nothing.</summary>
internal sealed class EventLog : Component, IAnimationEventHandler
{
    public readonly List<(string Name, int Int, string Text, float At)> Received = new();
    public Action<AnimationEvent>? OnEvent;

    public void OnAnimationEvent(in AnimationEvent e)
    {
        Received.Add((e.Name, e.IntParameter, e.StringParameter, e.Time));
        OnEvent?.Invoke(e);
    }

    public int Count(string name) => Received.Count(r => r.Name == name);
}

/// <summary>A rig "Body" with the bones "Arm" and "Leg" below it and an animator on the body.</summary>
internal sealed class Rig
{
    public readonly EngineScene Scene = new();
    public readonly GameObject Body;
    public readonly Transform Arm;
    public readonly Transform Leg;
    public readonly Animator Animator;
    public readonly EventLog Events;

    public Rig(AnimatorController controller)
    {
        Body = new GameObject("Body");
        var hips = new GameObject("Hips", Body.Transform);
        Arm = new GameObject("Arm", hips.Transform).Transform;
        Leg = new GameObject("Leg", hips.Transform).Transform;
        Arm.LocalPosition = new Vector3(0, 5, 0);
        Leg.LocalPosition = new Vector3(0, -5, 0);
        Animator = Body.AddComponent<Animator>();
        Animator.Controller = controller;
        Events = Body.AddComponent<EventLog>();
        Scene.Add(Body);
    }

    public void Step(float dt = 0.05f, int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Step(dt);
    }

    /// <summary>A clip that holds one bone at a fixed local x.</summary>
    public static AnimationClip Hold(string name, string bone, float x, float length = 1f)
        => new(name, length, new[] { bone }, (_, pose) => pose[0].Position = new Vector3(x, 0, 0));

    /// <summary>A clip that moves one bone's local x from 0 to 1 over the clip.</summary>
    public static AnimationClip Sweep(string name, string bone, float length = 1f)
        => new(name, length, new[] { bone }, (t, pose) => pose[0].Position = new Vector3(t, 0, 0));
}
