namespace Zephran.Engine.Content;

/// <summary>Marks a list field that holds one entry per board cell in the board's own order: written as a legend
/// and rows, its rows are read as the board drawn on screen (see <see cref="IBoardLayout"/>), not in list order.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BoardRowsAttribute : Attribute
{
}
