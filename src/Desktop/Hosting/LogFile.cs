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
    private readonly Action<string>? _lost;
    private bool _disposed;
    private bool _failed;

    private LogFile(string path, StreamWriter writer, Action<string>? lost)
    {
        Path = path;
        _writer = writer;
        _lost = lost;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the log in a folder (made if missing), rotating an oversized one first; null with a reason when the folder
    /// cannot be written. <paramref name="lost"/> hears, once, that a line could not be written (a full disk).
    /// </summary>
    public static LogFile? Open(string folder, out string? error, Action<string>? lost = null)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            var info = new FileInfo(path);
            // A link under the log's name (planted, or made by hand) is never appended through: what it points at is
            // not the game's to write. The link is left as it is and the run goes on without a log.
            if (info.LinkTarget is not null) throw new IOException($"{path} is a link");
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
            if (info.Exists && info.Length > RotateAbove) File.Move(path, path + ".1", overwrite: true);
            // An empty log holds nothing to keep, and a pipe or a device under its name (which report no length) would
            // block the open or swallow the lines: it is removed and a plain file made in its place.
            else if (info.Exists && info.Length == 0) File.Delete(path);
            return Over(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), lost);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is UnauthorizedAccessException ? $"permission denied in {folder}" : e.Message;
            return null;
        }
    }

    /// <summary>A log written into a stream already open (a device in tests: /dev/full is a disk that is always full).</summary>
    internal static LogFile Over(string path, Stream stream, Action<string>? lost) =>
        new(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, lost);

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
            catch (IOException e)
            {
                Lost(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                // What a full disk refused is flushed once more on close, and refused again.
                _writer.Dispose();
            }
            catch (IOException e)
            {
                Lost(e);
            }
        }
    }

    private void Lost(IOException e)
    {
        if (_failed) return;
        _failed = true;
        // The runtime's message names the file.
        _lost?.Invoke(e.Message.TrimEnd('.'));
    }
}
