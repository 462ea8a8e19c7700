using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>
/// The camera rig: follows a target at a world offset with damping, looks at a target, adds the shake of a
/// <see cref="CameraNoise"/> on its object, and in its late hook puts the object tagged "MainCamera" at that pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    private GameObject? _driven;
    private bool _snap = true;

    /// <summary>The target whose position the rig keeps at <see cref="FollowOffset"/>; none keeps the rig where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The target the rig faces; none keeps the rig's own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position: aims the camera a little ahead of what it follows.</summary>
    public Vector3 LookOffset { get; set; }

    /// <summary>Where the rig sits relative to the follow target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 11f, -9f);

    /// <summary>When set, the followed point is held inside this ground rectangle (world x, z), so the view stays over the ground it frames.</summary>
    public (Vector2 Min, Vector2 Max)? FollowBounds { get; set; }

    /// <summary>Seconds per axis to close most of the distance to the follow point (0 = rigid).</summary>
    public Vector3 Damping { get; set; } = new(0.6f, 0.6f, 0.6f);

    /// <summary>Seconds to turn most of the way toward the look-at target (0 = at once).</summary>
    public float LookDamping { get; set; }

    /// <summary>When above 0, the driven camera's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; }

    /// <summary>The pose given to the driven camera in the last late hook (noise included).</summary>
    public Vector3 OutputPosition { get; private set; }

    /// <summary>The rotation the camera takes this frame, noise included.</summary>
    public Quaternion OutputRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Jumps to the follow point and look direction on the next late hook, without damping (after a target is warped).</summary>
    public void Snap() => _snap = true;

    /// <inheritdoc />
    protected internal override void OnEnable() => _snap = true;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Follow is not null && !Follow.GameObject.IsDestroyed)
        {
            var desired = Framed(Follow.Position) + FollowOffset;
            position = _snap ? desired : new Vector3(
                Approach(position.X, desired.X, Damping.X, dt),
                Approach(position.Y, desired.Y, Damping.Y, dt),
                Approach(position.Z, desired.Z, Damping.Z, dt));
        }

        if (LookAt is not null && !LookAt.GameObject.IsDestroyed)
        {
            // Looking at the held point, not the target itself, keeps the view's direction while the target nears an edge.
            var lookAt = ReferenceEquals(LookAt, Follow) ? Framed(LookAt.Position) : LookAt.Position;
            var look = Rotations.LookRotation(lookAt + LookOffset - position);
            rotation = _snap || LookDamping <= 0f ? look : Quaternion.Slerp(rotation, look, Blend(LookDamping, dt));
        }

        _snap = false;
        Transform.SetPositionAndRotation(position, rotation);

        var noise = GameObject.GetComponent<CameraNoise>();
        if (noise is not null && noise.Enabled)
        {
            noise.Advance(dt);
            noise.Evaluate(out var shake, out var turn);
            position += Vector3.Transform(shake, rotation);
            rotation *= turn;
        }

        OutputPosition = position;
        OutputRotation = rotation;
        var camera = DrivenCamera();
        if (camera is null) return;
        camera.Transform.SetPositionAndRotation(position, rotation);
        if (FieldOfView > 0f && camera.GetComponent<Camera>() is { } lens) lens.FieldOfView = FieldOfView;
    }

    private Vector3 Framed(Vector3 p) => FollowBounds is { } b
        ? new Vector3(Math.Clamp(p.X, b.Min.X, b.Max.X), p.Y, Math.Clamp(p.Z, b.Min.Y, b.Max.Y))
        : p;

    // Exponential approach: after `seconds`, 95 percent of the distance is covered, at any frame rate.
    private static float Approach(float from, float to, float seconds, float dt) => from + (to - from) * Blend(seconds, dt);

    private static float Blend(float seconds, float dt) => seconds <= 0f ? 1f : 1f - MathF.Exp(-3f * dt / seconds);

    private GameObject? DrivenCamera()
    {
        if (_driven is { IsDestroyed: false } && _driven.ActiveInHierarchy && _driven.CompareTag(Camera.MainCameraTag)) return _driven;
        _driven = Scene.FindWithTag(Camera.MainCameraTag);
        return _driven;
    }
}
