using Raylib_cs;
using Zephran.Engine;
using Zephran.Engine.Replays;
using Zephran.Game.Replays;

namespace Zephran.Desktop;

/// <summary>
/// The window's side of watching a replay (<see cref="ReplayViewer"/> steers it): hands the watcher's keys over as
/// the window receives them — every press from the window's events, or from raylib's queue of pressed keys when
/// the events cannot be hooked — and draws the replay marker.
/// </summary>
internal sealed class ReplayWatch
{
    private readonly int speed;
    private ReplayViewer? viewer;

    public ReplayWatch(int speed) => this.speed = speed;

    /// <summary>Starts the first viewing in <paramref name="host"/>; later ones play in games from <paramref name="freshHost"/>.</summary>
    public void Begin(GameHost host, Replay replay, Func<GameHost> freshHost) => viewer = new ReplayViewer(replay, host, freshHost, speed);

    /// <summary>One drawn frame of watching; <paramref name="host"/> becomes the fresh game when the run starts
    /// again. False when the watcher leaves.</summary>
    public bool Follow(ref GameHost host, float frameTime, IReadOnlyList<InputEvent> events)
    {
        ReplayViewer v = viewer!;
        // Every key the window took since the last frame, in order, each tap counted (the window reads its events
        // several times a frame, so a burst of taps inside one frame is not folded into one).
        foreach (InputEvent e in events)
            if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp) v.Keys.Post(e);
        bool watching = v.Follow(frameTime);
        host = v.Host;
        // The game sees the window the recording saw, so the picture is drawn at that size too.
        if (Raylib.GetScreenWidth() != host.Screen.width || Raylib.GetScreenHeight() != host.Screen.height)
            Raylib.SetWindowSize(host.Screen.width, host.Screen.height);
        return watching;
    }

    /// <summary>The "replay" marker: what is being watched, at what speed or how it ended, and the keys.</summary>
    public void DrawBanner(Font font)
    {
        if (viewer is null) return;
        string text = viewer.Banner;
        const int size = 18;
        Vector2 extent = Raylib.MeasureTextEx(font, text, size, 0);
        float x = (Raylib.GetScreenWidth() - extent.X) / 2f, y = Raylib.GetScreenHeight() - extent.Y - 14;
        Raylib.DrawRectangleRounded(new Rectangle(x - 14, y - 6, extent.X + 28, extent.Y + 12), 0.5f, 8, new Raylib_cs.Color(180, 30, 40, 215));
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 0, new Raylib_cs.Color(255, 255, 255, 255));
    }

    public static void RemoveScratch(string folder) => ReplayCheck.RemoveScratch(folder);
}
