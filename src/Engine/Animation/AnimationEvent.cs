namespace Timberstead.Engine.Animation;

/// <summary>A named call a clip sends at a time of its playback, with an integer and a text parameter.</summary>
public readonly struct AnimationEvent
{
    /// <summary>An event at a time of the clip, in seconds, with its name and parameters.</summary>
    public AnimationEvent(float time, string name, int intParameter = 0, string stringParameter = "")
    {
        Time = time;
        Name = name;
        IntParameter = intParameter;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    /// <summary>The function name the handlers switch on ("FeetTouch", "GatherHit", ...).</summary>
    public string Name { get; }

    /// <summary>The integer the clip passes with the event.</summary>
    public int IntParameter { get; }

    /// <summary>The text the clip passes with the event.</summary>
    public string StringParameter { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Name}({IntParameter}, \"{StringParameter}\") at {Time:0.###} s";
}

/// <summary>Implemented by components that receive the animation events of the animator on their own object.</summary>
public interface IAnimationEventHandler
{
    /// <summary>Called once each time playback crosses an event of the clip that the animator plays.</summary>
    void OnAnimationEvent(in AnimationEvent e);
}
