using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Autoplay;

/// <summary>Where on the screen a pilot has to tap to reach a button or a spot of the board, worked out the way the
/// game itself will see the tap: through the camera and the UI ray cast.</summary>
internal static class TapTargets
{
    /// <summary>The centre of a button when a tap there would reach it: shown, interactable and not covered by
    /// another element; otherwise null.</summary>
    public static Vector2? Button(Selectable? button)
    {
        if (button == null || !button!.gameObject.activeInHierarchy || !button.IsInteractable()) return null;
        RectTransform? rt = button.gameObject.GetComponent<RectTransform>();
        if (rt is null) return null;
        Vector2 p = rt.ScreenRect.center;
        Graphic? top = Host.Current.UI.RaycastTopmost(p);
        if (top is null || !ReferenceEquals(top.gameObject.GetComponentInParent<Selectable>(), button)) return null;
        return p;
    }

    /// <summary>The pixel where a world point shows through the main camera, when it is in view and no UI element
    /// would catch a tap there.</summary>
    public static Vector2? World(Vector3 world)
    {
        Camera? cam = Camera.main;
        if (cam == null) return null;
        Vector3 s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0) return null;
        var p = new Vector2(s.X, s.Y);
        if (!cam.pixelRect.Contains(p) || Host.Current.UI.IsPointerOverUI(p)) return null;
        return p;
    }

    /// <summary>What a tap at a screen pixel would land on in the world, as the craft's tap-to-move sees it.</summary>
    public static GameObject? HitAt(Vector2 screen)
    {
        Camera? cam = Camera.main;
        if (cam == null) return null;
        const int ignoreRaycastLayer = 2;
        return Physics.Raycast(cam.ScreenPointToRay(screen), out RaycastHit hit, float.PositiveInfinity, ~(1 << ignoreRaycastLayer))
            ? hit.collider.gameObject
            : null;
    }

    /// <summary>Whether a panel object exists and is shown.</summary>
    public static bool Showing(GameObject? panel) => panel != null && panel!.activeInHierarchy;
}
