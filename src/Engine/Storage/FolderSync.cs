using System.Runtime.InteropServices;
using System.Text;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk on Unix (open the folder read-only, fsync, close), so that a rename inside it
/// survives a power cut. .NET opens no handle on a folder, so the C library's own functions are called; they are found
/// among the symbols the running program already has, whatever the C library's file is called on this system.
/// </summary>
internal static unsafe class FolderSync
{
    private const int ReadOnly = 0;
    private const int Einval = 22;

    private static readonly Lazy<Functions?> Found = new(Find);

    /// <summary>Flushes the folder; false where the platform offers no way to.</summary>
    public static bool Flush(string directory)
    {
        if (Found.Value is not { } f) return false;
        var path = Encoding.UTF8.GetBytes(directory + "\0");
        int fd;
        fixed (byte* p = path) fd = f.Open(p, ReadOnly);
        if (fd < 0) throw new IOException($"the folder could not be opened to flush it (error {Marshal.GetLastSystemError()})");
        try
        {
            // Some file systems cannot flush a folder (EINVAL): the rename is then as durable as they make it.
            if (f.FSync(fd) != 0 && Marshal.GetLastSystemError() is var error && error != Einval)
            {
                throw new IOException($"the folder could not be flushed to disk (error {error})");
            }
        }
        finally
        {
            _ = f.Close(fd);
        }

        return true;
    }

    private sealed class Functions
    {
        public delegate* unmanaged<byte*, int, int> Open;
        public delegate* unmanaged<int, int> FSync;
        public delegate* unmanaged<int, int> Close;
    }

    private static Functions? Find()
    {
        if (OperatingSystem.IsWindows()) return null;
        var program = NativeLibrary.GetMainProgramHandle();
        if (!NativeLibrary.TryGetExport(program, "open", out var open) || !NativeLibrary.TryGetExport(program, "fsync", out var fsync)
            || !NativeLibrary.TryGetExport(program, "close", out var close))
        {
            return null;
        }

        return new Functions
        {
            Open = (delegate* unmanaged<byte*, int, int>)open,
            FSync = (delegate* unmanaged<int, int>)fsync,
            Close = (delegate* unmanaged<int, int>)close,
        };
    }
}
