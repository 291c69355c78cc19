/*
 * Forwards each query to the physics world of Host.Current, so callers need no reference to it and
 * the answer depends on which host is current at the call. That world re-buckets moved or reshaped
 * colliders before it answers, so positions set earlier in the same frame count.
 */
namespace Zephran.Engine.Physics;

/// <summary>The current host's collision queries. By default queries ignore trigger volumes.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, so the mask test passes for every layer.
    /// </summary>
    public const int DefaultRaycastLayers = -1;

    /// <summary>
    /// An infinite maxDistance is searched only to 10000 units, and a direction of nearly zero
    /// length returns false.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Host.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Host.Current.Physics.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Host.Current.Physics.CheckSphere(centre, radius, layerMask, includeTriggers);

    /// <summary>The first colliders <see cref="OverlapSphere"/> would give, written into a buffer the caller keeps.</summary>
    public static int OverlapSphereNonAlloc(Vector3 centre, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Host.Current.Physics.OverlapSphereNonAlloc(centre, radius, results, layerMask, includeTriggers);

    /// <summary>
    /// Allocates an array of exactly the number of hits when there are any.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Host.Current.Physics.OverlapSphere(centre, radius, layerMask, includeTriggers);
}
