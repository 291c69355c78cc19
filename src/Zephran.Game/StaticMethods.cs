using Zephran.Engine.UI;

namespace Zephran.Game;

/// <summary>Small static helpers shared by the craft's input and the weapons.</summary>
public static partial class StaticMethods
{
    /// <summary>Whether the pointer, where it is now, is over a UI element that catches it; taps that end on the
    /// HUD must not also steer the craft.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.IsPointerOverUI(Input.mousePosition);
}
