using System.Collections.Concurrent;
using System.Globalization;

namespace Timberstead.Engine.Diagnostics;

/// <summary>
/// The engine's log: lines go to every attached sink; nothing is written when none is attached. A thread sink hears
/// only the lines written on its own thread (a test that reads the log of the scene it runs, beside others).
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();
    [ThreadStatic] private static List<Action<string>>? _threadSinks;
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

    /// <summary>Attaches a sink that receives the lines written on the calling thread only.</summary>
    public static void AddThreadSink(Action<string> sink) => (_threadSinks ??= new List<Action<string>>()).Add(sink);

    /// <summary>Removes a sink added on the calling thread.</summary>
    public static void RemoveThreadSink(Action<string> sink) => _threadSinks?.Remove(sink);

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write("info", message);

    /// <summary>Writes a warning line.</summary>
    public static void Warn(string message) => Write("warn", message);

    /// <summary>Writes an error line.</summary>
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
        lock (Gate) sinks = Sinks.Count == 0 ? Array.Empty<Action<string>>() : Sinks.ToArray();
        var local = _threadSinks is { Count: > 0 } ? _threadSinks.ToArray() : null;
        if (sinks.Length == 0 && local is null) return;

        // The date, the local time and its offset from UTC: a line can be placed exactly, across days and time zones.
        var line = $"{DateTimeOffset.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)} {level} {message}";
        foreach (var sink in sinks) sink(line);
        if (local is not null)
        {
            foreach (var sink in local) sink(line);
        }
    }
}
