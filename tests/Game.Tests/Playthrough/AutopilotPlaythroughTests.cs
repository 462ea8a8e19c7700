/*
 * Lets the autopilot play level one from an empty in-memory save, then follows the change to level
 * two. The order matters: the first world and its fog are noted while the win still stands,
 * because the later checks compare the new level against them. Each wait has its own time limit,
 * so a stall fails at the stage where it happened.
 */
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Hosting;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class AutopilotPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void TheAutopilotWinsLevelOneFromAnEmptySaveAndItsButtonSetsUpLevelTwo()
    {
        using var errors = new ErrorLog();
        var game = AutoplayedGame.Boot(GameOptions.InMemory(seed: 1));
        var won = game.PlayUntilWon();
        var summary = game.Host.Summary();
        output.WriteLine(summary.ToString());
        Assert.True(won, $"not won within 20 simulated minutes: {summary}, goal {game.Pilot.GoalKind}");
        Assert.Equal(summary.Sites, summary.CompletedSites);

        // The autopilot presses the success screen's button itself once it is armed.
        var firstWorld = game.Host.Game.Session.world;
        // The same settings object is read again after the change, so its fog colour is noted now.
        var look = game.Host.Scene.Service<RenderSettings>();
        var firstFog = look.FogColor;
        Assert.Equal(LevelMoods.For(1), firstWorld!.GetComponentInChildren<LevelMood>()!.moodMain);
        Assert.True(game.Host.RunUntil(() => PlayerPreferences.Instance.GetLevel() == 2, 10f), "the success button was not pressed");
        Assert.Equal(2, game.Host.Game.Store.GetInt("level", 0));
        // A ready level alone could still be the old one; the world must also be a different
        // object.
        Assert.True(game.Host.RunUntil(() => game.Host.Game.Session.isLevelReady && !ReferenceEquals(firstWorld, game.Host.Game.Session.world), 2f));
        Assert.True(game.Host.RunUntil(() => game.Host.Game.Gui.guiActiveState == UIState.MainMenu, 2f));
        Assert.Equal(2, game.Host.Summary().Level);

        // The next set-up is in level 2's own mood: its Mood child and the scene's fog both changed.
        var secondMood = game.Host.Game.Session.world!.GetComponentInChildren<LevelMood>()!;
        Assert.Equal(LevelMoods.For(2), secondMood.moodMain);
        // If both levels shared one mood, the check above would pass without any change.
        Assert.NotEqual(LevelMoods.For(1), LevelMoods.For(2));
        Assert.NotEqual(firstFog, look.FogColor);
        Assert.Empty(errors.Errors);
    }
}
