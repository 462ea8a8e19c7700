using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Physics;

/// <summary>The other side of a solid contact.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Rigidbody? rigidbody)
    {
        Collider = collider;
        Rigidbody = rigidbody;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The body the other collider belonged to when the contact was found, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;
}
