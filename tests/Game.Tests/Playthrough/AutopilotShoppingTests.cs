/*
 * Steps an autoplayed game through a fixed number of frames and checks that upgrades were bought
 * over several shop visits. The levels are read from the player preferences first, and the JSON
 * summary must then report the same names and values.
 */
using System.Text.Json;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class AutopilotShoppingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Twenty minutes at 60 frames a second: 20 × 60 × 60.
    /// </summary>
    private const int Frames = 72_000;

    [Fact]
    public void TwentyMinutesOfAutoplayFromAnEmptySaveBuyAtLeastThreeUpgradesAndTheSummaryListsThem()
    {
        using var errors = new ErrorLog();
        var game = AutoplayedGame.Boot(GameOptions.InMemory(seed: 11));
        var shopped = 0;
        var wasOpen = false;
        for (var frame = 0; frame < Frames; frame++)
        {
            game.Host.Step();
            var open = game.Host.Game.Gui.IsShopOpen;
            // Counts only the change from closed to open, so a shop left open for 300 frames is
            // one visit.
            if (open && !wasOpen) shopped++;
            wasOpen = open;
        }

        var prefs = PlayerPreferences.Instance;
        var levels = Upgrades.All.ToDictionary(u => u.SummaryName, prefs.GetUpgradeLevel);
        output.WriteLine($"{game.Host.Summary()}; shop visits {shopped}; upgrades {string.Join(", ", levels.Select(p => $"{p.Key} {p.Value}"))}");

        Assert.True(levels.Values.Sum() >= 3, $"only {levels.Values.Sum()} upgrade levels bought by frame {Frames}");
        Assert.True(shopped >= 2, $"the shop was opened {shopped} times");
        Assert.Empty(errors.Errors);

        using var summary = JsonDocument.Parse(GameSummaryJson.Of(game.Host.Scene));
        var upgrades = summary.RootElement.GetProperty("upgrades");
        // Upgrades still at level 0 are in the expected set too, so the summary has to list them
        // as well.
        Assert.Equal(levels, upgrades.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32()));
    }
}
