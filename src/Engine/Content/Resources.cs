using System.Collections.Concurrent;

namespace Timberstead.Engine.Content;

/// <summary>
/// Content registered under resource paths ("Prefabs/Player/Player", "Canvas/levelNext"): templates, sprites, clips,
/// texts. The registry is shared by the process; a stand-in (<see cref="StandIn"/>) replaces a path for the calling
/// thread only, so that one scene can run on stand-ins while another, on another thread, loads the real content.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, object> Assets = new(StringComparer.Ordinal);

    // A null value hides the path: the thread sees nothing there.
    [ThreadStatic] private static Dictionary<string, object?>? _standIns;

    /// <summary>Registers (or replaces) the asset under a path for the whole process.</summary>
    public static void Register(string path, object asset) => Assets[path] = asset;

    /// <summary>Removes whatever is registered under a path; true if something was.</summary>
    public static bool Unregister(string path) => Assets.TryRemove(path, out _);

    /// <summary>The asset of a kind under a path, or null when there is none of that kind.</summary>
    public static T? Load<T>(string path) where T : class => Find(path) as T;

    /// <summary>Whether something is registered under the path.</summary>
    public static bool Contains(string path) => Find(path) is not null;

    /// <summary>Every registered path with an asset of a kind.</summary>
    public static IEnumerable<string> PathsOf<T>() where T : class
    {
        var paths = Assets.Keys.ToList();
        if (_standIns is not null) paths.AddRange(_standIns.Keys.Where(k => !Assets.ContainsKey(k)));
        return paths.Where(p => Find(p) is T);
    }

    /// <summary>
    /// Puts an asset (or, with null, nothing) under a path for the calling thread until the returned scope is disposed;
    /// the process's registry is left alone.
    /// </summary>
    public static StandInScope StandIn(string path, object? asset)
    {
        _standIns ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        var had = _standIns.TryGetValue(path, out var earlier);
        _standIns[path] = asset;
        return new StandInScope(path, had, earlier);
    }

    /// <summary>Drops every stand-in of the calling thread.</summary>
    public static void ClearStandIns() => _standIns?.Clear();

    private static object? Find(string path)
    {
        if (_standIns is not null && _standIns.TryGetValue(path, out var standIn)) return standIn;
        return Assets.TryGetValue(path, out var asset) ? asset : null;
    }

    /// <summary>Ends a stand-in: the path shows what it showed before the stand-in was put there.</summary>
    public readonly struct StandInScope : IDisposable
    {
        private readonly string _path;
        private readonly bool _had;
        private readonly object? _earlier;

        internal StandInScope(string path, bool had, object? earlier)
        {
            _path = path;
            _had = had;
            _earlier = earlier;
        }

        /// <summary>Removes the stand-in, restoring any earlier one of the thread.</summary>
        public void Dispose()
        {
            if (_standIns is null || _path is null) return;
            if (_had) _standIns[_path] = _earlier;
            else _standIns.Remove(_path);
        }
    }
}
