/*
 * Checks how construction sites are turned into one saved text and read back from it. An entry is
 * five numbers joined by dashes (site type, uid, a completion flag, wood, stone), and commas join
 * the entries. Site builds a controller in memory and Describe flattens a parsed status into a
 * comparable line. Read puts raw text straight into the store, so damaged input can be tried
 * without going through SaveStructures. The last tests reopen a folder with a second ManagerScene
 * to prove that the text reaches disk.
 */
using Timberstead.Engine.Storage;
using Timberstead.Game.Construction;
using Timberstead.Game.Content;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

public sealed class SavedStructuresTests
{
    private readonly ManagerScene _game = new();

    private PlayerPreferences Prefs => _game.Prefs;

    /// <summary>
    /// The default needs of 12 wood and 6 stone decide which sites count as finished: 12 and 6
    /// reads back as complete, while 3 and 0 does not.
    /// </summary>
    private static StructureController Site(StructureType type, int uid, int wood, int stone, int requiredWood = 12, int requiredStone = 6) =>
        new() { type = type, uid = uid, curWood = wood, curStone = stone, requiredWood = requiredWood, requiredStone = requiredStone };

    private static string Describe(StructureStatus s) => $"{s.type} {s.uid} {s.isCompleted} {s.curWood} {s.curStone}";

    private List<string> Read(string text)
    {
        // Overwrites the stored text directly, so the parser sees exactly the characters given.
        _game.Store.SetString(PlayerPreferences.STRUCTURES, text);
        return Prefs.GetSavedStructures().Select(Describe).ToList();
    }

    [Fact]
    public void SitesAreSavedInListOrderAsOneTextOfEntries()
    {
        // The Docks need nothing and hold nothing, which counts as complete: its entry ends up as
        // 6-0-1-0-0 with the flag set.
        Prefs.SaveStructures(new[]
        {
            Site(StructureType.WorkerHouse, 1, 12, 6),
            Site(StructureType.Stable, 2, 3, 0),
            Site(StructureType.Docks, 0, 0, 0, requiredWood: 0, requiredStone: 0),
        });

        var text = _game.Store.GetString(PlayerPreferences.STRUCTURES);
        Assert.Equal("0-1-1-12-6,2-2-0-3-0,6-0-1-0-0", text);
        // Three entries have two commas between them, so there is no leading or trailing
        // separator.
        Assert.Equal(2, text.Count(c => c == ','));
    }

    [Fact]
    public void ASavedListReadsBackAsTheSameSites()
    {
        // One site is short of wood (5 of 12) and one is exactly paid (40 of 40 and 1 of 1), so
        // both values of the flag make the round trip.
        var sites = new[] { Site(StructureType.Workshop, 3, 5, 6), Site(StructureType.GoldMine, 12345, 40, 1, requiredWood: 40, requiredStone: 1) };
        Prefs.SaveStructures(sites);

        Assert.Equal(new[] { "Workshop 3 False 5 6", "GoldMine 12345 True 40 1" }, Prefs.GetSavedStructures().Select(Describe));
    }

    [Fact]
    public void SavingNoSitesWritesTheEmptyTextWhichReadsAsNoSites()
    {
        // A real entry is saved first, so the second save must replace it rather than merely find
        // nothing there.
        Prefs.SaveStructures(new[] { Site(StructureType.Store, 1, 1, 1) });
        Prefs.SaveStructures(Array.Empty<StructureController>());

        Assert.True(_game.Store.HasKey(PlayerPreferences.STRUCTURES));
        // The fallback "absent" would come back if the key were missing, which tells a stored
        // empty text from no text.
        Assert.Equal("", _game.Store.GetString(PlayerPreferences.STRUCTURES, "absent"));
        Assert.Empty(Prefs.GetSavedStructures());
    }

    [Fact]
    public void ASiteWithANegativeValueIsLeftOutSoTheTextStaysReadable()
    {
        // A dash is also the field separator, so a uid of -1 would give 2--1-0-2-0, which the
        // reader skips as damaged. Only the Statue's entry is written.
        Prefs.SaveStructures(new[] { Site(StructureType.Stable, -1, 2, 0), Site(StructureType.Statue, 4, 1, 2) });

        Assert.Equal("3-4-0-1-2", _game.Store.GetString(PlayerPreferences.STRUCTURES));
    }

    /// <summary>
    /// Only a flag of 1 means complete; 0 and 2 both read as unfinished, even with 12 and 6 paid.
    /// Anything after the fifth field is ignored, leading zeros are accepted, and two entries with
    /// the same type and uid are both kept in order.
    /// </summary>
    [Theory]
    [InlineData("0-1-1-12-6", "WorkerHouse 1 True 12 6")]
    [InlineData("0-1-2-12-6", "WorkerHouse 1 False 12 6")]
    [InlineData("0-1-0-12-6", "WorkerHouse 1 False 12 6")]
    [InlineData("6-0-1-0-0-99-x", "Docks 0 True 0 0")]
    [InlineData("0-1-1-12-6-", "WorkerHouse 1 True 12 6")]
    [InlineData("4-007-1-2147483647-0", "Workshop 7 True 2147483647 0")]
    [InlineData("0-1-0-1-1,0-1-1-2-2", "WorkerHouse 1 False 1 1|WorkerHouse 1 True 2 2")]
    public void SavedEntriesReadBackInTextOrder(string text, string expected)
    {
        Assert.Equal(expected.Split('|'), Read(text));
    }

    /// <summary>
    /// Each row holds one bad entry: an empty one, too few fields, a sign, a space, a fraction, a
    /// type of 7, or 2147483648, which is one more than an int can hold. A misplaced dash fails
    /// too, because it leaves an empty field.
    /// </summary>
    [Theory]
    [InlineData(",0-1-1-12-6", "WorkerHouse 1 True 12 6")]
    [InlineData("0-1-1-12-6,", "WorkerHouse 1 True 12 6")]
    [InlineData("0-1-1-12-6,,2-2-0-3-0", "WorkerHouse 1 True 12 6|Stable 2 False 3 0")]
    [InlineData("0-1-1-12,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("0-x-1-12-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("0--1-1-12-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("-1-1-1-12-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("0-1-1-2147483648-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("7-1-1-12-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("0-1-1-12-6 ,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("+0-1-1-12-6,2-2-0-3-0", "Stable 2 False 3 0")]
    [InlineData("0-1-1-1.5-6,2-2-0-3-0", "Stable 2 False 3 0")]
    public void ADamagedEntryIsSkippedAndTheRestStillReads(string text, string expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected.Split('|'), Read(text));
        Assert.Equal(1, log.Count("warn"));
    }

    /// <summary>
    /// The last row starts with a decimal digit from outside ASCII, which must not pass as a type
    /// number.
    /// </summary>
    [Theory]
    [InlineData(",")]
    [InlineData("garbage")]
    [InlineData("\u0661-1-1-1-1")]
    public void AWhollyDamagedTextReadsAsNoSitesWithoutThrowing(string text)
    {
        Assert.Empty(Read(text));
    }

    [Fact]
    public void EachReadOfADamagedTextWarnsOnce()
    {
        using var log = new LogCapture();
        // Three bad entries in one text still give a single warning per read. The direct call
        // below is the second read, and its warning shows that the first one does not silence
        // later ones.
        Read("x,y,z");
        Prefs.GetSavedStructures();
        Assert.Equal(2, log.Count("warn"));
    }

    [Fact]
    public void SavedProgressSurvivesIntoTheNextRun()
    {
        using var folder = new TempFolder();
        var first = new ManagerScene(KeyValueStore.Open(folder.Path));
        first.Prefs.SaveStructures(new[] { Site(StructureType.WorkerHouse, 1, 12, 6) });
        // The step ends a frame, which is what puts the saved text on disk for the second scene to
        // open.
        first.Step();

        var second = new ManagerScene(KeyValueStore.Open(folder.Path));
        Assert.Equal(new[] { "WorkerHouse 1 True 12 6" }, second.Prefs.GetSavedStructures().Select(Describe));
    }

    /// <summary>The digits of the first site's wood count: each shifts the rest of the text, so the 256th character falls in a different place of an entry.</summary>
    public static TheoryData<int> Shifts => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void TheTextOfTheIslandWithTheMostSitesGrowsPastItsFirstBufferAndEveryDigitSurvivesTheNextRun(int firstDigits)
    {
        // Every site of the largest island with ten-digit counts: the text outgrows the writer's first 256 characters.
        var island = WorldContent.Islands.MaxBy(i => i.Sites.Count)!;
        // Counts differ by the site's index, so swapped or mixed entries would show. Needs of
        // int.MaxValue keep all the sites unfinished, as the expected lines assume.
        var sites = island.Sites.Select((s, i) => Site((StructureType)s.TypeId, s.Uid, 2_000_000_000 + i, int.MaxValue - i, requiredWood: int.MaxValue, requiredStone: int.MaxValue)).ToArray();
        // Gives a number with exactly firstDigits digits: 1 gives 1, 2 gives 19, 3 gives 199 and
        // 10 gives 1999999999.
        sites[0].curWood = (int)Math.Min(int.MaxValue - 1L, (long)Math.Pow(10, firstDigits - 1) * 2 - 1);
        var expected = sites.Select(s => $"{s.type} {s.uid} False {s.curWood} {s.curStone}").ToArray();
        using var folder = new TempFolder();
        var first = new ManagerScene(KeyValueStore.Open(folder.Path));

        first.Prefs.SaveStructures(sites);
        // Written to disk as the end of a frame would, without a frame: a frame would let the scene's own sites save too.
        first.Store.Flush();
        var written = first.Store.GetString(PlayerPreferences.STRUCTURES);
        // Guards the premise: with a text of 256 characters or fewer, the buffer would not have to
        // grow and the test would prove nothing.
        Assert.True(written.Length > 256, $"the text is only {written.Length} characters");

        var second = new ManagerScene(KeyValueStore.Open(folder.Path));
        Assert.Equal(written, second.Store.GetString(PlayerPreferences.STRUCTURES));
        Assert.Equal(expected, second.Prefs.GetSavedStructures().Select(Describe));

        // The grown buffer is reused: a shorter text after it keeps nothing of the longer one.
        second.Prefs.SaveStructures(sites.Take(1).ToArray());
        Assert.Equal(expected.Take(1), second.Prefs.GetSavedStructures().Select(Describe));
    }
}
