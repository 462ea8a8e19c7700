using System.Runtime.InteropServices;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk on Unix (open the folder read-only, fsync, close), so that a rename inside it
/// survives a power cut. .NET opens no handle on a folder, hence the C library.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string directory)
    {
        var fd = Open(directory, ReadOnly);
        if (fd < 0) throw new IOException($"the folder could not be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            // Some file systems cannot flush a folder (EINVAL): the rename is as durable as they make it.
            if (FSync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != Einval)
            {
                throw new IOException($"the folder could not be flushed to disk (error {error})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private const int Einval = 22;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
