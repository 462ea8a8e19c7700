using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tweening;

public sealed partial class TweenSystem
{
    /// <summary>Moves a transform's world position to a point.</summary>
    public Tween Position(Transform transform, Vector3 to, float duration) => Move(transform, TweenKind.Position, new Vector4(to, 0f), duration);

    /// <summary>Moves a transform's world x to a value, leaving the other axes to whatever else moves them.</summary>
    public Tween PositionX(Transform transform, float to, float duration) => Move(transform, TweenKind.PositionX, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens the world Y position.</summary>
    public Tween PositionY(Transform transform, float to, float duration) => Move(transform, TweenKind.PositionY, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens the world Z position.</summary>
    public Tween PositionZ(Transform transform, float to, float duration) => Move(transform, TweenKind.PositionZ, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves a transform's local position to a point.</summary>
    public Tween LocalPosition(Transform transform, Vector3 to, float duration) => Move(transform, TweenKind.LocalPosition, new Vector4(to, 0f), duration);

    /// <summary>Tweens the local X position.</summary>
    public Tween LocalPositionX(Transform transform, float to, float duration) => Move(transform, TweenKind.LocalPositionX, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens the local Y position.</summary>
    public Tween LocalPositionY(Transform transform, float to, float duration) => Move(transform, TweenKind.LocalPositionY, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens the local Z position.</summary>
    public Tween LocalPositionZ(Transform transform, float to, float duration) => Move(transform, TweenKind.LocalPositionZ, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Scales a transform to a local scale.</summary>
    public Tween LocalScale(Transform transform, Vector3 to, float duration) => Move(transform, TweenKind.LocalScale, new Vector4(to, 0f), duration);

    /// <summary>Scales a transform to the same local scale on all axes.</summary>
    public Tween LocalScale(Transform transform, float to, float duration) => Move(transform, TweenKind.LocalScale, new Vector4(to, to, to, 0f), duration);

    /// <summary>Turns a transform's world rotation to a rotation, the short way round.</summary>
    public Tween Rotation(Transform transform, Quaternion to, float duration) => Turn(transform, TweenKind.Rotation, Quaternion.Normalize(to), duration);

    /// <summary>Turns a transform's world rotation to Euler angles in degrees, the short way round.</summary>
    public Tween Rotation(Transform transform, Vector3 toEuler, float duration) => Turn(transform, TweenKind.Rotation, Rotations.FromEuler(toEuler), duration);

    /// <summary>Turns a transform's local rotation to a rotation, the short way round.</summary>
    public Tween LocalRotation(Transform transform, Quaternion to, float duration) => Turn(transform, TweenKind.LocalRotation, Quaternion.Normalize(to), duration);

    /// <summary>Turns a transform's local rotation to Euler angles in degrees, the short way round.</summary>
    public Tween LocalRotation(Transform transform, Vector3 toEuler, float duration) => Turn(transform, TweenKind.LocalRotation, Rotations.FromEuler(toEuler), duration);

    /// <summary>Shakes a transform's local position around where it stands and brings it back there.</summary>
    /// <param name="transform">The transform shaken.</param>
    /// <param name="duration">Seconds the shake lasts.</param>
    /// <param name="strength">The largest offset on each axis, in units.</param>
    /// <param name="vibrato">Swings per second.</param>
    /// <param name="randomness">How far, in degrees (0 to 180), each swing may turn away from straight back.</param>
    /// <param name="snapping">Offsets in whole units.</param>
    /// <param name="fadeOut">Swings shrink toward the end.</param>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var core = Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);
        core.Snapping = snapping;
        return new Tween(this, core);
    }

    /// <summary>Shakes the local position by up to the strength, then returns it.</summary>
    public Tween ShakePosition(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes a transform's local rotation (strength in degrees on each axis) and brings it back.</summary>
    public Tween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(this, Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes the local rotation by up to the strength in degrees, then returns it.</summary>
    public Tween ShakeRotation(Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Moves a transform's local position along a Catmull-Rom curve from where it stands through the waypoints.</summary>
    /// <remarks>The ease runs over the curve's length: with a linear ease the speed is constant. Resolution is samples per segment.</remarks>
    public Tween LocalPath(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10)
    {
        var core = Begin(TweenKind.LocalPath, duration);
        core.Transform = transform;
        core.SetTarget(transform);
        core.Points = TakePoints(waypoints.Length);
        core.Path = TakePath();
        waypoints.CopyTo(core.Points);
        core.PointCount = waypoints.Length;
        core.PathResolution = Math.Max(1, resolution);
        return new Tween(this, core);
    }

    /// <summary>Runs a value of the tween's own from one number to another, handing it to a setter every frame.</summary>
    public Tween Value<TState>(TState state, float from, float to, float duration, Action<TState, float> onValue)
    {
        var core = Begin(TweenKind.Value, duration);
        core.From = new Vector4(from, 0f, 0f, 0f);
        core.To = new Vector4(to, 0f, 0f, 0f);
        core.HasFrom = true;
        core.Setter = onValue;
        core.State = state;
        core.Access = FloatAccess<TState>.Instance;
        TargetFromState(core, state);
        return new Tween(this, core);
    }

    /// <summary>Runs a value of the tween's own from one number to another, handing it to a setter every frame.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var core = Begin(TweenKind.Value, duration);
        core.From = new Vector4(from, 0f, 0f, 0f);
        core.To = new Vector4(to, 0f, 0f, 0f);
        core.HasFrom = true;
        core.Setter = onValue;
        core.Access = FloatAccess.Instance;
        return new Tween(this, core);
    }

    /// <summary>Tweens a number through a getter and a setter that take a state argument (the state is also the target).</summary>
    public Tween Float<TState>(TState state, Func<TState, float> getter, Action<TState, float> setter, float to, float duration) =>
        Through(TweenKind.Float, state, getter, setter, FloatAccess<TState>.Instance, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration) =>
        Through(TweenKind.Float, null, getter, setter, FloatAccess.Instance, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens a vector through a getter and a setter that take a state.</summary>
    public Tween Vector2<TState>(TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 to, float duration) =>
        Through(TweenKind.Vector2, state, getter, setter, Vector2Access<TState>.Instance, new Vector4(to.X, to.Y, 0f, 0f), duration);

    /// <summary>Tweens a vector through a getter and a setter.</summary>
    public Tween Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Through(TweenKind.Vector2, null, getter, setter, Vector2Access.Instance, new Vector4(to.X, to.Y, 0f, 0f), duration);

    /// <summary>Tweens a vector through a getter and a setter that take a state.</summary>
    public Tween Vector3<TState>(TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 to, float duration) =>
        Through(TweenKind.Vector3, state, getter, setter, Vector3Access<TState>.Instance, new Vector4(to, 0f), duration);

    /// <summary>Tweens a vector through a getter and a setter.</summary>
    public Tween Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Through(TweenKind.Vector3, null, getter, setter, Vector3Access.Instance, new Vector4(to, 0f), duration);

    /// <summary>Tweens a colour, all four channels.</summary>
    public Tween Color<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color to, float duration) =>
        Through(TweenKind.Color, state, getter, setter, ColorAccess<TState>.Instance, ValueAccess.Pack(to), duration);

    /// <summary>Tweens a colour through a getter and a setter.</summary>
    public Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Through(TweenKind.Color, null, getter, setter, ColorAccess.Instance, ValueAccess.Pack(to), duration);

    /// <summary>Fades a colour's alpha, reading the colour every frame so that its other channels stay free.</summary>
    public Tween Alpha<TState>(TState state, Func<TState, Color> getter, Action<TState, Color> setter, float to, float duration) =>
        Through(TweenKind.Alpha, state, getter, setter, ColorAccess<TState>.Instance, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Tweens a colour's alpha through a getter and a setter.</summary>
    public Tween Alpha(Func<Color> getter, Action<Color> setter, float to, float duration) =>
        Through(TweenKind.Alpha, null, getter, setter, ColorAccess.Instance, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Counts a whole number to a value, writing each whole number on the way (rounded to the nearest).</summary>
    public Tween Int<TState>(TState state, Func<TState, int> getter, Action<TState, int> setter, int to, float duration)
    {
        var t = Through(TweenKind.Integer, state, getter, setter, IntAccess<TState>.Instance, Vector4.Zero, duration);
        t.Core!.IntTo = to;
        return t;
    }

    /// <summary>Counts an integer through a getter and a setter, writing each whole step.</summary>
    public Tween Int(Func<int> getter, Action<int> setter, int to, float duration)
    {
        var t = Through(TweenKind.Integer, null, getter, setter, IntAccess.Instance, Vector4.Zero, duration);
        t.Core!.IntTo = to;
        return t;
    }

    private TweenCore Begin(TweenKind kind, float duration)
    {
        var core = Rent(kind);
        core.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        return core;
    }

    private Tween Move(Transform transform, TweenKind kind, Vector4 to, float duration)
    {
        var core = Begin(kind, duration);
        core.Transform = transform;
        core.SetTarget(transform);
        core.To = to;
        return new Tween(this, core);
    }

    private Tween Turn(Transform transform, TweenKind kind, Quaternion to, float duration)
    {
        var core = Begin(kind, duration);
        core.Transform = transform;
        core.SetTarget(transform);
        core.ToRotation = to;
        return new Tween(this, core);
    }

    private TweenCore Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var core = Begin(kind, duration);
        core.Transform = transform;
        core.SetTarget(transform);
        core.Points = TakePoints(ShakeCurve.PointCount(core.Duration, vibrato));
        core.PointCount = ShakeCurve.Build(core.Points, Scene.Random, core.Duration, strength, vibrato, randomness, fadeOut);
        return core;
    }

    private Tween Through(TweenKind kind, object? state, Delegate getter, Delegate setter, ValueAccess access, Vector4 to, float duration)
    {
        var core = Begin(kind, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.State = state;
        core.Access = access;
        core.To = to;
        TargetFromState(core, state);
        return new Tween(this, core);
    }

    private static void TargetFromState(TweenCore core, object? state)
    {
        // The state is usually the object whose value moves (an image, a text): it becomes the target, to be found and outlived by.
        if (state is not null && !state.GetType().IsValueType) core.SetTarget(state);
    }
}
