namespace Zephran.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One entry: a one-line message and, for the log file only, an optional longer story (a stack).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Detail = null);

/// <summary>The host's log. Entries are kept (tests read them) and forwarded to an optional sink (the console).
/// Every message is made inert here (<see cref="LogText"/>), so whatever quotes a file's contents stays one line.</summary>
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
    /// <summary>An error with a longer story (a stack) that goes to the log file but not to the terminal.</summary>
    public void Error(string message, string detail) => Add(LogLevel.Error, message, detail);

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Clear() => entries.Clear();

    private void Add(LogLevel level, string message, string? detail = null)
    {
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 10);
        var e = new LogEntry(level, LogText.Inert(message), detail);
        entries.Add(e);
        Sink?.Invoke(e);
    }
}
