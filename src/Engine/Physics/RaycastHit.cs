using System.Numerics;

namespace Timberstead.Engine.Physics;

/// <summary>One collider met by a ray: where, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    /// <summary>The object of the collider that was hit.</summary>
    public Scene.GameObject GameObject => Collider.GameObject;
}
