using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Look;

/// <summary>Spins its object in its own local space at eulerAngles × speed degrees per second about each local axis.</summary>
public sealed class Rotate : Component
{
    public float speed;
    public System.Numerics.Vector3 eulerAngles;

    protected override void Update()
    {
        var step = eulerAngles * (speed * Time.DeltaTime);
        if (step == System.Numerics.Vector3.Zero) return;
        Transform.LocalRotation = System.Numerics.Quaternion.Normalize(Transform.LocalRotation * Rotations.FromEuler(step));
    }
}
