using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// Finds out, before the window opens, whether a display answers: opening the window without one ends the process
/// inside the native library. The window speaks X11, so on Linux an X server must take a connection; a Wayland
/// session without an X server of its own (XWayland) cannot show it either.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string X11Library = "libX11.so.6";

    /// <summary>True when the window can reach a display; else a reason a player can act on.</summary>
    public static bool Reachable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = WaylandOnly() ?? "no display: DISPLAY is not set (run under a desktop session or xvfb-run, or use --headless)";
            return false;
        }

        if (!NativeLibrary.TryLoad(X11Library, out var library))
        {
            reason = $"no display: the X11 library ({X11Library}) is not installed";
            return false;
        }

        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            // A null name means DISPLAY, exactly as the window will read it.
            var connection = open(0);
            if (connection == 0)
            {
                reason = $"no display: nothing answers on DISPLAY={display} (start the X server, run under xvfb-run, or use --headless)";
                return false;
            }

            close(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // Without DISPLAY, a Wayland socket that answers means a session the X11 window cannot use.
    private static string? WaylandOnly()
    {
        var name = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(name)) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var path = Path.IsPathRooted(name) || string.IsNullOrEmpty(runtime) ? name : Path.Combine(runtime, name);
        if (!SocketAnswers(path)) return $"no display: DISPLAY is not set and nothing answers on WAYLAND_DISPLAY={name} (or use --headless)";
        return $"no display: this Wayland session has no X server (DISPLAY is not set); the window needs one, such as XWayland (or use --headless)";
    }

    private static bool SocketAnswers(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
