namespace Zephran.Engine.Rendering;

/// <summary>
/// A lit, coloured mesh drawn at its object's transform. <see cref="size"/> scales the unit mesh
/// (a unit box, a sphere of diameter 1, a cylinder/cone/prism of diameter 1 and height 1 standing on y = 0 ... 1
/// centred on its axis). Static models (board tiles) are merged into one batch by the front end.
/// </summary>
public sealed class ModelRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Color color = Color.white;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    /// <summary>Extra rotation of the mesh in degrees (x, y, z), relative to the object.</summary>
    public Vector3 rotation;
    /// <summary>Light it gives off: 0 is fully lit by the scene's light, 1 shows the colour at full strength.</summary>
    public float emission;
    /// <summary>Never moves after creation; the front end may merge it with other static models.</summary>
    public bool isStatic;
    /// <summary>Drawn with alpha blending (shields, glows).</summary>
    public bool transparent;
    public bool visible = true;

    /// <summary>Bumped when colour or visibility change, so batched geometry can be rebuilt.</summary>
    public int Revision { get; private set; }

    public void SetColor(Color c)
    {
        color = c;
        Revision++;
    }
}
