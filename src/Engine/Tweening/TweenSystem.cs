using System.Diagnostics;
using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tweening;

/// <summary>The scene's tween service: pooled tweens and sequences that advance once a frame, after the waiting routines.</summary>
/// <remarks>
/// A tween made before this frame's tween phase advances in it by the frame's time; one made inside a tween callback
/// first advances on the next frame. A tween whose target object is destroyed dies silently.
/// </remarks>
public sealed partial class TweenSystem : SceneSystem
{
    private const string CallbackWhat = "Tween callback";
    private const int MinPointBuffer = 16;

    private readonly List<TweenCore> _slots = new();
    private readonly Stack<int> _free = new();
    private readonly List<TweenCore> _active = new();
    private readonly List<TweenCore> _pending = new();

    // The point buffers of shakes and paths, the curves of paths and the timelines of sequences go back here when their
    // tween is released and serve the next one, so there are only as many as ever ran at once, whichever pooled tweens
    // happen to carry them.
    private readonly List<Vector3[]> _pointBuffers = new();
    private readonly Stack<CatmullRomPath> _paths = new();
    private readonly Stack<List<SequenceEntry>> _entryLists = new();
    private bool _updating;

    /// <summary>The tween service of a scene.</summary>
    public static TweenSystem Of(EngineScene scene) => scene.Service<TweenSystem>();

    /// <summary>The tween service of the scene a transform is in.</summary>
    public static TweenSystem Of(Transform transform) =>
        transform.GameObject.Scene?.Service<TweenSystem>()
        ?? throw new InvalidOperationException($"'{transform.GameObject.Name}' is not in a scene, so nothing can tween it.");

    /// <summary>Tweens and sequences alive at the top level (tweens nested in sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                if (c.Alive && c.Owner is null) n++;
            }

            foreach (var c in _pending)
            {
                if (c.Alive && c.Owner is null) n++;
            }

            return n;
        }
    }

    /// <summary>Pooled tween objects made so far (alive or waiting for reuse).</summary>
    public int PoolSize => _slots.Count;

    /// <summary>Starts an empty sequence: a timeline to fill with Append, Join, Insert and intervals.</summary>
    public Sequence Sequence()
    {
        var core = Rent(TweenKind.Sequence);
        core.Entries = _entryLists.Count > 0 ? _entryLists.Pop() : new List<SequenceEntry>(4);
        return new Sequence(new Tween(this, core));
    }

    /// <summary>Kills the tweens with an integer id, leaving values where they are; returns how many.</summary>
    public int Kill(int id) => ForEachWithId(id, null, Control.Kill);

    /// <summary>Kills the tweens with a text id, leaving values where they are; returns how many.</summary>
    public int Kill(string id) => ForEachWithId(0, id, Control.Kill);

    /// <summary>Jumps the tweens with an integer id to their end and runs their completion callbacks once.</summary>
    public int Complete(int id) => ForEachWithId(id, null, Control.Complete);

    /// <summary>Jumps the tweens with a text id to their end and runs their completion callbacks once.</summary>
    public int Complete(string id) => ForEachWithId(0, id, Control.Complete);

    /// <summary>Puts the tweens with an integer id back at their beginning, delays included; they play on from there.</summary>
    public int Restart(int id) => ForEachWithId(id, null, Control.Restart);

    /// <summary>Puts the tweens with a text id back at their beginning, delays included; they play on from there.</summary>
    public int Restart(string id) => ForEachWithId(0, id, Control.Restart);

    /// <summary>Kills the tweens on a target (a transform, object, component or any target set with SetTarget).</summary>
    public int KillAll(object target) => ForEachOnTarget(target, Control.Kill);

    /// <summary>Completes the tweens on a target.</summary>
    public int CompleteAll(object target) => ForEachOnTarget(target, Control.Complete);

    /// <summary>Restarts the tweens on a target.</summary>
    public int RestartAll(object target) => ForEachOnTarget(target, Control.Restart);

    /// <summary>Kills every tween of the scene.</summary>
    public void KillEverything()
    {
        for (var i = 0; i < _active.Count; i++) KillCore(_active[i]);
        for (var i = 0; i < _pending.Count; i++) KillCore(_pending[i]);
    }

    /// <summary>Whether any tween alive at the top level is on a target.</summary>
    public bool HasTweens(object target) => Count(target, 0, null, byTarget: true) > 0;

    /// <summary>Tweens alive at the top level with an integer id.</summary>
    public int CountWithId(int id) => Count(null, id, null, byTarget: false);

    /// <summary>Tweens alive at the top level with a text id.</summary>
    public int CountWithId(string id) => Count(null, 0, id, byTarget: false);

    /// <inheritdoc />
    protected internal override void AfterRoutines()
    {
        _updating = true;
        try
        {
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _active[i];
                if (!core.Alive || core.Owner is not null) continue;
                try
                {
                    Advance(core);
                }
                catch (Exception e)
                {
                    // A getter or setter that throws would throw every frame: the tween stops after saying so once.
                    Log.Exception($"Tween {Describe(core)}", e);
                    KillCore(core);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    internal TweenCore? Resolve(int slot, int version)
    {
        if ((uint)slot >= (uint)_slots.Count) return null;
        var core = _slots[slot];
        Debug.Assert(core.Slot == slot, "a tween lives in the slot its handle names");
        Debug.Assert(version <= core.Version, "a slot's version only grows, so no handle is ahead of it");
        return core.Version == version && core.Alive ? core : null;
    }

    internal TweenCore Rent(TweenKind kind)
    {
        TweenCore core;
        if (_free.Count > 0)
        {
            core = _slots[_free.Pop()];
            Debug.Assert(!core.Alive && core.Pooled, "a slot is handed out again only once its tween is dead and released");
        }
        else
        {
            core = new TweenCore(_slots.Count);
            _slots.Add(core);
        }

        core.Reset(kind);
        (_updating ? _pending : _active).Add(core);
        return core;
    }

    internal static void KillCore(TweenCore core)
    {
        if (!core.Alive) return;
        core.Alive = false;
        core.Version++;
        core.Epoch++;
        foreach (var entry in core.Entries)
        {
            if (entry.Child is not null) KillCore(entry.Child);
        }
    }

    internal static void CompleteCore(TweenCore core)
    {
        if (!core.Alive) return;
        if (core.TargetGone)
        {
            KillCore(core);
            return;
        }

        core.RenderEnd();
        if (!core.Alive) return;
        core.OnUpdate.Invoke(CallbackWhat);
        Finish(core);
    }

    internal static void RestartCore(TweenCore core)
    {
        if (!core.Alive) return;
        core.Rewind();
    }

    /// <summary>Takes a free tween into a sequence's timeline; false (with a warning) when it cannot be nested.</summary>
    internal static bool Adopt(TweenCore sequence, TweenCore child)
    {
        if (sequence.Started)
        {
            Log.Warn($"Sequence {Describe(sequence)} is already playing; a tween cannot join it now.");
            return false;
        }

        if (child.Owner is not null)
        {
            Log.Warn($"Tween {Describe(child)} already belongs to a sequence.");
            return false;
        }

        for (var s = sequence; s is not null; s = s.Owner)
        {
            if (s == child)
            {
                Log.Warn($"Sequence {Describe(child)} cannot hold itself.");
                return false;
            }
        }

        child.Owner = sequence;
        child.Elapsed = 0;
        return true;
    }

    private void Advance(TweenCore core)
    {
        if (core.TargetGone)
        {
            KillCore(core);
            return;
        }

        var clock = Scene.Time;
        double dt = core.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (dt > 0) core.Elapsed += dt;
        var total = core.Total;
        var t = core.Elapsed >= total ? total : core.Elapsed;
        core.Render(t);
        if (!core.Alive) return;
        core.OnUpdate.Invoke(CallbackWhat);
        if (core.Alive && core.Elapsed >= total) Finish(core);
    }

    private static void Finish(TweenCore core)
    {
        if (!core.Alive) return;
        var onComplete = core.OnComplete;
        core.Alive = false;
        core.Version++;
        core.Epoch++;
        foreach (var entry in core.Entries)
        {
            if (entry.Child is not null) MarkDead(entry.Child);
        }

        onComplete.Invoke(CallbackWhat);
    }

    private static void MarkDead(TweenCore core)
    {
        if (!core.Alive) return;
        core.Alive = false;
        core.Version++;
        foreach (var entry in core.Entries)
        {
            if (entry.Child is not null) MarkDead(entry.Child);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (!core.Alive)
            {
                if (core.Owner is null) Release(core);
                continue;
            }

            if (core.Owner is not null) continue;
            _active[write++] = core;
        }

        _active.RemoveRange(write, _active.Count - write);
        foreach (var core in _pending)
        {
            if (!core.Alive)
            {
                if (core.Owner is null) Release(core);
                continue;
            }

            if (core.Owner is null) _active.Add(core);
        }

        _pending.Clear();
    }

    private void Release(TweenCore core)
    {
        if (core.Pooled) return;
        foreach (var entry in core.Entries)
        {
            if (entry.Child is not null) Release(entry.Child);
        }

        if (core.Points.Length > 0)
        {
            _pointBuffers.Add(core.Points);
            core.Points = Array.Empty<Vector3>();
        }

        if (core.Path is { } path)
        {
            _paths.Push(path);
            core.Path = null;
        }

        core.Clear();
        if (core.Entries != TweenCore.NoEntries)
        {
            _entryLists.Push(core.Entries);
            core.Entries = TweenCore.NoEntries;
        }

        _free.Push(core.Slot);
    }

    /// <summary>A curve released by a finished path, or null when none is free (the path then makes its own).</summary>
    internal CatmullRomPath? TakePath() => _paths.Count > 0 ? _paths.Pop() : null;

    /// <summary>A point buffer of at least this many points, from those released if one is large enough.</summary>
    internal Vector3[] TakePoints(int count)
    {
        for (var i = _pointBuffers.Count - 1; i >= 0; i--)
        {
            var buffer = _pointBuffers[i];
            if (buffer.Length < count) continue;
            _pointBuffers[i] = _pointBuffers[^1];
            _pointBuffers.RemoveAt(_pointBuffers.Count - 1);
            return buffer;
        }

        // Room for a long shake from the first, so that a buffer made for a short one can serve every later one.
        return new Vector3[Math.Max(count, MinPointBuffer)];
    }

    private enum Control
    {
        Kill,
        Complete,
        Restart,
    }

    private int ForEachWithId(int intId, string? stringId, Control control)
    {
        var n = RunOn(_active, null, intId, stringId, false, control);
        return n + RunOn(_pending, null, intId, stringId, false, control);
    }

    private int ForEachOnTarget(object target, Control control)
    {
        var n = RunOn(_active, target, 0, null, true, control);
        return n + RunOn(_pending, target, 0, null, true, control);
    }

    private static int RunOn(List<TweenCore> list, object? target, int intId, string? stringId, bool byTarget, Control control)
    {
        var n = 0;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var core = list[i];
            if (!Matches(core, target, intId, stringId, byTarget)) continue;
            n++;
            switch (control)
            {
                case Control.Kill:
                    KillCore(core);
                    break;
                case Control.Complete:
                    CompleteCore(core);
                    break;
                case Control.Restart:
                    RestartCore(core);
                    break;
            }
        }

        return n;
    }

    private int Count(object? target, int intId, string? stringId, bool byTarget)
    {
        var n = 0;
        foreach (var c in _active)
        {
            if (Matches(c, target, intId, stringId, byTarget)) n++;
        }

        foreach (var c in _pending)
        {
            if (Matches(c, target, intId, stringId, byTarget)) n++;
        }

        return n;
    }

    private static bool Matches(TweenCore core, object? target, int intId, string? stringId, bool byTarget)
    {
        if (!core.Alive || core.Owner is not null) return false;
        if (byTarget) return ReferenceEquals(core.Target, target);
        return stringId is null ? core.HasIntId && core.IntId == intId : core.StringId == stringId;
    }

    private static string Describe(TweenCore core)
    {
        var id = core.StringId ?? (core.HasIntId ? core.IntId.ToString() : null);
        var on = core.TargetObject?.Name ?? core.Transform?.GameObject.Name;
        return $"{core.Kind}{(id is null ? "" : $" '{id}'")}{(on is null ? "" : $" on '{on}'")}";
    }
}
