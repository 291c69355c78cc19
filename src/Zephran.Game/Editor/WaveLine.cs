namespace Zephran.Game.Editor;

/// <summary>One wave of a spawner as the editor shows it: which enemy, how many, the gap between them and the wait
/// after the wave before the next starts.</summary>
public sealed record WaveLine(string Enemy, int Count, double Gap, double Next);
