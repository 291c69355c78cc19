using System.Runtime.InteropServices;

namespace Zephran.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: its window layer dies inside native code
/// (a segfault, not an error) when there is no display. On Linux that means an X display the X library can open;
/// elsewhere the system always has one.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise one line saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display to open a window on (DISPLAY is not set)"
                : "the window needs an X display (DISPLAY is not set; under Wayland, XWayland provides one)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return $"the X library (libX11.so.6) is not installed, so no window can open on {display}";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return "the X library on this system is incomplete";
            IntPtr connection = OpenDisplay(open);
            if (connection == IntPtr.Zero) return $"the display {display} cannot be opened";
            CloseDisplay(close, connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>The size of the X display's default screen, or null when it cannot be asked (no X, another system):
    /// the window is then opened as asked and the window system has the last word.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close) ||
                !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr defaultScreen) ||
                !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out IntPtr displayWidth) ||
                !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out IntPtr displayHeight))
                return null;
            IntPtr connection = OpenDisplay(open);
            if (connection == IntPtr.Zero) return null;
            try
            {
                int screen = ScreenOf(defaultScreen, connection);
                return (Measure(displayWidth, connection, screen), Measure(displayHeight, connection, screen));
            }
            finally
            {
                CloseDisplay(close, connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe int ScreenOf(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);

    private static unsafe int Measure(IntPtr fn, IntPtr connection, int screen) => ((delegate* unmanaged<IntPtr, int, int>)fn)(connection, screen);

    private static unsafe IntPtr OpenDisplay(IntPtr fn) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(IntPtr.Zero);

    private static unsafe void CloseDisplay(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);
}
