namespace Zephran.Engine;

/// <summary>What one input event did.</summary>
public enum InputEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Scroll,
}

/// <summary>
/// One thing the player did, as the front end saw it happen. Events are kept in the order they came and fed to the
/// frames that follow, so a press and release quicker than a frame still reach the game as a click. Positions are
/// window pixels from the top-left; a recorder that wants them independent of the window size divides by the
/// screen size it saw at the time. <see cref="Synthetic"/> marks events the game made itself (a key that clicks its
/// button), which a recorder leaves out because replaying the key makes them again.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None, float Scroll = 0f, bool Synthetic = false)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);
    public static InputEvent Down(Vector2 position) => new(InputEventKind.PointerDown, position);
    public static InputEvent Up(Vector2 position) => new(InputEventKind.PointerUp, position);
    public static InputEvent KeyPressed(Key key) => new(InputEventKind.KeyDown, default, key);
    public static InputEvent KeyReleased(Key key) => new(InputEventKind.KeyUp, default, key);
    public static InputEvent Wheel(float delta) => new(InputEventKind.Scroll, default, Key.None, delta);

    public bool HasPosition => Kind <= InputEventKind.PointerUp;
}

/// <summary>Sees every input event as a frame takes it, with that frame's number (a replay recorder, a test).</summary>
public interface IInputListener
{
    void OnInputEvent(int frame, in InputEvent e);

    /// <summary>A frame begins taking its input (before any of its events).</summary>
    void OnFrameStart(int frame) { }
}
