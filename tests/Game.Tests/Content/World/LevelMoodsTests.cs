/*
 * Tests which mood a level number picks from LevelMoods.Palette, and that a booted game applies
 * it. The last test goes the whole way: a stored level number in a temporary data folder, the
 * level manager, the LevelMood on the world's child object, and finally the scene's fog and sky
 * settings.
 */
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Content.World;

public sealed class LevelMoodsTests
{
    /// <summary>
    /// With five moods, level 6 wraps to index 0 and level 12 to 11 mod 5 = 1, while zero and
    /// negative levels take the first.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(12, 1)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void ALevelNumberPicksItsMoodAndThePaletteRepeats(int level, int expectedIndex) =>
        Assert.Equal(LevelMoods.Palette[expectedIndex], LevelMoods.For(level));

    [Fact]
    public void NeighbouringLevelsNeverShareAMood()
    {
        // Two rounds of the palette include the wrap from its last mood back to its first.
        for (var level = 1; level <= LevelMoods.Palette.Count * 2; level++) Assert.NotEqual(LevelMoods.For(level), LevelMoods.For(level + 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSetUpLevelCarriesTheMoodOfTheStoredLevelNumberAndTheSceneTakesItsFogAndSky(int storedLevel)
    {
        var folder = Directory.CreateTempSubdirectory("timberstead-mood-").FullName;
        try
        {
            // Written before the game is constructed, so that the boot finds this level number in
            // its data folder.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"ints\": {\"level\": " + storedLevel + "}, \"strings\": {}}");
            var game = new HeadlessGame(new GameOptions { DataFolder = folder });
            game.RunSeconds(0.5f);

            Assert.Equal(storedLevel, RootManager.levelManager!.currentLevel);
            var mood = RootManager.gameplayManager!.world!.Transform.Find(LevelMoods.MoodObjName)!.GameObject.GetComponent<LevelMood>()!;
            Assert.Equal(LevelMoods.For(storedLevel), mood.moodMain);
            var look = game.Scene.Service<RenderSettings>();
            Assert.Equal(mood.AutoColorize(ColorizeType.FogConvert, 1f), look.FogColor);
            Assert.Equal(mood.moodMain, look.SkyUpper);
            Assert.Equal((LevelMoods.FogStart, LevelMoods.FogEnd), (look.FogStart, look.FogEnd));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
