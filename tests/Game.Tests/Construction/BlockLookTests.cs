using Timberstead.Engine.Rendering;
using Timberstead.Game.Content;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Construction;

/// <summary>A site built up in play looks the same as the same site restored from the saved progress after a relaunch.</summary>
public sealed class BlockLookTests
{
    [Theory]
    [InlineData(StructureType.Statue, 2, 4)]
    [InlineData(StructureType.WorkerHouse, 5, 3)]
    public void PiecesDeliveredInPlayBecomeTheBlocksARestoredSiteShows(StructureType type, int wood, int stone)
    {
        var played = new SiteFixture();
        var site = played.AddSite(type);
        played.SetUp();
        WorldContent.Register();
        played.Game.Gameplay.templates["LogCollected"] = ResourceLoader.LoadPrefab(WorldContent.LogCollectedPath);
        played.Game.Gameplay.templates["StoneCollected"] = ResourceLoader.LoadPrefab(WorldContent.StoneCollectedPath);
        var collecter = played.LoadedWoodcutter(wood, stone);
        collecter.activeConstruction = site;
        site.StartRoutine(collecter.TryPutResourceToActiveStructure());
        played.Game.RunSeconds(4f);
        Assert.Equal(wood, site.curWood);
        Assert.Equal(stone, site.curStone);

        var restored = new SiteFixture(saved: $"{(int)type}-0-0-{wood}-{stone}");
        var again = restored.AddSite(type);
        restored.SetUp();

        Assert.Equal(ShownBlocks(again), ShownBlocks(site));
        Assert.Equal(wood + stone, ShownBlocks(site).Count);
        // The pieces that flew in no longer show their own look over their blocks.
        Assert.All(site.activeResources, p => Assert.False(p.gameObject.GetComponent<MeshRenderer>()!.Enabled));
    }

    private static List<string> ShownBlocks(Timberstead.Game.Construction.StructureController site) =>
        site.Transform.Children
            .Where(c => c.GameObject.ActiveSelf && (c.GameObject.CompareTag("BuildingWood") || c.GameObject.CompareTag("BuildingStone")))
            .Select(c => c.GameObject.Name)
            .Order()
            .ToList();
}
