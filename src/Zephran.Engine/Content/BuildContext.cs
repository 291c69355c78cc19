namespace Zephran.Engine.Content;

/// <summary>The objects made for the nodes of one build of a plan.</summary>
internal sealed class BuildContext(ContentLibrary library, bool remember = false)
{
    private readonly Dictionary<VNode, GameObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, VNode>? nodes = remember ? new(ReferenceEqualityComparer.Instance) : null;

    public ContentLibrary Library { get; } = library;

    public void Set(VNode node, GameObject obj)
    {
        objects[node] = obj;
        if (nodes is not null) nodes[obj] = node;
    }

    public GameObject ObjectOf(VNode node) =>
        objects.TryGetValue(node, out GameObject? g) ? g : throw new InvalidOperationException($"No object was made for '{node.PathFromRoot()}'.");

    /// <summary>The node an object was made for, in a build that remembers them (a check build).</summary>
    public VNode? NodeOf(GameObject obj) => nodes is not null && nodes.TryGetValue(obj, out VNode? n) ? n : null;
}
