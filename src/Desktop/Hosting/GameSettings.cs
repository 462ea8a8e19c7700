using System.Globalization;
using System.Text.Json;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Hosting;

/// <summary>The window's place when it is not full screen, in screen coordinates; no position means "let the system place it".</summary>
public readonly record struct WindowPlace(int Width, int Height, int? X = null, int? Y = null);

/// <summary>
/// The player's settings, apart from the progress: mute, the music and effects volumes, full screen and the window's
/// size and place. They live in settings.json beside the save, so a reset of the progress keeps them. The file is
/// replaced whole through a temporary file and a rename (never torn); one that cannot be read is set aside under a
/// timestamped name and the defaults are used.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    /// <summary>A settings file is a few hundred bytes; anything much larger is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Window sides outside this range are not a window anyone left behind.</summary>
    public const int MinWindowSide = 160;

    public const int MaxWindowSide = 16384;

    public bool Muted { get; init; }

    public float MusicVolume { get; init; } = 1f;

    public float EffectsVolume { get; init; } = 1f;

    public bool Fullscreen { get; init; }

    public WindowPlace Window { get; init; } = new(GameOptions.DefaultWidth, GameOptions.DefaultHeight);

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>
    /// Reads the settings of a folder: the defaults when there is no file; when the file is damaged (not JSON, not an
    /// object, a value of the wrong kind, too large, a link) it is renamed aside with a timestamp, the log says so
    /// once, and the defaults are used. Values out of range are brought into it.
    /// </summary>
    public static GameSettings Load(string folder)
    {
        var path = PathIn(folder);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return SetAside(path, "it is a link");
            if (Directory.Exists(path))
            {
                Log.Warn($"settings could not be read ({path} is a folder); using the defaults, and they are not kept");
                return new GameSettings();
            }

            if (!info.Exists) return new GameSettings();
            // A pipe or a device reports no length and would block or never end: only a plain file with content is read.
            if (info.Length == 0) return SetAside(path, "it is empty or not a plain file");
            if (info.Length > MaxFileBytes) return SetAside(path, $"it is {info.Length} bytes, more than a settings file holds");
            var text = File.ReadAllBytes(path);
            return Parse(text, out var problem) ?? SetAside(path, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings could not be read ({e.Message}); using the defaults");
            return new GameSettings();
        }
    }

    /// <summary>The settings a file's bytes hold, or null with the reason the file is damaged.</summary>
    public static GameSettings? Parse(ReadOnlySpan<byte> json, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "its root is not an object";
                return null;
            }

            var settings = new GameSettings();
            var defaults = settings.Window;
            if (!TryBool(root, "muted", settings.Muted, out var muted, ref problem)) return null;
            if (!TryNumber(root, "musicVolume", settings.MusicVolume, out var music, ref problem)) return null;
            if (!TryNumber(root, "effectsVolume", settings.EffectsVolume, out var effects, ref problem)) return null;
            if (!TryBool(root, "fullscreen", settings.Fullscreen, out var fullscreen, ref problem)) return null;
            var window = defaults;
            if (root.TryGetProperty("window", out var w))
            {
                if (w.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"window\" is not an object";
                    return null;
                }

                if (!TryNumber(w, "width", defaults.Width, out var width, ref problem)) return null;
                if (!TryNumber(w, "height", defaults.Height, out var height, ref problem)) return null;
                if (!TryOptionalInt(w, "x", out var x, ref problem)) return null;
                if (!TryOptionalInt(w, "y", out var y, ref problem)) return null;
                window = new WindowPlace(Side(width), Side(height), x, y);
            }

            return new GameSettings
            {
                Muted = muted,
                MusicVolume = Volume(music),
                EffectsVolume = Volume(effects),
                Fullscreen = fullscreen,
                Window = window,
            };
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON: {e.Message}";
            return null;
        }
    }

    /// <summary>The file's text: indented JSON, the same for the same settings.</summary>
    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteBoolean("muted", Muted);
            w.WriteNumber("musicVolume", Math.Round(Volume(MusicVolume), 3));
            w.WriteNumber("effectsVolume", Math.Round(Volume(EffectsVolume), 3));
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteStartObject("window");
            w.WriteNumber("width", Side(Window.Width));
            w.WriteNumber("height", Side(Window.Height));
            if (Window.X is { } x) w.WriteNumber("x", x);
            if (Window.Y is { } y) w.WriteNumber("y", y);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the file: to a temporary file flushed to disk, then renamed over the old one, so a crash at any moment
    /// leaves the old settings or the new, never half of them. Never writes through a link. False (and one line in
    /// the log) when it could not be written.
    /// </summary>
    public bool Save(string folder)
    {
        var path = PathIn(folder);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            // A link left in the temporary file's place is removed, not written through; the file is made new.
            File.Delete(temp);
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.WriteThrough))
            {
                RandomAccess.Write(handle, Serialize(), 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("settings-write", $"could not write the settings: {e.Message}");
            return false;
        }
    }

    /// <summary>The options of this run: a flag given on the command line wins over the stored setting.</summary>
    public GameOptions ApplyTo(GameOptions options) => options with
    {
        Mute = options.Given.HasFlag(SettingFlags.Mute) ? options.Mute : Muted,
        Fullscreen = options.Given.HasFlag(SettingFlags.Fullscreen) ? options.Fullscreen : Fullscreen,
        Width = options.Given.HasFlag(SettingFlags.Width) ? options.Width : Window.Width,
        Height = options.Given.HasFlag(SettingFlags.Height) ? options.Height : Window.Height,
    };

    private static GameSettings SetAside(string path, string problem)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            Log.Warn($"settings could not be read ({problem}); kept aside as {System.IO.Path.GetFileName(aside)}, using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings could not be read ({problem}) nor set aside ({e.Message}); using the defaults");
        }

        return new GameSettings();
    }

    private static float Volume(double v) => double.IsFinite(v) ? (float)Math.Clamp(v, 0.0, 1.0) : 1f;

    private static int Side(double v) => double.IsFinite(v) ? (int)Math.Clamp(Math.Round(v), MinWindowSide, MaxWindowSide) : MinWindowSide;

    private static bool TryBool(JsonElement o, string name, bool fallback, out bool value, ref string problem)
    {
        value = fallback;
        if (!o.TryGetProperty(name, out var e)) return true;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = e.GetBoolean();
            return true;
        }

        problem = $"\"{name}\" is not true or false";
        return false;
    }

    private static bool TryNumber(JsonElement o, string name, double fallback, out double value, ref string problem)
    {
        value = fallback;
        if (!o.TryGetProperty(name, out var e)) return true;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value)) return true;
        problem = $"\"{name}\" is not a number";
        return false;
    }

    private static bool TryOptionalInt(JsonElement o, string name, out int? value, ref string problem)
    {
        value = null;
        if (!o.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && Math.Abs(i) <= MaxWindowSide * 8)
        {
            value = i;
            return true;
        }

        problem = $"\"{name}\" is not a screen coordinate";
        return false;
    }
}

/// <summary>The settings a command line gave for its run, which win over the stored ones.</summary>
[Flags]
public enum SettingFlags
{
    None = 0,
    Mute = 1,

    /// <summary>--fullscreen or --windowed.</summary>
    Fullscreen = 2,
    Width = 4,
    Height = 8,
}
