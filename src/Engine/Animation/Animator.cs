using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Animation;

/// <summary>
/// Plays a controller's states on the bones below its object: parameters drive the transitions, clips pose the bones and
/// send their events to the <see cref="IAnimationEventHandler"/> components on this object. Advanced by
/// <see cref="AnimationSystem"/> after the frame hooks; bones are bound by name once, when the animator starts.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<Transform, BonePose> _restByBone = new();
    private readonly List<IAnimationEventHandler> _handlers = new();

    private AnimatorController? _controller;
    private bool _bound;
    private int _boundVersion;
    private Transform?[] _bones = Array.Empty<Transform?>();
    private BonePose[] _rest = Array.Empty<BonePose>();
    private BonePose[] _pose = Array.Empty<BonePose>();
    private BonePose[] _source = Array.Empty<BonePose>();
    private BonePose[] _snapshot = Array.Empty<BonePose>();
    private int[][] _stateMaps = Array.Empty<int[]>();
    private float _speed = 1f;

    private AnimatorState? _state;
    private float _time;
    private int _loops;
    private int _playVersion;

    private bool _fading;
    private bool _fromSnapshot;
    private AnimatorState? _fromState;
    private float _fromTime;
    private float _fadeElapsed;
    private float _fadeSeconds;

    private string? _pendingState;
    private float _pendingTime;

    /// <summary>The state machine played; setting another one rebinds the bones and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _state = null;
            _fading = false;
            if (_bound) Bind();
        }
    }

    /// <summary>Playback speed of everything this animator plays (states and fades); negative counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    /// <summary>The current state, or null before the animator has started or without a controller.</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>The current state's name, or "" when there is none.</summary>
    public string CurrentStateName => _state?.Name ?? string.Empty;

    /// <summary>Progress through the current state: 0 at the start, 1 at the end; a looping state keeps counting (2.25 = a quarter into the third loop).</summary>
    public float NormalizedTime => _state is null ? 0f : (_state.Loop ? _loops : 0) + _time / _state.Length;

    /// <summary>True while a cross-fade into the current state is still blending.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Whether the controller has a state of that name.</summary>
    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => _triggers.Contains(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A bool parameter; false when never set.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>An integer parameter; 0 when never set.</summary>
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A float parameter; 0 when never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>
    /// Jumps to a state at a normalised time, without a fade. The events before that time do not fire; an event exactly
    /// at it fires on the next advance. An unknown state name is ignored with a warning.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f) => Switch(stateName, normalizedTime, 0f);

    /// <summary>Blends from the current pose into a state over some seconds.</summary>
    public void CrossFade(string stateName, float fadeSeconds, float normalizedTime = 0f) => Switch(stateName, normalizedTime, Math.Max(0f, fadeSeconds));

    /// <inheritdoc />
    protected internal override void Start() => Bind();

    /// <summary>A copy shares no playback buffers or parameter sets with the original; it binds its own bones and resumes the same state.</summary>
    protected internal override Component CloneForCopy()
    {
        var copy = new Animator { _controller = _controller, _speed = _speed, Enabled = Enabled };
        foreach (var t in _triggers) copy._triggers.Add(t);
        foreach (var (k, v) in _bools) copy._bools[k] = v;
        foreach (var (k, v) in _ints) copy._ints[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        copy._pendingState = _state?.Name ?? _pendingState;
        copy._pendingTime = _state is null ? _pendingTime : NormalizedTime;
        return copy;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene.Service<AnimationSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (GameObject.Scene is { } scene) scene.TryGetService<AnimationSystem>()?.Unregister(this);
    }

    /// <summary>Advances playback by seconds of game time: events, then transitions, then the pose.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!_bound || _controller is null) return;
        if (_controller.Version != _boundVersion) Bind();
        if (_state is null) return;
        var delta = deltaSeconds * _speed;
        var version = _playVersion;
        if (AdvanceState(delta * _state.Speed) && version == _playVersion && IsActiveAndEnabled) EvaluateTransitions();
        if (_fading && version == _playVersion) AdvanceFade(delta);
        WritePose();
    }

    private void Switch(string stateName, float normalizedTime, float fadeSeconds)
    {
        if (!_bound)
        {
            _pendingState = stateName;
            _pendingTime = normalizedTime;
            return;
        }

        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.WarnOnce($"animator-state:{_controller?.Name}:{stateName}", $"Animator on '{GameObject.Name}': no state '{stateName}' in controller '{_controller?.Name}'.");
            return;
        }

        StartTransition(state, fadeSeconds, normalizedTime);
    }

    private void Bind()
    {
        _bound = true;
        _handlers.Clear();
        if (_controller is null)
        {
            _bones = Array.Empty<Transform?>();
            _stateMaps = Array.Empty<int[]>();
            return;
        }

        _boundVersion = _controller.Version;
        var names = new List<string>();
        var states = _controller.States;
        _stateMaps = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var bones = states[s].Clip?.Bones ?? Array.Empty<string>();
            var map = new int[bones.Count];
            for (var b = 0; b < bones.Count; b++)
            {
                var at = names.IndexOf(bones[b]);
                if (at < 0)
                {
                    at = names.Count;
                    names.Add(bones[b]);
                }

                map[b] = at;
            }

            _stateMaps[s] = map;
        }

        _bones = new Transform?[names.Count];
        _rest = new BonePose[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var bone = names[i].Length == 0 ? Transform : Transform.FindDeep(names[i]);
            _bones[i] = bone;
            if (bone is null)
            {
                Log.WarnOnce($"animator-bone:{GameObject.Name}:{names[i]}", $"Animator on '{GameObject.Name}': no bone named '{names[i]}' below it.");
                _rest[i] = BonePose.Identity;
                continue;
            }

            // The rest pose is taken the first time a bone is bound, so a rebind does not mistake an animated pose for it.
            if (!_restByBone.TryGetValue(bone, out var rest))
            {
                rest = new BonePose(bone.LocalPosition, bone.LocalRotation, bone.LocalScale);
                _restByBone[bone] = rest;
            }

            _rest[i] = rest;
        }

        _pose = (BonePose[])_rest.Clone();
        _source = new BonePose[names.Count];
        _snapshot = new BonePose[names.Count];

        if (_state is not null && _state.Index < states.Count && ReferenceEquals(states[_state.Index], _state)) return;
        _state = null;
        _fading = false;
        if (_pendingState is { } pending)
        {
            _pendingState = null;
            var state = _controller.FindState(pending);
            if (state is not null)
            {
                Enter(state, _pendingTime);
                return;
            }

            Log.WarnOnce($"animator-state:{_controller.Name}:{pending}", $"Animator on '{GameObject.Name}': no state '{pending}' in controller '{_controller.Name}'.");
        }

        if (_controller.DefaultState is { } start) Enter(start, 0f);
    }

    private void StartTransition(AnimatorState to, float fadeSeconds, float normalizedTime)
    {
        if (fadeSeconds > 0f && _state is not null)
        {
            if (_fading)
            {
                // Interrupted mid-blend: blend on from what is on screen now instead of snapping back to either state.
                Array.Copy(_pose, _snapshot, _pose.Length);
                _fromSnapshot = true;
                _fromState = null;
            }
            else
            {
                _fromSnapshot = false;
                _fromState = _state;
                _fromTime = _time;
            }

            _fading = true;
            _fadeElapsed = 0f;
            _fadeSeconds = fadeSeconds;
        }
        else
        {
            _fading = false;
        }

        Enter(to, normalizedTime);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _playVersion++;
        _state = state;
        var t = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f;
        if (state.Loop)
        {
            _loops = (int)MathF.Floor(t);
            _time = (t - _loops) * state.Length;
        }
        else
        {
            _loops = 0;
            _time = Math.Min(t, 1f) * state.Length;
        }
    }

    /// <summary>Moves the current state on, firing each event whose time playback crosses; false when a handler switched state or stopped the animator.</summary>
    private bool AdvanceState(float seconds)
    {
        var state = _state!;
        if (!(seconds > 0f)) return true;
        var length = state.Length;
        var events = state.Clip?.Events;
        var a = _time;
        if (!state.Loop)
        {
            if (a >= length) return true;
            var end = a + seconds;
            if (end >= length)
            {
                if (!Fire(events, a, length, inclusiveEnd: true)) return false;
                _time = length;
                return true;
            }

            if (!Fire(events, a, end, inclusiveEnd: false)) return false;
            _time = end;
            return true;
        }

        var b = a + seconds;
        while (b >= length)
        {
            if (!Fire(events, a, length, inclusiveEnd: true)) return false;
            b -= length;
            a = 0f;
            _loops++;
            _time = 0f;
        }

        if (!Fire(events, a, b, inclusiveEnd: false)) return false;
        _time = b;
        return true;
    }

    private bool Fire(IReadOnlyList<AnimationEvent>? events, float from, float to, bool inclusiveEnd)
    {
        if (events is null) return true;
        var version = _playVersion;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < from) continue;
            if (e.Time > to || (!inclusiveEnd && e.Time >= to)) break;
            _time = e.Time;
            Dispatch(e);
            if (version != _playVersion || !IsActiveAndEnabled) return false;
        }

        return true;
    }

    private void Dispatch(in AnimationEvent e)
    {
        _handlers.Clear();
        GameObject.GetComponents(_handlers);
        foreach (var handler in _handlers)
        {
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                handler.OnAnimationEvent(e);
            }
            catch (Exception ex)
            {
                Log.Exception($"{handler.GetType().Name}.OnAnimationEvent({e.Name}) on '{GameObject.Name}'", ex);
            }
        }

        _handlers.Clear();
    }

    private void EvaluateTransitions()
    {
        var controller = _controller!;
        // Indexed loops: a foreach over the read-only list views would allocate an enumerator every frame.
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // From any state into the current one only by a trigger, which is consumed, so it restarts once and not every frame.
            if (ReferenceEquals(t.To, _state) && !t.ConsumesTrigger) continue;
            if (TryFire(t)) return;
        }

        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (TryFire(own[i])) return;
        }
    }

    private bool TryFire(AnimatorTransition t)
    {
        if (!t.CanFire) return false;
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i])) return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == ConditionMode.Trigger) _triggers.Remove(conditions[i].Parameter);
        }

        StartTransition(t.To, t.FadeSeconds, t.Offset);
        return true;
    }

    private bool Holds(in AnimatorCondition c) => c.Mode switch
    {
        ConditionMode.Trigger => _triggers.Contains(c.Parameter),
        ConditionMode.If => GetBool(c.Parameter),
        ConditionMode.IfNot => !GetBool(c.Parameter),
        ConditionMode.Equals => GetInteger(c.Parameter) == (int)c.Threshold,
        ConditionMode.NotEquals => GetInteger(c.Parameter) != (int)c.Threshold,
        ConditionMode.Greater => _ints.TryGetValue(c.Parameter, out var gi) ? gi > c.Threshold : GetFloat(c.Parameter) > c.Threshold,
        ConditionMode.Less => _ints.TryGetValue(c.Parameter, out var li) ? li < c.Threshold : GetFloat(c.Parameter) < c.Threshold,
        _ => false,
    };

    private void AdvanceFade(float seconds)
    {
        _fadeElapsed += seconds;
        if (_fadeElapsed >= _fadeSeconds)
        {
            _fading = false;
            _fromState = null;
            return;
        }

        if (_fromState is null || !(seconds > 0f)) return;
        var length = _fromState.Length;
        _fromTime += seconds * _fromState.Speed;
        _fromTime = _fromState.Loop ? _fromTime % length : Math.Min(_fromTime, length);
    }

    private void WritePose()
    {
        if (_bones.Length == 0) return;
        Sample(_state!, _time, _pose);
        if (_fading)
        {
            if (_fromSnapshot) Array.Copy(_snapshot, _source, _source.Length);
            else Sample(_fromState!, _fromTime, _source);
            var w = _fadeSeconds > 0f ? Math.Clamp(_fadeElapsed / _fadeSeconds, 0f, 1f) : 1f;
            for (var i = 0; i < _pose.Length; i++) _pose[i] = BonePose.Lerp(_source[i], _pose[i], w);
        }

        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null) continue;
            ref var p = ref _pose[i];
            // Written only when changed, so a still bone does not look moved to whoever watches transform versions.
            if (bone.LocalPosition != p.Position) bone.LocalPosition = p.Position;
            if (bone.LocalRotation != p.Rotation) bone.LocalRotation = p.Rotation;
            if (bone.LocalScale != p.Scale) bone.LocalScale = p.Scale;
        }
    }

    private void Sample(AnimatorState state, float time, BonePose[] into)
    {
        // Bones the state's clip does not name go back to their rest pose.
        Array.Copy(_rest, into, into.Length);
        if (state.Clip is not { } clip) return;
        clip.Sampler(Math.Clamp(time / clip.Length, 0f, 1f), new ClipPose(into, _stateMaps[state.Index]));
    }
}
