using System.Runtime.InteropServices;

namespace Zephran.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: its window layer dies inside native code
/// (a segfault, not an error) when there is no display. On Linux that means an X display the X library can open;
/// elsewhere the system always has one.
/// </summary>
public static class DisplayCheck
{
    // The check's own connection, kept open until the window has one of its own: an X server whose last client
    // leaves resets itself, and a connection attempted during that reset fails — raylib's window layer then dies in
    // native code although the check had just found the display. Xvfb with the game as its only client does exactly
    // that.
    private static IntPtr x11;
    private static IntPtr held;
    private static IntPtr closeDisplay;

    /// <summary>Null when a window can be opened; otherwise one line saying why not. On success the connection stays
    /// open until <see cref="Release"/>.</summary>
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
        if (held != IntPtr.Zero) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
            return $"the X library (libX11.so.6) is not installed, so no window can open on {display}";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
        {
            NativeLibrary.Free(lib);
            return "the X library on this system is incomplete";
        }
        IntPtr connection = OpenDisplay(open);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return $"the display {display} cannot be opened";
        }
        (x11, held, closeDisplay) = (lib, connection, close);
        return null;
    }

    /// <summary>Whether an X client can open the display <paramref name="name"/> now (a connection opened and closed
    /// again at once).</summary>
    public static unsafe bool Answers(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib)) return false;
        IntPtr text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
                return false;
            IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(text);
            if (connection == IntPtr.Zero) return false;
            CloseDisplay(close, connection);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(text);
            NativeLibrary.Free(lib);
        }
    }

    /// <summary>Closes the check's connection, once the window holds its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        CloseDisplay(closeDisplay, held);
        NativeLibrary.Free(x11);
        (x11, held, closeDisplay) = (IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    /// <summary>The size of the X display's default screen, or null when it cannot be asked (no X, another system):
    /// the window is then opened as asked and the window system has the last word.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (held == IntPtr.Zero && Problem() is not null) return null;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr defaultScreen) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out IntPtr displayWidth) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out IntPtr displayHeight))
            return null;
        int screen = ScreenOf(defaultScreen, held);
        return (Measure(displayWidth, held, screen), Measure(displayHeight, held, screen));
    }

    private static unsafe int ScreenOf(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);

    private static unsafe int Measure(IntPtr fn, IntPtr connection, int screen) => ((delegate* unmanaged<IntPtr, int, int>)fn)(connection, screen);

    private static unsafe IntPtr OpenDisplay(IntPtr fn) => ((delegate* unmanaged<IntPtr, IntPtr>)fn)(IntPtr.Zero);

    private static unsafe void CloseDisplay(IntPtr fn, IntPtr connection) => ((delegate* unmanaged<IntPtr, int>)fn)(connection);
}
