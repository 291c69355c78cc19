/*
 * Pairs raylib key codes with the game's keys, once as a list to walk and once as a dictionary for
 * looking up a single code. Both are built once, from the same pairs, and a code outside them
 * makes the lookup return false.
 */
using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>raylib key codes for the keys the game knows.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay declared above ByCode: static initialisers run in textual order, and BuildCodes
    /// reads this array.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Game)[] Keys = Build();

    // raylib's key codes are the window library's, so the same table reads both.
    private static readonly Dictionary<int, Key> ByCode = BuildCodes();

    /// <summary>The game's key for a raylib (or GLFW) key code.</summary>
    public static bool TryGet(int code, out Key key) => ByCode.TryGetValue(code, out key);

    private static Dictionary<int, Key> BuildCodes()
    {
        var map = new Dictionary<int, Key>();
        // Keyed by code, so Enter and KpEnter can both give Key.Enter; a repeated code would
        // overwrite silently, not throw.
        foreach ((KeyboardKey rk, Key gk) in Keys) map[(int)rk] = gk;
        return map;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        };
        // Counts on both enums numbering these runs consecutively: i = 3 pairs KeyboardKey.D with
        // the value three after Key.A.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}
