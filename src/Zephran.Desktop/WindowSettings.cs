using System.Text.Json;
using System.Text.Json.Serialization;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// Where the window was and how it was shown, kept in "window.json" in the data folder so the game opens as the
/// player left it. A missing or damaged file gives the defaults (and a damaged one is said once in the log);
/// a file that cannot be written is said once and the game goes on.
/// </summary>
internal sealed class WindowSettings
{
    public const string FileName = "window.json";

    public int? X { get; set; }
    public int? Y { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 800;
    public bool Fullscreen { get; set; }
    /// <summary>Off: frames are drawn as fast as they can be, not in step with the display.</summary>
    public bool Vsync { get; set; } = true;

    /// <summary>A window place is a few dozen bytes; anything larger is not this file.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public static WindowSettings Load(string folder, Action<string> log)
    {
        string path = Path.Combine(folder, FileName);
        ReadOutcome outcome = SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem);
        if (outcome == ReadOutcome.Missing) return new WindowSettings();
        try
        {
            if (outcome != ReadOutcome.Read) throw new IOException(problem);
            WindowSettings? s = JsonSerializer.Deserialize(SafeFile.WithoutByteOrderMark(bytes), WindowSettingsJson.Default.WindowSettings);
            if (s is null || s.Width < 320 || s.Height < 200 || s.Width > 16384 || s.Height > 16384)
                throw new JsonException("size out of range");
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            log($"Window settings in '{path}' could not be read ({e.Message}); using the defaults.");
            return new WindowSettings();
        }
    }

    /// <summary>
    /// A window size that the display can hold: at most the screen when it is known, at most 16384 either way.
    /// A size asked for on the command line, or kept from a larger monitor, would otherwise make the window system
    /// refuse the window with an error of its own.
    /// </summary>
    public static (int Width, int Height) Clamp(int width, int height, (int Width, int Height)? screen)
    {
        int maxW = 16384, maxH = 16384;
        if (screen is (int sw, int sh) && sw > 0 && sh > 0)
        {
            maxW = Math.Min(maxW, sw);
            maxH = Math.Min(maxH, sh);
        }
        return (Math.Min(width, maxW), Math.Min(height, maxH));
    }

    public void Save(string folder, Action<string> log)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowSettingsJson.Default.WindowSettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Window settings could not be saved to '{path}' ({e.Message}).");
        }
    }

    /// <summary>Whether a window at the saved place would show at least a grabbable part on one of the monitors.</summary>
    public static bool IsOnAMonitor(int x, int y, int width, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        const int Grab = 80;
        foreach ((int mx, int my, int mw, int mh) in monitors)
        {
            bool titleVisible = y >= my && y < my + mh - Grab;
            bool across = x + width - Grab > mx && x + Grab < mx + mw;
            if (titleVisible && across) return true;
        }
        return false;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext
{
}
