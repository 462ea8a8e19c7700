using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Tweening;

/// <summary>A handle to a sequence: a timeline of nested tweens and callbacks that plays, loops and dies as one.</summary>
/// <remarks>Fill it before it first advances; nested tweens then belong to it and die with it.</remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    /// <summary>The sequence as a plain tween handle (to nest it in another sequence, or to store it).</summary>
    public Tween AsTween => _tween;

    /// <summary>Whether the sequence is still running.</summary>
    public bool IsAlive => _tween.IsAlive;

    /// <summary>Seconds of one pass of the timeline.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Seconds since the sequence started, after its delay.</summary>
    public float Elapsed => _tween.Elapsed;

    /// <summary>The sequence as a plain tween handle.</summary>
    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (_tween.Core is not { } s) return this;
        Place(s, tween, s.SequenceCursor);
        return this;
    }

    /// <summary>Adds a tween that starts with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween)
    {
        if (_tween.Core is not { } s) return this;
        Place(s, tween, s.LastAppendStart);
        return this;
    }

    /// <summary>Adds a tween that starts at a time of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (_tween.Core is not { } s) return this;
        Place(s, tween, Math.Max(0f, time));
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (_tween.Core is not { } s || !Editable(s)) return this;
        s.LastAppendStart = s.SequenceCursor;
        s.SequenceCursor += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (_tween.Core is { } s) AddCallback(s, s.SequenceCursor, TweenCallback.Of(callback));
        return this;
    }

    /// <summary>Adds a callback with a state argument at the end of the timeline.</summary>
    public Sequence AppendCallback<TState>(TState state, Action<TState> callback)
    {
        if (_tween.Core is { } s) AddCallback(s, s.SequenceCursor, TweenCallback.Of(state, callback));
        return this;
    }

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        if (_tween.Core is { } s) AddCallback(s, Math.Max(0f, time), TweenCallback.Of(callback));
        return this;
    }

    /// <summary>Adds a callback with a state argument at a time of the timeline.</summary>
    public Sequence InsertCallback<TState>(float time, TState state, Action<TState> callback)
    {
        if (_tween.Core is { } s) AddCallback(s, Math.Max(0f, time), TweenCallback.Of(state, callback));
        return this;
    }

    /// <summary>Waits the given seconds before the sequence starts.</summary>
    public Sequence SetDelay(float seconds) => new(_tween.SetDelay(seconds));

    /// <summary>Plays the sequence the given number of times (-1 forever).</summary>
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart) => new(_tween.SetLoops(count, type));

    /// <summary>Calls back when the sequence completes.</summary>
    public Sequence OnComplete(Action callback) => new(_tween.OnComplete(callback));

    /// <summary>Calls back with a state when the sequence completes.</summary>
    public Sequence OnComplete<TState>(TState state, Action<TState> callback) => new(_tween.OnComplete(state, callback));

    /// <summary>Calls back at every update of the sequence.</summary>
    public Sequence OnUpdate(Action callback) => new(_tween.OnUpdate(callback));

    /// <summary>Calls back with a state at every update of the sequence.</summary>
    public Sequence OnUpdate<TState>(TState state, Action<TState> callback) => new(_tween.OnUpdate(state, callback));

    /// <summary>Gives the sequence an integer id to kill or complete it by.</summary>
    public Sequence SetId(int id) => new(_tween.SetId(id));

    /// <summary>Gives the sequence a text id to kill or complete it by.</summary>
    public Sequence SetId(string id) => new(_tween.SetId(id));

    /// <summary>Ties the sequence to a target to kill or complete it by.</summary>
    public Sequence SetTarget(object target) => new(_tween.SetTarget(target));

    /// <summary>Runs the sequence on real time when true.</summary>
    public Sequence SetUpdate(bool realTime) => new(_tween.SetUpdate(realTime));

    /// <summary>Stops the sequence and everything in it where they stand.</summary>
    public void Kill() => _tween.Kill();

    /// <summary>Plays the rest of the timeline at once (callbacks on the way run) and runs the completion callback.</summary>
    public void Complete() => _tween.Complete();

    /// <summary>Rewinds the whole timeline, putting its tweens back to their start values, and plays it again.</summary>
    public void Restart() => _tween.Restart();

    /// <summary>Whether both handles are the same sequence.</summary>
    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => _tween.GetHashCode();

    /// <summary>Whether both handles are the same sequence.</summary>
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    /// <summary>Whether the handles are different sequences.</summary>
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private static bool Editable(TweenCore s)
    {
        if (!s.Started) return true;
        Log.Warn("A sequence that is already playing cannot take more steps; the step was ignored.");
        return false;
    }

    private void Place(TweenCore s, Tween tween, double start)
    {
        if (tween.Core is not { } child || tween.System != _tween.System) return;
        if (!TweenSystem.Adopt(s, child)) return;
        var entry = new SequenceEntry { Child = child, Start = start };
        Insert(s, entry);
        s.LastAppendStart = start;
        s.SequenceCursor = Math.Max(s.SequenceCursor, start + child.FiniteTotal);
    }

    private static void AddCallback(TweenCore s, double time, TweenCallback callback)
    {
        if (!Editable(s)) return;
        Insert(s, new SequenceEntry { Start = time, Callback = callback });
        s.SequenceCursor = Math.Max(s.SequenceCursor, time);
    }

    private static void Insert(TweenCore s, SequenceEntry entry)
    {
        // Keep the timeline in start order; entries that start together keep the order they were added in.
        var i = s.Entries.Count;
        while (i > 0 && s.Entries[i - 1].Start > entry.Start) i--;
        s.Entries.Insert(i, entry);
    }
}
