/*
 * Pairs an origin with a direction that GetPoint normalizes on each call.
 */
namespace Zephran.Engine.Physics;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + Vector3.Normalize(direction) * distance;
}
