using System.Collections;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Timing;

/// <summary>What a routine yields to wait: game seconds, real seconds; yielding null waits for the next frame.</summary>
public sealed class Wait
{
    private Wait(float seconds, bool real)
    {
        Seconds = seconds;
        Real = real;
    }

    /// <summary>How long the wait lasts.</summary>
    public float Seconds { get; }

    /// <summary>Whether the wait runs on real time instead of game time.</summary>
    public bool Real { get; }

    /// <summary>Waits this many seconds of game time.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, true);
}

/// <summary>A handle to a running routine; stale handles are harmless.</summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>Whether the routine is still running.</summary>
    public bool IsRunning => _routine is not null && _routine.Generation == _generation && _routine.Alive;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsRunning) _routine!.Alive = false;
    }
}

internal sealed class Routine
{
    public readonly Stack<IEnumerator> Stack = new();
    public GameObject? Owner;
    // Who started the routine, for the log. A type rather than its name: a type's name is made again after a
    // collection drops the type's reflection cache, which would cost garbage at every start.
    public Type? StartedBy;
    public bool Alive;
    public int Generation;
    public double DueTime;
    public bool DueReal;
    public long NotBeforeFrame;
}

/// <summary>Runs waiting routines: each belongs to an object and dies with it or when it is switched off.</summary>
public sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();
    private readonly Stack<Routine> _pool = new();

    internal RoutineRunner(Clock clock) => _clock = clock;

    /// <summary>The number of routines waiting.</summary>
    public int Count => _running.Count;

    internal RoutineHandle Start(GameObject owner, IEnumerator body, Type startedBy)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Generation++;
        r.Owner = owner;
        r.StartedBy = startedBy;
        r.Alive = true;
        r.Stack.Clear();
        r.Stack.Push(body);
        var handle = new RoutineHandle(r);
        if (!owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            Recycle(r);
            return handle;
        }

        _running.Add(r);
        Advance(r);
        return handle;
    }

    internal void StopAllOf(GameObject owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner) r.Alive = false;
        }
    }

    internal void Resume()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (!r.Alive) continue;
            if (r.Owner is null || r.Owner.IsDestroyed || !r.Owner.ActiveInHierarchy)
            {
                r.Alive = false;
                continue;
            }

            if (_clock.FrameCount < r.NotBeforeFrame) continue;
            var now = r.DueReal ? _clock.RealTime : _clock.Time;
            if (now + 1e-6 < r.DueTime) continue;
            Advance(r);
        }

        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Alive) _running[w++] = r;
            else Recycle(r);
        }

        _running.RemoveRange(w, _running.Count - w);
    }

    private void Advance(Routine r)
    {
        while (r.Alive && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"routine {r.StartedBy?.Name} on '{r.Owner?.Name}'", e);
                r.Alive = false;
                return;
            }

            if (!r.Alive) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.DueTime = 0;
                    r.DueReal = false;
                    r.NotBeforeFrame = _clock.FrameCount + 1;
                    return;
                case Wait wait:
                    r.DueReal = wait.Real;
                    r.DueTime = (wait.Real ? _clock.RealTime : _clock.Time) + wait.Seconds;
                    r.NotBeforeFrame = _clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.DueTime = 0;
                    r.NotBeforeFrame = _clock.FrameCount + 1;
                    return;
            }
        }

        r.Alive = false;
    }

    private void Recycle(Routine r)
    {
        r.Alive = false;
        r.Owner = null;
        r.StartedBy = null;
        r.Stack.Clear();
        _pool.Push(r);
    }
}
