using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Content.Characters;

/// <summary>Puts the game's own woodcutter, worker and horse templates into a test scene's template table.</summary>
internal static class RealCharacters
{
    public static GameScene Use(GameScene game)
    {
        CharacterContent.Register();
        game.Gameplay.templates["Player"] = ResourceLoader.LoadPrefab(CharacterContent.PlayerPath);
        game.Gameplay.templates["Worker"] = ResourceLoader.LoadPrefab(CharacterContent.WorkerPath);
        game.Gameplay.templates["Horse"] = ResourceLoader.LoadPrefab(CharacterContent.HorsePath);
        return game;
    }
}
