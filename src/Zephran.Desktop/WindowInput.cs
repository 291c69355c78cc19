using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// The window's mouse and keys between two frames, as events in the order they happened.
/// raylib keeps only the state at the end of each poll of the window, so a press and release that fall inside one
/// poll vanish, and with one poll a frame that is every tap shorter than a frame. So the window is polled over and
/// over while <see cref="FramePacer"/> waits for the next frame, and after every poll <see cref="AfterPoll"/> turns
/// what changed into events: a tap is lost only when its press and release both land inside one native call (the
/// drawing, the buffer swap), not anywhere in the frame. This needs nothing but raylib's exported functions, so it
/// is the same on every system. Where raylib's window callbacks could be hooked (<see cref="NativeInputEvents"/>),
/// buttons and keys come from them instead, which also keeps a press and release that arrive together.
/// </summary>
internal sealed class WindowInput
{
    private List<InputEvent> collected = new();
    private List<InputEvent> frame = new();
    private bool button;
    private Vector2 pointer = new(float.NaN);
    private readonly bool[] keyHeld = new bool[128];
    private readonly bool[] keyPolled = new bool[128];

    /// <summary>How many times the window has been read since the last frame was taken.</summary>
    public int PollsSinceTaken => polls;
    private int polls;

    /// <summary>The longest stretch between two polls since the last frame was taken, in stopwatch ticks: a tap whose
    /// press and release both fall inside such a stretch is lost (unless the hook caught it).</summary>
    public long LongestUnpolled { get; private set; }
    private long lastPoll;

    /// <summary>Reads what the window's last poll left in raylib's state. Call it after every poll: raylib's queue of
    /// pressed keys and its wheel are emptied by the next one.</summary>
    public void AfterPoll()
    {
        polls++;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastPoll != 0 && now - lastPoll > LongestUnpolled) LongestUnpolled = now - lastPoll;
        lastPoll = now;
        Vector2 at = Raylib.GetMousePosition();
        if (NativeInputEvents.Installed) NativeInputEvents.MoveInto(collected);
        else
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != button)
            {
                if (at != pointer) collected.Add(InputEvent.Move(at));
                pointer = at;
                collected.Add(down ? InputEvent.Down(at) : InputEvent.Up(at));
                button = down;
            }
            PollKeys();
        }
        if (at != pointer)
        {
            collected.Add(InputEvent.Move(at));
            pointer = at;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) collected.Add(InputEvent.Wheel(wheel));
    }

    /// <summary>Polls the window in the middle of drawing a frame, between its passes, so the drawing is not one long
    /// stretch without a poll. What is queued for drawing is handed over first: a resize the poll takes in resets
    /// raylib's projection, which must not reach draws made for the old one.</summary>
    public void PollBetweenPasses()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.PollInputEvents();
        AfterPoll();
    }

    /// <summary>Without window events: raylib's queue of pressed keys still holds a key tapped inside one poll, so a
    /// tap is a press and, when the key is already up again, its release.</summary>
    private void PollKeys()
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyMap.TryGet(code, out Key k) && !keyHeld[(int)k])
            {
                collected.Add(InputEvent.KeyPressed(k));
                keyHeld[(int)k] = true;
            }
        Array.Clear(keyPolled);
        foreach ((KeyboardKey rk, Key gk) in KeyMap.Keys) keyPolled[(int)gk] |= Raylib.IsKeyDown(rk);
        for (int k = 1; k < keyHeld.Length; k++)
        {
            if (keyHeld[k] == keyPolled[k]) continue;
            collected.Add(keyPolled[k] ? InputEvent.KeyPressed((Key)k) : InputEvent.KeyReleased((Key)k));
            keyHeld[k] = keyPolled[k];
        }
    }

    /// <summary>Everything collected since the last call, in order; the list is reused by the call after next.</summary>
    public IReadOnlyList<InputEvent> TakeFrame()
    {
        (frame, collected) = (collected, frame);
        collected.Clear();
        polls = 0;
        LongestUnpolled = 0;
        return frame;
    }

    /// <summary>Whether the key went down in the events of the last frame taken.</summary>
    public bool Pressed(Key key)
    {
        foreach (InputEvent e in frame)
            if (e.Kind == InputEventKind.KeyDown && e.Key == key) return true;
        return false;
    }
}
