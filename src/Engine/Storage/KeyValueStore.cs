using System.Text;
using System.Text.Json;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Integers and texts under string keys, kept in one JSON file. Writes change memory at once; <see cref="Flush"/>
/// writes a temporary file, flushes it to disk and renames it over the old one, so the file is always whole.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _directory;

    private KeyValueStore(string? directory) => _directory = directory;

    /// <summary>The file the store lives in, or null for a store in memory only.</summary>
    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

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

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _ints[key] = value;
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _strings[key] = value ?? "";
        IsDirty = true;
    }

    /// <summary>Removes every key (a progress reset).</summary>
    public void Clear()
    {
        _ints.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the whole store if it changed: temporary file, flush to disk, atomic rename; the old file stays as a backup.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_directory is null) return;
        try
        {
            var path = Path.Combine(_directory, FileName);
            var temp = path + ".tmp";
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                // The backup is replaced by a rename too, so it is never torn either.
                var backupTemp = path + ".bak.tmp";
                File.Copy(path, backupTemp, overwrite: true);
                File.Move(backupTemp, path + ".bak", overwrite: true);
            }

            File.Move(temp, path, overwrite: true);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            Log.WarnOnce("store-write", $"could not write preferences: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private bool TryLoad(string path, out string error)
    {
        _ints.Clear();
        _strings.Clear();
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
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _ints[p.Name] = v;
                    else Log.Warn($"preference '{Shorten(p.Name)}' is not a 32-bit integer; ignored");
                }
            }

            if (doc.RootElement.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString() ?? "";
                    else Log.Warn($"preference '{Shorten(p.Name)}' is not a text; ignored");
                }
            }

            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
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
}
