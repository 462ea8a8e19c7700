/*
 * Drives KeyValueStore through damaged, oversized, linked and unwritable files and checks what it
 * restores, sets aside, writes and logs; the XDG folders and the data folder lock come last. Each
 * test gets two fresh folders, _dir for the store and _outside for files that must stay as they
 * are. Sink collects the lines of the shared Log and Warnings counts them, which is why these
 * tests must not run beside others.
 */
using System.Diagnostics;
using System.Text;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Storage;

namespace Timberstead.Engine.Tests.Storage;

// These tests count warnings: no other test's store may log at the same time.
[CollectionDefinition(nameof(StoreLogCollection), DisableParallelization = true)]
public sealed class StoreLogCollection;

/// <summary>What a store does with files it must not trust, and what it writes and when.</summary>
[Collection(nameof(StoreLogCollection))]
public sealed class StoreSafetyTests : IDisposable
{
    // The good save that sits in the backup: what the player must get back whenever prefs.json is damaged.
    private const string GoodBackup = """
        {
          "ints": {
            "coin": 9,
            "level": 5
          },
          "strings": {
            "structures": "0-0-1-12-6"
          }
        }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("kvs-safety").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("kvs-outside").FullName;
    private readonly List<string> _log = new();

    /// <summary>
    /// The sink has to be in place before a test opens a store, because loading already logs. Log
    /// is shared by the whole process, so Dispose takes the sink out again; otherwise lines from
    /// later tests would still be collected here.
    /// </summary>
    public StoreSafetyTests() => Log.AddSink(Sink);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        foreach (var d in new[] { _dir, _outside })
        {
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }

    private void Sink(string line)
    {
        // Locked because lines can come from another thread, as when a test opens the store
        // through Task.Run.
        lock (_log) _log.Add(line);
    }

    /// <summary>
    /// Counts the lines of warn level that contain the given text, so a test can ask for exactly
    /// one: 0 would be a silent loss, 2 a repeated message. The spaces around warn keep a longer
    /// word such as warning from passing as the level.
    /// </summary>
    private int Warnings(string containing)
    {
        lock (_log) return _log.Count(l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains(containing, StringComparison.Ordinal));
    }

    private string Prefs => Path.Combine(_dir, KeyValueStore.FileName);

    private string Backup => Prefs + ".bak";

    /// <summary>
    /// Looks for entries and not only files, because a folder can be set aside too. A backup set
    /// aside is not matched, since its name goes on with .bak before .broken-.
    /// </summary>
    private string[] SetAside => Directory.GetFileSystemEntries(_dir, KeyValueStore.FileName + ".broken-*");

    /// <summary>
    /// Each case pairs a label with the bytes of one unsound prefs.json. Together they give the
    /// rules for a sound save: the root is an object, ints and strings are both there, once each,
    /// spelled exactly and themselves objects, and nesting, text length and file size stay within
    /// limits. The two cases over a limit are built from the store's own constants, so they follow
    /// when those change.
    /// </summary>
    public static TheoryData<string, byte[]> UnsoundFiles => new()
    {
        { "ints is an array", Utf8("{\"ints\":[44],\"strings\":{}}") },
        { "no ints", Utf8("{\"strings\":{\"structures\":\"0-0-0-0-0\"}}") },
        { "no strings", Utf8("{\"ints\":{\"level\":3}}") },
        { "nothing but an empty object", Utf8("{}") },
        { "ints misnamed", Utf8("{\"Ints\":{\"level\":3},\"strings\":{}}") },
        { "strings misnamed", Utf8("{\"ints\":{\"level\":3},\"string\":{}}") },
        { "an invalid UTF-8 byte inside the name ints", [.. Utf8("{\"in"), 0xFF, .. Utf8("ts\":{\"level\":3},\"strings\":{}}")] },
        { "strings is an array", Utf8("{\"ints\":{},\"strings\":[]}") },
        { "ints is null", Utf8("{\"ints\":null,\"strings\":{}}") },
        { "ints given twice", Utf8("{\"ints\":{\"level\":3},\"ints\":{\"level\":4},\"strings\":{}}") },
        { "a number", Utf8("42") },
        { "an empty file", [] },
        { "torn", Utf8("{\"ints\":{\"level\":3},\"str") },
        { "nested deeper than any save", Utf8(new string('[', 100) + new string(']', 100)) },
        { "a text over the limit", Utf8($"{{\"ints\":{{}},\"strings\":{{\"player_name\":\"{new string('a', KeyValueStore.MaxTextLength + 1)}\"}}}}") },
        { "a file over the limit", Utf8($"{{\"ints\":{{}},\"strings\":{{\"a\":\"{new string('a', KeyValueStore.MaxTextLength)}\"}}, \"pad\":\"{new string(' ', KeyValueStore.MaxFileBytes)}\"}}") },
    };

    [Theory]
    [MemberData(nameof(UnsoundFiles))]
    public void AFileThatIsNotASoundSaveIsSetAsideAndTheGoodBackupComesBackAndStays(string what, byte[] contents)
    {
        File.WriteAllBytes(Prefs, contents);
        File.WriteAllText(Backup, GoodBackup);

        var store = KeyValueStore.Open(_dir);

        // Assert.True is used so that a failure names the case. Level 5 can only come from the
        // backup: the damaged files hold 3, 4 or no level, and the fallback is 1.
        Assert.True(5 == store.GetInt("level", 1), what);
        Assert.Equal(9, store.GetInt("coin"));
        Assert.Equal("0-0-1-12-6", store.GetString("structures"));
        var aside = Assert.Single(SetAside);
        // The damaged file is moved aside with its bytes unchanged, so its contents can still be
        // looked into.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Equal(1, Warnings("could not be read"));
        Assert.Equal(1, Warnings("restored from the backup"));

        // The next write brings prefs.json back from what was restored; the good backup is not touched by the damage.
        store.Flush();
        Assert.Equal(GoodBackup, File.ReadAllText(Backup));
        Assert.Equal(5, KeyValueStore.Open(_dir).GetInt("level"));
        // Still the one from the first opening: the rewritten prefs.json is sound, so opening it
        // sets nothing more aside.
        Assert.Single(SetAside);
    }

    [Fact]
    public void AFileWhoseBadEntriesWereSkippedKeepsTheBackupUntilACleanFileHasBeenWritten()
    {
        // Both sections are present and are objects, so the file counts as sound and is used; only
        // the entries of the wrong kind are dropped.
        File.WriteAllText(Prefs, "{\"ints\":{\"level\":3,\"coin\":\"nine\",\"win_count\":1.5},\"strings\":{\"structures\":7}}");
        File.WriteAllText(Backup, GoodBackup);

        var store = KeyValueStore.Open(_dir);
        Assert.Equal(3, store.GetInt("level"));
        Assert.False(store.HasKey("coin"));
        Assert.Empty(SetAside);
        // coin is a text and win_count a fraction, which makes two skipped ints. structures is a
        // number, the one skipped string, and takes the singular wording.
        Assert.Equal(1, Warnings("2 entries of \"ints\""));
        Assert.Equal(1, Warnings("1 entry of \"strings\""));

        store.SetInt("level", 4);
        store.Flush();
        // The replaced file had lost entries, so it must not become the backup: GoodBackup still
        // has the coin and structures that were skipped.
        Assert.Equal(GoodBackup, File.ReadAllText(Backup));

        // Now prefs.json is a file this store wrote whole: it is the one the backup takes next.
        store.SetInt("level", 6);
        store.Flush();
        Assert.Equal(4, KeyValueStoreTestsHelpers.ReadInt(Backup, "level"));
        Assert.Equal(6, KeyValueStoreTestsHelpers.ReadInt(Prefs, "level"));
    }

    [Fact]
    public void WithTheBackupDamagedTooBothAreKeptAsideAndABackupComesOnlyFromACleanFile()
    {
        // The two files fail in different ways: this one is valid JSON but has no strings, while
        // the backup is cut off.
        File.WriteAllText(Prefs, "{\"ints\":{\"level\":3}}");
        File.WriteAllText(Backup, "{\"ints\":{\"level\":2},\"strings\":");

        var store = KeyValueStore.Open(_dir);
        // The 3 in prefs.json is legible, but nothing is salvaged from an unsound file; the store
        // starts empty.
        Assert.False(store.HasKey("level"));
        Assert.Equal(1, Warnings("kept aside as prefs.json.broken-"));
        Assert.Equal(1, Warnings("kept aside as prefs.json.bak.broken-"));
        Assert.Equal("{\"ints\":{\"level\":3}}", File.ReadAllText(Assert.Single(SetAside)));
        Assert.Equal("{\"ints\":{\"level\":2},\"strings\":", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.bak.broken-*"))));

        store.SetInt("level", 1);
        store.Flush();
        // Both damaged files have been moved aside, so this first flush has nothing to turn into a
        // backup. The second one replaces a clean file holding 1, and that file becomes the
        // backup.
        Assert.False(File.Exists(Backup));
        store.SetInt("level", 2);
        store.Flush();
        Assert.Equal(1, KeyValueStoreTestsHelpers.ReadInt(Backup, "level"));
    }

    [Fact]
    public void AProgressResetWritesAnEmptyStoreThatLoadsCleanAndTakesNewValues()
    {
        var store = KeyValueStore.Open(_dir);
        store.SetInt("level", 4);
        store.SetInt("coin", 30);
        store.SetString("structures", "0-0-1-12-6");
        store.Flush();

        store.Clear();
        store.Flush();
        // Line endings are evened out first, so the check does not depend on the newline the
        // writer uses.
        Assert.Equal("{\n  \"ints\": {},\n  \"strings\": {}\n}", File.ReadAllText(Prefs).ReplaceLineEndings("\n"));
        // Empty sections are still a sound save, unlike missing ones. That matters here because
        // the backup now holds the progress from before the reset, and falling back to it would
        // undo the reset.
        var reopened = KeyValueStore.Open(_dir);
        Assert.False(reopened.HasKey("level") || reopened.HasKey("coin") || reopened.HasKey("structures"));
        Assert.Empty(SetAside);
        Assert.Equal(0, Warnings("preferences"));

        // After a reset the store takes keys again, old names and new, and writes exactly them.
        store.SetInt("level", 2);
        store.SetString("player_name", "Ada");
        store.Flush();
        var again = KeyValueStore.Open(_dir);
        Assert.Equal(2, again.GetInt("level"));
        Assert.Equal("Ada", again.GetString("player_name"));
        Assert.False(again.HasKey("coin"));
        Assert.Equal(0, Warnings("could not write"));
    }

    [Fact]
    public void AFlushWithNothingNewWritesNothing()
    {
        var store = KeyValueStore.Open(_dir);
        store.SetInt("level", 2);
        store.Flush();
        Assert.False(store.IsDirty);

        // Anything a flush wrote would replace this file.
        const string ByHand = "{\"ints\":{\"level\":77},\"strings\":{}}";
        File.WriteAllText(Prefs, ByHand);
        for (var i = 0; i < 3; i++) store.Flush();

        // The store holds 2 and the file 77, so a rewrite by any of the three flushes would show.
        // A backup would show as well, since the single write so far had no earlier file to keep.
        Assert.Equal(ByHand, File.ReadAllText(Prefs));
        Assert.False(File.Exists(Backup));
        Assert.Equal(1, store.WriteCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoreRestoredFromItsBackupWritesPrefsJsonAgainAtTheNextFlush(bool damagedFile)
    {
        // When damagedFile is false, prefs.json is simply missing; the backup must be used either
        // way.
        if (damagedFile) File.WriteAllText(Prefs, "{\"ints\":");
        File.WriteAllText(Backup, GoodBackup);

        var store = KeyValueStore.Open(_dir);
        // The store is dirty without any Set call, because what it holds exists only in the
        // backup. Without this, a session that changed nothing would end with prefs.json still
        // missing.
        Assert.True(store.IsDirty);
        store.Flush();

        Assert.Equal(5, KeyValueStoreTestsHelpers.ReadInt(Prefs, "level"));
        Assert.Equal(GoodBackup, File.ReadAllText(Backup));
        Assert.False(KeyValueStore.Open(_dir).IsDirty);
    }

    [Fact]
    public void AWriteThatFailsStaysDirtyIsTriedAgainAndWarnsOnce()
    {
        var store = KeyValueStore.Open(_dir);
        store.SetInt("level", 3);
        store.Flush();
        store.SetInt("level", 4);

        // The folder is taken away and a plain file stands in its place: every write fails, whoever runs the test.
        var away = _dir + ".away";
        Directory.Move(_dir, away);
        File.WriteAllText(_dir, "not a folder");
        try
        {
            for (var i = 0; i < 4; i++)
            {
                store.Flush();
                // A failed flush neither throws nor clears the dirty flag, so level 4 stays
                // pending for the next try.
                Assert.True(store.IsDirty);
            }
        }
        finally
        {
            // The folder is put back even when a check fails, so that Dispose finds it. The plain
            // file goes first, because the move needs its name to be free.
            File.Delete(_dir);
            Directory.Move(away, _dir);
        }

        // Four flushes failed, but only the first may say so.
        Assert.Equal(1, Warnings("could not write preferences"));
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(4, KeyValueStoreTestsHelpers.ReadInt(Prefs, "level"));
        // The backup holds the 3 from before the failures, so the failed tries did not disturb the
        // files.
        Assert.Equal(3, KeyValueStoreTestsHelpers.ReadInt(Backup, "level"));
    }

    [Fact]
    public void TextsOverTheLimitAreRefusedAndAStoreTooLargeToReadBackIsNotWritten()
    {
        var store = KeyValueStore.Open(_dir);
        store.SetString("player_name", "Ada");
        store.Flush();

        // Both overloads refuse a text one character over the limit and leave the old value alone.
        // The second refusal for the same key adds no further warning.
        store.SetString("player_name", new string('x', KeyValueStore.MaxTextLength + 1));
        store.SetString("player_name", new string('y', KeyValueStore.MaxTextLength + 1).AsSpan());
        Assert.Equal("Ada", store.GetString("player_name"));
        Assert.Equal(1, Warnings("'player_name' not stored"));

        // Texts each within the limit can still add up to more than a file may hold: that write is skipped, said once,
        // and never thrown into the game; the file on disk stays as it was.
        var big = new string('z', KeyValueStore.MaxTextLength);
        // Adds texts until their sum is over the file limit. If a text could have 10 characters
        // and a file 25 bytes, i would run from 0 to 2 and give 30 characters.
        for (var i = 0; i * KeyValueStore.MaxTextLength <= KeyValueStore.MaxFileBytes; i++) store.SetString($"t{i}", big);
        store.Flush();
        // Another change makes the store try again; it is still too large, and the count of one
        // below shows that the second refusal is not logged.
        store.SetInt("level", 2);
        store.Flush();
        Assert.Equal(1, Warnings("over the limit of " + KeyValueStore.MaxFileBytes));
        Assert.Equal("Ada", KeyValueStore.Open(_dir).GetString("player_name"));
    }

    public static TheoryData<string> NotRegularFiles => new() { "a pipe", "a link to /dev/zero", "a link to a good save elsewhere", "a folder" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task APrefsJsonThatIsNoRegularFileIsSetAsideWithoutBeingReadAndTheBackupComesBack(string what)
    {
        // The cases rely on mkfifo and /dev/zero, so on other systems the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Path.Combine(_outside, "prefs.json");
        // Level 40 marks this file: if it turned up in the store, the link would have been read,
        // and if the file changed, it would have been written through.
        File.WriteAllText(elsewhere, "{\"ints\":{\"level\":40},\"strings\":{}}");
        switch (what)
        {
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", Prefs)) mkfifo.WaitForExit();
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                break;
            case "a link to a good save elsewhere":
                File.CreateSymbolicLink(Prefs, elsewhere);
                break;
            default:
                Directory.CreateDirectory(Prefs);
                break;
        }

        File.WriteAllText(Backup, GoodBackup);

        // A pipe with no writer would block a read for ever, /dev/zero would fill memory: neither may be opened.
        var opening = Task.Run(() => KeyValueStore.Open(_dir));
        // Open takes no cancellation token, so it is raced against a delay. A blocked open then
        // fails this test after 20 seconds and does not hang the run.
        var finished = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == opening, $"{what}: opening the store did not return");
        var store = await opening;
        Assert.Equal(5, store.GetInt("level"));
        Assert.Single(SetAside);
        store.Flush();

        var written = new FileInfo(Prefs);
        // Exists is false for a folder and LinkTarget is set for a link, so the two checks
        // together rule out both.
        Assert.True(written.Exists && written.LinkTarget is null, $"{what}: prefs.json is not a regular file again");
        Assert.Equal(5, KeyValueStoreTestsHelpers.ReadInt(Prefs, "level"));
        Assert.Equal("{\"ints\":{\"level\":40},\"strings\":{}}", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void LinksPlantedInTheFolderAreNeverWrittenThrough()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var store = KeyValueStore.Open(_dir);
        store.SetInt("level", 1);
        // The first flush comes before the links are planted, so the first flush in the loop
        // already has a prefs.json to turn into a backup and meets the link under that name.
        store.Flush();

        // Every name a write might use, the old fixed temporary names included, links to a file of someone else's.
        var names = new[] { "prefs.json.tmp", "prefs.json.bak.tmp", "prefs.json.bak" };
        var targets = names.Select(n => Path.Combine(_outside, n + ".target")).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            File.WriteAllText(targets[i], "someone else's file");
            File.CreateSymbolicLink(Path.Combine(_dir, names[i]), targets[i]);
        }

        // Three flushes, so the backup is replaced both over the planted link and over a file of
        // the store's own. The last one writes 4 and leaves 3 in the backup.
        for (var level = 2; level <= 4; level++)
        {
            store.SetInt("level", level);
            store.Flush();
        }

        foreach (var target in targets) Assert.Equal("someone else's file", File.ReadAllText(target));
        // The planted link must have given way to a regular file; an untouched target alone would
        // not show that a backup was made.
        Assert.Null(new FileInfo(Backup).LinkTarget);
        Assert.Equal(3, KeyValueStoreTestsHelpers.ReadInt(Backup, "level"));
        Assert.Equal(4, KeyValueStoreTestsHelpers.ReadInt(Prefs, "level"));
        // No temporary file of this store's own is left behind.
        Assert.DoesNotContain(Directory.GetFiles(_dir, "prefs.json.*.tmp"), f => new FileInfo(f).LinkTarget is null);
    }

    public static TheoryData<string> KeyOrders => new() { "ascending", "descending", "shuffled" };

    /// <summary>
    /// Compares LoadWork, a count of steps kept by the store, and not elapsed time, so the outcome
    /// does not depend on the speed or load of the machine.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void LoadingGrowsAsNLogNInTheNumberOfKeysWhateverTheirOrder(string order)
    {
        const int Small = 4_000;
        // The bound works out at 8 * 1.5 = 12 times. log2 is about 12 for 4,000 keys and about 15
        // for 32,000, so n log n gives 8 * 15 / 12 = 10, just under it, and quadratic growth is
        // far over it.
        const int Step = 8;
        var small = LoadWorkFor(Small, order);
        var large = LoadWorkFor(Small * Step, order);

        // n log n makes eight times the keys about ten times the work; one insertion per key into a sorted list moves
        // a share of the list each time, which makes it sixty-four times.
        Assert.True(large <= small * Step * 1.5, $"{order}: {Small} keys cost {small} steps, {Small * Step} keys {large}");
    }

    /// <summary>
    /// Writes a file of count keys in the given order, loads it and returns the work that took.
    /// Each order and size has its own subfolder, so no load meets another's files. Keys are padded
    /// to six digits so that ordinal order equals number order, which the check on the first and
    /// last key needs; this holds for up to 1,000,000 keys.
    /// </summary>
    private long LoadWorkFor(int count, string order)
    {
        var keys = Enumerable.Range(0, count).Select(i => $"k{i:D6}").ToList();
        if (order == "descending") keys.Reverse();
        // Seeded with count, so every run shuffles alike. AsSpan gives the list's own storage, so
        // the shuffle happens in place.
        if (order == "shuffled") new Random(count).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys));
        var json = new StringBuilder("{\"ints\":{");
        for (var i = 0; i < keys.Count; i++) json.Append(i == 0 ? "" : ",").Append('"').Append(keys[i]).Append("\":").Append(i);
        json.Append("},\"strings\":{\"s\":\"t\"}}");
        var dir = Path.Combine(_dir, $"{order}-{count}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), json.ToString());

        var store = KeyValueStore.Open(dir);
        // A key's value is its position in the file, so the key written last has count - 1 in
        // every order.
        Assert.Equal(count - 1, store.GetInt(keys[^1]));
        // The file comes out in key order, however it went in.
        var written = Encoding.UTF8.GetString(store.Serialize());
        Assert.True(written.IndexOf("\"k000000\"", StringComparison.Ordinal) < written.IndexOf($"\"k{count - 1:D6}\"", StringComparison.Ordinal));
        return store.LoadWork;
    }

    /// <summary>
    /// Each row is a variable, its value (null for unset) and the folder expected. An absolute path
    /// is used as it is; a relative or unset one gives way to the default under HOME. The
    /// application name is added in lower case.
    /// </summary>
    public static TheoryData<string, string?, string> XdgFolders => new()
    {
        { "XDG_DATA_HOME", "/srv/xdg/data", "/srv/xdg/data/timberstead" },
        { "XDG_DATA_HOME", "relative/data", "/home/ada/.local/share/timberstead" },
        { "XDG_DATA_HOME", "", "/home/ada/.local/share/timberstead" },
        { "XDG_DATA_HOME", null, "/home/ada/.local/share/timberstead" },
        { "XDG_STATE_HOME", "/srv/xdg/state", "/srv/xdg/state/timberstead" },
        { "XDG_STATE_HOME", "./state", "/home/ada/.local/state/timberstead" },
        { "XDG_STATE_HOME", null, "/home/ada/.local/state/timberstead" },
    };

    [Theory]
    [MemberData(nameof(XdgFolders))]
    public void TheDataAndStateFoldersFollowTheXdgVariablesAndIgnoreRelativeOnes(string variable, string? value, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Passed in place of the process environment, so the real variables are neither read nor
        // changed. Only the variable under test and HOME have a value; other names read as unset.
        string? Environment(string name) => name == variable ? value : name == "HOME" ? "/home/ada" : null;
        var folder = variable == "XDG_DATA_HOME" ? DataFolders.Data("Timberstead", Environment) : DataFolders.State("Timberstead", Environment);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void OneDataFolderHasOneOwnerAtATimeAndALinkUnderTheLockNameIsNotFollowed()
    {
        var target = Path.Combine(_outside, "elsewhere");
        File.WriteAllText(target, "someone else's file");
        // The link is planted before the first TryAcquire, so a lock that opened it and wrote its
        // process id would change the target.
        if (!OperatingSystem.IsWindows()) File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), target);

        // While first is held, a second try gets null and the holder's process id, which here is
        // this process; a try that succeeds reports no holder. Leaving the block must release the
        // lock, or the acquire after it would fail.
        using (var first = DataFolderLock.TryAcquire(_dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            Assert.Null(DataFolderLock.TryAcquire(_dir, out var holder));
            Assert.Equal(Environment.ProcessId, holder);
        }

        using var again = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
        Assert.Equal("someone else's file", File.ReadAllText(target));
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so a case contains exactly the bytes spelled out.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
