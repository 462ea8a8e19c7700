namespace Timberstead.Engine.Animation;

/// <summary>An animation made in code: a length, a pose function over the rig's named bones, and timed events.</summary>
public sealed class AnimationClip
{
    private static readonly ClipSampler NoPose = static (_, _) => { };
    private readonly List<AnimationEvent> _events = new();
    private readonly string[] _bones;

    /// <param name="name">The clip's name, for logs.</param>
    /// <param name="length">Seconds of one playback at speed 1; must be positive.</param>
    /// <param name="bones">Names of the transforms the sampler writes, found below the animator's object ("" is the animator's own object).</param>
    /// <param name="sampler">Writes the bones at a normalised time; null for a clip that only sends events.</param>
    public AnimationClip(string name, float length, IReadOnlyList<string>? bones = null, ClipSampler? sampler = null)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a positive number of seconds.");
        Name = name;
        Length = length;
        _bones = bones is null ? Array.Empty<string>() : bones.ToArray();
        Sampler = sampler ?? NoPose;
    }

    /// <summary>The clip's name, as states and logs show it.</summary>
    public string Name { get; }

    /// <summary>Seconds of one playback at speed 1.</summary>
    public float Length { get; }

    /// <summary>The bone names the sampler's pose is indexed by.</summary>
    public IReadOnlyList<string> Bones => _bones;

    /// <summary>The pose function that writes the rig's bones for a normalised time.</summary>
    public ClipSampler Sampler { get; }

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event at a time in seconds (clamped into the clip); events stay sorted by time.</summary>
    public AnimationClip AddEvent(float time, string name, int intParameter = 0, string stringParameter = "")
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), name, intParameter, stringParameter);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > e.Time) at--;
        _events.Insert(at, e);
        return this;
    }

    /// <summary>Adds an event at a normalised time (0 = start, 1 = end).</summary>
    public AnimationClip AddEventAtFraction(float normalizedTime, string name, int intParameter = 0, string stringParameter = "")
        => AddEvent(normalizedTime * Length, name, intParameter, stringParameter);

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
