/*
 * Checks when a settlement counts as won and what ending the session then does to the saved sites.
 * A win needs at least one site, all sites completed and the state InGame, and it is sent once.
 * Most tests build two sites through TwoSites, finish them with Complete and step the game so that
 * the state can change.
 */
using Timberstead.Game.Construction;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Construction;

public sealed class LevelEndTests
{
    /// <summary>
    /// Sites are added before SetUp, which then matches them with the saved text; an empty text
    /// means no progress.
    /// </summary>
    private static (SiteFixture F, StructureController House, StructureController Statue) TwoSites(string saved = "", bool inGame = true)
    {
        var f = new SiteFixture(saved, inGame);
        var house = f.AddSite(StructureType.WorkerHouse);
        var statue = f.AddSite(StructureType.Statue);
        f.SetUp();
        return (f, house, statue);
    }

    /// <summary>
    /// Delivers only what is still missing, then asks the site to check itself. Completion follows
    /// half a second later, so 0.6 seconds is enough to see it through.
    /// </summary>
    private static void Complete(SiteFixture f, StructureController site)
    {
        SiteFixture.Deliver(site, site.requiredWood - site.curWood, site.requiredStone - site.curStone);
        site.UpdateCraftingStatus();
        f.Game.RunSeconds(0.6f);
    }

    [Fact]
    public void TheLevelIsWonOnceWhenTheLastSiteCompletesInPlay()
    {
        var (f, house, statue) = TwoSites();
        Complete(f, house);
        Assert.Equal(SceneState.InGame, f.Game.Gameplay.state);

        Complete(f, statue);
        Assert.Equal(SceneState.WinStage, f.Game.Gameplay.state);
        Assert.True(f.Worlds.IsLevelWon);

        // Back in play with the same finished sites (a success screen not yet answered), the win is not sent again.
        f.Game.Gameplay.state = SceneState.InGame;
        f.Game.RunSeconds(0.5f);
        Assert.Equal(SceneState.InGame, f.Game.Gameplay.state);
    }

    [Fact]
    public void ARestoredFinishedSettlementWinsWhenPlayStartsNotBefore()
    {
        // The statue is stored as completed with no pieces at all: the completed field decides,
        // not the counts.
        var (f, _, _) = TwoSites("0-0-1-12-6,3-0-1-0-0", inGame: false);
        f.Game.RunSeconds(1f);
        Assert.Equal(SceneState.MainMenu, f.Game.Gameplay.state);

        f.Game.Gameplay.state = SceneState.InGame;
        f.Game.Step();
        Assert.Equal(SceneState.WinStage, f.Game.Gameplay.state);
    }

    /// <summary>
    /// "Every site is complete" holds trivially for an empty list, so a layout with no sites has to
    /// be ruled out separately.
    /// </summary>
    [Fact]
    public void ALayoutWithoutSitesIsNeverWon()
    {
        var f = new SiteFixture();
        f.SetUp();
        f.Game.RunSeconds(1f);
        Assert.Equal(SceneState.InGame, f.Game.Gameplay.state);
    }

    [Fact]
    public void EndingAWonSessionClearsTheSettlementInTheSameFrame()
    {
        var (f, house, statue) = TwoSites();
        Complete(f, house);
        Complete(f, statue);
        // Makes sure there is something to clear, or the empty text below would prove nothing.
        Assert.NotEqual("", f.SavedText);

        f.Game.Gameplay.EndSession();
        f.Game.Step();
        Assert.Equal("", f.SavedText);
        Assert.Empty(f.Worlds.structures);
    }

    [Fact]
    public void EndingASessionWithoutAWinKeepsTheSettlement()
    {
        var (f, house, _) = TwoSites();
        Complete(f, house);
        // Taken with the house finished and the statue still open, so the session ends without a
        // win and the text must survive unchanged.
        var saved = f.SavedText;

        f.Game.Gameplay.EndSession();
        f.Game.Step();
        Assert.Equal(saved, f.SavedText);
        Assert.Contains("0-0-1-12-6", saved);
    }
}
