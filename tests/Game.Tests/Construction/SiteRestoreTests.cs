/*
 * Checks how saved building progress comes back when a level is set up. The tests give SiteFixture
 * a saved text, spawn sites with AddSite and then call SetUp, which loads the records and runs one
 * frame; a site must exist before that call to be registered. A record reads
 * type-uid-complete-wood-stone, with commas between records, so 0-0-0-3-1 is the workers' house
 * with uid 0, unfinished, holding 3 wood and 1 stone. The results are read from the site's counts,
 * blocks and texts, from the spawned workers or horses, and from the text saved back.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Construction;

public sealed class SiteRestoreTests
{
    [Fact]
    public void WithoutSavedProgressEverySiteShowsNothingPaidAndAllBlocksHidden()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        var stable = f.AddSite(StructureType.Stable);
        f.SetUp();

        Assert.Equal([house, stable], f.Worlds.structures.OrderBy(s => s.type).ToArray());
        Assert.Equal((12, 6), (house.requiredWood, house.requiredStone));
        Assert.Equal("0/12 Wood", house.textWoodMesh!.Text);
        Assert.Equal("0/6 Stone", house.textStoneMesh!.Text);
        Assert.All(house.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // The list holds the blocks still to be paid for, so an untouched house has 12 wood + 6
        // stone = 18 in it.
        Assert.Equal(18, house.constructionObjects.Count);
        Assert.Empty(f.Workers());
        Assert.Empty(f.Horses());
    }

    [Theory]
    [InlineData("0-0-0-3-1", 3, 1)]
    [InlineData("0-0-0-5-0", 5, 0)]
    [InlineData("0-0-0-0-6", 0, 6)]
    [InlineData("0-0-0-11-5", 11, 5)]
    public void SavedProgressShowsTheFirstPaidBlocksInChildOrder(string saved, int wood, int stone)
    {
        var f = new SiteFixture(saved);
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();

        Assert.Equal($"{wood}/12 Wood", house.textWoodMesh!.Text);
        Assert.Equal($"{stone}/6 Stone", house.textStoneMesh!.Text);
        // TakeWhile stops at the first hidden block, so this counts an unbroken run from the start
        // of the child order. Matching it with the count of all active blocks proves that no later
        // block is shown out of turn.
        var shownWood = house.Transform.Children.Where(c => c.GameObject.CompareTag("BuildingWood")).TakeWhile(c => c.GameObject.ActiveSelf).Count();
        var shownStone = house.Transform.Children.Where(c => c.GameObject.CompareTag("BuildingStone")).TakeWhile(c => c.GameObject.ActiveSelf).Count();
        Assert.Equal((wood, stone), (shownWood, shownStone));
        Assert.Equal((wood, stone), (f.CountActiveBlocks(house, "BuildingWood"), f.CountActiveBlocks(house, "BuildingStone")));
        Assert.Equal(18 - wood - stone, house.constructionObjects.Count);
        Assert.False(house.isBuildingCompleted);
    }

    [Fact]
    public void ARestoredCompleteWorkersHouseStandsFinishedWithTwoWorkersAtItsSpawnPointAndNoSound()
    {
        var f = new SiteFixture("0-0-1-12-6", inGame: false);
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        f.Game.RunSeconds(1f);

        Assert.True(house.isBuildingCompleted);
        Assert.Equal((12, 6), (house.curWood, house.curStone));
        Assert.All(house.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(new Vector3(StructureController.CompletedScale), house.Transform.LocalScale);
        var workers = f.Workers();
        Assert.Equal(2, workers.Count);
        var spawn = house.spawnPointObject!.Transform.Position;
        Assert.All(workers, w =>
        {
            Assert.Same(f.Game.World.Transform, w.Transform.Parent);
            Assert.Equal(spawn, w.GetComponent<Worker>()!.spawnPoint);
        });
        Assert.Equal(0, f.Mixer.HistoryCount);
        Assert.Equal(1f, house.buildingName!.GetComponent<WorldText>()!.Color.A);
        Assert.False(house.textWoodObject!.ActiveSelf);
        Assert.True(house.enableOnFinish.Single().ActiveSelf);
    }

    [Fact]
    public void ARestoredCompleteStableSpawnsTheHorseSilently()
    {
        // The complete flag is enough on its own: the record sets it with 0 wood and 0 stone, and
        // the horse still appears.
        var f = new SiteFixture("2-0-1-0-0", inGame: false);
        f.AddSite(StructureType.Stable);
        f.SetUp();
        f.Game.RunSeconds(1f);

        Assert.Single(f.Horses());
        Assert.Equal(0, f.Played("Mounted"));
    }

    /// <summary>
    /// Each text holds one good house record among unreadable ones: a word, an empty entry, too few
    /// fields, a letter for the uid, a lone dash. The good record must apply wherever it stands,
    /// and the stable, which has none, stays at 0 wood.
    /// </summary>
    [Theory]
    [InlineData("garbage,0-0-1-12-6")]
    [InlineData("0-0-1-12-6,,1-2")]
    [InlineData("0-0-1-12-6,0-x-0-1-1,-")]
    public void ADamagedSavedTextKeepsWhatCanBeReadAndNeverStopsTheSetUp(string saved)
    {
        var f = new SiteFixture(saved);
        var house = f.AddSite(StructureType.WorkerHouse);
        var stable = f.AddSite(StructureType.Stable);
        f.SetUp();

        Assert.True(house.isBuildingCompleted);
        Assert.Equal(2, f.Workers().Count);
        Assert.Equal($"0/{stable.requiredWood} Wood", stable.textWoodMesh!.Text);
    }

    [Fact]
    public void ARepeatedCompleteEntryCompletesTheSiteOnceAndSpawnsTwoWorkersOnly()
    {
        // Three records share the key 0-0. The second must not complete the house again, which
        // would make four workers, and the third, with a clear flag and 2 wood, must not undo the
        // completion.
        var f = new SiteFixture("0-0-1-12-6,0-0-1-12-6,0-0-0-2-0");
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();

        Assert.Equal(2, f.Workers().Count);
        Assert.True(house.IsCompleted());
    }

    [Fact]
    public void TwoSitesWithTheSameKeyBothTakeTheRecord()
    {
        var f = new SiteFixture("3-0-0-2-1");
        var a = f.AddSite(StructureType.Statue, at: new Vector3(-10f, 0f, 12f));
        var b = f.AddSite(StructureType.Statue, at: new Vector3(10f, 0f, 12f));
        f.SetUp();

        Assert.Equal((2, 1), (a.curWood, a.curStone));
        Assert.Equal((2, 1), (b.curWood, b.curStone));
    }

    [Fact]
    public void ARecordOfNoSiteIsIgnoredAndDroppedAtTheNextSave()
    {
        var f = new SiteFixture("6-4-0-3-3,0-0-0-1-0");
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        f.Worlds.SaveStructures();

        Assert.Equal(1, house.curWood);
        // Saving writes registered sites, so the record 6-4, which matched none, is gone.
        Assert.Equal("0-0-0-1-0", f.SavedText);
    }

    [Fact]
    public void ASecondSetUpRegistersOnlyTheNewLayoutsSites()
    {
        var f = new SiteFixture();
        var old = f.AddSite(StructureType.Store);
        f.SetUp();
        // AddSite returns the controller on the Structure child, so its parent is destroyed to
        // remove the whole site.
        f.Game.Scene.Destroy(old.Transform.Parent!.GameObject);
        var fresh = f.AddSite(StructureType.Statue);
        f.Worlds.LoadStructures();
        f.Game.Step();
        f.Worlds.SaveStructures();

        Assert.Equal([fresh], f.Worlds.structures);
        Assert.Equal("3-0-0-0-0", f.SavedText);
    }

    [Fact]
    public void TheWorkshopBonusComesOnlyFromAWorkshopRestoredInThisSetUp()
    {
        var f = new SiteFixture("4-0-1-0-0");
        f.AddSite(StructureType.Workshop);
        f.SetUp();
        var player = f.Game.SpawnPlayer().GetComponent<CharCollecter>()!;
        Assert.True(CharCollecter.isWorkshopUpgraded);
        Assert.Equal((80, 300), (player.maxCarry, player.maxStorage));

        PlayerPreferences.Store.SetString(PlayerPreferences.STRUCTURES, "");
        // The flag is static and outlives a scene, so loading has to reset it. The player already
        // spawned follows the change: its limits fall from 80 and 300 back to 40 and 150.
        f.Worlds.LoadStructures();
        Assert.False(CharCollecter.isWorkshopUpgraded);
        Assert.Equal((40, 150), (player.maxCarry, player.maxStorage));
    }

    /// <summary>
    /// A flag of 2 does not count as complete, 40 wood is cut down to 12, and the last row holds
    /// int.MaxValue twice, so adding the raw counts would overflow an int. Each row must still end
    /// as a complete 12 and 6.
    /// </summary>
    [Theory]
    [InlineData("0-0-0-12-6")]
    [InlineData("0-0-2-12-6")]
    [InlineData("0-0-0-40-6")]
    [InlineData("0-0-0-2147483647-2147483647")]
    public void CountsThatMeetTheSitesNeedsWithoutTheCompleteFlagRestoreItCompleteAndSayItOnce(string saved)
    {
        using var log = new Core.LogCapture();
        var f = new SiteFixture(saved, inGame: false);
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        f.Game.RunSeconds(1f);

        Assert.True(house.isBuildingCompleted);
        Assert.Equal((12, 6), (house.curWood, house.curStone));
        Assert.Equal(2, f.Workers().Count);
        Assert.Equal(0, f.Mixer.HistoryCount);
        // The test makes no call to SaveStructures: the corrected record is written back during
        // the set-up or the second that follows.
        Assert.Equal("0-0-1-12-6", f.SavedText);
        Assert.Single(log.Lines, l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains("restored within its needs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each kind is clamped by itself, so a surplus of one does not pay for the other: 99 wood
    /// becomes 12, the 2 stones stay 2, and 18 - 12 - 2 = 4 blocks are still missing.
    /// </summary>
    [Theory]
    [InlineData("0-0-0-99-2", 12, 2)]
    [InlineData("0-0-0-3-70", 3, 6)]
    public void ACountAboveWhatTheSiteNeedsIsClampedToIt(string saved, int wood, int stone)
    {
        var f = new SiteFixture(saved);
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();

        Assert.Equal((wood, stone), (house.curWood, house.curStone));
        Assert.Equal($"{wood}/12 Wood", house.textWoodMesh!.Text);
        Assert.Equal(18 - wood - stone, house.constructionObjects.Count);
        Assert.False(house.isBuildingCompleted);
        Assert.Equal($"0-0-0-{wood}-{stone}", f.SavedText);
    }

    [Fact]
    public void ALevelWhoseSiteLostItsCompleteFlagIsWonByDeliveringTheRest()
    {
        // The house has every piece but lost its flag; the statue still needs two stones.
        var f = new SiteFixture("0-0-0-12-6,3-0-0-3-5");
        var house = f.AddSite(StructureType.WorkerHouse);
        var statue = f.AddSite(StructureType.Statue);
        f.SetUp();
        Assert.True(house.isBuildingCompleted);

        var collecter = f.LoadedWoodcutter(wood: 0, stone: 2);
        collecter.Transform.Position = statue.Transform.Position + new Vector3(0f, 0f, -1.6f);

        // Only the statue receives pieces here, so the win depends on the house's restored
        // completion being counted. The message is built after the run and shows how far the
        // delivery came.
        Assert.True(f.Game.RunUntil(() => f.Game.Gameplay.state == SceneState.WinStage, 10f), $"not won: statue {statue.curWood} wood {statue.curStone} stone");
        Assert.True(statue.isBuildingCompleted);
    }
}
