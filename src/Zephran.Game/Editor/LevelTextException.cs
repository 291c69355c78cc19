namespace Zephran.Game.Editor;

/// <summary>A text the editor cannot open as a level: not JSON, or without an object list.</summary>
public sealed class LevelTextException(string problem) : Exception(problem);
