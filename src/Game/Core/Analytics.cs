using System.Globalization;
using System.Text;
using System.Text.Json;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Game.Core;

/// <summary>One event of the analytics SDK, as the game sent it.</summary>
public readonly record struct AnalyticsEvent(string Name, string LevelNumber, bool? LevelCompleted, float? Score, DateTime TimeUtc, string? Layout = null);

/// <summary>
/// The game's analytics SDK: each event goes to the log and, once a data folder is set, as one JSON line to
/// "events.jsonl" there. Nothing is ever sent over a network, and a file that cannot be written never stops the game.
/// </summary>
public static class Analytics
{
    public const string EventsFileName = "events.jsonl";

    private static readonly UTF8Encoding NoByteOrderMark = new(false);

    /// <summary>An events file larger than this is moved to "events.jsonl.1" (replacing an older one) before the next event, as the log is.</summary>
    public const long RotateAbove = 1024 * 1024;
    public const string GameStartedEvent = "game_started";
    public const string GameFinishedEvent = "game_finished";

    // Per thread, like the rest of a run's statics: each scene writes to its own folder and tells its own listeners.
    [ThreadStatic] private static string? _dataFolder;
    [ThreadStatic] private static Action<AnalyticsEvent>? _eventSent;

    /// <summary>The folder of "events.jsonl"; null (the default) keeps the events in the log only.</summary>
    public static string? DataFolder
    {
        get => _dataFolder;
        set => _dataFolder = value;
    }

    /// <summary>The events file, or null while no data folder is set.</summary>
    public static string? EventsFilePath => DataFolder is null ? null : Path.Combine(DataFolder, EventsFileName);

    /// <summary>Raised for every event sent, after it was logged and written.</summary>
    public static event Action<AnalyticsEvent>? EventSent
    {
        add => _eventSent += value;
        remove => _eventSent -= value;
    }

    /// <summary>A level has started; layout names the island it is played on ("Level3").</summary>
    public static void GameStarted(string levelNumber, string? layout = null) => Send(new AnalyticsEvent(GameStartedEvent, levelNumber, null, null, DateTime.UtcNow, layout));

    /// <summary>A level has finished, won or lost, with its score; layout names the island it was played on.</summary>
    public static void GameFinished(string levelNumber, bool levelCompleted, float score, string? layout = null) =>
        Send(new AnalyticsEvent(GameFinishedEvent, levelNumber, levelCompleted, score, DateTime.UtcNow, layout));

    private static void Send(AnalyticsEvent e)
    {
        var line = ToJson(e);
        Log.Info($"analytics: {line}");
        Append(line);
        _eventSent?.Invoke(e);
    }

    private static void Append(string line)
    {
        var path = EventsFilePath;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            // As for the log: a link is never appended through, and an empty file, a pipe or a device (which report no
            // length and would block the write or swallow it) is replaced by a plain file.
            if (info.LinkTarget is not null) throw new IOException($"{path} is a link");
            if (info.Exists && info.Length > RotateAbove) File.Move(path, path + ".1", overwrite: true);
            else if (info.Exists && info.Length == 0) File.Delete(path);
            // No byte-order mark: each line of the file is a JSON text by itself.
            File.AppendAllText(path, line + "\n", NoByteOrderMark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.WarnOnce("analytics-write", $"analytics events could not be written to {path}: {ex.Message}");
        }
    }

    private static string ToJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            w.WriteString("time", e.TimeUtc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("level", e.LevelNumber);
            if (e.Layout is { } layout) w.WriteString("layout", layout);
            if (e.LevelCompleted is { } completed) w.WriteBoolean("completed", completed);
            if (e.Score is { } score) w.WriteNumber("score", score);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
