/*
 * Checks the everyday contract of KeyValueStore: values survive a reopen, a flush writes only
 * after a change and keeps the previous file as .bak, damaged files fall back to that backup, and
 * the JSON has one fixed form. Tests on disk work in a folder of their own, which Dispose removes.
 * The tests of reused character buffers run on an in-memory store, so the disk plays no part in
 * them.
 */
using Timberstead.Engine.Storage;

namespace Timberstead.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Only a name is made here; the folder appears once a store or a test creates it, which is why
    /// Dispose looks first. xUnit makes a new instance for each test, so no two tests share a
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string PrefsPath => Path.Combine(_dir, KeyValueStore.FileName);

    [Fact]
    public void ValuesWrittenInOneRunAreReadInTheNext()
    {
        var first = KeyValueStore.Open(_dir);
        first.SetInt("coin", 5);
        first.SetString("structures", "0-1-1-12-6");
        first.Flush();

        var second = KeyValueStore.Open(_dir);
        Assert.Equal(5, second.GetInt("coin"));
        Assert.Equal("0-1-1-12-6", second.GetString("structures"));
        Assert.Equal(1, second.GetInt("level", 1));
        Assert.Contains("\"ints\"", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void FlushWritesOnlyWhenSomethingChangedAndKeepsTheOldFileAsBackup()
    {
        var store = KeyValueStore.Open(_dir);
        // Nothing has been set, so this flush must not write. The next two each follow a change,
        // which brings WriteCount to 2.
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush();
        Assert.Equal(2, store.WriteCount);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // The backup holds the file that the second flush replaced, with coin at 1.
        Assert.Equal(1, KeyValueStoreTestsHelpers.ReadCoin(PrefsPath + ".bak"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"coin\": 5")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void AnUnreadableFileIsSetAsideAndTheBackupIsTried(string damaged)
    {
        var store = KeyValueStore.Open(_dir);
        store.SetInt("coin", 7);
        store.Flush();
        store.SetInt("coin", 8);
        store.Flush();
        // At this point prefs.json holds 8 and the backup 7. Damaging the main file therefore
        // costs the last flush only, and 7 is what must come back.
        File.WriteAllText(PrefsPath, damaged);

        var reopened = KeyValueStore.Open(_dir);
        Assert.Equal(7, reopened.GetInt("coin"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }

    [Fact]
    public void WithNeitherFileReadableTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "{");
        File.WriteAllText(PrefsPath + ".bak", "}");
        var store = KeyValueStore.Open(_dir);
        Assert.False(store.HasKey("coin"));
    }

    [Fact]
    public void EntriesOfTheWrongKindAreSkippedOneByOne()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath,
            "{\"ints\": {\"coin\": \"five\", \"level\": 3, \"huge\": 99999999999, \"frac\": 1.5}, \"strings\": {\"structures\": 12, \"player_name\": \"Ada\"}}");
        var store = KeyValueStore.Open(_dir);
        // level survives beside its bad neighbours. A text, a number beyond the int range
        // (99999999999 is over 2147483647) and a fraction are each dropped alone, and so is a
        // number where a text belongs.
        Assert.Equal(3, store.GetInt("level"));
        Assert.False(store.HasKey("coin"));
        Assert.False(store.HasKey("huge"));
        Assert.False(store.HasKey("frac"));
        Assert.False(store.HasKey("structures"));
        Assert.Equal("Ada", store.GetString("player_name"));
    }

    // The file as this game has always written it: indented, ints then strings, keys in ordinal order, texts escaped.
    private const string SavedFile = """
        {
          "ints": {
            "Zed": -7,
            "coin": 52,
            "launch_count": 3,
            "level": 2
          },
          "strings": {
            "active": "",
            "player_name": "\u00DCnal \u0022the\u0022 \u003Cbuilder\u003E\\",
            "structures": "0-0-0-0-0,2-0-0-3-6,3-0-1-3-7"
          }
        }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFileIsTheSameWhetherTextsAreGivenWholeOrAsCharacters(bool asCharacters)
    {
        var store = KeyValueStore.Open(_dir);
        // The keys are set out of order on purpose. In the file they must be in ordinal order,
        // which puts Zed before coin because capitals sort before small letters.
        store.SetInt("level", 2);
        store.SetInt("coin", 52);
        store.SetInt("launch_count", 3);
        // Set twice so that the second text has to replace the first completely before anything is
        // written.
        Set(store, "structures", "9-9-9-9-9");
        Set(store, "structures", "0-0-0-0-0,2-0-0-3-6,3-0-1-3-7");
        Set(store, "player_name", "Ünal \"the\" <builder>\\");
        store.SetInt("Zed", -7);
        Set(store, "active", "");
        store.Flush();

        Assert.Equal(SavedFile, File.ReadAllText(PrefsPath));

        void Set(KeyValueStore s, string key, string value)
        {
            // AsSpan selects the overload that takes characters; both overloads must lead to the
            // same bytes in the file.
            if (asCharacters) s.SetString(key, value.AsSpan());
            else s.SetString(key, value);
        }
    }

    [Fact]
    public void ASavedFileReadsBackAndIsWrittenAgainByteForByte()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, SavedFile);

        var store = KeyValueStore.Open(_dir);
        Assert.Equal("0-0-0-0-0,2-0-0-3-6,3-0-1-3-7", store.GetString("structures"));
        Assert.Equal("Ünal \"the\" <builder>\\", store.GetString("player_name"));
        // Loading a sound file is not a change.
        Assert.False(store.IsDirty);
        // The text equals the stored one, yet giving it as characters marks the store dirty, since
        // the flush below does write. The new file and the backup then match: one is written from
        // memory, the other is the file it replaced.
        store.SetString("structures", "0-0-0-0-0,2-0-0-3-6,3-0-1-3-7".AsSpan());
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(SavedFile, File.ReadAllText(PrefsPath));
        Assert.Equal(SavedFile, File.ReadAllText(PrefsPath + ".bak"));
    }

    [Fact]
    public void ATextGivenAsCharactersReadsAsOneStringUntilItChanges()
    {
        var store = KeyValueStore.InMemory();
        char[] buffer = ['1', '-', '2'];
        store.SetString("structures", buffer);
        var first = store.GetString("structures");
        // The store must have taken the characters as they were at the call, so changing the
        // buffer afterwards may not reach the stored text.
        buffer[2] = '3';

        Assert.Equal("1-2", first);
        Assert.Same(first, store.GetString("structures"));
        store.SetString("structures", "1-2".AsSpan());
        // Setting equal characters keeps the string already made, so readers go on getting the
        // same instance.
        Assert.Same(first, store.GetString("structures"));
        store.SetString("structures", buffer);
        Assert.Equal("1-3", store.GetString("structures"));
        store.SetString("structures", "whole");
        Assert.Equal("whole", store.GetString("structures"));
        store.Clear();
        Assert.False(store.HasKey("structures"));
        // After Clear the caller's fallback is returned, so no characters from before linger under
        // the key.
        Assert.Equal("gone", store.GetString("structures", "gone"));
    }

    [Fact]
    public void RewritingATextFromCharactersAndSerialisingMakesNoGarbageOnceWarm()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("coin", 1);
        store.SetString("player_name", "Ada");
        char[] text = "0-0-0-0-0,2-0-0-3-6".ToCharArray();
        // This round and the Serialize after it warm the store up, so whatever it allocates once
        // is already there when counting starts.
        store.SetString("structures", text);
        store.Serialize();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The last digit differs from the round before while the length stays the same: each
            // round has a new text to store, but never a longer one.
            text[^1] = (char)('0' + i % 10);
            store.SetString("structures", text);
            store.SetInt("coin", i);
            store.Serialize();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class KeyValueStoreTestsHelpers
{
    /// <summary>
    /// Parses the raw file, so a test sees what is on disk without the store's own fallbacks. A
    /// missing file, section or key throws and fails the test.
    /// </summary>
    public static int ReadCoin(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("ints").GetProperty("coin").GetInt32();
    }

    /// <summary>
    /// Works as ReadCoin does, for a key the caller names; a value that is no whole number within
    /// the int range throws.
    /// </summary>
    public static int ReadInt(string path, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }
}
