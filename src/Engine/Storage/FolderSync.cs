using System.Runtime.InteropServices;

namespace Timberstead.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk on Unix (open the folder read-only, fsync, close), so that a rename inside it
/// survives a power cut. .NET opens no handle on a folder, so the C library's own functions are called; they are found
/// among the symbols the running program already has, whatever the C library's file is called on this system.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private const int Einval = 22;

    private static readonly Lazy<Functions?> Found = new(Find);

    /// <summary>Flushes the folder; false where the platform offers no way to.</summary>
    public static bool Flush(string directory)
    {
        if (Found.Value is not { } f) return false;
        var fd = f.Open(directory, ReadOnly);
        if (fd < 0) throw new IOException($"the folder could not be opened to flush it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            // Some file systems cannot flush a folder (EINVAL): the rename is then as durable as they make it.
            if (f.FSync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != Einval)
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

    // Called through delegates made from the exports, so the engine needs no unsafe code; each keeps errno for the caller.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int OpenFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
    private delegate int DescriptorFunction(int fd);

    private sealed class Functions
    {
        public required OpenFunction Open;
        public required DescriptorFunction FSync;
        public required DescriptorFunction Close;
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
            Open = Marshal.GetDelegateForFunctionPointer<OpenFunction>(open),
            FSync = Marshal.GetDelegateForFunctionPointer<DescriptorFunction>(fsync),
            Close = Marshal.GetDelegateForFunctionPointer<DescriptorFunction>(close),
        };
    }
}
