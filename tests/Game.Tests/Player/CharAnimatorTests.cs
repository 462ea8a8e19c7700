/*
 * Checks which animation requests a character accepts and which animator triggers an accepted one
 * sets and resets. Started brings a spawned character into a given animation and clears the
 * registered triggers, so what a test finds afterwards comes from its own request. The animator is
 * found only once the scene has stepped, and requests made before that are dropped.
 */
using Timberstead.Engine.Animation;
using Timberstead.Game.Core;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

public sealed class CharAnimatorTests
{
    private static (CharAnimator Character, Animator Model) Started(Animation current)
    {
        var game = new GameScene(inGame: false);
        var character = game.SpawnPlayer().GetComponent<CharAnimator>()!;
        game.Step();
        // Interrupting lets the setup reach the wanted animation whatever the character was doing.
        character.SetAnimation(current, -1, true, true);
        var model = character.animator!;
        // The forced change may leave triggers set, which would be mistaken for the effect of the
        // tested request.
        foreach (var registered in character.animations.Values) model.ResetTrigger(registered.animName);
        return (character, model);
    }

    /// <summary>
    /// In these rows CutWood, Mine and Ride hold out against a request that does not interrupt,
    /// while Idle and Run give way to a different animation.
    /// </summary>
    [Theory]
    // current, requested, interrupt, expected current afterwards, trigger set (null: none), trigger reset (null: none)
    [InlineData(Animation.CutWood, Animation.Run, false, Animation.CutWood, null, null)]
    [InlineData(Animation.CutWood, Animation.Idle, true, Animation.Idle, "Idle", "Logging")]
    [InlineData(Animation.Mine, Animation.Idle, false, Animation.Mine, null, null)]
    [InlineData(Animation.Ride, Animation.Mine, false, Animation.Ride, null, null)]
    [InlineData(Animation.Ride, Animation.CutWood, false, Animation.Ride, null, null)]
    [InlineData(Animation.Run, Animation.Run, false, Animation.Run, null, null)]
    [InlineData(Animation.Idle, Animation.Run, false, Animation.Run, "Running", "Idle")]
    [InlineData(Animation.Run, Animation.Building, false, Animation.Building, "Building", "Running")]
    public void RequestsFollowTheAnimationTable(Animation current, Animation requested, bool interrupt, Animation expected, string? set, string? reset)
    {
        var (character, model) = Started(current);
        var currentName = character.animations[current].animName;
        // Set by hand so that a reset can be seen. From CutWood to Idle, "Logging" must go from
        // set to clear; from Run to Run, "Running" must stay set.
        model.SetTrigger(currentName);

        character.SetAnimation(requested, -1, true, interrupt);

        Assert.Equal(expected, character.currentAnimation);
        if (set is not null) Assert.True(model.GetTrigger(set));
        // Nothing reset: the running animation's trigger is untouched.
        Assert.Equal(reset is null, model.GetTrigger(currentName));
        // Triggers outside the change must stay clear, or the animator could take a transition
        // nobody asked for.
        foreach (var other in character.animations.Values)
        {
            if (other.animName != set && other.animName != currentName) Assert.False(model.GetTrigger(other.animName));
        }
    }

    [Fact]
    public void RequestsBeforeTheControllerIsFoundAreIgnored()
    {
        var game = new GameScene(inGame: false);
        var character = game.SpawnInWorld("Worker", System.Numerics.Vector3.Zero).GetComponent<CharAnimator>()!;
        // Without a step after spawning, even Idle to Run, which the table accepts, leaves the
        // state at Idle.
        character.SetAnimation(Animation.Run, -1, true, false);

        Assert.Equal(Animation.Idle, character.currentAnimation);
    }
}
