namespace Zephran.Engine.Content;

/// <summary>The objects made for the nodes of one build of a plan.</summary>
internal sealed class BuildContext(ContentLibrary library)
{
    private readonly Dictionary<VNode, GameObject> objects = new(ReferenceEqualityComparer.Instance);

    public ContentLibrary Library { get; } = library;

    public void Set(VNode node, GameObject obj) => objects[node] = obj;

    public GameObject ObjectOf(VNode node) =>
        objects.TryGetValue(node, out GameObject? g) ? g : throw new InvalidOperationException($"No object was made for '{node.PathFromRoot()}'.");
}
