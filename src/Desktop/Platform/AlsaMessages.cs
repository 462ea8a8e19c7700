using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// Keeps ALSA's own messages off the terminal: without a sound device it prints dozens of lines on stderr while the
/// audio device is looked for. They are counted instead, and the log says how many there were and the first.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private static nint _library;
    private static int _count;
    private static string? _first;

    /// <summary>Routes ALSA's messages here; does nothing where ALSA is not installed.</summary>
    public static void Capture()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (_library == 0 && !NativeLibrary.TryLoad(Library, out _library)) return;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; its fixed leading arguments arrive as in a plain call.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnMessage);
    }

    /// <summary>Logs what was captured since the last call, in one line.</summary>
    public static void Report(string during)
    {
        var count = Interlocked.Exchange(ref _count, 0);
        if (count == 0) return;
        Log.Info($"ALSA reported {count} message{(count == 1 ? "" : "s")} {during}; the first: {_first}");
        _first = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (Interlocked.Increment(ref _count) == 1)
            {
                // The format's arguments cannot be read here; its text still says what went wrong.
                _first = $"{Text(function)} ({Text(file)}:{line}): {Text(format)}";
            }
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost message is only noise lost.
        }
    }

    private static string Text(sbyte* text) => text is null ? "" : new string(text);
}
