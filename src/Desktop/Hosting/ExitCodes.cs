namespace Timberstead.Desktop.Hosting;

/// <summary>
/// What the process's exit code tells a script: each failure at the edges has its own, and anything else is an
/// unexpected failure (one line on stderr, the rest in the log).
/// </summary>
public static class ExitCodes
{
    /// <summary>The run ended as asked: the window was closed, the frames ran, the screenshot was written.</summary>
    public const int Success = 0;

    /// <summary>A bad flag or value on the command line; the game did not start.</summary>
    public const int Usage = 1;

    /// <summary>No display could be reached for the window.</summary>
    public const int NoDisplay = 2;

    /// <summary>A display was there but the window could not be opened on it.</summary>
    public const int NoWindow = 3;

    /// <summary>A file or folder named on the command line cannot be read or written.</summary>
    public const int FileError = 4;

    /// <summary>The data folder is in use by another running Timberstead.</summary>
    public const int DataFolderInUse = 5;

    /// <summary>Any other failure: a fault of the game itself.</summary>
    public const int Unexpected = 70;

    /// <summary>The table as --help shows it.</summary>
    public static string Description { get; } = string.Join(Environment.NewLine,
        "Exit codes:",
        $"  {Success}   success",
        $"  {Usage}   usage: a bad flag or value (nothing was started)",
        $"  {NoDisplay}   no display could be reached",
        $"  {NoWindow}   the window could not be opened",
        $"  {FileError}   a file or folder named on the command line cannot be read or written",
        $"  {DataFolderInUse}   the data folder is in use by another running Timberstead",
        $"  {Unexpected}  an unexpected failure (one line on stderr; the log has the rest)");
}
