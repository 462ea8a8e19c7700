using System.Collections.Concurrent;

namespace Timberstead.Engine.Content;

/// <summary>Content registered under resource paths ("Prefabs/Player/Player", "Canvas/levelNext"): templates, sprites, clips, texts.</summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, object> Assets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the asset under a path.</summary>
    public static void Register(string path, object asset) => Assets[path] = asset;

    /// <summary>Removes whatever is registered under a path; true if something was.</summary>
    public static bool Unregister(string path) => Assets.TryRemove(path, out _);

    /// <summary>The asset of a kind under a path, or null when there is none of that kind.</summary>
    public static T? Load<T>(string path) where T : class => Assets.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>Whether something is registered under the path.</summary>
    public static bool Contains(string path) => Assets.ContainsKey(path);

    /// <summary>Every registered path with an asset of a kind.</summary>
    public static IEnumerable<string> PathsOf<T>() where T : class => Assets.Where(p => p.Value is T).Select(p => p.Key);
}
