using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tweening;

/// <summary>The common transform tweens, started through the tween service of the transform's scene.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Tweens the world position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float seconds) => TweenSystem.Of(transform).Position(transform, to, seconds);

    /// <summary>Tweens the world X position.</summary>
    public static Tween TweenPositionX(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).PositionX(transform, to, seconds);

    /// <summary>Tweens the world Y position.</summary>
    public static Tween TweenPositionY(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).PositionY(transform, to, seconds);

    /// <summary>Tweens the world Z position.</summary>
    public static Tween TweenPositionZ(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).PositionZ(transform, to, seconds);

    /// <summary>Tweens the local position.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float seconds) => TweenSystem.Of(transform).LocalPosition(transform, to, seconds);

    /// <summary>Tweens the local X position.</summary>
    public static Tween TweenLocalPositionX(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).LocalPositionX(transform, to, seconds);

    /// <summary>Tweens the local Y position.</summary>
    public static Tween TweenLocalPositionY(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).LocalPositionY(transform, to, seconds);

    /// <summary>Tweens the local Z position.</summary>
    public static Tween TweenLocalPositionZ(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).LocalPositionZ(transform, to, seconds);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float seconds) => TweenSystem.Of(transform).LocalScale(transform, to, seconds);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween TweenLocalScale(this Transform transform, float to, float seconds) => TweenSystem.Of(transform).LocalScale(transform, to, seconds);

    /// <summary>Tweens the world rotation.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float seconds) => TweenSystem.Of(transform).Rotation(transform, to, seconds);

    /// <summary>Turns to world Euler angles in degrees, the short way round.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 toEuler, float seconds) => TweenSystem.Of(transform).Rotation(transform, toEuler, seconds);

    /// <summary>Tweens the local rotation.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float seconds) => TweenSystem.Of(transform).LocalRotation(transform, to, seconds);

    /// <summary>Turns to local Euler angles in degrees, the short way round.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 toEuler, float seconds) => TweenSystem.Of(transform).LocalRotation(transform, toEuler, seconds);

    /// <summary>Shakes the local position by up to the strength on every axis, then returns it.</summary>
    public static Tween ShakePosition(this Transform transform, float seconds, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TweenSystem.Of(transform).ShakePosition(transform, seconds, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position by up to the strength per axis, then returns it.</summary>
    public static Tween ShakePosition(this Transform transform, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TweenSystem.Of(transform).ShakePosition(transform, seconds, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to the strength in degrees on every axis, then returns it.</summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenSystem.Of(transform).ShakeRotation(transform, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to the strength in degrees per axis, then returns it.</summary>
    public static Tween ShakeRotation(this Transform transform, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenSystem.Of(transform).ShakeRotation(transform, seconds, strength, vibrato, randomness, fadeOut);

    /// <summary>Moves the local position through the waypoints along a Catmull-Rom curve.</summary>
    public static Tween TweenLocalPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float seconds, int resolution = 10) =>
        TweenSystem.Of(transform).LocalPath(transform, waypoints, seconds, resolution);

    /// <summary>Stops the tweens on this transform where they stand.</summary>
    public static int KillTweens(this Transform transform) => transform.GameObject.Scene?.TryGetService<TweenSystem>()?.KillAll(transform) ?? 0;

    /// <summary>Jumps the tweens on this transform to their ends.</summary>
    public static int CompleteTweens(this Transform transform) => transform.GameObject.Scene?.TryGetService<TweenSystem>()?.CompleteAll(transform) ?? 0;

    /// <summary>Puts the tweens on this transform back at their beginnings.</summary>
    public static int RestartTweens(this Transform transform) => transform.GameObject.Scene?.TryGetService<TweenSystem>()?.RestartAll(transform) ?? 0;
}
