using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// Asks, before any window is opened, whether the display can be reached: the native window library does not
/// survive trying to open a window on a display that is not there (it ends the process), so the game checks
/// first by opening a connection of its own. That connection is held until the window has its own
/// (<see cref="Release"/>): an X server with no client left resets itself, and a window opened meanwhile waits
/// for the reset (tens of milliseconds under Xvfb, where the game is often the only client).
/// </summary>
public static class DisplayProbe
{
    private static IntPtr s_connection, s_close;

    /// <summary>Why no window can be opened here (one sentence), or null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (s_connection != IntPtr.Zero) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open the game's window on (DISPLAY is not set)."
                : "The game's window needs an X display (DISPLAY is not set; a Wayland session needs XWayland).";
        }
        // The library stays loaded: the window library loads it again at once, and a second load costs as much as the first.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return null; // Without the library there is nothing to ask; the window library reports for itself.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return null;
        IntPtr connection = OpenDisplay(open, IntPtr.Zero);
        if (connection == IntPtr.Zero)
            return "The display " + TextExcerpt.Of(display) + " cannot be reached.";
        s_connection = connection;
        s_close = close;
        return null;
    }

    /// <summary>Closes the check's connection, once the window has opened its own (or will not open one).</summary>
    public static void Release()
    {
        if (s_connection == IntPtr.Zero) return;
        CloseDisplay(s_close, s_connection);
        s_connection = IntPtr.Zero;
    }

    private static unsafe IntPtr OpenDisplay(IntPtr fn, IntPtr name) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(name);

    private static unsafe void CloseDisplay(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);
}
