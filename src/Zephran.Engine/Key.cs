namespace Zephran.Engine;

/// <summary>Keyboard keys the game listens to. The front end maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Tab,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt,
    // Added last: recorded runs store keys by number.
    LeftShift, RightShift,
    // A gamepad's buttons. The stick and d-pad, A, B and Start answer wherever the arrows, Enter, Escape and P do
    // (InputState.GetKey); the shoulders and triggers are the pad's own.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    // For the editor's Ctrl+Z, Ctrl+Y and Ctrl+S.
    LeftControl, RightControl,
}
