using Raylib_cs;
using Zephran.Engine;
using Zephran.Engine.Replays;

namespace Zephran.Desktop;

/// <summary>
/// Watching a replay in the window. The recorded input drives the game; the person watching only steers the
/// playback: Space or P pauses it, F runs it at 1×, 2× or 3×, Escape leaves. Speed and pause act on how many
/// recorded frames are stepped per drawn frame, never on the game's own clock, so the run stays exactly the
/// recorded one.
/// </summary>
internal sealed class ReplayWatch
{
    private const int MaxCatchUpSteps = 4;
    private double pending;
    private bool paused;
    private int speed;

    public ReplayWatch(int speed) => this.speed = Math.Clamp(speed, 1, 3);

    /// <summary>Steps the replay for one drawn frame; false when the watcher leaves. The window's own input
    /// (<paramref name="keys"/>, this frame's) only steers the playback; the recorded input drives the game.</summary>
    public bool Follow(GameHost host, ReplayPlayer player, float frameTime, WindowInput keys)
    {
        if (keys.Pressed(Key.Escape)) return false;
        if (keys.Pressed(Key.Space) || keys.Pressed(Key.P)) paused = !paused;
        if (keys.Pressed(Key.F)) speed = speed % 3 + 1;
        // The game sees the window the recording saw, so the picture is drawn at that size too.
        if (Raylib.GetScreenWidth() != host.Screen.width || Raylib.GetScreenHeight() != host.Screen.height)
            Raylib.SetWindowSize(host.Screen.width, host.Screen.height);
        if (paused || player.Done(host))
        {
            pending = 0;
            return true;
        }
        pending += Math.Min(frameTime, 0.25f) * speed;
        int steps = 0;
        while (pending >= GameHost.FixedDeltaTime && steps < MaxCatchUpSteps * speed && !player.Done(host))
        {
            player.BeforeStep(host);
            host.Step(GameHost.FixedDeltaTime);
            pending -= GameHost.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxCatchUpSteps * speed) pending = 0;
        return true;
    }

    /// <summary>The "replay" marker: what is being watched, at what speed, and the keys.</summary>
    public void DrawBanner(Font font, ReplayPlayer player, GameHost host)
    {
        string state = player.Done(host) ? "ended" : paused ? "paused" : $"{speed}×";
        string text = $"REPLAY  {state}   ·   Space pause   F speed   Esc leave";
        const int size = 18;
        Vector2 extent = Raylib.MeasureTextEx(font, text, size, 0);
        float x = (Raylib.GetScreenWidth() - extent.X) / 2f, y = Raylib.GetScreenHeight() - extent.Y - 14;
        Raylib.DrawRectangleRounded(new Rectangle(x - 14, y - 6, extent.X + 28, extent.Y + 12), 0.5f, 8, new Raylib_cs.Color(180, 30, 40, 215));
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 0, new Raylib_cs.Color(255, 255, 255, 255));
    }

    public static void RemoveScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary folder harms nothing.
        }
    }
}
