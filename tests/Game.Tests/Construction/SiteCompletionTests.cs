/*
 * Follows a building site from its first delivered piece to the finished building. Deliver adds to
 * the counts, UpdateCraftingStatus checks them, and once the requirement is met the site saves
 * itself as completed and, after half a second, plays its effects and brings its benefits. Some
 * tests call these steps directly; others place a loaded woodcutter in the site and let the
 * trigger do the work. The rest cover leaving halfway, a site that is already complete, and a
 * layout destroyed during the pause.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Construction;

public sealed class SiteCompletionTests
{
    [Fact]
    public void CountersReadProgressAndTheWoodTextTurnsGreenAtItsRequirement()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();

        SiteFixture.Deliver(house, wood: 3, stone: 0);
        Assert.Equal("3/12 Wood", house.textWoodMesh!.Text);
        SiteFixture.Deliver(house, wood: 9, stone: 0);
        // Gives the colour change time to finish, since the green is compared exactly. Wood stands
        // at 3 + 9 = 12, while stone is still at 0 and must stay white.
        f.Game.RunSeconds(1.1f);
        Assert.Equal("12/12 Wood", house.textWoodMesh.Text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), house.textWoodMesh.Color);
        Assert.Equal(Color.White, house.textStoneMesh!.Color);
    }

    [Fact]
    public void TheFirstLandingThatMeetsTheRequirementSavesAndCompletesOnceHalfASecondLater()
    {
        var f = new SiteFixture();
        var statue = f.AddSite(StructureType.Statue);
        f.SetUp();
        // One stone short, so the check that follows must not start the completion.
        SiteFixture.Deliver(statue, statue.requiredWood, statue.requiredStone - 1);
        statue.UpdateCraftingStatus();
        Assert.False(statue.isBuildingProcessed);

        SiteFixture.Deliver(statue, 0, 1);
        statue.UpdateCraftingStatus();
        // The completed field is already 1 here, while isBuildingCompleted turns true only after
        // the pause; progress saved in between already counts the site as finished.
        Assert.Equal($"3-0-1-{statue.requiredWood}-{statue.requiredStone}", f.SavedText);
        var start = f.Game.Time;
        // Pieces still in flight land after the first: each landing asks again.
        f.Game.Step();
        statue.UpdateCraftingStatus();
        f.Game.RunUntil(() => statue.isBuildingCompleted);
        // Measured from the first check that met the requirement, so the repeated call a frame
        // later must not restart the pause.
        Assert.InRange(f.Game.Time - start, 0.49f, 0.52f);
        statue.UpdateCraftingStatus();
        // Lets the completion effects play out, so the final scale, colours and heights can be
        // compared. Each sound must have played once despite three checks after the requirement
        // was met.
        f.Game.RunSeconds(2.2f);

        Assert.Equal(1, f.Played("BuildingComplete1"));
        Assert.Equal(1, f.Played("BuildingComplete2"));
        Assert.Equal(0, f.Played("WorkerCreated"));
        Assert.Empty(f.Workers());
        Assert.Equal(new Vector3(1.5f), statue.Transform.LocalScale);
        Assert.All(statue.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.True(statue.vfx!.IsDestroyed);
        Assert.Equal(Color.Clear, statue.constructionSite!.GetComponent<WorldImage>()!.Color);
        Assert.Equal(1.35f, statue.buildingName!.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, statue.makyajObj!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheBuildingsNameFadesInOnlyOnceCompletedHasFadedIn()
    {
        var f = new SiteFixture();
        var statue = f.AddSite(StructureType.Statue);
        f.SetUp();
        var name = statue.buildingName!.GetComponent<WorldText>()!;
        var completed = statue.completedText!.GetComponent<WorldText>()!;
        SiteFixture.Deliver(statue, statue.requiredWood, statue.requiredStone);
        statue.UpdateCraftingStatus();
        Assert.True(f.Game.RunUntil(() => statue.isBuildingCompleted));

        // Times count from completion: at 1.4 seconds "completed" is nearly opaque and the name
        // still invisible, at 2.25 the name is partly in, and at 3.25 it is fully shown.
        f.Game.RunSeconds(1.4f);
        Assert.InRange(completed.Color.A, 0.9f, 1f);
        Assert.Equal(0f, name.Color.A);
        f.Game.RunSeconds(0.85f);
        Assert.InRange(name.Color.A, 0.3f, 0.9f);
        f.Game.RunSeconds(1f);
        Assert.Equal(1f, name.Color.A);
    }

    [Fact]
    public void AWorkersHouseCompletedInPlaySpawnsTwoWorkersWithItsSound()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        SiteFixture.Deliver(house, 12, 6);
        house.UpdateCraftingStatus();
        f.Game.RunSeconds(1f);

        // The sound belongs to the completion and not to each worker, so two workers give one.
        Assert.Equal(2, f.Workers().Count);
        Assert.Equal(1, f.Played("WorkerCreated"));
    }

    [Fact]
    public void AWorkshopCompletedInPlayDoublesTheLoadsAndThePile()
    {
        var f = new SiteFixture();
        var workshop = f.AddSite(StructureType.Workshop);
        f.SetUp();
        var player = f.Game.SpawnPlayer(new Vector3(0f, 0f, -20f)).GetComponent<CharCollecter>()!;
        var worker = f.Game.Scene.Spawn(f.Game.Gameplay.templates["Worker"], new Vector3(5f, 0f, -20f), Quaternion.Identity).GetComponent<CharCollecter>()!;
        // Both collecters exist before the workshop is finished, so the new limits have to reach
        // characters already in the scene.
        Assert.Equal((40, 150, 24), (player.maxCarry, player.maxStorage, worker.maxCarry));

        SiteFixture.Deliver(workshop, workshop.requiredWood, workshop.requiredStone);
        workshop.UpdateCraftingStatus();
        f.Game.RunSeconds(0.6f);

        Assert.Equal((80, 300, 24, 300), (player.maxCarry, player.maxStorage, worker.maxCarry, worker.maxStorage));
    }

    [Fact]
    public void TheWoodcutterUnloadsIntoTheSiteSavingAfterEveryPieceUntilItCompletes()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse, at: new Vector3(0f, 0f, 8f));
        f.SetUp();
        var collecter = f.LoadedWoodcutter(wood: 13, stone: 6);
        // Puts the woodcutter 1.6 units in front of the site's centre, inside its trigger, so
        // unloading starts without walking.
        collecter.Transform.Position = house.Transform.Position + new Vector3(0f, 0f, -1.6f);

        var saves = new List<string>();
        // Each round waits up to a second for the saved text to change and records it. The loop
        // ends early if no change comes, which the count of 18 (6 stone and 12 wood) then reveals.
        for (var i = 0; i < 18 && f.Game.RunUntil(() => f.SavedText != (saves.LastOrDefault() ?? ""), 1f); i++) saves.Add(f.SavedText);

        Assert.Equal(18, saves.Count);
        // Stone goes first: entries 0 to 5 hold one to six stones and entries 6 to 17 one to
        // twelve logs. The last entry also carries the completed flag.
        Assert.Equal("0-0-0-0-1", saves[0]);
        Assert.Equal("0-0-0-0-6", saves[5]);
        Assert.Equal("0-0-0-1-6", saves[6]);
        Assert.Equal("0-0-1-12-6", saves[17]);
        Assert.True(f.Game.RunUntil(() => house.isBuildingCompleted, 3f));
        // Copied into a list of its own, because the site empties activeResources once the pieces'
        // lifetime is over.
        var delivered = house.activeResources.Select(r => r.gameObject).ToList();
        f.Game.RunSeconds(1f);
        // Of 13 logs 12 were needed, so one stays on the back, and the finished site lets go of
        // the woodcutter although he still stands in it.
        Assert.Equal(1, collecter.woodCount);
        Assert.False(collecter.isConstructing);
        Assert.Null(collecter.activeConstruction);
        Assert.Equal(2, f.Workers().Count);
        Assert.Equal(1, f.Played("BuildingComplete1"));

        f.Game.RunSeconds(StructureController.DeliveredPiecesLifetime);
        Assert.Empty(house.activeResources);
        Assert.Equal(18, delivered.Count);
        // A delivered piece may be either destroyed or merely inactive, but it must be neither
        // visible nor still a child of the house.
        Assert.All(delivered, p => Assert.False(p.ActiveInHierarchy && !p.IsDestroyed, $"a delivered {p.Tag} still stands in the scene"));
        Assert.All(delivered, p => Assert.NotSame(house.Transform, p.Transform.Parent));
    }

    [Fact]
    public void EachStoneThatLandsShowsOnTheStoneCounterAtOnce()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse, at: new Vector3(0f, 0f, 8f));
        f.SetUp();
        var collecter = f.LoadedWoodcutter(wood: 0, stone: 2);
        collecter.Transform.Position = house.Transform.Position + new Vector3(0f, 0f, -1.6f);

        for (var stones = 1; stones <= 2; stones++)
        {
            // The label is read as soon as the count is seen to change, so an update that lagged
            // behind the landing would fail.
            Assert.True(f.Game.RunUntil(() => house.curStone == stones, 1f));
            Assert.StartsWith($"{stones}/{house.requiredStone}", house.textStoneMesh!.Text, StringComparison.Ordinal);
        }

        Assert.Equal(0, house.curWood);
    }

    [Fact]
    public void WalkingOutStopsTheUnloadingAndWalkingBackResumesIt()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse, at: new Vector3(0f, 0f, 8f));
        f.SetUp();
        var collecter = f.LoadedWoodcutter(wood: 6, stone: 0);
        var inside = house.Transform.Position + new Vector3(0f, 0f, -1.6f);
        collecter.Transform.Position = inside;
        f.Game.RunUntil(() => house.curWood == 2, 2f);
        // Moving him directly takes him out of the trigger with four logs left. A full second is
        // ample for another delivery, so the count staying at 2 shows that unloading stopped.
        collecter.Transform.Position = new Vector3(0f, 0f, -20f);
        f.Game.RunSeconds(1f);
        Assert.Equal(2, house.curWood);
        Assert.False(collecter.isConstructing);

        collecter.Transform.Position = inside;
        Assert.True(f.Game.RunUntil(() => house.curWood == 6, 2f));
    }

    [Fact]
    public void ACompleteSiteIgnoresTheWoodcutter()
    {
        // Restored as completed with zero counts, so a site judged by its missing pieces would
        // wrongly accept the three logs.
        var f = new SiteFixture("3-0-1-0-0");
        var statue = f.AddSite(StructureType.Statue, at: new Vector3(0f, 0f, 8f));
        f.SetUp();
        var collecter = f.LoadedWoodcutter(wood: 3, stone: 0);
        collecter.Transform.Position = statue.Transform.Position + new Vector3(0f, 0f, -1.6f);
        f.Game.RunSeconds(1f);

        Assert.Null(collecter.activeConstruction);
        Assert.Equal(3, collecter.woodCount);
    }

    [Fact]
    public void ASiteWhoseLayoutEndsDuringThePauseCompletesNothing()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        SiteFixture.Deliver(house, 12, 6);
        house.UpdateCraftingStatus();
        // Destroys the site's parent while the half-second pause is still running; the second that
        // follows covers the moment when workers and sound would have come.
        f.Game.Scene.Destroy(house.Transform.Parent!.GameObject);
        f.Game.RunSeconds(1f);

        Assert.Empty(f.Workers());
        Assert.Equal(0, f.Played("BuildingComplete1"));
    }
}
