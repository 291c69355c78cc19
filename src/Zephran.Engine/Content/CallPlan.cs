/*
 * Carries one planned click call; EventPlan.Make needs Target and ComponentIndex set before it
 * runs.
 */
namespace Zephran.Engine.Content;

internal sealed class CallPlan(string method, string? argument)
{
    public string Method { get; } = method;
    public string? Argument { get; } = argument;
    public VNode? Target { get; set; }
    public int ComponentIndex { get; set; } = -1;
}
