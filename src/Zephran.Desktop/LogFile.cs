using System.Globalization;
using System.Text;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// Warnings and errors kept in "logs/zephran.log" in the data folder, so a player can send what went wrong. The
/// file is rolled over at <see cref="MaxBytes"/> (zephran.log becomes zephran.1.log, and so on) and only the newest
/// <see cref="KeptFiles"/> are kept, so it stays small however long the game runs.
/// A log file never stops the game and never writes anywhere but itself: a link, FIFO or device at its name is left
/// alone, and the first write that fails (a full disk, the folder gone) is said once on the terminal, after which
/// warnings go to the terminal only. Closing it never throws.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "zephran.log";
    public const long MaxBytes = 256 * 1024;
    public const int KeptFiles = 3;

    private readonly TextWriter terminal;
    private FileStream? stream;
    private bool failed;

    public LogFile(string dataFolder, TextWriter? terminal = null)
    {
        this.terminal = terminal ?? Console.Error;
        Path = System.IO.Path.Combine(dataFolder, FolderName, FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e.Message);
            return;
        }
        Open();
        Append(" INF ", StartLine, null);
    }

    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool Writing => stream is not null;

    /// <summary>The line each run starts its log with, so a player's log tells which build wrote what follows.</summary>
    public static string StartLine =>
        $"Zephran {Zephran.Game.GameVersion.Text} started ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    public void Write(LogEntry e)
    {
        if (stream is null || e.Level == LogLevel.Info) return;
        Append(e.Level == LogLevel.Error ? " ERR " : " WRN ", e.Message, e.Detail);
    }

    private void Append(string level, string message, string? detail)
    {
        if (stream is null) return;
        var line = new StringBuilder();
        line.Append(DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture))
            .Append(level).Append(LogText.Inert(message)).Append('\n');
        if (detail is not null)
            foreach (string d in detail.Split('\n'))
                if (d.Trim().Length > 0) line.Append("    ").Append(LogText.Inert(d.TrimEnd('\r'))).Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(line.ToString());
        try
        {
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes) Roll();
            if (stream is null) return;
            stream.Write(bytes);
            stream.Flush();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(x.Message);
        }
    }

    public void Dispose()
    {
        FileStream? s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    private void Open()
    {
        stream = SafeFile.OpenForAppend(Path, out string problem);
        if (stream is null) Fail(problem);
    }

    /// <summary>Moves each kept file one name up (the oldest goes) and starts an empty one. Renames replace names;
    /// they never follow a link.</summary>
    private void Roll()
    {
        stream?.Dispose();
        stream = null;
        for (int n = KeptFiles - 1; n >= 1; n--)
        {
            string from = n == 1 ? Path : Numbered(n - 1);
            if (SafeFile.IsFree(from)) continue;
            File.Move(from, Numbered(n), overwrite: true);
        }
        Open();
    }

    private string Numbered(int n) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, $"{System.IO.Path.GetFileNameWithoutExtension(FileName)}.{n.ToString(CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(FileName)}");

    private void Fail(string why)
    {
        FileStream? s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Already failing: the first reason is the one worth saying.
        }
        if (failed) return;
        failed = true;
        terminal.WriteLine(LogText.Inert($"warning: the log file {Path} cannot be written ({why}); warnings go to the terminal only."));
    }
}
