namespace Zephran.Engine.Rendering;

/// <summary>The built-in meshes a front end knows how to draw.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    HexPrism,
    Capsule,
    Plane,
    Torus,
}
