namespace Timberstead.Engine.Timing;

/// <summary>Game time and real time of a scene, kept as two clocks.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Most physics steps one frame may run to catch up; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _frameDelta;

    /// <summary>Game seconds since the scene started, as of the current frame.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the scene started, not stretched by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds of the current frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds at the current or last physics step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>How fast game time runs against real time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How many frames have begun.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Whether a fixed step is running now.</summary>
    public bool InFixedStep { get; private set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = realDelta * TimeScale;
        Time += _frameDelta;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
