using System.Globalization;
using Serilog;
using Serilog.Events;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// Warnings and errors kept in "logs/zephran.log" in the data folder, so a player can send what went wrong. The
/// file is rolled over at <see cref="MaxBytes"/> and only the newest <see cref="KeptFiles"/> are kept, so it stays
/// small however long the game runs. A log file that cannot be written never stops the game.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "zephran.log";
    public const long MaxBytes = 256 * 1024;
    public const int KeptFiles = 3;

    private readonly Serilog.Core.Logger? logger;

    public LogFile(string dataFolder)
    {
        Path = System.IO.Path.Combine(dataFolder, FolderName, FileName);
        try
        {
            logger = new LoggerConfiguration()
                .MinimumLevel.Information()
                .WriteTo.File(Path, fileSizeLimitBytes: MaxBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: KeptFiles,
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss} {Level:u3} {Message:l}{NewLine}", formatProvider: CultureInfo.InvariantCulture)
                .CreateLogger();
            // Each run opens with the version that wrote what follows, so a player's log tells which build it came from.
            logger.Information("{Text:l}", StartLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"warning: the log file {Path} cannot be written ({e.Message}); warnings go to the console only.");
        }
    }

    public string Path { get; }

    /// <summary>The line each run starts its log with.</summary>
    public static string StartLine =>
        $"Zephran {Zephran.Game.GameVersion.Text} started ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    public void Write(LogEntry e)
    {
        if (logger is null || e.Level == LogLevel.Info) return;
        logger.Write(e.Level == LogLevel.Error ? LogEventLevel.Error : LogEventLevel.Warning, "{Text:l}", e.Message);
    }

    public void Dispose() => logger?.Dispose();
}
