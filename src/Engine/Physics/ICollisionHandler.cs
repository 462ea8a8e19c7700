namespace Timberstead.Engine.Physics;

/// <summary>Implemented by components that hear solid contacts of their object's colliders begin and end.</summary>
public interface ICollisionHandler
{
    /// <summary>A contact between two solid colliders began.</summary>
    void OnCollisionEnter(Collision collision);

    /// <summary>That contact ended, for whatever reason.</summary>
    void OnCollisionExit(Collision collision);
}
