/*
 * Checks how UpdateGUIResource changes the wood and stone counters: the sum, the colour flash, the
 * icon bounce, and what stays untouched when the resource type or the counter's content does not
 * fit. Each test builds its own HudFixture and steps it to the main menu, then calls the interface
 * manager and reads the canvas back. Effects that run over time are read right after the call and
 * again once the scene has been stepped.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.UI;

public class HudCounterTests
{
    /// <summary>
    /// Only a gain flashes green; a loss and an amount of zero both give white at 0.35 alpha. The
    /// sum does not stop at zero: "0" with -2 gives "-2".
    /// </summary>
    public static TheoryData<ResourceType, string, int, string, string, Color> Flashes => new()
    {
        { ResourceType.Wood, "2", 3, "CollectibleTextWood", "5", new Color(0f, 1f, 0f, 1f) },
        { ResourceType.Wood, "5", -1, "CollectibleTextWood", "4", new Color(1f, 1f, 1f, 0.35f) },
        { ResourceType.Stone, "0", 2, "CollectibleTextStone", "2", new Color(0f, 1f, 0f, 1f) },
        { ResourceType.Stone, "1", 0, "CollectibleTextStone", "1", new Color(1f, 1f, 1f, 0.35f) },
        { ResourceType.Stone, "0", -2, "CollectibleTextStone", "-2", new Color(1f, 1f, 1f, 0.35f) },
    };

    [Theory]
    [MemberData(nameof(Flashes))]
    public void ResourceCounterSumsAndFlashesFromGainOrLossColourBackToWhite(ResourceType type, string before, int amount, string textName, string after, Color flash)
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.ResourceText(textName);
        var icon = f.Resource(textName.Replace("Text", "Icon", StringComparison.Ordinal));
        // The counter's text is itself the running total, so writing "5" here makes an amount of
        // -1 end at "4".
        text.Content = before;

        f.Gui.UpdateGUIResource(type, amount);

        Assert.Equal(after, text.Content);
        Assert.Equal(flash, text.Color);
        Assert.Equal(new Vector3(0.65f), icon.Transform.LocalScale);
        // This steps 33 frames, enough for the flash and the bounce to finish.
        f.StepSeconds(0.55f);
        Assert.Equal(Color.White, text.Color);
        AssertNear(0.47f, icon.Transform.LocalScale.X);
    }

    [Fact]
    public void GoldChangesNoCounter()
    {
        var f = new HudFixture().AtMainMenu();
        f.Gui.UpdateGUIResource(ResourceType.Gold, 5);

        Assert.Equal("0", f.ResourceText("CollectibleTextWood").Content);
        Assert.Equal("0", f.ResourceText("CollectibleTextStone").Content);
        Assert.Equal(Color.White, f.ResourceText("CollectibleTextWood").Color);
    }

    [Fact]
    public void UnknownResourceTypeFailsNamingTheParameterAndLeavesTheCounters()
    {
        var f = new HudFixture().AtMainMenu();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => f.Gui.UpdateGUIResource((ResourceType)7, 3));

        Assert.Equal("resourceType", e.ParamName);
        Assert.Equal("0", f.ResourceText("CollectibleTextWood").Content);
        Assert.Equal("0", f.ResourceText("CollectibleTextStone").Content);
    }

    [Fact]
    public void CounterWithoutAWholeNumberFailsWithAFormatErrorAndChangesNothing()
    {
        var f = new HudFixture().AtMainMenu();
        var text = f.ResourceText("CollectibleTextWood");
        var icon = f.Resource("CollectibleIconWood");
        // Taken before the call, so that the check below proves the number is parsed before the
        // icon is enlarged.
        var scale = icon.Transform.LocalScale;
        text.Content = "lots";

        Assert.Throws<FormatException>(() => f.Gui.UpdateGUIResource(ResourceType.Wood, 1));
        Assert.Equal("lots", text.Content);
        Assert.Equal(scale, icon.Transform.LocalScale);
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void EachSetUpStartsTheWoodAndStoneCountersAtZero()
    {
        var f = new HudFixture().AtMainMenu();
        f.Gui.UpdateGUIResource(ResourceType.Wood, 4);
        f.Gui.UpdateGUIResource(ResourceType.Stone, 2);

        // The counters hold 4 and 2 at this point, so the zeros below come from SetPlayer and not
        // from the freshly built canvas.
        f.Gui.SetPlayer(new GameObject("Woodcutter").Transform);

        Assert.Equal("0", f.ResourceText("CollectibleTextWood").Content);
        Assert.Equal("0", f.ResourceText("CollectibleTextStone").Content);
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN fails because its comparison is false.
    /// </summary>
    internal static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
