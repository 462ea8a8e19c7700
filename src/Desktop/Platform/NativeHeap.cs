using System.Runtime.InteropServices;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// How the C library's heap keeps the blocks the graphics driver and the library ask for. With Mesa's software
/// renderer every texture and render target is such a block. By default glibc raises its threshold for giving a block
/// its own mapping each time such a block is freed, so once the 3D view's target has been resized (the render scale
/// follows the frame time), targets and atlases of that size land in the heap itself, whose freed middle is never given
/// back: about 10 MB of a minute's resident memory. A fixed threshold keeps every block of 1 MB or more in its own
/// mapping, returned whole when it is freed; the heap's free top is given back once it passes 4 MB, which is rare
/// enough not to cost a system call a frame. After start-up and after a level change the free pages inside the heap
/// are given back as well.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Blocks this large or larger get their own mapping.</summary>
    public const int OwnMappingFrom = 1 << 20;

    /// <summary>The heap gives its free top back once it is this large.</summary>
    public const int GiveBackFrom = 4 << 20;

    // glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const string Library = "libc.so.6";

    private static delegate* unmanaged[Cdecl]<nuint, int> _trim;

    /// <summary>Fixes the thresholds; does nothing off Linux or with another C library (then the defaults stay).</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad(Library, out var libc)) return;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) _trim = (delegate* unmanaged[Cdecl]<nuint, int>)trim;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return;
        var set = (delegate* unmanaged[Cdecl]<int, int, int>)mallopt;
        // mallopt says 1 when it took the setting.
        if (set(MmapThreshold, OwnMappingFrom) != 1 || set(TrimThreshold, GiveBackFrom) != 1) Log.Info("the C library's heap thresholds could not be set; its defaults stay");
    }

    /// <summary>
    /// Hands the free pages inside the heap back to the system (what start-up or a level change freed in its middle,
    /// which the heap's top alone does not reach); for a quiet moment, as it walks the whole heap. Does nothing where the
    /// C library has no such call.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (_trim != null) _trim(0);
    }
}
