namespace Timberstead.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration; a new tween uses <see cref="OutQuad"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Accelerates from zero velocity (sine).</summary>
    InSine,
    /// <summary>Decelerates to zero velocity (sine).</summary>
    OutSine,
    /// <summary>Accelerates, then decelerates (sine).</summary>
    InOutSine,
    /// <summary>Accelerates from zero velocity (square).</summary>
    InQuad,
    /// <summary>Decelerates to zero velocity (square); the default.</summary>
    OutQuad,
    /// <summary>Accelerates, then decelerates (square).</summary>
    InOutQuad,
    /// <summary>Accelerates from zero velocity (cube).</summary>
    InCubic,
    /// <summary>Decelerates to zero velocity (cube).</summary>
    OutCubic,
    /// <summary>Accelerates, then decelerates (cube).</summary>
    InOutCubic,
    /// <summary>Pulls back a little before it goes.</summary>
    InBack,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
    /// <summary>Bounces at the end like a dropped ball.</summary>
    OutBounce,
    /// <summary>Springs past the end and rings out.</summary>
    OutElastic,
}
