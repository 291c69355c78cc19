/*
 * Flips isOn when a press that began on the switch is released over it, going through SetIsOn,
 * which stores the state before listeners run.
 */
namespace Zephran.Engine.UI;

/// <summary>An on/off switch flipped by a tap.</summary>
public sealed class ToggleSwitch : Selectable
{
    /// <summary>
    /// Writing this directly raises no event; SetIsOn does so on a change.
    /// </summary>
    public bool isOn;
    public Color onColor = new(0.2f, 0.75f, 0.4f);
    public Color offColor = new(0.45f, 0.45f, 0.5f);
    public UIEvent onValueChanged = new();

    public void SetIsOn(bool value, bool notify = true)
    {
        if (isOn == value) return;
        isOn = value;
        if (notify) onValueChanged.Invoke();
    }

    public void Toggle() => SetIsOn(!isOn);

    internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && IsInteractable()) Toggle();
    }
}
