/*
 * Three groups of cases run in turn from the public Run: things planted in the data folder, a
 * fallback folder claimed beforehand, and a full disk. Each case builds its own numbered folder,
 * starts the game through Game, and returns null when all checks hold or a sentence naming the
 * first that did not. The private Run starts the game and the system tools alike, with one time
 * limit and captured output. Cases the machine or user cannot set up are reported as skipped, not
 * failed.
 */
using System.Diagnostics;
using System.Globalization;
using Zephran.Engine;
using Zephran.Game.Flow;

namespace Zephran.Reliability;

/// <summary>What a hostile-files run found: the cases played, those skipped (with why) and the failures.</summary>
public sealed record HostileReport(IReadOnlyList<string> Cases, IReadOnlyList<string> Skipped, IReadOnlyList<string> Failures);

/// <summary>
/// The real game, run as a child process, against a data folder someone has tampered with: a symbolic link to
/// another file, a dangling link, a FIFO, a device or a folder where the progress, the settings, the log or the next
/// replay should be; a fallback folder claimed in advance by someone else; and a full disk (a small tmpfs, where
/// the machine lets this process mount one). Each run must end by itself, cleanly (exit 0, no stack trace), and
/// leave every file outside the data folder as it was and every planted thing where it was planted.
/// </summary>
public static class HostileFiles
{
    /// <summary>
    /// Applies to each child process separately, the small system tools included.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Written into each victim file before the game starts and compared afterwards; any difference
    /// means the game wrote through a planted link.
    /// </summary>
    private const string VictimText = "the player's own file, not the game's\n";

    /// <summary>Where the game writes or reads, relative to the data folder.</summary>
    public static readonly string[] Targets = { GameControl.FileName, "preferences.json", "logs/zephran.log", "Replays/run-00001.zreplay" };
    /// <summary>
    /// The device entries are also the paths the links point to. A further device needs only its
    /// path here, while any other kind needs a case in both PlantedInDataFolder and StillPlanted.
    /// </summary>
    public static readonly string[] Kinds = { "link", "dangling link", "fifo", "/dev/zero", "/dev/urandom", "folder" };

    /// <summary>Runs every target with every kind (or, short, the pairs given), then the fallback and full-disk cases.</summary>
    public static HostileReport Run(string folder, IReadOnlyList<(string Target, string Kind)>? only = null, Action<string>? progress = null)
    {
        var cases = new List<string>();
        var skipped = new List<string>();
        var failures = new List<string>();
        if (!OperatingSystem.IsLinux())
        {
            skipped.Add("every case: FIFOs, devices and tmpfs are Linux's");
            return new HostileReport(cases, skipped, failures);
        }
        Directory.CreateDirectory(folder);
        // Without a given list this is the full product: 4 targets by 6 kinds, 24 cases.
        var pairs = new List<(string, string)>();
        if (only is not null) pairs.AddRange(only);
        else
            foreach (string t in Targets)
                foreach (string k in Kinds) pairs.Add((t, k));
        // Runs on through all three groups so that no two cases share a folder. A skipped claim
        // takes no number: after 24 planted cases the first claim that runs gets case-24.
        int n = 0;
        foreach ((string target, string kind) in pairs)
        {
            string name = $"{kind} at {target}";
            cases.Add(name);
            string? f = PlantedInDataFolder(Path.Combine(folder, "case-" + n++), target, kind);
            if (f is not null) failures.Add($"{name}: {f}");
            progress?.Invoke($"{name}: {(f is null ? "ok" : "FAIL")}");
        }
        foreach (string claim in new[] { "someone else's folder", "a folder open to all", "a link to a folder" })
        {
            string name = $"fallback folder claimed in advance ({claim})";
            // UnixUser gives -1 when the user is unknown, which counts as not root and skips the
            // case.
            if (claim == "someone else's folder" && UnixUser() != 0)
            {
                skipped.Add($"{name}: only root can give a folder to another user");
                continue;
            }
            cases.Add(name);
            string? f = ClaimedFallback(Path.Combine(folder, "case-" + n++), claim);
            if (f is not null) failures.Add($"{name}: {f}");
            progress?.Invoke($"{name}: {(f is null ? "ok" : "FAIL")}");
        }
        // The returned text has two meanings, told apart by ran: the reason for skipping when
        // false, the failure when true. Null with ran true is a pass.
        string? why = FullDisk(Path.Combine(folder, "case-" + n++), out bool ran);
        if (!ran) skipped.Add($"full disk: {why}");
        else
        {
            cases.Add("full disk");
            if (why is not null) failures.Add($"full disk: {why}");
            progress?.Invoke($"full disk: {(why is null ? "ok" : "FAIL")}");
        }
        return new HostileReport(cases, skipped, failures);
    }

    /// <summary>
    /// Plants one kind of thing at one target, lets the game play level 1, then checks from the
    /// outside in: did it end, was it clean, was anything outside touched, is the planted thing
    /// still there.
    /// </summary>
    private static string? PlantedInDataFolder(string root, string target, string kind)
    {
        string data = Path.Combine(root, "data");
        string victim = Path.Combine(root, "victim.txt");
        string missing = Path.Combine(root, "never-made.txt");
        Directory.CreateDirectory(data);
        File.WriteAllText(victim, VictimText);
        string at = Path.Combine(data, target);
        // Targets such as logs/zephran.log need their parent as a real folder first; only the last
        // part of the path is the planted thing.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(at, victim); break;
            case "dangling link": File.CreateSymbolicLink(at, missing); break;
            case "fifo": MakeFifo(at); break;
            case "folder": Directory.CreateDirectory(at); break;
            // The remaining kinds are device paths, so the kind itself is the link's target.
            default: File.CreateSymbolicLink(at, kind); break;
        }
        // Something to log, so the log file is written to, and a setting no number can be.
        if (target != "preferences.json") File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"floats\":{\"difficulty\":\"NaN\"}}");
        // A won level saves the progress and writes the replay: the whole round trip of every file.
        (int exit, string output, bool timedOut) = Game(null, "--headless", "--scene", "02 Level_01", "--autoplay", "--data-dir", data);
        // Comes first because a run that timed out also carries exit code -1, and would otherwise
        // be reported as a plain bad exit.
        if (timedOut) return $"the game was still running after {Patience.TotalSeconds} s (hung on it?)";
        if (exit != 0) return $"exit {exit}: {Last(output)}";
        // Lines of a .NET stack trace begin with three spaces and "at", so a trace is caught even
        // when the game exits with 0.
        if (output.Contains("   at ", StringComparison.Ordinal) || output.Contains("unexpected error", StringComparison.Ordinal)) return $"a stack trace or crash: {Last(output)}";
        if (File.ReadAllText(victim) != VictimText) return "the file the link points at was written";
        // The target did not exist before the run, so its existence now shows that the game
        // created a file through the link.
        if (File.Exists(missing)) return "a file was made where the dangling link points";
        string? still = StillPlanted(at, kind, victim, missing);
        return still;
    }

    /// <summary>
    /// Checks the planted thing itself, not what it leads to. A game that deletes it and writes a
    /// regular file in its place passes the victim check but fails here.
    /// </summary>
    private static string? StillPlanted(string at, string kind, string victim, string missing)
    {
        var info = new FileInfo(at);
        switch (kind)
        {
            case "folder":
                // Directory.Exists follows links, so the link target must also be null to show a
                // real folder.
                return Directory.Exists(at) && info.LinkTarget is null ? null : "the planted folder was replaced";
            case "fifo":
                return SafeFile.KindOf(at) == FileKind.Special ? null : "the planted FIFO was replaced";
            default:
                // The stored link text is compared with the path used when planting, so nothing is
                // opened, which matters for the devices.
                string expected = kind switch { "link" => victim, "dangling link" => missing, _ => kind };
                return info.LinkTarget == expected ? null : $"the planted link was replaced (now {SafeFile.Describe(SafeFile.KindOf(at))})";
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string? ClaimedFallback(string root, string claim)
    {
        string tmp = Path.Combine(root, "tmp");
        string victimDir = Path.Combine(root, "victim");
        Directory.CreateDirectory(tmp);
        Directory.CreateDirectory(victimDir);
        string victim = Path.Combine(victimDir, "profile");
        File.WriteAllText(victim, VictimText);
        // Must be the very name the game derives for this user, Zephran-0 for root for example;
        // otherwise the game would never meet the claimed folder and the refusal line checked
        // below would be missing.
        string fallback = Path.Combine(tmp, "Zephran-" + UnixUser().ToString(CultureInfo.InvariantCulture));
        switch (claim)
        {
            case "a link to a folder":
                // Anything the game wrote into the fallback would land in the victim's folder.
                Directory.CreateSymbolicLink(fallback, victimDir);
                break;
            default:
                Directory.CreateDirectory(fallback);
                // 0x1FF is octal 777, read, write and enter for everyone. It is set explicitly
                // because the umask may cut down the mode of a newly created folder.
                File.SetUnixFileMode(fallback, (UnixFileMode)0x1FF);
                // What another user would plant: the next replay's name and the log pointing at the player's file.
                Directory.CreateDirectory(Path.Combine(fallback, "Replays"));
                Directory.CreateDirectory(Path.Combine(fallback, "logs"));
                File.CreateSymbolicLink(Path.Combine(fallback, "Replays", "run-00001.zreplay"), victim);
                File.CreateSymbolicLink(Path.Combine(fallback, "logs", "zephran.log"), victim);
                // Done after the planting, so the planted subfolders change owner too. Run lets
                // this claim through only for root.
                if (claim == "someone else's folder") Chown(fallback, 65534);
                break;
        }
        // A home that cannot hold a folder even for root: a file.
        string home = Path.Combine(root, "home-is-a-file");
        File.WriteAllText(home, "");
        // With HOME unusable, the two XDG variables removed and no --data-dir given, the game is
        // pushed to its fallback, which TMPDIR places inside this case's folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_RUNTIME_DIR"] = null, ["XDG_DATA_HOME"] = null, ["TMPDIR"] = tmp };
        (int exit, string output, bool timedOut) = Game(env, "--headless", "--scene", "02 Level_01", "--frames", "300");
        if (timedOut) return "the game did not end";
        if (exit != 0) return $"exit {exit}: {Last(output)}";
        if (File.ReadAllText(victim) != VictimText) return "the player's file was overwritten through the fallback folder";
        // An untouched victim is not enough: the game must also say that it refused this exact
        // folder, or the case fails.
        if (!output.Contains($"The fallback data folder {fallback} is refused", StringComparison.Ordinal)) return $"no line refused the folder: {Last(output)}";
        return null;
    }

    /// <summary>
    /// Mounts a 64 KiB tmpfs, fills it, and runs the game with its data folder there. The early
    /// returns leave ran false, so Run lists them as skipped.
    /// </summary>
    private static string? FullDisk(string root, out bool ran)
    {
        ran = false;
        string disk = Path.Combine(root, "disk");
        Directory.CreateDirectory(disk);
        if (UnixUser() != 0) return "mounting a tmpfs needs root";
        (int mounted, string mountOutput, _) = Run("mount", null, "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        if (mounted != 0) return $"mount refused: {mountOutput.Trim()}";
        // From here on the disk is mounted: results count as a pass or a failure, and the finally
        // block has to unmount it.
        ran = true;
        try
        {
            // Must be written before the filling, while there is still room.
            File.WriteAllText(Path.Combine(disk, "preferences.json"), "{ damaged");
            // The disk is then filled to its last byte, so every write of the run meets a full disk.
            try
            {
                using var fill = new FileStream(Path.Combine(disk, "fill"), FileMode.Create);
                // At most 16 blocks of this size fit on the disk. The loop has no exit of its own;
                // the exception from the failing write ends it.
                var block = new byte[4096];
                while (true) fill.Write(block);
            }
            catch (IOException)
            {
                // Full, as meant.
            }
            (int exit, string output, bool timedOut) = Game(null, "--headless", "--scene", "02 Level_01", "--frames", "5", "--data-dir", disk);
            if (timedOut) return "the game did not end";
            if (exit != 0) return $"exit {exit}: {Last(output)}";
            if (output.Contains("   at ", StringComparison.Ordinal)) return $"a stack trace: {Last(output)}";
            // Exactly one message passes: none means the game kept the failure to itself, several
            // mean it repeated it.
            int said = CountOf(output, "cannot be written");
            return said == 1 ? null : $"the failing log was said {said} times, not once: {Last(output)}";
        }
        finally
        {
            // Runs after failures as well, since a disk left mounted would keep the case folder
            // from being deleted.
            Run("umount", null, disk);
        }
    }

    private static (int Exit, string Output, bool TimedOut) Game(IDictionary<string, string?>? env, params string[] args)
    {
        // The game's assembly is expected beside this tool's own, so it has to be in the same
        // output folder.
        string desktop = Path.Combine(AppContext.BaseDirectory, "Zephran.Desktop.dll");
        // DOTNET_HOST_PATH, set by the dotnet command line for its children, keeps the game on the
        // same host; otherwise dotnet is looked up on the PATH.
        return Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", env, [desktop, .. args]);
    }

    /// <summary>
    /// Returns the error text followed by the standard output, not interleaved by time. A process
    /// that outlives the limit gives exit code -1 and TimedOut true.
    /// </summary>
    private static (int Exit, string Output, bool TimedOut) Run(string program, IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach ((string k, string? v) in env)
            {
                // A null value removes an inherited variable; variables not named in env are
                // passed on unchanged.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        // Both streams are read while the process runs, since a full pipe would stall it and look
        // like a hang.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            // Children are killed too: one that kept the pipes open would leave the reads below
            // waiting for their end.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, errors.Result + output.Result, true);
        }
        return (p.ExitCode, errors.Result + output.Result, false);
    }

    /// <summary>
    /// Throws when the tool fails, as Chown does, and nothing here catches it: a case that cannot
    /// be set up stops the whole run instead of counting against the game.
    /// </summary>
    private static void MakeFifo(string path)
    {
        (int exit, string output, _) = Run("mkfifo", null, path);
        if (exit != 0) throw new IOException($"mkfifo {path}: {output.Trim()}");
    }

    private static void Chown(string path, int user)
    {
        (int exit, string output, _) = Run("chown", null, "-R", user.ToString(CultureInfo.InvariantCulture), path);
        if (exit != 0) throw new IOException($"chown {path}: {output.Trim()}");
    }

    private static int UnixUser()
    {
        (int exit, string output, _) = Run("id", null, "-u");
        return exit == 0 && int.TryParse(output.Trim(), CultureInfo.InvariantCulture, out int uid) ? uid : -1;
    }

    /// <summary>
    /// Counts matches that do not overlap, going on after the end of each: "aa" is found once in
    /// "aaa". The part must not be empty, or the search would not advance.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Joins at most the last four lines into one for a failure message: of ten lines the first six
    /// are dropped, and three lines are all kept.
    /// </summary>
    private static string Last(string output)
    {
        string[] lines = output.Trim().Split('\n');
        return LogText.Inert(string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 4))));
    }
}
