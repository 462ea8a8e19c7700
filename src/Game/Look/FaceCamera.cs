using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Look;

/// <summary>Keeps its object's back to the main camera, so content drawn for a forward-facing reader reads correctly.</summary>
public sealed class FaceCamera : Component
{
    private static readonly System.Numerics.Quaternion HalfTurn = Rotations.Yaw(180f);

    protected override void Update()
    {
        var camera = Scene.FindWithTag(Camera.MainCameraTag);
        if (camera is null) return;
        Transform.LookAt(camera.Transform.Position);
        Transform.Rotation = Transform.Rotation * HalfTurn;
    }
}
