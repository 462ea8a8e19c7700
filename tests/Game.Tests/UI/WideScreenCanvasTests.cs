using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Content.Interface;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.UI;

/// <summary>
/// The canvas on the screens a window can give it: the phone's portrait, a small square and wide desktop shapes. The
/// HUD's panels keep to the screen's top corners, the result screens to its centre, the level map to its top middle.
/// </summary>
public sealed class WideScreenCanvasTests
{
    [Theory]
    [InlineData(480, 853.33)]
    [InlineData(640, 640)]
    [InlineData(1280, 720)]
    [InlineData(1517, 853.33)]
    [InlineData(2022, 853.33)]
    public void TheHudSitsInTheTopCornersAndTheResultScreensInTheMiddle(float width, float height)
    {
        var game = new HeadlessGame(GameOptions.InMemory(seed: 1) with { ScreenWidth = width, ScreenHeight = height });
        game.Step(3);
        var canvas = game.Scene.FindRoot(CanvasBuilder.CanvasObjName)!.Transform;

        var coins = Rect(canvas, CanvasBuilder.CoinCounterBgObjName);
        Assert.Equal(width - 17f, coins.X + coins.Width, 1);
        Assert.Equal(height - 18f, coins.Y + coins.Height, 1);
        var wood = Rect(canvas, "WoodBg");
        Assert.Equal(25f, wood.X, 1);
        Assert.True(wood.Y + wood.Height > height - 80f, $"the wood counter is {height - wood.Y - wood.Height} below the top");

        foreach (var section in new[] { "LevelSuccessSection", "LevelFailedSection" })
        {
            var panel = Rect(canvas.FindDeep(section)!, "ButtonBg");
            Assert.Equal(width * 0.5f, panel.X + panel.Width * 0.5f, 1);
            // The whole screen, title ribbon to the lower button, fits the height.
            var title = Rect(canvas.FindDeep(section)!, "TitleBg");
            Assert.InRange(panel.Y, 0f, height);
            Assert.InRange(title.Y + title.Height, 0f, height);
        }

        var map = Rect(canvas, "LevelsSection");
        Assert.Equal(width * 0.5f, map.X + map.Width * 0.5f, 1);
        Assert.Equal(440f, map.Width, 1);
    }

    private static Engine.Platform.ScreenRect Rect(Transform root, string name)
    {
        var found = root.FindDeep(name) ?? throw new InvalidOperationException($"no {name} under {root.GameObject.Name}");
        return found.GameObject.GetComponent<RectTransform>()!.ScreenRect;
    }
}
