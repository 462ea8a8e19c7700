using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Tweening;

/// <summary>A handle to a pooled tween (or sequence): alive while its tween runs; a stale or default handle does nothing.</summary>
/// <remarks>Modifiers return the same handle so that they chain. Control on a tween nested in a sequence is left to the sequence.</remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenSystem? _system;
    private readonly int _slot;
    private readonly int _version;

    internal Tween(TweenSystem system, TweenCore core)
    {
        _system = system;
        _slot = core.Slot;
        _version = core.Version;
    }

    /// <summary>Whether the tween still runs (or waits in its delay, or is held by a running sequence).</summary>
    public bool IsAlive => Core is not null;

    /// <summary>Whether this handle is a sequence.</summary>
    public bool IsSequence => Core?.IsSequence ?? false;

    /// <summary>Seconds of one pass, without the delay; 0 for a dead handle.</summary>
    public float Duration => Core is { } c ? (float)c.PassLength : 0f;

    /// <summary>Seconds since the tween began, its delay included (inside a sequence, its own moment on the timeline).</summary>
    public float Elapsed => Core is { } c ? (float)(c.Owner is null ? c.Elapsed : c.LastTime) : 0f;

    internal TweenSystem? System => _system;

    internal TweenCore? Core => _system?.Resolve(_slot, _version);

    /// <summary>Turns the tween around: it starts at its target value and goes to the value the property has now.</summary>
    public Tween From()
    {
        if (Core is not { } c) return this;
        if (!CanTakeFrom(c, nameof(From))) return this;
        c.MakeFrom(swapWithPresent: true);
        return this;
    }

    /// <summary>Starts the tween from a given value (the property jumps to it now) and keeps its target value.</summary>
    public Tween From(float value)
    {
        if (Core is not { } c) return this;
        switch (c.Kind)
        {
            case TweenKind.PositionX or TweenKind.PositionY or TweenKind.PositionZ or TweenKind.LocalPositionX or TweenKind.LocalPositionY
                or TweenKind.LocalPositionZ or TweenKind.Value or TweenKind.Float or TweenKind.Alpha:
                c.From = new Vector4(value, 0f, 0f, 0f);
                break;
            case TweenKind.LocalScale:
                c.From = new Vector4(value, value, value, 0f);
                break;
            case TweenKind.Integer:
                c.IntFrom = (long)MathF.Round(value);
                break;
            default:
                throw Mismatch(c, "a number");
        }

        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Starts the tween from a given whole number (for counters, and for any number-valued tween).</summary>
    public Tween From(int value)
    {
        if (Core is not { } c) return this;
        if (c.Kind != TweenKind.Integer) return From((float)value);
        c.IntFrom = value;
        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Starts the tween from a given vector.</summary>
    public Tween From(Vector2 value)
    {
        if (Core is not { } c) return this;
        if (c.Kind != TweenKind.Vector2) throw Mismatch(c, "a Vector2");
        c.From = new Vector4(value.X, value.Y, 0f, 0f);
        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Starts the tween from a given vector (a position, a scale, or Euler angles in degrees for a rotation).</summary>
    public Tween From(Vector3 value)
    {
        if (Core is not { } c) return this;
        switch (c.Kind)
        {
            case TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.Vector3:
                c.From = new Vector4(value, 0f);
                break;
            case TweenKind.Rotation or TweenKind.LocalRotation:
                c.FromRotation = Rotations.FromEuler(value);
                break;
            default:
                throw Mismatch(c, "a Vector3");
        }

        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Starts a rotation tween from a given rotation.</summary>
    public Tween From(Quaternion value)
    {
        if (Core is not { } c) return this;
        if (c.Kind is not (TweenKind.Rotation or TweenKind.LocalRotation)) throw Mismatch(c, "a rotation");
        c.FromRotation = Quaternion.Normalize(value);
        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Starts a colour tween from a given colour.</summary>
    public Tween From(Color value)
    {
        if (Core is not { } c) return this;
        if (c.Kind != TweenKind.Color) throw Mismatch(c, "a colour");
        c.From = ValueAccess.Pack(value);
        c.MakeFrom(swapWithPresent: false);
        return this;
    }

    /// <summary>Waits this many seconds before the first pass (and again after a restart).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        return this;
    }

    /// <summary>The ease of every pass.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Plays count passes in all (-1 forever); yoyo passes go back and forth.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Core is not { } c) return this;
        c.Loops = count < 0 ? -1 : Math.Max(1, count);
        c.LoopType = type;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is completed); never when it is killed.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Core is { } c) c.OnComplete = TweenCallback.Of(callback);
        return this;
    }

    /// <summary>Runs once at the end with a state argument, so that the caller need not capture.</summary>
    public Tween OnComplete<TState>(TState state, Action<TState> callback)
    {
        if (Core is { } c) c.OnComplete = TweenCallback.Of(state, callback);
        return this;
    }

    /// <summary>Runs after every frame in which the tween wrote its value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Core is { } c) c.OnUpdate = TweenCallback.Of(callback);
        return this;
    }

    /// <summary>Runs after every update with a state argument.</summary>
    public Tween OnUpdate<TState>(TState state, Action<TState> callback)
    {
        if (Core is { } c) c.OnUpdate = TweenCallback.Of(state, callback);
        return this;
    }

    /// <summary>An integer id for Kill, Complete and Restart by id (replaces a text id).</summary>
    public Tween SetId(int id)
    {
        if (Core is not { } c) return this;
        c.HasIntId = true;
        c.IntId = id;
        c.StringId = null;
        return this;
    }

    /// <summary>A text id for Kill, Complete and Restart by id (replaces an integer id).</summary>
    public Tween SetId(string id)
    {
        if (Core is not { } c) return this;
        c.StringId = id;
        c.HasIntId = false;
        return this;
    }

    /// <summary>The target that KillAll and the others find the tween by; a destroyed scene object as target kills it.</summary>
    public Tween SetTarget(object target)
    {
        Core?.SetTarget(target);
        return this;
    }

    /// <summary>Advances in real time instead of game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Core is { } c) c.RealTime = realTime;
        return this;
    }

    /// <summary>Stops the tween where it stands; no callback runs.</summary>
    public void Kill()
    {
        if (Controllable(out var c)) TweenSystem.KillCore(c);
    }

    /// <summary>Jumps to the end value and runs the completion callback once.</summary>
    public void Complete()
    {
        if (Controllable(out var c)) TweenSystem.CompleteCore(c);
    }

    /// <summary>Puts the tween back at its beginning, delay included, and plays it on from there.</summary>
    public void Restart()
    {
        if (Controllable(out var c)) TweenSystem.RestartCore(c);
    }

    /// <summary>Whether both handles are the same tween.</summary>
    public bool Equals(Tween other) => _system == other._system && _slot == other._slot && _version == other._version;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(_slot, _version);

    /// <summary>Whether both handles are the same tween.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <summary>Whether the handles are different tweens.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private bool Controllable(out TweenCore core)
    {
        core = Core!;
        if (core is null) return false;
        if (core.Owner is null) return true;
        Log.WarnOnce("tween.nested.control", "A tween inside a sequence is controlled through its sequence; the call was ignored.");
        return false;
    }

    private static bool CanTakeFrom(TweenCore c, string what)
    {
        if (c.Kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.LocalPath or TweenKind.Sequence or TweenKind.Value)
        {
            throw new InvalidOperationException($"{what}() does not apply to a {c.Kind} tween.");
        }

        return true;
    }

    private static InvalidOperationException Mismatch(TweenCore c, string given) =>
        new($"From({given}) does not fit a {c.Kind} tween.");
}
