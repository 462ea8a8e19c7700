using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// Turns a window closed or killed from outside (a window manager, xdotool windowclose or windowkill) into an ordinary
/// close. X11's own handlers end the process with exit code 1 on the first error about a destroyed window and on a
/// broken connection, before the game can write its summary; these replace them.
/// </summary>
internal static unsafe class WindowLoss
{
    private static nint _library;
    private static volatile bool _windowGone;
    private static Action? _connectionLost;

    /// <summary>The window was destroyed from outside; the frame loop should end and close as usual.</summary>
    public static bool WindowGone => _windowGone;

    /// <summary>The connection to the display broke; nothing may be drawn or closed through it any more.</summary>
    public static bool ConnectionLost { get; private set; }

    /// <summary>
    /// Installs the handlers once the window is open. A broken connection cannot be returned from (X11 then ends the
    /// process), so <paramref name="connectionLost"/> runs at once and should end the run itself.
    /// </summary>
    public static void Watch(Action connectionLost)
    {
        _connectionLost = connectionLost;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (_library == 0 && !NativeLibrary.TryLoad(DisplayProbe.X11Library, out _library)) return;
        var setError = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(_library, "XSetErrorHandler");
        var setIoError = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)NativeLibrary.GetExport(_library, "XSetIOErrorHandler");
        setError(&OnError);
        setIoError(&OnConnectionLost);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: type, display, resource id, serial, then the error, request and minor codes.
        var code = ((byte*)errorEvent)[32];
        var request = ((byte*)errorEvent)[33];
        const byte badWindow = 3, badDrawable = 9;
        if (code is badWindow or badDrawable) _windowGone = true;
        try
        {
            // Closed from outside is an ordinary close: said in the log only.
            if (_windowGone) Log.Info($"X11 error {code} on request {request}: the window was closed from outside");
            else Log.WarnOnce($"x11.error.{code}.{request}", $"X11 error {code} on request {request}");
        }
        catch (Exception e)
        {
            // An exception must not cross back into native code.
            Console.Error.WriteLine($"X11 error {code} lost: {e.Message}");
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnConnectionLost(nint display)
    {
        ConnectionLost = true;
        _windowGone = true;
        try
        {
            Log.Info("the connection to the display was closed from outside: the window is gone");
            _connectionLost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Timberstead: the display went away and the run could not end cleanly: {e.Message}");
            Environment.Exit(Hosting.ExitCodes.Unexpected);
        }

        return 0;
    }
}
