using Timberstead.Engine.Storage;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The data folder of one run, held for the whole run: the folder's lock, and for a headless or autoplay run without
/// --data-dir a fresh temporary folder (so such a run never touches the player's save) that goes at the end.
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
    public static DataFolderClaim? Take(GameOptions options, TextWriter errors)
    {
        string? temporary = null;
        if (string.IsNullOrEmpty(options.DataDir) && (options.Headless || options.Autoplay))
        {
            temporary = Directory.CreateTempSubdirectory("timberstead-run-").FullName;
            options = options with { DataDir = temporary };
            errors.WriteLine($"Timberstead: no --data-dir, so this run keeps its progress in {temporary}, removed at exit");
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
