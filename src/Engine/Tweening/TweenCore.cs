/*
 * Turns a moment in time into a property value, a setter call or a step along a sequence's
 * timeline. Render reads the start value once, through Capture, when the delay is over; Progress
 * then gives the fraction of the pass, the ease bends it and Apply writes the result. A sequence
 * splits time into passes instead and moves a play head with SeekHead, which steps its entries and
 * renders nested tweens through the same Render. Started, LastTime, ReachedEnd and Epoch carry
 * state between calls, so a pooled object must go through Reset before it is used again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tweening;

/// <summary>One pooled tween or sequence: its timing, what it drives and its callbacks.</summary>
/// <remarks>Time t runs from 0 (the delay included) to <see cref="Total"/>; rendering a time writes the value of that moment.</remarks>
internal sealed class TweenCore
{
    private const string CallbackWhat = "Tween callback";

    public readonly int Slot;
    public int Version = 1;
    public bool Alive;
    public bool Pooled;

    public TweenKind Kind;
    public TweenCore? Owner;
    public float Delay;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease = Easing.Default;
    public bool RealTime;

    public double Elapsed;
    /// <summary>
    /// The time last rendered, delay included; a sequence compares it with a child's new time to
    /// skip needless writes.
    /// </summary>
    public double LastTime;
    /// <summary>
    /// Set once the start value is in place. Rewind leaves it set, so a replay uses the same start
    /// value.
    /// </summary>
    public bool Started;
    public bool ReachedEnd;
    /// <summary>
    /// Raised by Reset and Rewind. A sequence walk keeps a copy and stops when the two differ,
    /// because a callback has restarted or reused this object under it.
    /// </summary>
    public int Epoch;

    public bool HasIntId;
    public int IntId;
    public string? StringId;
    public object? Target;
    public GameObject? TargetObject;
    public Component? TargetComponent;

    public Transform? Transform;
    /// <summary>
    /// Single numbers travel in X, vectors in X, Y and Z, and a colour's alpha in W; an alpha tween
    /// still keeps its own two ends in X.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation = Quaternion.Identity;
    public Quaternion ToRotation = Quaternion.Identity;
    public long IntFrom;
    public long IntTo;
    /// <summary>
    /// The start value was given, so Capture must not overwrite it with the present one.
    /// </summary>
    public bool HasFrom;
    public Delegate? Getter;
    public Delegate? Setter;
    public object? State;
    public ValueAccess? Access;

    public Vector3[] Points = Array.Empty<Vector3>();
    /// <summary>
    /// Only this many entries of Points are valid; the array's length must not be used in its
    /// place.
    /// </summary>
    public int PointCount;
    public bool Snapping;
    public CatmullRomPath? Path;
    public int PathResolution = 10;

    public TweenCallback OnComplete;
    public TweenCallback OnUpdate;

    /// <summary>The timeline of a sequence: a list from the service while the sequence lives, else the shared empty one.</summary>
    public List<SequenceEntry> Entries = NoEntries;
    // Never added to: only sequences insert entries, and every sequence is handed a list of its own first.
    public static readonly List<SequenceEntry> NoEntries = new(0);

    public double SequenceCursor;
    public double LastAppendStart;
    /// <summary>
    /// Position within the current pass, without the delay; comparing a new position with it gives
    /// the direction of travel.
    /// </summary>
    public double Head;
    public int CurrentLoop;

    public TweenCore(int slot) => Slot = slot;

    public bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Length of one pass (for a sequence, its timeline).</summary>
    public double PassLength => IsSequence ? SequenceCursor : Duration;

    /// <summary>Delay plus all passes; infinite for endless loops.</summary>
    public double Total => Loops < 0 ? double.PositiveInfinity : Delay + PassLength * Math.Max(1, Loops);

    /// <summary>Delay plus all passes, endless loops counted once (their length inside a sequence).</summary>
    public double FiniteTotal => Delay + PassLength * Math.Max(1, Loops);

    /// <summary>
    /// The driven Transform is checked by itself because SetTarget can point the target elsewhere.
    /// References that are null do not count, so a tween with only delegates and a plain state
    /// object is never gone.
    /// </summary>
    public bool TargetGone =>
        (TargetObject is not null && TargetObject.IsDestroyed)
        || (TargetComponent is not null && TargetComponent.IsDestroyed)
        || (Transform is not null && Transform.GameObject.IsDestroyed);

    public void Reset(TweenKind kind)
    {
        Alive = true;
        Pooled = false;
        Kind = kind;
        Owner = null;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        // Shakes read their curve at the eased fraction, so a linear default plays the swings at
        // an even pace.
        Ease = kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.Sequence ? Ease.Linear : Easing.Default;
        RealTime = false;
        Elapsed = 0;
        LastTime = 0;
        Started = false;
        ReachedEnd = false;
        // Counted up, not set to zero, so that a walk begun in the earlier use cannot match the
        // new one.
        Epoch++;
        HasIntId = false;
        IntId = 0;
        StringId = null;
        Target = null;
        TargetObject = null;
        TargetComponent = null;
        Transform = null;
        From = To = Vector4.Zero;
        FromRotation = ToRotation = Quaternion.Identity;
        IntFrom = IntTo = 0;
        HasFrom = false;
        Getter = Setter = null;
        State = null;
        Access = null;
        PointCount = 0;
        Snapping = false;
        PathResolution = 10;
        OnComplete = default;
        OnUpdate = default;
        ClearEntries();
        SequenceCursor = 0;
        LastAppendStart = 0;
        Head = 0;
        CurrentLoop = 0;
    }

    /// <summary>Drops every reference so that a pooled tween keeps nothing alive.</summary>
    public void Clear()
    {
        Alive = false;
        Pooled = true;
        Owner = null;
        Target = null;
        TargetObject = null;
        TargetComponent = null;
        Transform = null;
        Getter = Setter = null;
        State = null;
        Access = null;
        OnComplete = default;
        OnUpdate = default;
        ClearEntries();
    }

    // The shared empty timeline is read by the tweens of every scene, on any thread: it is never written, not even by a
    // clear (which would still count as a change to anyone walking it).
    private void ClearEntries()
    {
        if (Entries.Count > 0) Entries.Clear();
    }

    /// <summary>
    /// A component also yields its GameObject, so the loss of either ends the target. A target that
    /// is neither leaves both references null and TargetGone cannot notice its end.
    /// </summary>
    public void SetTarget(object? target)
    {
        Target = target;
        TargetComponent = target as Component;
        TargetObject = target switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.GameObject,
            _ => null,
        };
    }

    /// <summary>Writes the value of moment t (clamped by the caller to [0, Total]).</summary>
    public void Render(double t)
    {
        if (IsSequence)
        {
            RenderSequence(t);
            return;
        }

        var justStarted = false;
        if (!Started)
        {
            if (t < Delay)
            {
                // The start value is not read during the delay, so changes made to the property in
                // that time still count.
                LastTime = t;
                return;
            }

            Capture();
            Started = true;
            justStarted = true;
        }

        // Waiting in the delay after the start value is in place: leave the property to others.
        if (!justStarted && t <= Delay && LastTime <= Delay)
        {
            // Both times must lie in the delay to skip the write. When time runs back from a pass
            // into the delay, LastTime is still beyond it, and one more write puts the start value
            // back.
            LastTime = t;
            return;
        }

        LastTime = t;
        Apply(Easing.Evaluate(Ease, (float)Progress(t)));
    }

    /// <summary>Puts the tween back at its beginning, the delay included; started values return to the start.</summary>
    public void Rewind()
    {
        // Raised before the seek below, which takes its own copy; a walk already running sees the
        // change and stops at its next entry.
        Epoch++;
        if (IsSequence)
        {
            // The silent move back returns children to their start values and lets callbacks fire
            // again, without calling any.
            if (Started) SeekHead(0, silent: true);
            CurrentLoop = 0;
            Head = 0;
        }
        else if (Started && !TargetGone)
        {
            Apply(Easing.Evaluate(Ease, 0f));
        }

        Elapsed = 0;
        LastTime = 0;
        ReachedEnd = false;
    }

    /// <summary>Jumps to the end: the last pass's end, or for endless loops the end of the first pass.</summary>
    public void RenderEnd()
    {
        // The total of an endless tween is infinite and has no phase, so only counted loops go
        // through Render. A yoyo of 2 loops ends on its start value, since its last pass runs
        // backward.
        if (Loops >= 0)
        {
            Render(Total);
            return;
        }

        if (IsSequence)
        {
            if (!Started) BeginSequence();
            SeekHead(SequenceCursor, silent: false);
            return;
        }

        if (!Started)
        {
            Capture();
            Started = true;
        }

        Apply(Easing.Evaluate(Ease, 1f));
    }

    /// <summary>The start value of a from-tween: given, or for a bare From() the target value, with the present value as the new target.</summary>
    public void MakeFrom(bool swapWithPresent)
    {
        // Capture puts the present value in From, then the two ends trade places: with the
        // property at 2 and To at 5, the tween runs from 5 to 2. A kind that was given its start
        // value simply has its ends exchanged.
        if (swapWithPresent)
        {
            var toValue = To;
            var toRotation = ToRotation;
            var toInt = IntTo;
            Capture();
            To = From;
            ToRotation = FromRotation;
            IntTo = IntFrom;
            From = toValue;
            FromRotation = toRotation;
            IntFrom = toInt;
        }

        HasFrom = true;
        // Keeps Render from capturing again, which matters because the line below already writes
        // the start value, before any delay has passed.
        Started = true;
        if (!TargetGone) Apply(Easing.Evaluate(Ease, 0f));
    }

    /// <summary>
    /// Fraction of the current pass, from 0 to 1, before easing. With delay 1, duration 2 and 3
    /// loops, time 3.5 is 2.5 into the passes: loop 1, phase 0.5, fraction 0.25, or 0.75 for a
    /// yoyo, whose odd passes run backward.
    /// </summary>
    private double Progress(double t)
    {
        var local = t - Delay;
        if (local <= 0) return 0;
        var pass = (double)Duration;
        if (pass <= 0) return 1;
        int loop;
        double phase;
        var loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        if (Loops >= 0 && local >= pass * loops)
        {
            // The exact end belongs to the last pass. Dividing would give the start of a pass
            // beyond it, and a restarting tween would finish on its start value.
            loop = loops - 1;
            phase = pass;
        }
        else
        {
            var whole = Math.Floor(local / pass);
            // Keeps the cast in range on very long endless runs; the phase still comes from the
            // uncapped count.
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            phase = local - whole * pass;
        }

        var p = phase / pass;
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - p : p;
    }

    /// <summary>
    /// Reads the present value as the start. The shakes and the path ignore HasFrom, as they always
    /// move relative to where the transform stands.
    /// </summary>
    private void Capture()
    {
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                if (!HasFrom) From = new Vector4(tr!.Position, 0f);
                break;
            case TweenKind.PositionX:
            case TweenKind.PositionY:
            case TweenKind.PositionZ:
                if (!HasFrom) From.X = Axis(tr!.Position, Kind - TweenKind.PositionX);
                break;
            case TweenKind.LocalPosition:
                if (!HasFrom) From = new Vector4(tr!.LocalPosition, 0f);
                break;
            case TweenKind.LocalPositionX:
            case TweenKind.LocalPositionY:
            case TweenKind.LocalPositionZ:
                if (!HasFrom) From.X = Axis(tr!.LocalPosition, Kind - TweenKind.LocalPositionX);
                break;
            case TweenKind.LocalScale:
                if (!HasFrom) From = new Vector4(tr!.LocalScale, 0f);
                break;
            case TweenKind.Rotation:
                if (!HasFrom) FromRotation = tr!.Rotation;
                break;
            case TweenKind.LocalRotation:
                if (!HasFrom) FromRotation = tr!.LocalRotation;
                break;
            case TweenKind.Float:
            case TweenKind.Vector2:
            case TweenKind.Vector3:
            case TweenKind.Color:
                if (!HasFrom) From = Access!.Get(Getter, State);
                break;
            case TweenKind.Alpha:
                if (!HasFrom) From.X = Access!.Get(Getter, State).W;
                break;
            case TweenKind.Integer:
                if (!HasFrom) IntFrom = Access!.GetInteger(Getter, State);
                break;
            case TweenKind.ShakePosition:
                From = new Vector4(tr!.LocalPosition, 0f);
                break;
            case TweenKind.ShakeRotation:
                FromRotation = tr!.LocalRotation;
                break;
            case TweenKind.LocalPath:
                Path ??= new CatmullRomPath();
                Path.Build(tr!.LocalPosition, Points.AsSpan(0, PointCount), PathResolution);
                break;
        }
    }

    /// <summary>
    /// Writes the value for an eased fraction. An ease may leave the range 0 to 1; the linear
    /// blends then overshoot, while rotations, integers and shakes hold their end value from 1 on.
    /// </summary>
    private void Apply(float e)
    {
        var tr = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
                tr!.Position = Lerp3(e);
                break;
            case TweenKind.PositionX:
            case TweenKind.PositionY:
            case TweenKind.PositionZ:
                // The vector is read afresh at each write and one axis replaced, so other tweens
                // can move the remaining axes.
                tr!.Position = WithAxis(tr.Position, Kind - TweenKind.PositionX, Lerp1(e));
                break;
            case TweenKind.LocalPosition:
                tr!.LocalPosition = Lerp3(e);
                break;
            case TweenKind.LocalPositionX:
            case TweenKind.LocalPositionY:
            case TweenKind.LocalPositionZ:
                tr!.LocalPosition = WithAxis(tr.LocalPosition, Kind - TweenKind.LocalPositionX, Lerp1(e));
                break;
            case TweenKind.LocalScale:
                tr!.LocalScale = Lerp3(e);
                break;
            case TweenKind.Rotation:
                tr!.Rotation = e >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotation:
                tr!.LocalRotation = e >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.Value:
            case TweenKind.Float:
            case TweenKind.Vector2:
            case TweenKind.Vector3:
            case TweenKind.Color:
                Access!.Set(Setter!, State, From * (1f - e) + To * e);
                break;
            case TweenKind.Alpha:
                {
                    var c = Access!.Get(Getter, State);
                    c.W = Lerp1(e);
                    Access.Set(Setter!, State, c);
                    break;
                }

            case TweenKind.Integer:
                // The span is taken in 64 bits, so it cannot overflow for two int ends. Math.Round
                // sends halves to the even number: from 0 to 5 at 0.5 gives 2.
                Access!.SetInteger(Setter!, State, e >= 1f ? IntTo : IntFrom + (long)Math.Round((IntTo - IntFrom) * (double)e));
                break;
            case TweenKind.ShakePosition:
                {
                    var offset = e >= 1f ? Vector3.Zero : ShakeCurve.Evaluate(Points, PointCount, e);
                    if (Snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
                    tr!.LocalPosition = new Vector3(From.X, From.Y, From.Z) + offset;
                    break;
                }

            case TweenKind.ShakeRotation:
                tr!.LocalRotation = e >= 1f ? FromRotation : FromRotation * Rotations.FromEuler(ShakeCurve.Evaluate(Points, PointCount, e));
                break;
            case TweenKind.LocalPath:
                tr!.LocalPosition = Path!.PointAtFraction(Math.Clamp(e, 0f, 1f));
                break;
        }
    }

    /// <summary>
    /// This form gives exactly To at 1; adding a scaled difference to From could miss it by a
    /// rounding error.
    /// </summary>
    private float Lerp1(float e) => From.X * (1f - e) + To.X * e;

    // The single-axis kinds are declared X, Y, Z in a row, so the offset from the X kind is the axis.
    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }

        return v;
    }

    private Vector3 Lerp3(float e)
    {
        var v = From * (1f - e) + To * e;
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Finds the pass and phase as Progress does, but must also play the passes crossed since the
    /// last call, so that children reach their ends and callbacks fire.
    /// </summary>
    private void RenderSequence(double t)
    {
        if (!Started)
        {
            if (t < Delay)
            {
                LastTime = t;
                return;
            }

            BeginSequence();
        }

        var epoch = Epoch;
        var local = Math.Max(0, t - Delay);
        var pass = SequenceCursor;
        LastTime = t;
        if (pass <= 0)
        {
            // A timeline without length may still hold entries at time 0, and this runs them.
            SeekHead(0, silent: false);
            return;
        }

        var loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        int loop;
        double phase;
        if (Loops >= 0 && local >= pass * loops)
        {
            loop = loops - 1;
            phase = pass;
        }
        else
        {
            var whole = Math.Floor(local / pass);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            phase = local - whole * pass;
        }

        if (loop < CurrentLoop)
        {
            // Time went back to an earlier pass: the timeline returns to its start and is played
            // up to the wanted pass from there.
            SeekHead(0, silent: true);
            CurrentLoop = 0;
        }

        // Many passes inside one frame: play out the last two, keeping the direction of travel.
        if (loop - CurrentLoop > 2) CurrentLoop += (loop - CurrentLoop - 2) & ~1;

        // Skipping an even number of passes keeps a yoyo's direction right. From pass 0 to 10, 8
        // are skipped and 2 played; from 0 to 9, 6 are skipped and 3 played.
        while (CurrentLoop < loop)
        {
            SeekHead(IsForwardPass(CurrentLoop) ? pass : 0, silent: false);
            // A callback rewound or reused this sequence, so the loop and pass worked out above no
            // longer apply.
            if (Epoch != epoch) return;
            CurrentLoop++;
            // Puts children back at their start and rearms callbacks for the next pass. A yoyo
            // needs no jump, as its next pass sets out from where the head stands.
            if (LoopType == LoopType.Restart) SeekHead(0, silent: true);
        }

        // On a backward pass the head counts down: with a pass of 4 and a phase of 1 it stands at
        // 3.
        SeekHead(IsForwardPass(loop) ? phase : pass - phase, silent: false);
    }

    private void BeginSequence()
    {
        // Nested timing is read now, so that a nested sequence filled after it was appended still counts in full.
        foreach (var entry in Entries)
        {
            // The timeline only grows here. A child at 1 with delay 0.5 and duration 2 needs it to
            // reach 3.5; an endless child counts as one pass.
            if (entry.Child is not null) SequenceCursor = Math.Max(SequenceCursor, entry.Start + entry.Child.FiniteTotal);
        }

        Started = true;
        CurrentLoop = 0;
        Head = 0;
    }

    private bool IsForwardPass(int loop) => LoopType != LoopType.Yoyo || (loop & 1) == 0;

    /// <summary>Moves the sequence's play head; forward moves run children in time order and fire callbacks, backward moves run them in reverse.</summary>
    private void SeekHead(double head, bool silent)
    {
        var epoch = Epoch;
        // The span gives access to the entries themselves, so StepEntry can set Fired in place;
        // enumerating the list would hand out copies.
        var entries = CollectionsMarshal.AsSpan(Entries);
        // An unmoved head counts as forward, so entries at time 0 run on the first seek to 0.
        var forward = head >= Head;
        Head = head;
        if (forward)
        {
            for (var i = 0; i < entries.Length; i++)
            {
                // Both checks are needed: a cleared sequence is no longer alive, while one rewound
                // or already reused is alive with another epoch.
                if (!Alive || Epoch != epoch) return;
                StepEntry(ref entries[i], head, true, silent);
            }
        }
        else
        {
            for (var i = entries.Length - 1; i >= 0; i--)
            {
                if (!Alive || Epoch != epoch) return;
                StepEntry(ref entries[i], head, false, silent);
            }
        }
    }

    /// <summary>
    /// Brings one entry to the head's position. A silent step still moves values and the Fired mark
    /// but calls nothing.
    /// </summary>
    private static void StepEntry(ref SequenceEntry entry, double head, bool forward, bool silent)
    {
        var child = entry.Child;
        if (child is null)
        {
            if (forward)
            {
                if (!entry.Fired && head >= entry.Start)
                {
                    entry.Fired = true;
                    if (!silent) entry.Callback.Invoke(CallbackWhat);
                }
            }
            else if (head < entry.Start || head <= 0)
            {
                // Moving back before the callback lets it fire again. The head cannot go below 0,
                // so a callback at time 0 is rearmed on reaching 0.
                entry.Fired = false;
            }

            return;
        }

        if (!child.Alive) return;
        // A child not yet reached stays untouched, so it captures its start value only when its
        // turn comes, after earlier children have moved the property.
        if (!child.Started && head < entry.Start) return;
        var total = child.FiniteTotal;
        // A child at 2 with length 3 gets time 2 when the head is at 4, and stays at 3 from head 5
        // on.
        var childTime = Math.Clamp(head - entry.Start, 0, total);
        // An unchanged time needs no work, unless a forward move stands at the end and completion
        // is still unreported, as after a silent move or for a started child of no length.
        if (child.Started && childTime == child.LastTime && !(forward && childTime >= total && !child.ReachedEnd)) return;
        if (child.TargetGone) return;

        child.Render(childTime);
        // Leaving the end allows completion to be reported again on a later pass.
        if (childTime < total) child.ReachedEnd = false;
        if (silent) return;
        child.OnUpdate.Invoke(CallbackWhat);
        if (forward && childTime >= total && !child.ReachedEnd)
        {
            // Set before the call, so that a callback which rewinds the child does not have its
            // cleared mark overwritten.
            child.ReachedEnd = true;
            child.OnComplete.Invoke(CallbackWhat);
        }
    }
}

/// <summary>A place on a sequence's timeline: a nested tween or a callback, and the time it begins.</summary>
internal struct SequenceEntry
{
    public TweenCore? Child;
    public double Start;
    public TweenCallback Callback;
    public bool Fired;
}
