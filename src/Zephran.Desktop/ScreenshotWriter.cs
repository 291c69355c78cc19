using System.Numerics;
using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// Writes screenshots whole or not at all: the frame is encoded as a PNG in memory and written through
/// <see cref="AtomicFile"/> (a fresh temporary file beside the target, renamed over it only once every byte is
/// on disk), so a full disk leaves no cut-short picture behind, and nothing standing at the name is written
/// through. A shot the game asked for is said in the log and on screen: its name for a moment when it is on disk,
/// why not for a little longer when it failed, since the player pressed a key and expects a picture.
/// </summary>
internal sealed class ScreenshotWriter
{
    private const double NoticeSeconds = 4;
    private const double SavedSeconds = 2;

    private string? notice;
    private bool failed;
    private double noticeUntil;

    /// <summary>Writes the frame being drawn (before it is shown) as a PNG at <paramref name="path"/>; null when it
    /// is on disk, else why not.</summary>
    public static string? Capture(string path, int scale)
    {
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (scale > 1) Raylib.ImageResize(ref img, img.Width * scale, img.Height * scale);
            return Write(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes an image as a PNG at <paramref name="path"/> (its folder made); null when it is on disk, else why not.</summary>
    public static unsafe string? Write(Image img, string path)
    {
        byte[] png;
        int size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            byte* data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data is null || size <= 0) return "the picture could not be encoded";
            try
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        try
        {
            AtomicFile.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the screenshots the game asked for this frame, each said in the log, a failure on screen too.</summary>
    public void WriteRequested(GameHost host)
    {
        while (host.ScreenshotRequests.Count > 0)
        {
            ScreenshotRequest r = host.ScreenshotRequests.Dequeue();
            string? problem = Capture(r.Path, r.Scale);
            if (problem is null)
            {
                host.Log.Info($"Screenshot: {r.Path}");
                notice = $"Screenshot saved: {LogText.Inert(Path.GetFileName(r.Path))}";
                failed = false;
                noticeUntil = Raylib.GetTime() + SavedSeconds;
                continue;
            }
            host.Log.Error($"Screenshot could not be written to '{r.Path}' ({problem}).");
            // .NET ends an I/O error with the temporary file's name, which tells the player nothing.
            int named = problem.IndexOf(" : '", StringComparison.Ordinal);
            notice = $"Screenshot not saved: {LogText.Inert(named > 0 ? problem[..named] : problem)}";
            failed = true;
            noticeUntil = Raylib.GetTime() + NoticeSeconds;
        }
    }

    /// <summary>Draws the last shot's line at the top of the window while it is fresh.</summary>
    public void DrawNotice(Font font)
    {
        if (notice is null) return;
        if (Raylib.GetTime() > noticeUntil)
        {
            notice = null;
            return;
        }
        const float Size = 18;
        Vector2 extent = Raylib.MeasureTextEx(font, notice, Size, 0);
        float x = (Raylib.GetScreenWidth() - extent.X) / 2;
        Raylib.DrawRectangle((int)x - 10, 8, (int)extent.X + 20, (int)extent.Y + 10, failed ? new Raylib_cs.Color(60, 10, 10, 220) : new Raylib_cs.Color(10, 40, 25, 220));
        Raylib.DrawTextEx(font, notice, new Vector2(x, 13), Size, 0,
            failed ? new Raylib_cs.Color(255, 220, 220, 255) : new Raylib_cs.Color(220, 255, 230, 255));
    }
}
