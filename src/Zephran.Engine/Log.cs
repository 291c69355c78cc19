namespace Zephran.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The host's log. Entries are kept (tests read them) and forwarded to an optional sink (the console).</summary>
public sealed class Log
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>How many entries are kept before the oldest are dropped, so a long session cannot grow without bound.</summary>
    public int Capacity { get; set; } = 5000;

    public void Info(string message) => Add(LogLevel.Info, message);
    public void Warning(string message) => Add(LogLevel.Warning, message);
    public void Error(string message) => Add(LogLevel.Error, message);

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Clear() => entries.Clear();

    private void Add(LogLevel level, string message)
    {
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 10);
        var e = new LogEntry(level, message);
        entries.Add(e);
        Sink?.Invoke(e);
    }
}
