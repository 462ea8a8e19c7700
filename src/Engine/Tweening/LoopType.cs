namespace Timberstead.Engine.Tweening;

/// <summary>How a looping tween begins its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass starts again from the beginning.</summary>
    Restart,

    /// <summary>Passes go back and forth: every second pass plays in reverse.</summary>
    Yoyo,
}
