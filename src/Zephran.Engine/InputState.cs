namespace Zephran.Engine;

/// <summary>
/// What the pointer and keyboard did this frame. A front end (or a test) posts events as they happen; at the start
/// of each step the host takes them in order and turns them into went-down / held / went-up edges.
/// A frame takes at most one edge of the pointer and one of each key; the next edge waits for the next frame, and so
/// does anything at another position after an edge. So a press and release that came inside one frame reach the
/// game as a press in one frame and a release in the next: a click, and a short press for every rule that times
/// presses from the frame the pointer went down (those run after the interface has handled the release in the
/// same frame, so a press and release in one frame would look to them like a press that never began).
/// Nothing is merged away, and every edge keeps the position it happened at.
/// Pointer positions are window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly List<InputEvent> queue = new();
    private int queueHead;

    // The state as last posted, so the level-style setters below post only changes.
    private bool postedPointerHeld;
    private Vector2 postedPointer;
    private readonly HashSet<Key> postedHeld = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    /// <summary>Whether this frame's press is one the game posted itself (a key clicking a button), not the player's.</summary>
    public bool PointerDownSynthetic { get; private set; }
    /// <summary>Whether the player's own pointer (not a tap the game posted) moved or pressed in this frame.</summary>
    public bool PlayerMovedPointer { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Sees every event when a frame takes it.</summary>
    public IInputListener? Listener { get; set; }

    /// <summary>Events posted but not yet taken by a frame.</summary>
    public int PendingCount => queue.Count - queueHead;

    // ---- written by the front end or a test, before a step ----

    /// <summary>Adds one event; it reaches the game in the next frame that has room for it.</summary>
    public void Post(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: postedPointerHeld = true; break;
            case InputEventKind.PointerUp: postedPointerHeld = false; break;
            case InputEventKind.KeyDown: postedHeld.Add(e.Key); break;
            case InputEventKind.KeyUp: postedHeld.Remove(e.Key); break;
        }
        if (e.HasPosition) postedPointer = e.Position;
        queue.Add(e);
    }

    /// <summary>The pointer's position and button as a poll sees them: posts a move and the edge, if any.</summary>
    public void SetPointer(Vector2 position, bool isHeld)
    {
        SetPointerPosition(position);
        if (isHeld != postedPointerHeld) Post(isHeld ? InputEvent.Down(position) : InputEvent.Up(position));
    }

    public void SetPointerPosition(Vector2 position)
    {
        if (position != postedPointer) Post(InputEvent.Move(position));
    }

    public void AddScroll(float delta)
    {
        if (delta != 0f) Post(InputEvent.Wheel(delta));
    }

    /// <summary>A key's state as a poll sees it: posts the edge, if any.</summary>
    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld == postedHeld.Contains(key)) return;
        Post(isHeld ? InputEvent.KeyPressed(key) : InputEvent.KeyReleased(key));
    }

    /// <summary>A tap the game makes itself at a screen point (a key standing in for a click on its button): down
    /// there in the next frame, up in the one after, then the pointer goes back where the player has it.</summary>
    public void PostTap(Vector2 screen)
    {
        Vector2 back = postedPointer;
        bool wasHeld = postedPointerHeld;
        Post(new InputEvent(InputEventKind.PointerDown, screen, Synthetic: true));
        Post(new InputEvent(InputEventKind.PointerUp, screen, Synthetic: true));
        Post(new InputEvent(InputEventKind.PointerMove, back, Synthetic: true));
        postedPointerHeld = wasHeld;
    }

    /// <summary>A key that went down and up between two frames: pressed in the next frame, released in the one after.</summary>
    public void PressKey(Key key)
    {
        bool wasHeld = postedHeld.Contains(key);
        if (!wasHeld) Post(InputEvent.KeyPressed(key));
        Post(InputEvent.KeyReleased(key));
    }

    /// <summary>Whether the front end has already posted this key as held (so a poll does not post it twice).</summary>
    public bool IsPostedHeld(Key key) => postedHeld.Contains(key);

    /// <summary>Whether the front end has already posted the pointer as held.</summary>
    public bool IsPointerPostedHeld => postedPointerHeld;

    // ---- turned into edges by the host at the start of a step ----

    internal void BeginFrame(int frame)
    {
        Listener?.OnFrameStart(frame);
        bool wasHeld = PointerHeld && !PointerUp;
        PointerDown = false;
        PointerUp = false;
        PlayerMovedPointer = false;
        ScrollDelta = 0f;
        down.Clear();
        up.Clear();
        bool nowHeld = wasHeld;

        while (queueHead < queue.Count)
        {
            InputEvent e = queue[queueHead];
            bool fits = e.Kind switch
            {
                InputEventKind.PointerDown or InputEventKind.PointerUp => !PointerDown && !PointerUp,
                InputEventKind.KeyDown or InputEventKind.KeyUp => !down.Contains(e.Key) && !up.Contains(e.Key),
                _ => true,
            };
            // The frame's edges happen at the frame's one pointer position, so an event elsewhere after an edge
            // (the release of a drag, the pointer going back after a key's click) waits for the next frame.
            if ((PointerDown || PointerUp) && e.HasPosition && e.Position != PointerPosition) fits = false;
            if (!fits) break;
            queueHead++;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (!nowHeld)
                    {
                        PointerDown = true;
                        PointerDownSynthetic = e.Synthetic;
                        if (!e.Synthetic) PadUsedLast = false;
                    }
                    nowHeld = true;
                    break;
                case InputEventKind.PointerUp:
                    if (nowHeld) PointerUp = true;
                    nowHeld = false;
                    break;
                case InputEventKind.KeyDown:
                    if (held.Add(e.Key)) down.Add(e.Key);
                    PadUsedLast = e.Key >= Key.PadUp;
                    break;
                case InputEventKind.KeyUp:
                    if (held.Contains(e.Key)) up.Add(e.Key);
                    held.Remove(e.Key);
                    break;
                case InputEventKind.Scroll:
                    ScrollDelta += e.Scroll;
                    break;
            }
            if (e.HasPosition && !e.Synthetic && (e.Position != PointerPosition || e.Kind == InputEventKind.PointerDown)) PlayerMovedPointer = true;
            if (e.HasPosition) PointerPosition = e.Position;
            Listener?.OnInputEvent(frame, e);
        }
        if (queueHead == queue.Count)
        {
            queue.Clear();
            queueHead = 0;
        }
        PointerHeld = nowHeld;
    }

    /// <summary>Held this frame; in the frame of its release a key is no longer held. The arrows, Enter, Escape and
    /// P also answer for the gamepad button that stands for them.</summary>
    public bool GetKey(Key k) => held.Contains(k) || (PadFor(k) is var p && p != Key.None && held.Contains(p));
    public bool GetKeyDown(Key k) => down.Contains(k) || (PadFor(k) is var p && p != Key.None && down.Contains(p));
    public bool GetKeyUp(Key k) => up.Contains(k) || (PadFor(k) is var p && p != Key.None && up.Contains(p));

    /// <summary>The gamepad button that does what this key does, or none.</summary>
    public static Key PadFor(Key k) => k switch
    {
        Key.Up => Key.PadUp,
        Key.Down => Key.PadDown,
        Key.Left => Key.PadLeft,
        Key.Right => Key.PadRight,
        Key.Enter => Key.PadA,
        Key.Escape => Key.PadB,
        Key.P => Key.PadStart,
        _ => Key.None,
    };

    /// <summary>Whether the last key taken came from a gamepad, so prompts can name its buttons.</summary>
    public bool PadUsedLast { get; private set; }
}
