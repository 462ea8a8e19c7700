/*
 * Checks saving during deliveries from two sides: the exact text written to disk, and the memory
 * used while saving. The first test binds the static PlayerPreferences to a store in a temporary
 * folder, delivers in steps, and reads the result back through a second store. The second test
 * runs a warm-up round and then counts the bytes allocated by an equal round.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Construction;

[Collection(Support.MeasuredAloneCollection.Name)]
public sealed class DeliverySaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-delivery").FullName;

    /// <summary>
    /// Runs after each test. The game's static state is reset before the folder is deleted, since
    /// PlayerPreferences may still be bound to a store inside it.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void PiecesDeliveredIntoSitesAreSavedInTheSameFileAsEver()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        var statue = f.AddSite(StructureType.Statue, uid: 2);
        f.SetUp();
        var store = KeyValueStore.Open(_dir);
        PlayerPreferences.BindTo(store);

        // Each piece is saved as it is counted, the way a delivery step saves; the file is written after each.
        foreach (var (site, wood, stone) in new[] { (house, 1, 0), (house, 0, 1), (statue, 2, 0), (house, 9, 5), (statue, 0, 1) })
        {
            SiteFixture.Deliver(site, wood, stone);
            f.Worlds.SaveStructures();
            store.Flush();
        }

        // The house sums to 1 + 9 = 10 wood and 1 + 5 = 6 stone, the statue to 2 and 1. Both
        // completed fields stay 0, as the house still lacks two wood. The comparison is exact, so
        // indentation and key order count too.
        const string expected = """
            {
              "ints": {
                "launch_count": 1
              },
              "strings": {
                "structures": "0-0-0-10-6,3-2-0-2-1"
              }
            }
            """;
        Assert.Equal(expected, File.ReadAllText(store.FilePath!));
        // A newly opened store has to load the file, so the values read here come from disk and
        // not from the first store's memory.
        PlayerPreferences.BindTo(KeyValueStore.Open(_dir));
        var read = PlayerPreferences.Instance.GetSavedStructures().Select(s => $"{s.type} {s.uid} {s.isCompleted} {s.curWood} {s.curStone}");
        Assert.Equal(["WorkerHouse 0 False 10 6", "Statue 2 False 2 1"], read);
    }

    [Fact]
    public void ADeliveredPieceRelabelsItsSiteAndSavesWithoutGarbage()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        var stable = f.AddSite(StructureType.Stable, uid: 1);
        f.SetUp();
        // The same pieces once before warm the counters' pulse tweens up; they have played out when the measured ones come.
        SiteFixture.Deliver(house, 3, 2);
        SiteFixture.Deliver(stable, 1, 0);
        f.Worlds.SaveStructures();
        f.Game.RunSeconds(2f);

        // Only deliveries and saves may stand between the two readings, because anything else
        // allocated on this thread would be counted as theirs.
        var before = GC.GetAllocatedBytesForCurrentThread();
        SiteFixture.Deliver(house, 3, 2);
        f.Worlds.SaveStructures();
        SiteFixture.Deliver(stable, 1, 0);
        f.Worlds.SaveStructures();
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        // The measured round reaches counts not shown before, such as 6/12 after 3/12, so caching
        // a label on first use would not be enough to stay at zero.
        Assert.Equal(0, made);
        Assert.Equal("6/12 Wood", house.textWoodMesh!.Text);
        Assert.Equal("4/6 Stone", house.textStoneMesh!.Text);
        Assert.Equal("0-0-0-6-4,2-1-0-2-0", f.SavedText);
    }
}
