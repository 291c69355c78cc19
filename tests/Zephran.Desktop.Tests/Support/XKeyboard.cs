using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zephran.Desktop.Tests.Support;

/// <summary>Real key presses on an X display through the XTEST extension, so a test can press keys the way a
/// player does (the game's own key handling, raylib's included, sees an ordinary key event).</summary>
public static partial class XKeyboard
{
    /// <summary>
    /// An X keysym, which names a symbol rather than a physical key; it is turned into the
    /// display's keycode before sending.
    /// </summary>
    public const ulong Escape = 0xff1b;

    /// <summary>
    /// Lets a caller find out that a library is missing without running into the exception a native
    /// call would throw.
    /// </summary>
    public static bool Available =>
        NativeLibrary.TryLoad("libX11.so.6", out _) && NativeLibrary.TryLoad("libXtst.so.6", out _);

    /// <summary>Waits for a top-level window on the display, gives it the keyboard and taps the key.</summary>
    public static void TapWhenWindowShows(string display, ulong keysym, TimeSpan timeout)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            // The timeout limits only this wait; the pauses that follow come on top of it.
            IntPtr window = WaitForWindow(d, timeout);
            // Give the game a moment to load its first scene and start polling input.
            Thread.Sleep(700);
            // XTEST keys go to whichever window has the focus, and a bare X server without a
            // window manager assigns none by itself.
            XSetInputFocus(d, window, 2 /* RevertToParent */, IntPtr.Zero);
            byte code = XKeysymToKeycode(d, (IntPtr)(long)keysym);
            XTestFakeKeyEvent(d, code, 1, IntPtr.Zero);
            // Xlib buffers requests, so without this flush the press could leave together with the
            // release and the hold would be lost.
            XFlush(d);
            // Holds the key for about seven frames at 60 frames a second, so a game that polls
            // once per frame sees it down.
            Thread.Sleep(120);
            XTestFakeKeyEvent(d, code, 0, IntPtr.Zero);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Waits for the game's window and clicks the primary button at a point of it <paramref name="count"/>
    /// times, each press and release sent together (as a touchpad tap arrives), a pause between the clicks.</summary>
    public static void InstantClicksWhenWindowShows(string display, Vector2 at, int count, TimeSpan gap, TimeSpan timeout) =>
        ClicksWhenWindowShows(display, at, count, TimeSpan.Zero, gap, timeout, focus: null);

    /// <summary>Waits for the game's window, gives the keyboard to it (<paramref name="focus"/> true) or away from
    /// it (false: the window is in the background), and clicks at a point of it <paramref name="count"/> times,
    /// each press held for <paramref name="hold"/> (zero: sent together), a pause between the clicks.</summary>
    public static void ClicksWhenWindowShows(string display, Vector2 at, int count, TimeSpan hold, TimeSpan gap, TimeSpan timeout, bool? focus)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            IntPtr window = WaitForWindow(d, timeout);
            Thread.Sleep(1500);
            if (focus is bool f) XSetInputFocus(d, f ? window : XDefaultRootWindow(d), 2 /* RevertToParent */, IntPtr.Zero);
            var attrs = new XWindowAttributes();
            XGetWindowAttributes(d, window, ref attrs);
            XTestFakeMotionEvent(d, -1, attrs.x + (int)at.X, attrs.y + (int)at.Y, IntPtr.Zero);
            XFlush(d);
            Thread.Sleep(200);
            for (int i = 0; i < count; i++)
            {
                XTestFakeButtonEvent(d, 1, 1, IntPtr.Zero);
                if (hold > TimeSpan.Zero)
                {
                    XFlush(d);
                    Thread.Sleep(hold);
                }
                XTestFakeButtonEvent(d, 1, 0, IntPtr.Zero);
                XFlush(d);
                Thread.Sleep(gap);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static IntPtr WaitForWindow(IntPtr d, TimeSpan timeout)
    {
        IgnoreXErrors();
        IntPtr root = XDefaultRootWindow(d);
        IntPtr window = IntPtr.Zero;
        var wait = Stopwatch.StartNew();
        while (window == IntPtr.Zero && wait.Elapsed < timeout)
        {
            window = FirstMappedChild(d, root);
            if (window == IntPtr.Zero) Thread.Sleep(50);
        }
        if (window == IntPtr.Zero) throw new TimeoutException("no window appeared");
        return window;
    }

    private static unsafe IntPtr FirstMappedChild(IntPtr d, IntPtr root)
    {
        // A zero status means the query failed, and a null list means the root has no children;
        // the caller then simply tries again.
        if (XQueryTree(d, root, out _, out _, out IntPtr children, out uint n) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            var list = (IntPtr*)children;
            for (int i = 0; i < n; i++)
            {
                var attrs = new XWindowAttributes();
                // Unmapped windows and those at most 100 pixels wide are passed over, so small
                // helper windows are not taken for the game.
                if (XGetWindowAttributes(d, list[i], ref attrs) != 0 && attrs.map_state == 2 /* IsViewable */ && attrs.width > 100)
                    return list[i];
            }
            return IntPtr.Zero;
        }
        finally
        {
            // Xlib allocated the list, so it must be released here, also when a match returns
            // early.
            XFree(children);
        }
    }

    /// <summary>Xlib's default error handler ends the process: a window that goes away between listing the windows
    /// and asking for its attributes (the game's window is made and remade as it opens) would take the test run with
    /// it. A failed request just fails instead: the window is not taken, and the wait goes on.</summary>
    private static unsafe void IgnoreXErrors()
    {
        if (Interlocked.Exchange(ref errorsIgnored, 1) == 0) XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
    }

    private static int errorsIgnored;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>
    /// Xlib fills the whole struct through a pointer, so even unread fields must stay, in this
    /// order and size. Removing one would shift map_state and let the native write run past the
    /// end. C long is mapped to 64 bits, as on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual, root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public IntPtr colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr d);
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr d);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr d, IntPtr w, ref XWindowAttributes attrs);
    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr d, IntPtr w, int revertTo, IntPtr time);
    /// <summary>
    /// Yields 0 when no key on the display's keyboard carries the symbol.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr d, IntPtr keysym);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr d);
    /// <summary>
    /// The delay is in milliseconds; callers pass zero and space events with their own sleeps.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr d, uint button, int isPress, IntPtr delay);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, IntPtr delay);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr d, uint keycode, int isPress, IntPtr delay);
}
