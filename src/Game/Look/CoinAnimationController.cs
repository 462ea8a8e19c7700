using Timberstead.Engine.Animation;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Look;

/// <summary>Starts a coin's looping "CoinAnimation" at a random phase, so the coins on screen do not move in step.</summary>
public sealed class CoinAnimationController : Component
{
    public const string StateName = "CoinAnimation";

    protected override void Start()
    {
        var animator = GameObject.GetComponent<Animator>();
        animator?.Play(StateName, Scene.Random.Range(0f, 1f));
    }
}
