using System.Collections;
using Timberstead.Engine.Timing;

namespace Timberstead.Game.Core;

/// <summary>Runs an action later, in game time, as a routine on the manager's object; a tagged call can be stopped.</summary>
public sealed class AnimationManager : TamselBehavior
{
    // Delays repeat (0.1 s staggers, 0.5 s completions, regrowth times): their waits are made once and shared.
    private const int MaxCachedWaits = 64;
    private static readonly Dictionary<float, Wait> Waits = new();

    private readonly Stack<DelayedCall> _pool = new();

    /// <summary>The tagged calls that have not run yet.</summary>
    public readonly Dictionary<int, RoutineHandle> activeCoroutines = new();

    protected override void Awake() => RootManager.animManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>
    /// Schedules <paramref name="callThis"/> after <paramref name="delayTime"/> seconds of game time. A delay of 0 or
    /// less runs it before this returns. A tag replaces an earlier entry of the same tag without stopping that call.
    /// </summary>
    public void CallAfter(Action? callThis, float delayTime, int? tag = null)
    {
        var call = _pool.Count > 0 ? _pool.Pop() : new DelayedCall(this);
        call.Arm(callThis, delayTime, tag);
        var handle = StartRoutine(call);
        if (tag is { } t) activeCoroutines[t] = handle;
    }

    /// <summary>
    /// Schedules an action that takes its state as an argument: unlike a capturing lambda, it allocates nothing once the
    /// manager's pending calls are warm. Otherwise as <see cref="CallAfter(Action?, float, int?)"/>.
    /// </summary>
    public void CallAfter<TState>(TState state, Action<TState> callThis, float delayTime) where TState : class
    {
        var call = _pool.Count > 0 ? _pool.Pop() : new DelayedCall(this);
        call.Arm(state, callThis, StateCall<TState>.Invoke, delayTime);
        StartRoutine(call);
    }

    /// <summary>Stops the pending call under a tag, if there is one, so its action never runs.</summary>
    public void StopCall(int tag)
    {
        if (!activeCoroutines.TryGetValue(tag, out var handle)) return;
        handle.Stop();
        activeCoroutines.Remove(tag);
    }

    private static Wait WaitFor(float seconds)
    {
        // Shared by every scene of the process (a wait holds only its length), so scenes on other threads may ask too.
        lock (Waits)
        {
            if (Waits.TryGetValue(seconds, out var wait)) return wait;
            wait = Wait.ForSeconds(seconds);
            if (Waits.Count < MaxCachedWaits) Waits[seconds] = wait;
            return wait;
        }
    }

    /// <summary>One pending call as a reusable routine body: wait (when the delay is positive), act, forget the tag.</summary>
    private sealed class DelayedCall : IEnumerator
    {
        private readonly AnimationManager _owner;
        private Action? _callThis;
        private object? _state;
        private Delegate? _stateCall;
        private Action<object, Delegate>? _invoke;
        private float _delayTime;
        private int? _tag;
        private int _step;

        public DelayedCall(AnimationManager owner) => _owner = owner;

        public object? Current { get; private set; }

        public void Arm(Action? callThis, float delayTime, int? tag)
        {
            _callThis = callThis;
            _delayTime = delayTime;
            _tag = tag;
            _step = 0;
            Current = null;
        }

        public void Arm(object state, Delegate stateCall, Action<object, Delegate> invoke, float delayTime)
        {
            Arm(null, delayTime, null);
            _state = state;
            _stateCall = stateCall;
            _invoke = invoke;
        }

        public bool MoveNext()
        {
            if (_step == 0 && _delayTime > 0f)
            {
                _step = 1;
                Current = WaitFor(_delayTime);
                return true;
            }

            if (_step == 2) return false;
            _step = 2;
            Current = null;
            var action = _callThis;
            var (state, stateCall, invoke) = (_state, _stateCall, _invoke);
            var tag = _tag;
            _callThis = null;
            _state = null;
            _stateCall = null;
            _invoke = null;
            try
            {
                action?.Invoke();
                if (state is not null && stateCall is not null) invoke?.Invoke(state, stateCall);
            }
            finally
            {
                if (tag is { } t) _owner.activeCoroutines.Remove(t);
                // Back to the pool only now: the runner drops a finished body and never asks it again.
                _owner._pool.Push(this);
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Calls a state-taking action through one cached delegate per state type, so arming a call boxes nothing.</summary>
    private static class StateCall<TState> where TState : class
    {
        public static readonly Action<object, Delegate> Invoke = static (state, call) => ((Action<TState>)call)((TState)state);
    }
}
