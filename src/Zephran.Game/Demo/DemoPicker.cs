using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Demo;

/// <summary>The demo scene's world tap: a click that is not on the UI picks the object under it through the camera.</summary>
public sealed class DemoPicker : Component
{
    public Text label;
    public LayerMask pickMask = LayerMask.Everything;
    public float maxDistance = 200f;
    public string format = "Picked {0}";

    /// <summary>The object picked last, or none.</summary>
    public GameObject picked;

    public override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || EventSystem.IsPointerOverUI()) return;
        Camera? cam = Camera.main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out RaycastHit hit, maxDistance, pickMask)) return;
        picked = hit.collider.gameObject;
        if (label != null) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, picked.name);
    }
}
