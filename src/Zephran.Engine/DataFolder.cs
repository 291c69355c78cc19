using System.Globalization;

namespace Zephran.Engine;

/// <summary>
/// Where a player's progress and preferences live: LocalApplicationData/Zephran unless overridden. Finding it
/// never throws: a home folder that is missing or may not be written falls back to a folder private to this user
/// (<see cref="Fallback"/>), with one log line saying so.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Zephran";

    /// <summary>The folders under the data folder the game writes into, each swept of leftover temporary files at
    /// start-up: the folder itself, the log, the replays and the replays the player kept.</summary>
    public static readonly string[] WrittenFolders = { "", "logs", "Replays", Path.Combine("Replays", "Saved") };

    /// <summary>The per-user folder, not created or checked; the fallback when the system cannot name one.</summary>
    public static string Default => PerUser() ?? Fallback;

    /// <summary>
    /// Used when the per-user folder (or the one asked for) cannot be written: "Zephran" in the session's runtime
    /// folder (XDG_RUNTIME_DIR, which only this user may enter) when there is one, else "Zephran-UID" in the
    /// temporary folder. The name carries the user's number, not the user's name: a name can be missing or shared
    /// between accounts, and another user must never be able to claim the folder in advance. Before use the folder
    /// is made with mode 700 and checked (<see cref="PrivateFolderProblem"/>).
    /// </summary>
    public static string Fallback
    {
        get
        {
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrWhiteSpace(runtime) && Path.IsPathFullyQualified(runtime) && PrivateFolderProblem(runtime) is null)
                return Path.Combine(runtime, AppName);
            return Path.Combine(Path.GetTempPath(), AppName + "-" + UserKey());
        }
    }

    private static string UserKey()
    {
        if (UnixFiles.Available) return UnixFiles.EffectiveUser().ToString(CultureInfo.InvariantCulture);
        // Elsewhere the temporary folder is the user's own (Windows keeps one per user).
        try
        {
            string name = Environment.UserName;
            return string.IsNullOrWhiteSpace(name) ? "player" : name;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return "player";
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
    /// removed from the folder chosen and the folders the game writes under it.
    /// </summary>
    public static string Prepare(string? requested, Action<string> warn)
    {
        string fallback = Fallback;
        string? first = requested ?? PerUser();
        if (first is null) warn("The system names no per-user data folder (is HOME set?); progress is kept in " + fallback + ".");
        else
        {
            string? problem = TryUse(first);
            if (problem is null) return Ready(first, warn);
            if (Exists(first))
            {
                warn($"The data folder {first} cannot be written ({problem}); progress and settings are read from it but changes will not be saved.");
                return first;
            }
            warn($"The data folder {first} cannot be used ({problem}); progress and settings go to {fallback} instead.");
        }
        string? refused = MakePrivate(fallback) ?? TryUse(fallback);
        if (refused is null) return Ready(fallback, warn);
        // Someone else's folder (or a link) at the fallback's name must not receive the player's files: this
        // session's go to a fresh folder only this user can enter, made under a name nobody could guess.
        try
        {
            string session = Directory.CreateTempSubdirectory(AppName + "-").FullName;
            warn($"The fallback data folder {fallback} is refused ({refused}); this session's progress and settings are kept in {session} only.");
            return session;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The fallback data folder {fallback} is refused ({refused}) and no other could be made ({e.Message}); progress and settings will not be saved.");
            return fallback;
        }
    }

    private static string Ready(string folder, Action<string> warn)
    {
        foreach (string sub in WrittenFolders) AtomicFile.RemoveLeftovers(Path.Combine(folder, sub), warn);
        return folder;
    }

    /// <summary>Makes the folder with mode 700 if it is missing; null when it is then a private folder of this user.</summary>
    private static string? MakePrivate(string folder)
    {
        try
        {
            if (SafeFile.KindOf(folder) == FileKind.Missing)
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e.Message;
        }
        return PrivateFolderProblem(folder);
    }

    /// <summary>Null when <paramref name="folder"/> is a folder (not a link to one) owned by this user that nobody
    /// else may enter (mode 700); otherwise what it is instead. Where the system has no owners and modes of this
    /// kind (Windows), a folder is enough.</summary>
    public static string? PrivateFolderProblem(string folder)
    {
        try
        {
            if (!UnixFiles.Available)
            {
                FileKind kind = SafeFile.KindOf(folder);
                if (kind != FileKind.Directory) return $"it is {SafeFile.Describe(kind)}, not a folder";
                if (OperatingSystem.IsWindows()) return null;
                UnixFileMode mode = File.GetUnixFileMode(folder) & (UnixFileMode)0x1FF;
                return mode == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute) ? null : "its mode is not 700";
            }
            if (!UnixFiles.TryStat(folder, out UnixFiles.Status s, out int error)) return UnixFiles.Describe(error);
            if (s.Type != UnixFiles.TypeDirectory) return $"it is {SafeFile.Describe(SafeFile.Kind(s.Type))}, not a folder";
            uint me = UnixFiles.EffectiveUser();
            if (s.Owner != me) return $"it belongs to user {s.Owner}, not to this user ({me})";
            if (s.Permissions != 0x1C0) return $"its mode is {Convert.ToString(s.Permissions, 8)}, not 700";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e.Message;
        }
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

    /// <summary>Null when the folder exists (or was made) and a file can be written in it, else why not. The probe
    /// file is created exclusively under a fresh name, so nothing planted in the folder is opened.</summary>
    public static string? TryUse(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, ".write-check-" + System.Security.Cryptography.RandomNumberGenerator.GetHexString(12, lowercase: true));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
