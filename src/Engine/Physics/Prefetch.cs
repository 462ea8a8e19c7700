using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Timberstead.Engine.Physics;

/// <summary>
/// Hints that memory will be read soon, so that a loop over scattered objects waits for several at once instead of
/// for each in turn. A hint only: it never faults and changes no result (an object the collector has since moved is
/// simply not warmed). Does nothing where the processor offers no such hint.
/// </summary>
internal static class Prefetch
{
    private const int LineSize = 64;

    /// <summary>Asks for the first lines of an object's fields.</summary>
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        for (var line = 0; line < lines; line++) Sse.Prefetch0(at + line * LineSize);
    }

    /// <summary>Asks for the first line of a span's items.</summary>
    public static unsafe void First<T>(ReadOnlySpan<T> items)
    {
        if (!Sse.IsSupported || items.IsEmpty) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in MemoryMarshal.GetReference(items))));
    }
}
