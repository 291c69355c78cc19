namespace Zephran.Engine;

/// <summary>
/// What the pointer and keyboard did this frame. A front end (or a test) writes the raw state before each step;
/// the host turns it into went-down / held / went-up edges. Pointer positions are window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly HashSet<Key> rawHeld = new();
    private readonly HashSet<Key> rawPressed = new();
    private bool rawPointerHeld;
    private bool rawPointerPressedThisFrame;
    private bool rawPointerReleasedThisFrame;
    private bool pointerWasHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    private Vector2 rawPointer;
    private float rawScroll;

    // ---- written by the front end or a test, before a step ----

    public void SetPointer(Vector2 position, bool isHeld)
    {
        rawPointer = position;
        if (isHeld && !rawPointerHeld) rawPointerPressedThisFrame = true;
        if (!isHeld && rawPointerHeld) rawPointerReleasedThisFrame = true;
        rawPointerHeld = isHeld;
    }

    public void SetPointerPosition(Vector2 position) => rawPointer = position;
    public void AddScroll(float delta) => rawScroll += delta;

    public void SetKey(Key key, bool isHeld)
    {
        if (isHeld)
        {
            if (rawHeld.Add(key)) rawPressed.Add(key);
        }
        else rawHeld.Remove(key);
    }

    /// <summary>A key that went down and up between two frames still counts as pressed once.</summary>
    public void PressKey(Key key) => rawPressed.Add(key);

    // ---- turned into edges by the host at the start of a step ----

    internal void BeginFrame()
    {
        PointerPosition = rawPointer;
        bool nowHeld = rawPointerHeld;
        PointerDown = rawPointerPressedThisFrame || (nowHeld && !pointerWasHeld);
        PointerUp = rawPointerReleasedThisFrame || (!nowHeld && pointerWasHeld);
        // A press and release between two frames is a full tap: down now, up too.
        PointerHeld = nowHeld || PointerDown;
        pointerWasHeld = nowHeld;
        rawPointerPressedThisFrame = false;
        rawPointerReleasedThisFrame = false;
        ScrollDelta = rawScroll;
        rawScroll = 0;

        down.Clear();
        up.Clear();
        foreach (Key k in rawPressed) down.Add(k);
        foreach (Key k in held) if (!rawHeld.Contains(k) && !rawPressed.Contains(k)) up.Add(k);
        held.Clear();
        foreach (Key k in rawHeld) held.Add(k);
        foreach (Key k in down) held.Add(k);
        rawPressed.Clear();
    }

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);
}
