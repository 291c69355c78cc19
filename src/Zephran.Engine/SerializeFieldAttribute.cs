namespace Zephran.Engine;

/// <summary>Marks a non-public field that level content may fill and that copies of a template carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
