using System.Buffers;
using System.Text;
using System.Text.Json;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Integers and texts under string keys, kept in one JSON file. Writes change memory at once; <see cref="Flush"/>
/// writes a temporary file, flushes it to disk and renames it over the old one, so the file is always whole.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The store's file name in its folder.</summary>
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredText> _strings = new(StringComparer.Ordinal);

    // The file lists keys in ordinal order; keeping them sorted as they arrive spares a sort at every write.
    private readonly List<string> _intKeys = new();
    private readonly List<string> _stringKeys = new();

    // Reused at every write, so that writing the store costs no garbage once these have grown to the file's size.
    private readonly ArrayBufferWriter<byte> _output = new(1024);
    private Utf8JsonWriter? _writer;

    private readonly string? _path;
    private readonly string? _tempPath;
    private readonly string? _backupPath;
    private readonly string? _backupTempPath;

    private KeyValueStore(string? directory)
    {
        if (directory is null) return;
        _path = Path.Combine(directory, FileName);
        _tempPath = _path + ".tmp";
        _backupPath = _path + ".bak";
        _backupTempPath = _path + ".bak.tmp";
    }

    /// <summary>The file the store lives in, or null for a store in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Whether memory holds writes the file does not have yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>A store that is never written to disk (tests, benchmarks).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in a folder. An unreadable file is set aside under a timestamped name, the backup is tried
    /// next, and only then does the store start empty; each step is logged once.
    /// </summary>
    public static KeyValueStore Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var store = new KeyValueStore(directory);
        var path = Path.Combine(directory, FileName);
        var backup = path + ".bak";
        if (File.Exists(path))
        {
            if (store.TryLoad(path, out var error)) return store;
            var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
            TryMove(path, aside);
            Log.Warn($"saved preferences could not be read ({error}); kept aside as {Path.GetFileName(aside)}");
        }

        if (File.Exists(backup))
        {
            if (store.TryLoad(backup, out var error))
            {
                Log.Warn("saved preferences restored from the backup file");
                store.IsDirty = true;
                return store;
            }

            Log.Warn($"backup preferences could not be read either ({error}); starting from defaults");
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

    /// <summary>Sets a text; null is stored as empty.</summary>
    public void SetString(string key, string value) => TextOf(key).Set(value ?? "");

    /// <summary>
    /// Stores a text given as characters: they are copied into the key's own buffer, and no string is made until the
    /// text is read, so a value rewritten often (saved progress) costs no garbage.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value) => TextOf(key).Set(value);

    /// <summary>Removes every key (a progress reset).</summary>
    public void Clear()
    {
        _ints.Clear();
        _strings.Clear();
        _intKeys.Clear();
        _stringKeys.Clear();
        IsDirty = true;
    }

    /// <summary>Releases the reused JSON writer; the store stays usable, and the next write makes a new one.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    /// <summary>Writes the whole store if it changed: temporary file, flush to disk, atomic rename; the old file stays as a backup.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_path is null || _tempPath is null || _backupPath is null || _backupTempPath is null) return;
        try
        {
            var bytes = Serialize();
            using (var handle = File.OpenHandle(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.WriteThrough))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            if (File.Exists(_path))
            {
                // The backup is replaced by a rename too, so it is never torn either.
                File.Copy(_path, _backupTempPath, overwrite: true);
                File.Move(_backupTempPath, _backupPath, overwrite: true);
            }

            File.Move(_tempPath, _path, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            Log.WarnOnce("store-write", $"could not write preferences: {e.Message}");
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
        w.WriteStartObject("ints");
        foreach (var key in _intKeys) w.WriteNumber(key, _ints[key]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var key in _stringKeys) w.WriteString(key, _strings[key].AsSpan());
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _output.WrittenSpan;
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

    private static void InsertSorted(List<string> keys, string key)
    {
        var at = keys.BinarySearch(key, StringComparer.Ordinal);
        if (at < 0) keys.Insert(~at, key);
        System.Diagnostics.Debug.Assert(at >= 0 || ~at == 0 || string.CompareOrdinal(keys[~at - 1], key) < 0, "keys stay in ordinal order");
    }

    private bool TryLoad(string path, out string error)
    {
        _ints.Clear();
        _strings.Clear();
        _intKeys.Clear();
        _stringKeys.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return false;
            }

            // Entries of the wrong kind are skipped one by one: a damaged value loses only itself.
            if (doc.RootElement.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) SetInt(p.Name, v);
                    else Log.Warn($"preference '{Shorten(p.Name)}' is not a 32-bit integer; ignored");
                }
            }

            if (doc.RootElement.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) SetString(p.Name, p.Value.GetString() ?? "");
                    else Log.Warn($"preference '{Shorten(p.Name)}' is not a text; ignored");
                }
            }

            IsDirty = false;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
            _intKeys.Clear();
            _stringKeys.Clear();
            IsDirty = false;
            error = e.Message;
            return false;
        }
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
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
