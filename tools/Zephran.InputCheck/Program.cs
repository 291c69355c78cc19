/*
 * Main runs one measurement from start to finish: it starts the game as a child process with an
 * empty data folder, finds its window and drives it with fake pointer input while two helpers
 * watch. FrameClock stamps damage events on the window and ServerClock collects button times from
 * the X server, each on its own X connection and background thread. Both must be stopped before
 * they are disposed, since Dispose closes the connection the thread reads. Main then ends the
 * game, reads the newest replay and prints the comparison; the exit code is 0 only when the counts
 * match.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zephran.Engine.Replays;

namespace Zephran.InputCheck;

/// <summary>
/// Counts the quick taps a build of the game takes. It starts the game in level 1 on the X display it is given,
/// sends taps through the XTEST extension (each press and release a few milliseconds apart, so both fall in one
/// frame, at random moments against the game's frames), closes the game politely and counts the presses in the
/// replay the game wrote of the run: what the game itself took, whatever build it is. While tapping it also times
/// the frames the window shows (XDAMAGE: each finished frame lands on the window) and reads the game's CPU time.
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        string? game = null, content = null;
        string scene = "02 Level_01";
        int taps = 100;
        // A negative hold means "not given" and is replaced once all options are read, because the
        // default depends on --background, which may come later on the command line. A measure of
        // 0 adds no waiting after the taps.
        double hold = -1, measure = 0;
        bool background = false, hookOff = true;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so a value is not read again as an option. An option
            // at the end of the line with no value throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--game": game = Next(); break;
                case "--content": content = Next(); break;
                case "--scene": scene = Next(); break;
                case "--taps": taps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--hold-ms": hold = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": measure = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--background": background = true; break;
                case "--hook-on": hookOff = false; break;
                default:
                    Console.Error.WriteLine("usage: --game PATH/Zephran.Desktop.dll [--content DIR] [--scene NAME] [--taps N] [--hold-ms MS] [--seconds S] [--background] [--hook-on]");
                    return 2;
            }
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (game is null || string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine("needs --game and an X display (run it under xvfb-run -a)");
            return 2;
        }
        // A focused window draws 60 frames a second, one in the background 10.
        double period = background ? 0.1 : 1.0 / 60;
        // Both defaults are well inside one frame: 3 ms of about 16.7 in front, 20 ms of 100 in
        // the background.
        if (hold < 0) hold = background ? 20 : 3;

        // A fresh folder for each run, so that any replay found in it later was written by this
        // run.
        string data = Directory.CreateTempSubdirectory("zephran-taps-").FullName;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { game, "--scene", scene, "--size", "960x640", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (content is not null) psi.Environment["ZEPHRAN_CONTENT"] = content;
        if (hookOff) psi.Environment["ZEPHRAN_INPUT_HOOK"] = "off";
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        // Both pipes are drained from the start. If they were read only after the exit, a game
        // that logs a lot could fill a pipe and block while this tool waits for it.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();

        IntPtr d = XOpenDisplay(display);
        IntPtr window = WaitForWindow(d, TimeSpan.FromSeconds(60));
        // The level loads and its first frames settle before the count starts.
        Thread.Sleep(3000);
        // In the background case the focus goes to the root window, which takes it from the game
        // without needing a second window. The 2 is RevertToParent, and the zero time means the
        // current time.
        XSetInputFocus(d, background ? XDefaultRootWindow(d) : window, 2, IntPtr.Zero);
        var attrs = new XWindowAttributes();
        // The window is a direct child of the root, so its x and y are already the root
        // coordinates that the fake pointer motion needs.
        XGetWindowAttributes(d, window, ref attrs);
        // A board cell below the Ship, clear of the buttons; the craft flies there and back, which changes nothing else.
        XTestFakeMotionEvent(d, -1, attrs.x + 480, attrs.y + 470, IntPtr.Zero);
        XFlush(d);
        Thread.Sleep(1000);

        // The clocks start only after the loading and settling pauses, so the start-up frames stay
        // out of the intervals.
        using var frames = new FrameClock(display, window);
        using var server = new ServerClock(display);
        // Baseline for the CPU figure: what the game used while loading is subtracted again after
        // the taps.
        long cpu0 = CpuTicks(p.Id);
        var wall = Stopwatch.StartNew();
        // The fixed seed gives the same sequence of pauses in each run, which keeps two runs
        // comparable.
        var random = new Random(7);
        for (int t = 0; t < taps; t++)
        {
            // Xlib buffers requests, so the press is flushed before the wait. Without that, press
            // and release could leave together and the hold time would be lost.
            XTestFakeButtonEvent(d, 1, 1, IntPtr.Zero);
            XFlush(d);
            Wait(hold / 1000);
            XTestFakeButtonEvent(d, 1, 0, IntPtr.Zero);
            XFlush(d);
            // Two to four frames apart, at no fixed phase of the frame.
            Wait(period * (2 + 2 * random.NextDouble()));
        }
        // With --seconds the frames are timed that long in all, taps or none.
        while (wall.Elapsed.TotalSeconds < measure) Thread.Sleep(10);
        // Wall time and CPU time are read one right after the other, before the clocks are
        // stopped, so that both cover the same span.
        double seconds = wall.Elapsed.TotalSeconds;
        long cpu = CpuTicks(p.Id) - cpu0;
        double[] intervals = frames.Stop();
        // Leaves the server clock's thread time to collect the last button events before it is
        // told to stop.
        Thread.Sleep(200);
        List<(ulong Time, bool Press)> stamps = server.Stop();
        Thread.Sleep(500);
        XCloseDisplay(d);
        // Signal 15 is SIGTERM, which lets the game shut down by itself; the replay is looked for
        // only after the exit. A game still running after 30 seconds is killed with its children.
        _ = Kill(p.Id, 15);
        if (!p.WaitForExit(30000)) p.Kill(true);
        string log = output.Result + errors.Result;

        // Takes the replay written last. A missing folder or an empty one gives null, which is an
        // error below unless no taps were asked for.
        string? file = Directory.Exists(Path.Combine(data, "Replays"))
            ? Directory.GetFiles(Path.Combine(data, "Replays"), "*" + ReplayFile.Extension).OrderBy(File.GetLastWriteTimeUtc).LastOrDefault() : null;
        Replay? replay = file is null ? null : ReplayFile.Read(file, out _);
        // Without taps only the pace is measured, in any scene.
        if (replay is null && taps == 0) replay = new Replay();
        if (replay is null)
        {
            Console.Error.WriteLine("the game wrote no replay of the run; its output:\n" + log);
            return 1;
        }
        int seen = replay.Events.Count(e => e.Kind == ReplayEventKind.PointerDown);
        // The last focus event of the replay tells how the run ended, with X other than 0 meaning
        // focused. A replay with no such event counts as focused. Without taps there may be no
        // replay, so the answer follows the option.
        bool focused = taps == 0 ? !background : replay.Events.LastOrDefault(e => e.Kind == ReplayEventKind.Focus) is { Kind: ReplayEventKind.Focus } f ? f.X != 0 : true;
        // How far apart the X server itself took each press and release: a pair it took in the same millisecond
        // reached the game together, which no polling can split (only the hook sees both).
        var gaps = new List<long>();
        // Only a press directly followed by a release makes a pair. Stamps of 100 press, 103
        // release, 150 press give one gap of 3, and the last press is left out.
        for (int i = 0; i + 1 < stamps.Count; i++)
            if (stamps[i].Press && !stamps[i + 1].Press) gaps.Add((long)(stamps[i + 1].Time - stamps[i].Time));
        // The report reads the smallest, largest and median gap by position, so the list must be
        // sorted first.
        gaps.Sort();
        int together = gaps.Count(g => g == 0);
        Array.Sort(intervals);
        // Picks a value from the sorted intervals and turns seconds into milliseconds. With 50
        // intervals, q = 0.99 gives 49.5, cut to index 49, the longest one. No intervals give 0.
        double Pct(double q) => intervals.Length == 0 ? 0 : intervals[Math.Min(intervals.Length - 1, (int)(q * intervals.Length))] * 1000;
        double mean = intervals.Length == 0 ? 0 : intervals.Average();
        double sd = intervals.Length == 0 ? 0 : Math.Sqrt(intervals.Average(x => (x - mean) * (x - mean)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"taps sent {taps}, seen {seen} (press and release {hold:0.#} ms apart; window {(focused ? "focused" : "in the background")}; hook {(hookOff ? "off" : "on")}" +
            $"{(log.Contains("Input is polled", StringComparison.Ordinal) ? ", the game says it polls" : "")})"));
        if (gaps.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the X server took {gaps.Count} presses and releases {gaps[0]}–{gaps[^1]} ms apart (median {gaps[gaps.Count / 2]}); {together} in the same millisecond"));
        // N intervals lie between N + 1 frames. The CPU share is ticks to seconds over wall time:
        // 250 ticks in 5 s are 2.5 s of CPU, or 50%.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames shown {intervals.Length + 1} in {seconds:0.0} s ({intervals.Length / seconds:0.0} a second): interval median {Pct(0.5):0.00} ms, " +
            $"p1 {Pct(0.01):0.00}, p99 {Pct(0.99):0.00}, sd {sd * 1000:0.00} ms; game CPU {cpu / (double)ClockTicks / seconds * 100:0.0}% of one core"));
        // A folder that cannot be removed is left behind rather than changing the result of the
        // run.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return seen == taps ? 0 : 1;
    }

    /// <summary>
    /// Ticks per second for the times in /proc/PID/stat; the CPU percentage scales directly with
    /// it.
    /// </summary>
    private const long ClockTicks = 100;

    /// <summary>Sleeps most of the way and spins the last stretch, so a press is held for the time asked.</summary>
    private static void Wait(double seconds)
    {
        // The sleeping stops when 2 ms or less remain, because Sleep(1) may take longer than
        // asked. A hold of 3 ms thus sleeps about once and spins the rest.
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (until - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(50);
    }

    /// <summary>User and system time of a process, in clock ticks.</summary>
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The process name stands in parentheses and may itself hold spaces or parentheses, so the
        // split starts after the last one. Index 0 is then the state, the third field of the line,
        // which puts user time (field 14) at 11 and system time (field 15) at 12.
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Looks for the game's window every 50 ms until the timeout, then throws. The error handler
    /// set here holds for the whole process, so it also covers the connections the two clocks open
    /// later.
    /// </summary>
    private static unsafe IntPtr WaitForWindow(IntPtr d, TimeSpan timeout)
    {
        // Xlib's default handler ends the process when a window listed goes away before it is looked at.
        XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
        IntPtr root = XDefaultRootWindow(d);
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            IntPtr w = FirstMappedChild(d, root);
            if (w != IntPtr.Zero) return w;
            Thread.Sleep(50);
        }
        throw new TimeoutException("no window appeared");
    }

    /// <summary>
    /// Returns the first viewable child of the root wider than 100 pixels, or zero when there is
    /// none yet, in which case WaitForWindow asks again.
    /// </summary>
    private static unsafe IntPtr FirstMappedChild(IntPtr d, IntPtr root)
    {
        if (XQueryTree(d, root, out _, out _, out IntPtr children, out uint n) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            // Xlib returns an array of window ids as wide as a C long, which matches IntPtr on
            // 64-bit Linux.
            var list = (IntPtr*)children;
            for (int i = 0; i < n; i++)
            {
                var attrs = new XWindowAttributes();
                // A zero status means the window went away after it was listed; it is passed over.
                // Map state 2 is IsViewable, and the width test skips tiny windows.
                if (XGetWindowAttributes(d, list[i], ref attrs) != 0 && attrs.map_state == 2 && attrs.width > 100) return list[i];
            }
            return IntPtr.Zero;
        }
        finally
        {
            // The list belongs to the caller. The finally block frees it on the early return as
            // well.
            XFree(children);
        }
    }

    /// <summary>Times every frame that reaches the window, on its own connection and thread.</summary>
    private sealed class FrameClock : IDisposable
    {
        /// <summary>
        /// The main thread uses this connection only in the constructor, before the thread starts,
        /// and in Dispose.
        /// </summary>
        private readonly IntPtr d;
        private readonly Thread thread;
        private readonly List<long> stamps = new();
        /// <summary>
        /// Set by the main thread and read by the loop; volatile makes the loop see the change.
        /// </summary>
        private volatile bool stop;

        public FrameClock(string display, IntPtr window)
        {
            d = XOpenDisplay(display);
            // Extension event numbers are assigned by the server. The damage event is the first of
            // its extension, so its type equals eventBase and the loop can compare the two
            // directly.
            if (XDamageQueryExtension(d, out int eventBase, out _) == 0) throw new InvalidOperationException("no XDAMAGE");
            // Non-empty reports: one event per frame, re-armed by subtracting the damage.
            IntPtr damage = XDamageCreate(d, window, 3);
            XFlush(d);
            thread = new Thread(() =>
            {
                // An XEvent is a union padded to 24 C longs, 192 bytes on 64-bit; Xlib may write
                // that much.
                var ev = new byte[192];
                while (!stop)
                {
                    // XNextEvent blocks on an empty queue and would keep the loop from seeing
                    // stop, so the queue is checked first. Sleep(0) only yields, as the stamp is
                    // taken on arrival and a longer sleep would blur it.
                    if (XPending(d) == 0) { Thread.Sleep(0); continue; }
                    XNextEvent(d, ev);
                    if (BitConverter.ToInt32(ev, 0) != eventBase) continue;
                    lock (stamps) stamps.Add(Stopwatch.GetTimestamp());
                    XDamageSubtract(d, damage, IntPtr.Zero, IntPtr.Zero);
                    XFlush(d);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        /// <summary>
        /// Ends the thread and returns the seconds between neighbouring frames: three stamps give
        /// two intervals, one stamp or none gives an empty array.
        /// </summary>
        public double[] Stop()
        {
            stop = true;
            thread.Join();
            lock (stamps)
            {
                var r = new double[Math.Max(0, stamps.Count - 1)];
                for (int i = 1; i < stamps.Count; i++) r[i - 1] = (stamps[i] - stamps[i - 1]) / (double)Stopwatch.Frequency;
                return r;
            }
        }

        /// <summary>
        /// Does not end the thread itself; Stop has to come first.
        /// </summary>
        public void Dispose() => XCloseDisplay(d);
    }

    /// <summary>The X server's own time of every button press and release on the display (XInput2 raw events, which
    /// any client may watch beside the window that gets the buttons).</summary>
    private sealed unsafe class ServerClock : IDisposable
    {
        /// <summary>
        /// Event numbers fixed by the X protocol and by XInput2. The raw numbers also serve as bit
        /// positions in the selection mask.
        /// </summary>
        private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16;
        private readonly IntPtr d;
        private readonly Thread thread;
        private readonly List<(ulong, bool)> stamps = new();
        private volatile bool stop;

        public ServerClock(string display)
        {
            d = XOpenDisplay(display);
            // All generic events share type 35; the opcode found here tells XInput2's apart in the
            // loop.
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0) throw new InvalidOperationException("no XInput2");
            // A client has to announce the XInput2 version it speaks before it selects events.
            int major = 2, minor = 2;
            XIQueryVersion(d, ref major, ref minor);
            byte* bits = stackalloc byte[4];
            // One bit per event number: 15 is bit 7 of byte 1, and 16 is bit 0 of byte 2.
            bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            bits[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            // Device 1 stands for all master devices, so a click is not also reported for the
            // slave device behind it. Raw events can be selected only on a root window.
            var mask = new XIEventMask { deviceid = 1, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            thread = new Thread(() =>
            {
                byte* ev = (byte*)NativeMemory.AllocZeroed(192);
                while (!stop)
                {
                    // Sleeping a millisecond costs no accuracy here, because the times come from
                    // the server and not from the moment of reading.
                    if (XPending(d) == 0) { Thread.Sleep(1); continue; }
                    XNextEventRaw(d, ev);
                    // The offsets are those of XGenericEventCookie on 64-bit: extension at 32,
                    // event type at 36, data pointer at 48. XGetEventData fills in the data, and
                    // only when it succeeds is there something to free.
                    if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || XGetEventData(d, ev) == 0) continue;
                    int type = *(int*)(ev + 36);
                    // In the XIRawEvent behind this pointer the server time in milliseconds is at
                    // 40 and the button number at 56. Only button 1, the one the taps use, is
                    // kept.
                    byte* data = *(byte**)(ev + 48);
                    if (type is RawButtonPress or RawButtonRelease && *(int*)(data + 56) == 1)
                        lock (stamps) stamps.Add((*(ulong*)(data + 40), type == RawButtonPress));
                    XFreeEventData(d, ev);
                }
                NativeMemory.Free(ev);
            })
            { IsBackground = true };
            thread.Start();
        }

        public List<(ulong, bool)> Stop()
        {
            stop = true;
            thread.Join();
            lock (stamps) return new List<(ulong, bool)>(stamps);
        }

        public void Dispose() => XCloseDisplay(d);
    }

    /// <summary>
    /// Passed to libXi by pointer, so field order and sizes must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr d, string name, out int opcode, out int eventBase, out int errorBase);
    /// <summary>
    /// The same Xlib function as XNextEvent below, bound to a raw pointer, since the cookie must
    /// stay at one address between this call, XGetEventData and XFreeEventData.
    /// </summary>
    [LibraryImport("libX11.so.6", EntryPoint = "XNextEvent")]
    private static unsafe partial int XNextEventRaw(IntPtr d, byte* ev);
    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetEventData(IntPtr d, byte* cookie);
    [LibraryImport("libX11.so.6")]
    private static unsafe partial void XFreeEventData(IntPtr d, byte* cookie);
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")]
    private static unsafe partial int XISelectEvents(IntPtr d, IntPtr window, XIEventMask* masks, int count);

    /// <summary>
    /// Xlib fills this whole struct, so unused fields must stay too: removing or resizing one would
    /// shift map_state and the rest. C longs are 8 bytes on 64-bit Linux, hence long and ulong.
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

    /// <summary>
    /// Xlib ignores the returned value. The failed call still reports a zero status to its caller,
    /// which FirstMappedChild checks.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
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
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr d);
    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr d);
    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr d, [Out] byte[] ev);
    /// <summary>
    /// Callers pass a zero delay, so the spacing of the taps comes from Wait alone.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr d, uint button, int isPress, IntPtr delay);
    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, IntPtr delay);
    [LibraryImport("libXdamage.so.1")]
    private static partial int XDamageQueryExtension(IntPtr d, out int eventBase, out int errorBase);
    [LibraryImport("libXdamage.so.1")]
    private static partial IntPtr XDamageCreate(IntPtr d, IntPtr drawable, int level);
    [LibraryImport("libXdamage.so.1")]
    private static partial void XDamageSubtract(IntPtr d, IntPtr damage, IntPtr repair, IntPtr parts);
}
