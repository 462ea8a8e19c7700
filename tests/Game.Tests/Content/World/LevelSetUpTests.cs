/*
 * Boots a headless game with in-memory options, runs it for one second and checks that five
 * unfinished sites are registered while the state is still the main menu, so level set-up does not
 * wait for play to begin.
 */
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Content.World;

public sealed class LevelSetUpTests
{
    [Fact]
    public void TheBootedGameSetsUpTheLevelWithEverySiteRegisteredAndStillOnTheMainMenu()
    {
        var game = new HeadlessGame(GameOptions.InMemory(seed: 3));
        game.RunSeconds(1f);

        var sites = game.Game.Scene.FindWithTag("Structure");
        Assert.NotNull(sites);
        Assert.Equal(5, RootManager.worldManager!.structures.Count);
        Assert.All(RootManager.worldManager.structures, s => Assert.False(s.isBuildingCompleted));
        Assert.Equal(SceneState.MainMenu, RootManager.gameplayManager!.state);
        Assert.Equal(5, game.Summary().Sites);
    }
}
