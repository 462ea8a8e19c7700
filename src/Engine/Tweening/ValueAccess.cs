/*
 * Lets float, vector, colour and int values be moved through a single Vector4 form, so calling
 * code needs no knowledge of the value's type. Each value type has two accessors: one hands the
 * caller's state object to the delegates, the other calls delegates that take no state and ignores
 * that argument. The accessors hold no fields of their own beyond the shared instance, so the
 * getter, setter and state must be passed on every call. The delegates arrive untyped and are cast
 * back, so the accessor chosen must match the delegate's signature or the cast throws.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Tweening;

/// <summary>Reads and writes a tweened value through a caller's getter and setter, without boxing or reflection.</summary>
/// <remarks>One shared instance per value shape and state type; values travel as Vector4 (x, then y, z, w).</remarks>
internal abstract class ValueAccess
{
    public abstract Vector4 Get(Delegate? getter, object? state);

    public abstract void Set(Delegate setter, object? state, Vector4 value);

    /// <summary>
    /// Truncates toward zero, so 2.9 gives 2 and -2.9 gives -2. A subclass whose Get calls
    /// GetInteger must override this too, or the two would call each other without end.
    /// </summary>
    public virtual long GetInteger(Delegate? getter, object? state) => (long)Get(getter, state).X;

    /// <summary>
    /// The long becomes a float here, which is exact only up to 16,777,216 in size; 16,777,217
    /// would arrive as 16,777,216.
    /// </summary>
    public virtual void SetInteger(Delegate setter, object? state, long value) => Set(setter, state, new Vector4(value, 0f, 0f, 0f));

    public static Vector4 Pack(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Must keep the channel order of Pack. Nothing here clamps, so a channel beyond its start or
    /// end value is passed on as it is.
    /// </summary>
    public static Color Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

internal sealed class FloatAccess<TState> : ValueAccess
{
    public static readonly FloatAccess<TState> Instance = new();

    /// <summary>
    /// A null getter passes the cast and fails only at the call. A null state reaches the delegate
    /// when TState is a reference type, but throws when it is a non-nullable value type.
    /// </summary>
    public override Vector4 Get(Delegate? getter, object? state) => new(((Func<TState, float>)getter!)((TState)state!), 0f, 0f, 0f);

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<TState, float>)setter)((TState)state!, value.X);
}

internal sealed class FloatAccess : ValueAccess
{
    public static readonly FloatAccess Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => new(((Func<float>)getter!)(), 0f, 0f, 0f);

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<float>)setter)(value.X);
}

internal sealed class Vector2Access<TState> : ValueAccess
{
    public static readonly Vector2Access<TState> Instance = new();

    public override Vector4 Get(Delegate? getter, object? state)
    {
        var v = ((Func<TState, Vector2>)getter!)((TState)state!);
        return new Vector4(v.X, v.Y, 0f, 0f);
    }

    /// <summary>
    /// Z and W are dropped, matching the zeros that Get puts there.
    /// </summary>
    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<TState, Vector2>)setter)((TState)state!, new Vector2(value.X, value.Y));
}

internal sealed class Vector2Access : ValueAccess
{
    public static readonly Vector2Access Instance = new();

    public override Vector4 Get(Delegate? getter, object? state)
    {
        var v = ((Func<Vector2>)getter!)();
        return new Vector4(v.X, v.Y, 0f, 0f);
    }

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<Vector2>)setter)(new Vector2(value.X, value.Y));
}

internal sealed class Vector3Access<TState> : ValueAccess
{
    public static readonly Vector3Access<TState> Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => new(((Func<TState, Vector3>)getter!)((TState)state!), 0f);

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<TState, Vector3>)setter)((TState)state!, new Vector3(value.X, value.Y, value.Z));
}

internal sealed class Vector3Access : ValueAccess
{
    public static readonly Vector3Access Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => new(((Func<Vector3>)getter!)(), 0f);

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<Vector3>)setter)(new Vector3(value.X, value.Y, value.Z));
}

internal sealed class ColorAccess<TState> : ValueAccess
{
    public static readonly ColorAccess<TState> Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => Pack(((Func<TState, Color>)getter!)((TState)state!));

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<TState, Color>)setter)((TState)state!, Unpack(value));
}

internal sealed class ColorAccess : ValueAccess
{
    public static readonly ColorAccess Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => Pack(((Func<Color>)getter!)());

    public override void Set(Delegate setter, object? state, Vector4 value) => ((Action<Color>)setter)(Unpack(value));
}

internal sealed class IntAccess<TState> : ValueAccess
{
    public static readonly IntAccess<TState> Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => new(GetInteger(getter, state), 0f, 0f, 0f);

    /// <summary>
    /// Rounds before the cast because a cast alone would turn 2.9999 into 2. Halves go to the even
    /// neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public override void Set(Delegate setter, object? state, Vector4 value) => SetInteger(setter, state, (long)MathF.Round(value.X));

    /// <summary>
    /// Skips the Vector4, so ints too large for a float to hold exactly come through intact.
    /// </summary>
    public override long GetInteger(Delegate? getter, object? state) => ((Func<TState, int>)getter!)((TState)state!);

    public override void SetInteger(Delegate setter, object? state, long value) => ((Action<TState, int>)setter)((TState)state!, (int)value);
}

internal sealed class IntAccess : ValueAccess
{
    public static readonly IntAccess Instance = new();

    public override Vector4 Get(Delegate? getter, object? state) => new(GetInteger(getter, state), 0f, 0f, 0f);

    public override void Set(Delegate setter, object? state, Vector4 value) => SetInteger(setter, state, (long)MathF.Round(value.X));

    public override long GetInteger(Delegate? getter, object? state) => ((Func<int>)getter!)();

    /// <summary>
    /// The value must fit an int; in an unchecked context, 2,147,483,648 would wrap to
    /// -2,147,483,648.
    /// </summary>
    public override void SetInteger(Delegate setter, object? state, long value) => ((Action<int>)setter)((int)value);
}
