using System.Globalization;
using System.Text;

namespace Timberstead.Engine.Storage;

/// <summary>
/// One process owns a data folder at a time: it keeps the lock file in the folder open with an exclusive OS lock (no
/// sharing on Windows, an exclusive flock on Unix) for as long as it runs. The OS frees the lock when the process ends
/// in any way, a hard kill included, so a folder is never left locked. The owner's process id is written beside it,
/// so that a refused second instance can say which process has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "timberstead.lock";

    /// <summary>The name of the file beside the lock that holds the owner's process id.</summary>
    public const string OwnerFileName = FileName + ".pid";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder (made if missing). Null when another process holds it: <paramref name="holder"/> is then its
    /// process id, or null if it could not be read. A folder or lock file that cannot be made at all throws.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int? holder)
    {
        holder = null;
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        var owner = System.IO.Path.Combine(folder, OwnerFileName);
        FileStream stream;
        try
        {
            // A link planted under the lock's name is removed, never opened through.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            holder = ReadOwner(owner);
            return null;
        }

        try
        {
            WriteOwner(owner);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lock holds without the id; a refused instance then says it does not know the process.
        }

        return new DataFolderLock(stream, path);
    }

    // The lock is held by another open of the file: a sharing or lock violation on Windows, EWOULDBLOCK from flock on
    // Unix (11 on Linux, 35 on macOS and the BSDs), which .NET reports as the exception's HResult.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    // Written under a fresh name and renamed into place, so a link under the id file's name is replaced, not followed.
    private static void WriteOwner(string owner)
    {
        var temp = $"{owner}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            s.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }

        File.Move(temp, owner, overwrite: true);
    }

    private static int? ReadOwner(string owner)
    {
        try
        {
            var info = new FileInfo(owner);
            if (!info.Exists || info.LinkTarget is not null || info.Length is 0 or > 32) return null;
            var text = File.ReadAllText(owner, Encoding.ASCII).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Frees the folder (the OS does the same at any exit).</summary>
    public void Dispose()
    {
        var owner = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, OwnerFileName);
        try
        {
            // Only this process's own id is taken away: a later owner's file stays.
            if (new FileInfo(owner) is { Exists: true, LinkTarget: null, Length: <= 32 } && File.ReadAllText(owner).Trim() == Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
            {
                File.Delete(owner);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        _stream.Dispose();
    }
}
