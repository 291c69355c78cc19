namespace Zephran.Engine.Content;

/// <summary>What a reference field receives: the object, its transform, or one of its components.</summary>
internal enum RefKind
{
    GameObject,
    Transform,
    Component,
}
