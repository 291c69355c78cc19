/*
 * Chooses the axes, world or own, that Translate and Rotate use.
 */
namespace Zephran.Engine;

public enum Space
{
    World,
    Self,
}
