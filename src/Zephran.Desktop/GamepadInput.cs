using Raylib_cs;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>The first gamepad, read each frame as keys of its own (see <see cref="Key.PadUp"/>): the left stick and
/// the d-pad, A, B, Start, the shoulders and the triggers. They are posted like held keys, so they never fight the
/// keyboard's state.</summary>
internal static class GamepadInput
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.5f;
    private const float TriggerPressed = 0.4f;

    public static void Poll(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            for (Key k = Key.PadUp; k <= Key.PadRightTrigger; k++) input.SetKey(k, false);
            return;
        }
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        input.SetKey(Key.PadUp, Button(GamepadButton.LeftFaceUp) || y < -StickDeadZone);
        input.SetKey(Key.PadDown, Button(GamepadButton.LeftFaceDown) || y > StickDeadZone);
        input.SetKey(Key.PadLeft, Button(GamepadButton.LeftFaceLeft) || x < -StickDeadZone);
        input.SetKey(Key.PadRight, Button(GamepadButton.LeftFaceRight) || x > StickDeadZone);
        input.SetKey(Key.PadA, Button(GamepadButton.RightFaceDown));
        input.SetKey(Key.PadB, Button(GamepadButton.RightFaceRight));
        input.SetKey(Key.PadStart, Button(GamepadButton.MiddleRight));
        input.SetKey(Key.PadLeftShoulder, Button(GamepadButton.LeftTrigger1));
        input.SetKey(Key.PadRightShoulder, Button(GamepadButton.RightTrigger1));
        // Triggers are axes on most pads (from -1 released to 1 pressed) and buttons on some.
        input.SetKey(Key.PadLeftTrigger, Button(GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerPressed);
        input.SetKey(Key.PadRightTrigger, Button(GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerPressed);
    }

    private static bool Button(GamepadButton b) => Raylib.IsGamepadButtonDown(Pad, b);
}
