using Timberstead.Engine.Storage;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The data folder of one run, held for the whole run: the folder's lock, and for a headless, autoplay or replayed run
/// without --data-dir a fresh temporary folder (so such a run never touches the player's save) that goes at the end. A
/// replay in the window starts from a copy of the player's save, as the recording it plays was made on it.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    /// <summary>The exit code of a run refused because another running Timberstead holds its data folder.</summary>
    public const int FolderInUseExitCode = ExitCodes.DataFolderInUse;

    private readonly DataFolderLock? _lock;
    private readonly string? _temporary;

    private DataFolderClaim(GameOptions options, DataFolderLock? folderLock, string? temporary)
    {
        Options = options;
        _lock = folderLock;
        _temporary = temporary;
    }

    /// <summary>The options of the run, with the temporary folder as the data folder where one was made.</summary>
    public GameOptions Options { get; }

    /// <summary>
    /// Takes the run's data folder. Null when another process holds it; that is then said on <paramref name="errors"/>
    /// in one line, and the run should end with <see cref="FolderInUseExitCode"/>.
    /// </summary>
    public static DataFolderClaim? Take(GameOptions options, TextWriter errors) => Take(options, errors, options.DataDirectory);

    // The player's folder is given apart so that a test can stand one in.
    internal static DataFolderClaim? Take(GameOptions options, TextWriter errors, string playersFolder)
    {
        string? temporary = null;
        var replayed = options.Replay is not null || options.ReplayRecording is not null;
        if (string.IsNullOrEmpty(options.DataDir) && (options.Headless || options.Autoplay || replayed))
        {
            temporary = Directory.CreateTempSubdirectory("timberstead-run-").FullName;
            options = options with { DataDir = temporary };
            if (replayed && !options.Headless && !options.Autoplay && CopySave(playersFolder, temporary, errors))
            {
                errors.WriteLine($"Timberstead: no --data-dir, so this replay starts from a copy of the save in {playersFolder} and keeps its progress in {temporary}, removed at exit");
            }
            else
            {
                errors.WriteLine($"Timberstead: no --data-dir, so this run keeps its progress in {temporary}, removed at exit");
            }
        }

        var folder = options.DataDirectory;
        DataFolderLock? folderLock;
        int? holder;
        try
        {
            folderLock = DataFolderLock.TryAcquire(folder, out holder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder nothing can be written in cannot be spoilt by a second game either: the game runs, and its store
            // says what it cannot save.
            errors.WriteLine($"Timberstead: the data folder {folder} could not be locked ({e.Message}); running without the lock");
            return new DataFolderClaim(options, null, temporary);
        }

        if (folderLock is null)
        {
            var who = holder is { } id ? $" (process {id})" : "";
            errors.WriteLine($"Timberstead: the data folder {folder} is in use by another running Timberstead{who}");
            return null;
        }

        return new DataFolderClaim(options, folderLock, temporary);
    }

    // The save and its backup, where the store would read them (a pipe, a device or a link is left alone); false when
    // there was none to copy.
    private static bool CopySave(string from, string to, TextWriter errors)
    {
        var copied = false;
        foreach (var name in new[] { KeyValueStore.FileName, KeyValueStore.FileName + ".bak" })
        {
            var source = Path.Combine(from, name);
            if (!KeyValueStore.IsRegularFile(source)) continue;
            try
            {
                File.Copy(source, Path.Combine(to, name));
                copied = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Timberstead: the save {source} could not be copied for the replay ({e.Message})");
            }
        }

        return copied;
    }

    public void Dispose()
    {
        _lock?.Dispose();
        if (_temporary is null) return;
        try
        {
            Directory.Delete(_temporary, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Timberstead: the temporary data folder {_temporary} could not be removed: {e.Message}");
        }
    }
}
