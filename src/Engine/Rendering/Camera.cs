using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>A ray from a screen point into the world.</summary>
public readonly record struct ScreenRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point at a distance along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view along its object's forward. The view is left-handed: looking toward +z, world +x is on the
/// screen's right and +y up. Screen points are in logical pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component, IRegistrySlot
{
    /// <summary>The tag of the object whose camera shows the game.</summary>
    public const string MainCameraTag = "MainCamera";

    private int _slot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>The near clip distance.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>The far clip distance.</summary>
    public float Far { get; set; } = 500f;

    int IRegistrySlot.RegistrySlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>Width over height of the logical screen.</summary>
    public float Aspect
    {
        get
        {
            var s = Scene.Screen;
            return s.Height > 0 ? s.Width / s.Height : 1f;
        }
    }

    /// <summary>World to view space (x right, y up, z forward), row vectors: v = p * View.</summary>
    public Matrix4x4 View => ViewOf(Transform.Position, Transform.Rotation);

    /// <summary>View to clip space for the current logical screen (depth -1 at Near, +1 at Far).</summary>
    public Matrix4x4 Projection => PerspectiveOf(FieldOfView, Aspect, Near, Far);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The world-to-view matrix of a pose (its scale ignored).</summary>
    public static Matrix4x4 ViewOf(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>A left-handed perspective with OpenGL's depth range: clip w is the view depth.</summary>
    public static Matrix4x4 PerspectiveOf(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Mathematics.Rotations.Deg2Rad * 0.5f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>The logical screen point of a world point (x, y) and its depth in front of the camera (z; negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        var screen = Scene.Screen;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var x = (clip.X / w * 0.5f + 0.5f) * screen.Width;
        var y = (clip.Y / w * 0.5f + 0.5f) * screen.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The logical screen point of a world point; false when the point is not in front of the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var p = WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }

    /// <summary>The ray from the camera through a logical screen point (y up), its direction of unit length.</summary>
    public ScreenRay ScreenToRay(Vector2 screenPoint)
    {
        var screen = Scene.Screen;
        var ndcX = screenPoint.X / screen.Width * 2f - 1f;
        var ndcY = screenPoint.Y / screen.Height * 2f - 1f;
        var tan = MathF.Tan(FieldOfView * Mathematics.Rotations.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new ScreenRay(Transform.Position, direction);
    }

    /// <summary>World units per logical pixel at a depth in front of the camera (sizes world labels by distance).</summary>
    public float WorldUnitsPerPixel(float depth)
    {
        var tan = MathF.Tan(FieldOfView * Mathematics.Rotations.Deg2Rad * 0.5f);
        return 2f * MathF.Max(depth, 1e-4f) * tan / MathF.Max(Scene.Screen.Height, 1f);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Service<RenderRegistry>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Service<RenderRegistry>().Remove(this);
}
