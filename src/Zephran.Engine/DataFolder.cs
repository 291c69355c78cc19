namespace Zephran.Engine;

/// <summary>
/// Where a player's progress and preferences live: LocalApplicationData/Zephran unless overridden. Finding it
/// never throws: a home folder that is missing or may not be written falls back to a folder under the system's
/// temporary folder, with one log line saying so.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Zephran";

    /// <summary>The per-user folder, not created or checked; the fallback when the system cannot name one.</summary>
    public static string Default => PerUser() ?? Fallback;

    /// <summary>Used when the per-user folder (or the one asked for) cannot be written.</summary>
    public static string Fallback
    {
        get
        {
            string user;
            try
            {
                user = Environment.UserName;
            }
            catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
            {
                user = "player";
            }
            return Path.Combine(Path.GetTempPath(), AppName + "-" + user);
        }
    }

    /// <summary>LocalApplicationData/Zephran, or null when the system has no such folder for this user.</summary>
    public static string? PerUser()
    {
        try
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrWhiteSpace(root) ? null : Path.Combine(root, AppName);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The folder to use: <paramref name="requested"/> (or the per-user one) when it can be created and written,
    /// otherwise the fallback. A folder that exists but may not be written is still used, so the player's progress
    /// is shown (saves then fail with a log line each) rather than hidden behind an empty fallback. Each problem is
    /// reported through <paramref name="warn"/> in one line. Temporary files left by a save that was cut short are
    /// removed from the folder chosen.
    /// </summary>
    public static string Prepare(string? requested, Action<string> warn)
    {
        string? first = requested ?? PerUser();
        if (first is null) warn("The system names no per-user data folder (is HOME set?); progress is kept in " + Fallback + ".");
        foreach (string candidate in first is null ? new[] { Fallback } : new[] { first, Fallback })
        {
            string? problem = TryUse(candidate);
            if (problem is null)
            {
                AtomicFile.RemoveLeftovers(candidate, warn);
                return candidate;
            }
            if (Exists(candidate))
            {
                warn($"The data folder {candidate} cannot be written ({problem}); progress and settings are read from it but changes will not be saved.");
                return candidate;
            }
            warn(candidate == Fallback
                ? $"The fallback data folder {candidate} cannot be used either ({problem}); progress and settings will not be saved."
                : $"The data folder {candidate} cannot be used ({problem}); progress and settings go to {Fallback} instead.");
        }
        return Fallback;
    }

    private static bool Exists(string folder)
    {
        try
        {
            return Directory.Exists(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Null when the folder exists (or was made) and a file can be written in it, else why not.</summary>
    public static string? TryUse(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
