namespace Zephran.Engine.UI;

/// <summary>
/// Press and release listeners of a UI element, for behaviour a click cannot carry (a window revealed while a
/// button is held). The press is taken by the topmost element under the pointer that has this component on
/// itself or a parent; the release goes to the same element wherever the pointer is by then, so a held window
/// is always put away. It works whether or not the element's button is interactable.
/// </summary>
public sealed class PointerEvents : Component
{
    public UIEvent onPointerDown = new();
    public UIEvent onPointerUp = new();
}
