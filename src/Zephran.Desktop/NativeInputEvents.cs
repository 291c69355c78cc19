using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// Mouse-button and key events straight from the window system, in the order they happened.
/// raylib only keeps the state at the end of each poll, so a touchpad tap or a quick click whose press and
/// release arrive in the same poll would vanish even though the window is polled many times a frame
/// (<see cref="WindowInput"/>). raylib's own window callbacks are kept and still called: ours sits in front of
/// them, notes the event and passes it on. The hook needs the window library's registration functions, which
/// raylib's Linux build carries in its symbol table but does not export (its Windows and macOS builds carry
/// none); and it needs raylib's window handle to be the window library's window, which raylib does not promise,
/// so the handle is checked against the window whose context is current. Where any of it fails, or
/// <c>ZEPHRAN_INPUT_HOOK=off</c> is set, <see cref="Installed"/> stays false and the window's polling serves alone.
/// </summary>
internal static unsafe class NativeInputEvents
{
    private const int Release = 0, Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;
    private static readonly List<InputEvent> Pending = new();

    /// <summary>Set to "off", the window does without the hook (to try the portable path on Linux).</summary>
    public const string SwitchVariable = "ZEPHRAN_INPUT_HOOK";

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's callbacks; false (with the reason in <paramref name="why"/>) when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) { why = "not on Linux"; return false; }
            if (string.Equals(Environment.GetEnvironmentVariable(SwitchVariable), "off", StringComparison.OrdinalIgnoreCase))
            {
                why = $"{SwitchVariable}=off";
                return false;
            }
            string? path = LoadedLibraryPath("libraylib");
            if (path is null) { why = "raylib's library was not found among the loaded ones"; return false; }
            Dictionary<string, ulong> symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext");
            if (symbols.Count < 4) { why = "raylib's library carries no symbol table for its window callbacks"; return false; }
            IntPtr lib = NativeLibrary.Load(path);
            long bias = (long)NativeLibrary.GetExport(lib, "GetWindowHandle") - (long)symbols["GetWindowHandle"];
            var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)(bias + (long)symbols["glfwSetKeyCallback"]);
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols["glfwGetCurrentContext"]);
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { why = "no window handle"; return false; }
            // raylib draws into its window's context on this thread, so that context's window is the one to hook;
            // a handle of another kind (an X window id, say) would be taken for a window library's one otherwise.
            if (currentContext() != window) { why = "raylib's window handle is not the window library's window"; return false; }
            previousMouse = setMouse(window, &OnMouseButton);
            previousKey = setKey(window, &OnKey);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Moves what arrived since the last call onto the end of <paramref name="events"/>, in order.</summary>
    public static void MoveInto(List<InputEvent> events)
    {
        events.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first, so the position and state it reports are up to date.
        if (previousMouse != null) previousMouse(window, button, action, mods);
        if (button != 0 || (action != Press && action != Release)) return;
        Vector2 at = Raylib.GetMousePosition();
        Pending.Add(action == Press ? InputEvent.Down(at) : InputEvent.Up(at));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
        // Auto-repeat is not a new press.
        if ((action != Press && action != Release) || !KeyMap.TryGet(key, out Key k)) return;
        Pending.Add(action == Press ? InputEvent.KeyPressed(k) : InputEvent.KeyReleased(k));
    }

    private static string? LoadedLibraryPath(string stem)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal) && path.Contains(".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
