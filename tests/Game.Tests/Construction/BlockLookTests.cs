/*
 * Builds one site twice, once by running the delivery routine and once from a saved string, and
 * compares what each would draw. Both sides are reduced to sorted lines of mesh name, position and
 * scale, so a mismatch shows directly which block differs.
 */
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
        // The game's own piece prefabs have to be in the templates before the load is made,
        // because the comparison goes by mesh name.
        WorldContent.Register();
        played.Game.Gameplay.templates["LogCollected"] = ResourceLoader.LoadPrefab(WorldContent.LogCollectedPath);
        played.Game.Gameplay.templates["StoneCollected"] = ResourceLoader.LoadPrefab(WorldContent.StoneCollectedPath);
        var collecter = played.LoadedWoodcutter(wood, stone);
        collecter.activeConstruction = site;
        // The site is assigned by hand and the routine started directly, so no walk into the
        // trigger is needed.
        site.StartRoutine(collecter.TryPutResourceToActiveStructure());
        played.Game.RunSeconds(4f);
        Assert.Equal(wood, site.curWood);
        Assert.Equal(stone, site.curStone);

        // The fields are type, uid, completed, wood and stone, so the statue case reads
        // "3-0-0-2-4".
        var restored = new SiteFixture(saved: $"{(int)type}-0-0-{wood}-{stone}");
        var again = restored.AddSite(type);
        restored.SetUp();

        // What is drawn: every visible mesh under the site, where it stands.
        Assert.Equal(Drawn(again), Drawn(site));
        // Each delivered piece must show as one block, 2 + 4 = 6 for the statue. This also keeps
        // two equally empty lists from passing.
        Assert.Equal(wood + stone, Drawn(site).Count(d => d.Contains("Block", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Looks at direct children only; one without a renderer yields null and is filtered out.
    /// Sorting removes the order of children from the comparison, and duplicates stay, so a doubled
    /// block is noticed.
    /// </summary>
    private static List<string> Drawn(Timberstead.Game.Construction.StructureController site) =>
        site.Transform.Children
            .Select(c => c.GameObject.GetComponent<MeshRenderer>())
            .Where(r => r is { Mesh: not null } && r.IsActiveAndEnabled)
            .Select(r => $"{r!.Mesh!.Name} at {Round(r.Transform.LocalPosition)} x {Round(r.Transform.LocalScale)}")
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Two decimals hide small float differences between the played and the restored site.
    /// </summary>
    private static string Round(System.Numerics.Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";
}
