using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Physics;

/// <summary>Writes down every trigger and contact event its object hears, as "kind:other".</summary>
internal sealed class EventLog : Component, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Events = new();

    public Action<Collider>? OnEnter;

    public void OnTriggerEnter(Collider other)
    {
        Events.Add($"trigger-enter:{other.GameObject.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Events.Add($"trigger-exit:{other.GameObject.Name}");

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add($"contact-enter:{collision.GameObject.Name}");
        OnEnter?.Invoke(collision.Collider);
    }

    public void OnCollisionExit(Collision collision) => Events.Add($"contact-exit:{collision.GameObject.Name}");

    public int Count(string e) => Events.Count(x => x == e);
}

/// <summary>A scene with helpers to place bodies and colliders and to run physics steps.</summary>
internal sealed class PhysicsFixture
{
    public readonly EngineScene Scene = new();

    public PhysicsWorld World => Scene.Service<PhysicsWorld>();

    /// <summary>A character-like body: a capsule of radius 0.3 and height 1.2 with its feet at the object's origin.</summary>
    public (GameObject Body, Rigidbody Rigidbody, CapsuleCollider Capsule) Character(string name, Vector3 feet, bool useGravity = false)
    {
        var o = new GameObject(name);
        var body = o.AddComponent(new Rigidbody { UseGravity = useGravity, FreezeRotation = true });
        var capsule = o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.2f, Center = new Vector3(0f, 0.6f, 0f) });
        Scene.Add(o, feet, Quaternion.Identity);
        return (o, body, capsule);
    }

    public (GameObject Object, BoxCollider Box) Box(string name, Vector3 center, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var o = new GameObject(name);
        var box = o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        Scene.Add(o, center, rotation ?? Quaternion.Identity);
        return (o, box);
    }

    /// <summary>A ground plate whose top face is at height 0.</summary>
    public GameObject Ground(float width = 40f) => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, width)).Object;

    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) Scene.Step(0.02f);
    }
}
