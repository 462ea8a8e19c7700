namespace Timberstead.Engine.Animation;

/// <summary>
/// A state machine of clips shared by any number of animators: states, the transitions between them and their cross-fades.
/// The animators hold the playback and the parameters; the controller only describes.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _byName = new();
    private readonly List<AnimatorTransition> _anyState = new();

    /// <summary>An empty controller; the first state added is the default.</summary>
    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>The controller's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from whatever state is current, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters when it starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Grows whenever a state is added, so that animators bind the new clip's bones.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a state playing a clip (or nothing, for an empty state of one second).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool loop = true, float speed = 1f)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The controller '{Name}' already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, loop, speed, _states.Count);
        _states.Add(state);
        _byName[name] = state;
        DefaultState ??= state;
        Version++;
        return state;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A transition from one state to another; give it conditions, an exit time or both.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = Require(from, nameof(from));
        var transition = new AnimatorTransition(source, Require(to, nameof(to)));
        source.AddTransition(transition);
        return transition;
    }

    /// <summary>A transition checked from every state (typically fired by a trigger).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, Require(to, nameof(to)));
        _anyState.Add(transition);
        return transition;
    }

    private AnimatorState Require(string name, string parameter)
        => FindState(name) ?? throw new ArgumentException($"The controller '{Name}' has no state named '{name}'.", parameter);
}

/// <summary>One state of a controller: a clip, whether it loops, and its own playback speed.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, bool loop, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
        Index = index;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip it plays, or null for a state that holds the pose.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Whether the clip wraps at its end.</summary>
    public bool Loop { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; set; }

    /// <summary>Seconds of one playback at speed 1 (one second for an empty state).</summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>Transitions out of this state, checked in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The trigger is set; the transition consumes it.</summary>
    Trigger,
    /// <summary>The bool is true.</summary>
    If,
    /// <summary>The bool is false.</summary>
    IfNot,
    /// <summary>The integer parameter equals the threshold.</summary>
    Equals,
    /// <summary>The integer parameter differs from the threshold.</summary>
    NotEquals,
    /// <summary>The parameter is above the threshold.</summary>
    Greater,
    /// <summary>The parameter is below the threshold.</summary>
    Less,
}

/// <summary>One condition of a transition over an animator parameter.</summary>
public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold);

/// <summary>
/// A change of state with a cross-fade. It fires when all its conditions hold and, if it has an exit time, once the
/// state's normalised time has reached it (1 = the end of a non-looping clip, or the first loop's end). A transition
/// without conditions and without an exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The cross-fade used unless a transition sets its own, in seconds.</summary>
    public const float DefaultFadeSeconds = 0.1f;

    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state left, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>The state the transition leads to.</summary>
    public AnimatorState To { get; }

    /// <summary>Every condition must hold for the transition to fire.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Seconds of the blend from the old pose to the new one (0 = cut).</summary>
    public float FadeSeconds { get; private set; } = DefaultFadeSeconds;

    /// <summary>The normalised time of the state that must be reached first, or null when any time will do.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Where in the new state playback starts (normalised).</summary>
    public float Offset { get; private set; }

    internal bool ConsumesTrigger { get; private set; }

    /// <summary>Fires when the trigger is set, and consumes it.</summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        ConsumesTrigger = true;
        return Add(ConditionMode.Trigger, trigger, 0f);
    }

    /// <summary>Fires while the bool parameter has the value.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value) => Add(value ? ConditionMode.If : ConditionMode.IfNot, parameter, 0f);

    /// <summary>An integer condition (Equals, NotEquals, Greater, Less).</summary>
    public AnimatorTransition WhenInt(string parameter, ConditionMode mode, int value) => Add(CheckComparison(mode), parameter, value);

    /// <summary>A float condition (Greater or Less).</summary>
    public AnimatorTransition WhenFloat(string parameter, ConditionMode mode, float value)
    {
        if (mode is not (ConditionMode.Greater or ConditionMode.Less)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "A float condition compares with Greater or Less.");
        return Add(mode, parameter, value);
    }

    /// <summary>Fires only once the state's normalised time reaches this point (1 = end of the clip).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Cross-fades over the given seconds instead of the default fade.</summary>
    public AnimatorTransition WithFade(float seconds)
    {
        FadeSeconds = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Starts the destination state at a normalised time instead of 0.</summary>
    public AnimatorTransition StartingAt(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    internal bool CanFire => _conditions.Count > 0 || ExitTime is not null;

    private AnimatorTransition Add(ConditionMode mode, string parameter, float threshold)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    private static ConditionMode CheckComparison(ConditionMode mode)
        => mode is ConditionMode.Equals or ConditionMode.NotEquals or ConditionMode.Greater or ConditionMode.Less
            ? mode
            : throw new ArgumentOutOfRangeException(nameof(mode), mode, "An integer condition compares with Equals, NotEquals, Greater or Less.");
}
