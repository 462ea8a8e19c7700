using System.Collections.Concurrent;
using System.Globalization;

namespace Timberstead.Engine.Diagnostics;

/// <summary>The engine's log: lines go to every attached sink; nothing is written when none is attached.</summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly ConcurrentDictionary<string, byte> SaidOnce = new();
    private static readonly object Gate = new();

    /// <summary>Attaches a sink that receives every formatted line.</summary>
    public static void AddSink(Action<string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(Action<string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    /// <summary>Logs an exception caught on behalf of game code, so one fault does not stop the frame.</summary>
    public static void Exception(string where, Exception e) => Write("error", $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Logs a warning the first time a key is seen in this process, and never again.</summary>
    public static void WarnOnce(string key, string message)
    {
        if (SaidOnce.TryAdd(key, 0)) Write("warn", message);
    }

    private static void Write(string level, string message)
    {
        Action<string>[] sinks;
        lock (Gate)
        {
            if (Sinks.Count == 0) return;
            sinks = Sinks.ToArray();
        }

        // The date, the local time and its offset from UTC: a line can be placed exactly, across days and time zones.
        var line = $"{DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)} {level} {message}";
        foreach (var sink in sinks) sink(line);
    }
}
