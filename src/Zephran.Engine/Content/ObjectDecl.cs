namespace Zephran.Engine.Content;

/// <summary>The settings a content file gives one object (all optional for template copies).</summary>
internal sealed class ObjectDecl
{
    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public List<ComponentDecl> Components { get; } = new();
    public List<OverrideDecl> Overrides { get; } = new();
}
