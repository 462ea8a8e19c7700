using Timberstead.Engine.Storage;

namespace Timberstead.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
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
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush();
        Assert.Equal(2, store.WriteCount);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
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
        Assert.Equal(3, store.GetInt("level"));
        Assert.False(store.HasKey("coin"));
        Assert.False(store.HasKey("huge"));
        Assert.False(store.HasKey("frac"));
        Assert.False(store.HasKey("structures"));
        Assert.Equal("Ada", store.GetString("player_name"));
    }
}

internal static class KeyValueStoreTestsHelpers
{
    public static int ReadCoin(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("ints").GetProperty("coin").GetInt32();
    }
}
