/*
 * Generates damaged save files, boots a headless game on them and checks what the game makes of
 * them. Cases_ builds the bytes, Check collects the log of the playing thread, and CheckCase
 * writes the files, runs the game and asserts. What to expect is worked out from the bytes by
 * IsSound and IsCleanSave, not from the kind of damage, because an edit may happen to leave a
 * valid file. A file that is not sound must give way to the backup; one that is sound but not
 * clean must at least cause a warning.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Storage;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;

namespace Timberstead.Game.Tests.Reliability;

/// <summary>
/// Generated damage to a real save, with and without a good backup beside it: whatever the file holds, the level sets
/// up, what was dropped is said in the log, and a good backup is never lost or overwritten by the damage.
/// </summary>
public sealed class DamagedSavePropertyTests : IDisposable
{
    private const int Cases = 4_000;

    private static readonly string[] IntKeys = [PlayerPreferences.LEVEL, PlayerPreferences.COIN, PlayerPreferences.LAUNCH_COUNT, PlayerPreferences.WIN_COUNT];
    private static readonly string[] TextKeys = [PlayerPreferences.STRUCTURES, PlayerPreferences.PLAYER_NAME];

    // The backup the player must keep: a real game's file, level 3 with a house on its way.
    private static readonly byte[] GoodBackup = Save(level: 3, coin: 41, launches: 7, structures: "0-0-0-4-2,2-0-1-10-6", name: "Ada");

    private readonly string _root = Directory.CreateTempSubdirectory("timberstead-property").FullName;
    /// <summary>
    /// Holds the log lines of the case being played; guarded by a lock on itself, and cleared
    /// before each game boots.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Numbers the case folders, so no case finds files left by another.
    /// </summary>
    private int _case;

    public DamagedSavePropertyTests()
    {
        AutoplayedGame.RegisterContent();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        // Recursive, because a case that fails leaves its folder behind: CheckCase deletes it only
        // when it gets to its end.
        Directory.Delete(_root, recursive: true);
    }

    private void Sink(string line)
    {
        lock (_log) _log.Add(line);
    }

    /// <summary>One damaged save: the bytes of prefs.json, whether a good backup lies beside it, and what was done to it.</summary>
    public sealed record Damaged(byte[] File, bool WithBackup, string What)
    {
        /// <summary>
        /// Replaces the record's own text, which would show the array as a type name. Files of up
        /// to 300 bytes appear in full as hex, so a failing case can be rebuilt from its message.
        /// </summary>
        public override string ToString() => $"{What}, {(WithBackup ? "with" : "without")} a good backup: {Shown(File)}";

        private static string Shown(byte[] bytes) => bytes.Length <= 300 ? Convert.ToHexString(bytes) : $"{bytes.Length} bytes";
    }

    [Fact]
    public void WhateverDamageASaveTakesTheLevelSetsUpTheLogSaysWhatWasDroppedAndTheGoodBackupStays()
    {
        // One thread, since _case is incremented without a lock and _log can hold the lines of
        // just one case at a time.
        Cases_().Sample(Check, iter: Cases, threads: 1);
    }

    private static Gen<Damaged> Cases_()
    {
        // Level and coin reach below zero and the level goes up to 40, so even a file left intact
        // can carry values that the game has to bring into range.
        var baseSave = Gen.Select(Gen.Int[-3, 40], Gen.Int[-5, 5000], Gen.Int[0, 100], Gen.Int[0, 9], Gen.Int[0, 6])
            .Select((level, coin, launches, done, sites) => Save(level, coin, launches, Structures(done, sites), "Wren"));

        // Six values are drawn for at most six positions, so values[i] exists for each position.
        // The modulo brings any position into the file, and the clone keeps the generated save
        // unchanged.
        var byteEdits = Gen.Select(baseSave, Gen.Int[0, int.MaxValue].Array[1, 6], Gen.Byte.Array[6])
            .Select((save, at, values) =>
            {
                var bytes = (byte[])save.Clone();
                for (var i = 0; i < at.Length; i++) bytes[at[i] % bytes.Length] = values[i];
                return (bytes, "random bytes changed");
            });
        // The product is rounded down: a share of 0.5 keeps the first 100 bytes of 201, and a
        // share near 0 gives an empty file.
        var truncated = Gen.Select(baseSave, Gen.Double[0, 1])
            .Select((save, share) => (save[..(int)(save.Length * share)], "cut short"));
        // The new value goes in ahead of the old one, which moves to a key with an underscore, so
        // the JSON stays well formed: "coin":12 given null becomes "coin":null,"coin_":12.
        var wrongValue = Gen.Select(Gen.OneOf<string>([.. IntKeys, .. TextKeys]), Gen.OneOf<string>("\"x\"", "[1]", "{}", "null", "true", "1.5", "-0.5", "\"\"", "7"))
            .Select((key, value) => (Raw($"{{\"ints\":{{\"level\":4,\"coin\":12}},\"strings\":{{\"structures\":\"0-0-0-1-1\"}}}}".Replace($"\"{key}\":", $"\"{key}\":{value},\"{key}_\":", StringComparison.Ordinal)), $"{key} given {value}"));
        var wrongSection = Gen.Select(Gen.OneOf<string>("ints", "strings"), Gen.OneOf<string>("[]", "[44]", "3", "\"s\"", "null", "true", "missing", "renamed", "twice"))
            .Select((section, kind) => (Raw(WithSection(section, kind)), $"section {section} {kind}"));
        var invalidUtf8 = Gen.Select(baseSave, Gen.Int[0, int.MaxValue], Gen.OneOf<byte[]>([0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF]))
            .Select((save, at, bad) =>
            {
                // Inside a name or a text, where a parser may not look at once.
                var quotes = save.Select((b, i) => (b, i)).Where(p => p.b == (byte)'"').Select(p => p.i).ToArray();
                // The bad bytes are inserted right behind the chosen quote and overwrite nothing.
                var where = quotes[at % quotes.Length] + 1;
                return ((byte[])[.. save[..where], .. bad, .. save[where..]], "invalid UTF-8 inside a quoted name or text");
            });
        // The values lie on both sides of the int range: 2147483647 fits and leaves a clean file,
        // 2147483648 is one too many. 1E2 is a whole number, but TryGetInt32 refuses its exponent
        // form.
        var hugeNumber = Gen.Select(Gen.OneOf<string>(IntKeys), Gen.OneOf<string>("2147483648", "-2147483649", "99999999999999999999", "1e308", "-1e400", "2147483647", "-2147483648", "0", "1E2"))
            .Select((key, value) => (Raw($"{{\"ints\":{{\"{key}\":{value}}},\"strings\":{{}}}}"), $"{key} = {value}"));
        // Depths fall on both sides of the limit of 16 in IsSound. Inside a section the root and
        // the section take two levels, so 14 arrays still parse, which is sound but not clean, and
        // 15 do not.
        var deepNesting = Gen.Select(Gen.Int[5, 300], Gen.OneOf<string>("ints", "strings", "root"))
            .Select((depth, where) =>
            {
                var deep = new string('[', depth) + new string(']', depth);
                var text = where switch
                {
                    "ints" => $"{{\"ints\":{{\"level\":{deep}}},\"strings\":{{}}}}",
                    "strings" => $"{{\"ints\":{{}},\"strings\":{{\"structures\":{deep}}}}}",
                    _ => deep,
                };
                return (Raw(text), $"nested {depth} deep in {where}");
            });
        var oversized = Gen.Select(Gen.OneOf<string>(TextKeys), Gen.Int[1, 2000])
            .Select((key, over) => (Raw($"{{\"ints\":{{\"level\":6}},\"strings\":{{\"{key}\":\"{new string('7', KeyValueStore.MaxTextLength + over)}\"}}}}"), $"{key} {over} characters over the limit"));
        // The padding alone is as long as the file limit, so the text around it takes the file
        // over.
        var overFile = Gen.Const(() => (Raw($"{{\"ints\":{{\"level\":6}},\"strings\":{{\"a\":\"b\"}},\"pad\":\"{new string(' ', KeyValueStore.MaxFileBytes)}\"}}"), "a file over the size limit"));

        // The weights add up to 93: of 4,000 cases about 1,290 get byte edits and about 43 a file
        // over the size limit.
        var damage = Gen.Frequency(
            (30, byteEdits), (12, truncated), (12, wrongValue), (12, wrongSection), (10, invalidUtf8), (8, hugeNumber), (6, deepNesting),
            (2, oversized), (1, overFile));
        return Gen.Select(damage, Gen.Bool).Select((d, withBackup) => new Damaged(d.Item1, withBackup, d.Item2));
    }

    // The log of the thread that plays the case only: other tests' warnings never count as this case's.
    private void Check(Damaged damaged)
    {
        Log.AddThreadSink(Sink);
        try
        {
            CheckCase(damaged);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the sink would stay registered on this
            // thread and go on collecting lines.
            Log.RemoveThreadSink(Sink);
        }
    }

    private void CheckCase(Damaged damaged)
    {
        var folder = Path.Combine(_root, (_case++).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, KeyValueStore.FileName);
        var backup = prefs + ".bak";
        File.WriteAllBytes(prefs, damaged.File);
        if (damaged.WithBackup) File.WriteAllBytes(backup, GoodBackup);
        var clean = IsCleanSave(damaged.File);
        lock (_log) _log.Clear();

        // The game's own start: the bootstrap opens the store in the folder and sets the level up.
        var game = new HeadlessGame(new GameOptions { Seed = 3, DataFolder = folder });
        game.Step(3);

        Assert.True(game.Game.Session.isLevelReady, $"the level did not set up: {damaged}");
        Assert.NotNull(game.Game.Session.world);
        // The island number has an upper bound, the level number below has none: a save may hold
        // level 40, far more than there are islands.
        Assert.InRange(game.Game.Levels.realLevel, 1, game.Game.Levels.numLevels);
        Assert.True(game.Game.Levels.currentLevel >= 1, $"level {game.Game.Levels.currentLevel}: {damaged}");
        Assert.True(PlayerPreferences.Instance.coins >= 0, $"coins {PlayerPreferences.Instance.coins}: {damaged}");

        string[] said;
        lock (_log) said = _log.Where(l => l.Contains(" warn ", StringComparison.Ordinal)).ToArray();
        // Checked in one direction: a dropped entry must be logged, but a clean file may cause
        // warnings as well, for instance over a negative level.
        if (!clean) Assert.True(said.Length > 0, $"something was dropped and the log said nothing: {damaged}");

        if (!damaged.WithBackup)
        {
            Directory.Delete(folder, recursive: true);
            return;
        }

        // A sound file with some bad entries is not replaced by the backup, so the backup's level
        // and coins are expected only when the file is unsound.
        var sound = IsSound(damaged.File);
        if (!sound)
        {
            // The damaged file is set aside and the backup's progress is what the game plays.
            Assert.True(game.Game.Levels.currentLevel == 3, $"level {game.Game.Levels.currentLevel} instead of the backup's 3: {damaged}");
            Assert.Equal(41, PlayerPreferences.Instance.coins);
        }

        // The game has written its save by now; the good backup is still there, and damage never took its place.
        game.Game.Store.Flush();
        Assert.True(File.Exists(backup), $"the good backup is gone: {damaged}");
        // After a clean save the backup may hold other contents, so its bytes are compared only
        // when the file was damaged.
        if (!clean) Assert.True(GoodBackup.AsSpan().SequenceEqual(File.ReadAllBytes(backup)), $"the good backup was overwritten: {damaged}");
        Assert.True(IsCleanSave(File.ReadAllBytes(prefs)), $"the save written back is not a clean file: {damaged}");
        Directory.Delete(folder, recursive: true);
    }

    // The file as the game writes it: indented, "ints" then "strings", keys in ordinal order.
    private static byte[] Save(int level, int coin, int launches, string structures, string name)
    {
        using var bytes = new MemoryStream();
        // The writer's block ends before the bytes are read: disposing it flushes what it still
        // buffers into the stream.
        using (var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            w.WriteNumber(PlayerPreferences.COIN, coin);
            w.WriteNumber(PlayerPreferences.LAUNCH_COUNT, launches);
            w.WriteNumber(PlayerPreferences.LEVEL, level);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            w.WriteString(PlayerPreferences.PLAYER_NAME, name);
            w.WriteString(PlayerPreferences.STRUCTURES, structures);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// With done 1 and sites 3 the result is "0-0-1-0-0,1-0-0-2-1,2-0-0-4-2"; with no sites it is
    /// empty. If done exceeds sites, every entry carries the 1.
    /// </summary>
    private static string Structures(int done, int sites) =>
        string.Join(",", Enumerable.Range(0, sites).Select(i => $"{i % 7}-0-{(i < done ? 1 : 0)}-{i * 2}-{i}"));

    private static byte[] Raw(string s) => Encoding.UTF8.GetBytes(s);

    private static string WithSection(string section, string kind)
    {
        var ints = "\"ints\":{\"level\":5}";
        var strings = "\"strings\":{\"structures\":\"0-0-1-12-6\"}";
        // Null for the three kinds that rework the section's text; any other kind is itself the
        // JSON put in place of the section.
        var value = kind switch { "missing" or "renamed" or "twice" => null, _ => kind };
        string Part(string name, string part) => name != section ? part : kind switch
        {
            "missing" => "",
            "renamed" => part.Replace($"\"{name}\"", $"\"{char.ToUpperInvariant(name[0])}{name[1..]}\"", StringComparison.Ordinal),
            "twice" => part + "," + part,
            _ => $"\"{name}\":{value}",
        };
        // A missing section comes back as an empty part and is filtered out, so no stray comma
        // breaks the JSON.
        return "{" + string.Join(",", new[] { Part("ints", ints), Part("strings", strings) }.Where(p => p.Length > 0)) + "}";
    }

    // Sound: a JSON object whose ints and strings are objects, each found once under its exact name.
    private static bool IsSound(byte[] file)
    {
        if (file.Length == 0 || file.Length > KeyValueStore.MaxFileBytes) return false;
        try
        {
            using var doc = JsonDocument.Parse(file, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var sections = doc.RootElement.EnumerateObject().ToArray();
            // Counting catches a repeated section, which the parser accepts: "twice" gives 2 and
            // so is not sound.
            bool One(string name) => sections.Count(p => p.NameEquals(name)) == 1 && sections.First(p => p.NameEquals(name)).Value.ValueKind == JsonValueKind.Object;
            if (!One("ints") || !One("strings")) return false;
            var strings = sections.First(p => p.NameEquals("strings")).Value;
            // A text too long makes the whole file damaged; a name or text that is not valid UTF-8 loses only its entry.
            return !strings.EnumerateObject().Any(p => TryName(p, out _) && p.Value.ValueKind == JsonValueKind.String && TryText(p.Value, out var t) && t.Length > KeyValueStore.MaxTextLength);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Clean: sound, nothing else at the root, every entry of its section's kind, valid text, no name twice.
    private static bool IsCleanSave(byte[] file)
    {
        if (!IsSound(file)) return false;
        using var doc = JsonDocument.Parse(file);
        var root = doc.RootElement.EnumerateObject().ToArray();
        // IsSound has already found ints and strings once each, so a count of two means the root
        // holds nothing else.
        if (root.Length != 2) return false;
        var ints = doc.RootElement.GetProperty("ints").EnumerateObject().ToArray();
        var strings = doc.RootElement.GetProperty("strings").EnumerateObject().ToArray();
        var names = new List<string>();
        foreach (var p in ints)
        {
            if (!TryName(p, out var n) || p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out _)) return false;
            // The prefix keeps the sections apart: the same name in ints and in strings is no
            // duplicate, twice within one of them is.
            names.Add("i" + n);
        }

        foreach (var p in strings)
        {
            if (!TryName(p, out var n) || p.Value.ValueKind != JsonValueKind.String || !TryText(p.Value, out _)) return false;
            names.Add("s" + n);
        }

        return names.Distinct(StringComparer.Ordinal).Count() == names.Count;
    }

    /// <summary>
    /// The parser accepts a name with invalid UTF-8; it is reading the name as a string that
    /// throws. The exception becomes false here, so callers can judge the entry instead of the
    /// whole file.
    /// </summary>
    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>
    /// Call it for string values only, as both callers do: GetString also throws
    /// InvalidOperationException for other kinds, which would then pass for invalid UTF-8.
    /// </summary>
    private static bool TryText(JsonElement e, out string text)
    {
        try
        {
            text = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
