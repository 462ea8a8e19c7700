using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Storage;

namespace Timberstead.Desktop.Hosting;

/// <summary>Opens the saved preferences the options point at, first deleting them when a reset was asked for.</summary>
public static class GameStorage
{
    public static KeyValueStore Open(GameOptions options)
    {
        var directory = options.DataDirectory;
        Directory.CreateDirectory(directory);
        if (options.ResetProgress)
        {
            foreach (var name in new[] { KeyValueStore.FileName, KeyValueStore.FileName + ".bak" })
            {
                var path = Path.Combine(directory, name);
                if (File.Exists(path)) File.Delete(path);
            }

            Log.Info($"progress reset in {directory}");
        }

        return KeyValueStore.Open(directory);
    }
}
