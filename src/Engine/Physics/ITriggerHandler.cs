namespace Timberstead.Engine.Physics;

/// <summary>Implemented by components that hear trigger volumes begin and end overlapping their object's colliders.</summary>
public interface ITriggerHandler
{
    /// <summary>An overlap with a trigger volume (or, on a trigger, with another collider) began.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>That overlap ended, for whatever reason: moved apart, switched off, destroyed or no longer detected.</summary>
    void OnTriggerExit(Collider other);
}
