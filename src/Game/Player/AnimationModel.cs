namespace Timberstead.Game.Player;

/// <summary>One registered animation: its controller parameter and the rules for switching to and from it.</summary>
public sealed class AnimationModel
{
    public AnimationModel(string animName, bool isState, bool isNoninterruptable, bool shouldResetWhenTriggeredAgain)
    {
        this.animName = animName;
        this.isState = isState;
        this.isNoninterruptable = isNoninterruptable;
        this.shouldResetWhenTriggeredAgain = shouldResetWhenTriggeredAgain;
    }

    /// <summary>The parameter's name in the animation controller.</summary>
    public string animName { get; }

    /// <summary>True for a boolean or integer parameter, false for a trigger.</summary>
    public bool isState { get; }

    public bool isNoninterruptable;

    public bool shouldResetWhenTriggeredAgain;
}
