using Zephran.Engine.Rendering;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// Two-finger zoom for the main camera. The arena is designed to be seen whole from one fixed camera, so nothing
/// drives this: <see cref="PinchToZoom"/> is never called and the component has no effect. It stays so levels that
/// carry it keep loading.
/// </summary>
public sealed class PinchZoom : Component
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.5f;
    public float pinchToZoomMin = 20f;
    public float pinchToZoomMax = 60f;

    /// <summary>Widens the view by the change of the distance between two touches (pixels; negative pinches in).</summary>
    public void PinchToZoom(float deltaMagnitudeDiff)
    {
        Camera? cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.fieldOfView = Mathf.Clamp(cam.fieldOfView + deltaMagnitudeDiff * perspectiveZoomSpeed, pinchToZoomMin, pinchToZoomMax);
    }
}
