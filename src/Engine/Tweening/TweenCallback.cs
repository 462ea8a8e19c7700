/*
 * Holds a callback with or without state in one non-generic struct. The generic Of also stores an
 * invoker bound to TState, which casts delegate and state back when Invoke runs; without an
 * invoker the delegate is a plain Action. An unset callback does nothing.
 */
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Tweening;

/// <summary>A callback with an optional state argument; a throwing callback is logged and the frame goes on.</summary>
internal struct TweenCallback
{
    private Delegate? _action;
    private object? _state;
    private CallbackInvoker? _invoker;

    public readonly bool IsSet => _action is not null;

    public static TweenCallback Of(Action action) => new() { _action = action };

    public static TweenCallback Of<TState>(TState state, Action<TState> action) =>
        new() { _action = action, _state = state, _invoker = CallbackInvoker<TState>.Instance };

    public readonly void Invoke(string what)
    {
        if (_action is null) return;
        try
        {
            if (_invoker is null) ((Action)_action)();
            else _invoker.Invoke(_action, _state);
        }
        catch (Exception e)
        {
            Log.Exception(what, e);
        }
    }
}

internal abstract class CallbackInvoker
{
    public abstract void Invoke(Delegate action, object? state);
}

internal sealed class CallbackInvoker<TState> : CallbackInvoker
{
    public static readonly CallbackInvoker<TState> Instance = new();

    /// <summary>
    /// The casts hold because Of stores the delegate, state and invoker of one TState together.
    /// </summary>
    public override void Invoke(Delegate action, object? state) => ((Action<TState>)action)((TState)state!);
}
