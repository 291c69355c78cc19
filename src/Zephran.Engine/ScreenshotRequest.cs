namespace Zephran.Engine;

/// <summary>A PNG the game wants written after the next drawn frame, at a resolution factor.</summary>
public readonly record struct ScreenshotRequest(string Path, int Scale);
