using System.Text;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// The game's log file (timberstead.log in the state folder). At start-up a file over the size limit is moved to
/// timberstead.log.1 (replacing an older one), so the log never grows without bound; lines are appended and flushed
/// one by one so a crash keeps everything said before it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "timberstead.log";
    public const long RotateAbove = 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();
    private bool _disposed;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Opens the log in a folder (made if missing), rotating an oversized one first; null with a reason when the folder cannot be written.</summary>
    public static LogFile? Open(string folder, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            var info = new FileInfo(path);
            // A link planted under the log's name is removed, never appended through: a new log starts in its place.
            if (info.LinkTarget is not null)
            {
                File.Delete(path);
                info = new FileInfo(path);
            }

            if (info.Exists && info.Length > RotateAbove) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Appends one line; a write that fails (disk full) is dropped, never thrown into the game.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
