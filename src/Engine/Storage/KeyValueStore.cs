using System.Buffers;
using System.Text.Json;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Integers and texts under string keys, kept in one JSON file. Writes change memory at once; <see cref="Flush"/>
/// writes a fresh temporary file, flushes it to disk, renames it over the old one and flushes the folder, so the file
/// is always whole. The file it replaced becomes prefs.json.bak, but only when that file had loaded (or been written)
/// with no damage at all, so a damaged file can never push a good backup out.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The store's file name in its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The largest file the store reads or writes. The game's own save is a few kB.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The longest text the store keeps under one key, in characters.</summary>
    public const int MaxTextLength = 256 * 1024;

    private const string IntsSection = "ints";
    private const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredText> _strings = new(StringComparer.Ordinal);

    // The file lists keys in ordinal order: a key set at run time is inserted in place, a loaded file is sorted once.
    private readonly List<string> _intKeys = new();
    private readonly List<string> _stringKeys = new();

    // Reused at every write, so that writing the store costs no garbage once these have grown to the file's size.
    private readonly ArrayBufferWriter<byte> _output = new(1024);
    private Utf8JsonWriter? _writer;

    private readonly string? _directory;
    private readonly string? _path;
    private readonly string? _backupPath;

    // True while the file at _path is one that loaded with no damage or that this store wrote: only such a file may
    // become the backup.
    private bool _fileIsClean;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private KeyValueStore(string? directory)
    {
        if (directory is null) return;
        _directory = directory;
        _path = Path.Combine(directory, FileName);
        _backupPath = _path + ".bak";
    }

    /// <summary>The file the store lives in, or null for a store in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Whether memory holds writes the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// The key comparisons and key moves since the store was loaded (the load's own, then any of keys added later): a
    /// load costs n log n in the number of keys.
    /// </summary>
    internal long LoadWork { get; private set; }

    /// <summary>A store that is never written to disk (tests, benchmarks).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in a folder. A file that is damaged (unreadable, not a sound save, too large, not a regular file)
    /// is set aside under a timestamped name, the backup is tried next, and only then does the store start empty; each
    /// step is logged once.
    /// </summary>
    public static KeyValueStore Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var store = new KeyValueStore(directory);
        var path = store._path!;
        var backup = store._backupPath!;
        if (Exists(path))
        {
            var result = store.TryLoad(path, out var error);
            if (result != LoadResult.Damaged)
            {
                store._fileIsClean = result == LoadResult.Clean;
                if (!store._fileIsClean) Log.Warn("saved preferences had damaged entries; the backup file is kept until a clean save is written");
                return store;
            }

            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
            TryMove(path, aside);
            Log.Warn($"saved preferences could not be read ({error}); kept aside as {Path.GetFileName(aside)}");
        }

        if (Exists(backup))
        {
            var result = store.TryLoad(backup, out var error);
            if (result != LoadResult.Damaged)
            {
                Log.Warn(result == LoadResult.Clean
                    ? "saved preferences restored from the backup file"
                    : "saved preferences restored from the backup file, without its damaged entries");
                // The next flush writes prefs.json again; the backup stays as it is until then.
                store.IsDirty = true;
                return store;
            }

            // Kept aside too, so that nothing a player could still rescue by hand is written over later.
            var aside = $"{backup}.broken-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
            TryMove(backup, aside);
            Log.Warn($"backup preferences could not be read either ({error}); kept aside as {Path.GetFileName(aside)}; starting from defaults");
        }

        return store;
    }

    /// <summary>Whether an integer or a text is stored under the key.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under the key, or the default.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Sets an integer.</summary>
    public void SetInt(string key, int value)
    {
        if (!_ints.ContainsKey(key)) InsertSorted(_intKeys, key);
        _ints[key] = value;
        IsDirty = true;
    }

    /// <summary>The text under the key, or the default.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v.ToString() : defaultValue;

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused with a warning and the old value kept.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (TooLong(key, value.Length)) return;
        TextOf(key).Set(value);
    }

    /// <summary>
    /// Stores a text given as characters: they are copied into the key's own buffer, and no string is made until the
    /// text is read, so a value rewritten often (saved progress) costs no garbage.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (TooLong(key, value.Length)) return;
        TextOf(key).Set(value);
    }

    /// <summary>Removes every key (a progress reset).</summary>
    public void Clear()
    {
        ClearAll();
        IsDirty = true;
    }

    /// <summary>Releases the reused JSON writer; the store stays usable, and the next write makes a new one.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    /// <summary>
    /// Writes the whole store if it changed: a fresh temporary file flushed to disk, the clean old file copied to the
    /// backup the same way, both renamed into place and the folder flushed. Nothing thrown while writing reaches the
    /// caller: a failed write warns once, stays dirty and is tried again at the next flush.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_path is null || _backupPath is null || _directory is null) return;
        string? temp = null;
        string? backupTemp = null;
        try
        {
            var bytes = Serialize();
            if (bytes.Length > MaxFileBytes)
            {
                // Such a file would be refused by the next load; the one on disk stays until the store is smaller again.
                WarnOnce("too-large", $"preferences not written: {bytes.Length} bytes is over the limit of {MaxFileBytes}");
                return;
            }

            temp = WriteFresh(bytes);
            if (_fileIsClean && IsRegularFile(_path))
            {
                // The backup is replaced by a rename too, so it is never torn either. A backup that cannot be made
                // leaves the older one and does not keep the new save from being written.
                try
                {
                    backupTemp = WriteFresh(ReadLimited(_path));
                    File.Move(backupTemp, _backupPath, overwrite: true);
                    backupTemp = null;
                }
                catch (Exception e)
                {
                    WarnOnce("backup", $"could not update the preferences backup ({e.GetType().Name}): {e.Message}");
                }
            }

            File.Move(temp, _path, overwrite: true);
            temp = null;
            FlushFolder(_directory);
            _fileIsClean = true;
            WriteCount++;
            // A write that works again ends the fault: a later one is said again.
            _warned.Remove("write");
        }
        catch (Exception e)
        {
            IsDirty = true;
            WarnOnce("write", $"could not write preferences ({e.GetType().Name}): {e.Message}");
        }
        finally
        {
            DeleteQuietly(temp);
            DeleteQuietly(backupTemp);
        }
    }

    /// <summary>The whole store as the file holds it: indented JSON, "ints" then "strings", keys in ordinal order.</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        _output.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_output, WriterOptions);
        else _writer.Reset(_output);

        var w = _writer;
        w.WriteStartObject();
        w.WriteStartObject(IntsSection);
        foreach (var key in _intKeys) w.WriteNumber(key, _ints[key]);
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach (var key in _stringKeys) w.WriteString(key, _strings[key].AsSpan());
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _output.WrittenSpan;
    }

    private bool TooLong(string key, int length)
    {
        if (length <= MaxTextLength) return false;
        WarnOnce($"text-too-long-{key}", $"preference '{Shorten(key)}' not stored: {length} characters is over the limit of {MaxTextLength}");
        return true;
    }

    private StoredText TextOf(string key)
    {
        if (!_strings.TryGetValue(key, out var text))
        {
            text = new StoredText();
            _strings.Add(key, text);
            InsertSorted(_stringKeys, key);
        }

        IsDirty = true;
        return text;
    }

    // A key set at run time goes in its place: a search and the keys after it moved along.
    private void InsertSorted(List<string> keys, string key)
    {
        var at = keys.BinarySearch(key, StringComparer.Ordinal);
        if (at >= 0) return;
        keys.Insert(~at, key);
        System.Diagnostics.Debug.Assert(~at == 0 || string.CompareOrdinal(keys[~at - 1], key) < 0, "keys stay in ordinal order");
        LoadWork += keys.Count - ~at;
    }

    private void ClearAll()
    {
        _ints.Clear();
        _strings.Clear();
        _intKeys.Clear();
        _stringKeys.Clear();
    }

    private enum LoadResult
    {
        Clean,
        EntriesSkipped,
        Damaged,
    }

    // Reads a file into the store. Damaged: nothing is kept and the file must be set aside. EntriesSkipped: a sound
    // file some of whose entries were of the wrong kind; each section says once what it dropped.
    private LoadResult TryLoad(string path, out string error)
    {
        ClearAll();
        LoadWork = 0;
        IsDirty = false;
        try
        {
            if (!IsRegularFile(path))
            {
                error = "it is empty or not a regular file";
                return LoadResult.Damaged;
            }

            var bytes = ReadLimited(path);
            if (bytes.Length == 0)
            {
                error = "the file is empty";
                return LoadResult.Damaged;
            }

            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return LoadResult.Damaged;
            }

            if (!TryGetSection(root, IntsSection, out var ints, out var extra) || !TryGetSection(root, StringsSection, out var strings, out _))
            {
                error = "the file has no \"ints\" and \"strings\" objects";
                return LoadResult.Damaged;
            }

            var clean = extra == 0;
            clean &= ReadInts(ints);
            if (!ReadStrings(strings, out var longText))
            {
                ClearAll();
                error = $"a text is longer than {MaxTextLength} characters ('{Shorten(longText)}')";
                return LoadResult.Damaged;
            }

            clean &= _stringsSkipped == 0;
            if (extra > 0) Log.Warn($"saved preferences: {extra} unknown {(extra == 1 ? "section" : "sections")} ignored");
            SortKeys();
            error = "";
            return clean ? LoadResult.Clean : LoadResult.EntriesSkipped;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            ClearAll();
            error = e.Message;
            return LoadResult.Damaged;
        }
    }

    // A section is found only under its exact name, once, as an object. Counts the root's other members as extra.
    private static bool TryGetSection(JsonElement root, string name, out JsonElement section, out int extra)
    {
        section = default;
        extra = 0;
        var found = 0;
        foreach (var p in root.EnumerateObject())
        {
            if (p.NameEquals(name))
            {
                found++;
                section = p.Value;
            }
            else if (!p.NameEquals(IntsSection) && !p.NameEquals(StringsSection))
            {
                extra++;
            }
        }

        return found == 1 && section.ValueKind == JsonValueKind.Object;
    }

    private int _stringsSkipped;

    private bool ReadInts(JsonElement ints)
    {
        var skipped = 0;
        string? first = null;
        foreach (var p in ints.EnumerateObject())
        {
            if (TryName(p, out var name) && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && _ints.TryAdd(name, v)) continue;
            skipped++;
            first ??= TryName(p, out var n) ? n : "(a name that is not valid text)";
        }

        if (skipped > 0) Log.Warn($"saved preferences: {skipped} {(skipped == 1 ? "entry" : "entries")} of \"ints\" not a 32-bit integer or repeated; ignored (first: '{Shorten(first!)}')");
        return skipped == 0;
    }

    private bool ReadStrings(JsonElement strings, out string longText)
    {
        longText = "";
        _stringsSkipped = 0;
        string? first = null;
        foreach (var p in strings.EnumerateObject())
        {
            if (TryName(p, out var name) && p.Value.ValueKind == JsonValueKind.String && TryText(p.Value, out var text))
            {
                if (text.Length > MaxTextLength)
                {
                    longText = name;
                    return false;
                }

                var stored = new StoredText();
                stored.Set(text);
                if (_strings.TryAdd(name, stored)) continue;
            }

            _stringsSkipped++;
            first ??= TryName(p, out var n) ? n : "(a name that is not valid text)";
        }

        if (_stringsSkipped > 0) Log.Warn($"saved preferences: {_stringsSkipped} {(_stringsSkipped == 1 ? "entry" : "entries")} of \"strings\" not a text or repeated; ignored (first: '{Shorten(first!)}')");
        return true;
    }

    // A name or a text with invalid UTF-8 cannot be made into a string; that entry alone is lost.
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

    private static bool TryText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    // One sort per list: n log n whatever order the file had its keys in.
    private void SortKeys()
    {
        var comparer = new CountingComparer();
        _intKeys.AddRange(_ints.Keys);
        _intKeys.Sort(comparer);
        _stringKeys.AddRange(_strings.Keys);
        _stringKeys.Sort(comparer);
        LoadWork += comparer.Count + _intKeys.Count + _stringKeys.Count;
    }

    private sealed class CountingComparer : IComparer<string>
    {
        public long Count;

        public int Compare(string? x, string? y)
        {
            Count++;
            return string.CompareOrdinal(x, y);
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Whether a path is a save file the store would read: a plain, non-empty file. A link (even to a regular file), a
    /// folder, a pipe or a device is never read or written through; pipes and devices report no length, and neither
    /// does an empty file, which is no save either.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) == 0
            && info.Length > 0;
    }

    // Reads at most MaxFileBytes; a longer file, or one that is not seekable (a pipe swapped in), throws.
    private static byte[] ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        var length = stream.Length;
        if (length > MaxFileBytes) throw new IOException($"the file is {length} bytes, over the limit of {MaxFileBytes}");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        if (stream.ReadByte() >= 0) throw new IOException("the file grew while it was read");
        return bytes;
    }

    // A temporary file under a name nobody has used, created new, so that a file or link already there is never
    // written through; its data is on disk before it is renamed anywhere.
    private string WriteFresh(ReadOnlySpan<byte> bytes)
    {
        var temp = $"{_path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        using var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        catch
        {
            handle.Dispose();
            DeleteQuietly(temp);
            throw;
        }

        return temp;
    }

    // A rename is durable only once the folder itself is on disk; Windows offers no such flush to .NET. The new file is
    // in place by now either way, so a folder that cannot be flushed is said once and the write still counts.
    private void FlushFolder(string directory)
    {
        try
        {
            FolderSync.Flush(directory);
        }
        catch (Exception e)
        {
            WarnOnce("folder-flush", $"could not flush the preferences folder to disk ({e.GetType().Name}): {e.Message}");
        }
    }

    private static void DeleteQuietly(string? path)
    {
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Each fault of this store is said once while it lasts, not at every flush of every frame.
    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warn(message);
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static void TryMove(string from, string to)
    {
        try
        {
            // A link is moved as the link, never as what it points at.
            if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null) Directory.Move(from, to);
            else File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not set the damaged preferences aside: {e.Message}");
        }
    }

    /// <summary>
    /// One text value of the store: either a string given whole, or characters copied into a buffer the value keeps, made
    /// into a string only when someone reads it.
    /// </summary>
    private sealed class StoredText
    {
        private char[] _chars = [];
        private int _length;
        private string? _string = "";

        public void Set(string value)
        {
            _string = value;
            _length = 0;
        }

        public void Set(ReadOnlySpan<char> value)
        {
            // An unchanged text keeps the string already made for it.
            if (value.SequenceEqual(AsSpan())) return;
            if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
            value.CopyTo(_chars);
            _length = value.Length;
            _string = null;
        }

        public ReadOnlySpan<char> AsSpan() => _string is not null ? _string.AsSpan() : _chars.AsSpan(0, _length);

        public override string ToString() => _string ??= new string(_chars, 0, _length);
    }
}
