using System.Diagnostics;

namespace Zephran.Desktop.Tests.Support;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY when set, else a private Xvfb started on a free
/// display number for this test run and stopped when it ends.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string Reason)> display = new(Open);
    private static PrivateDisplay? xvfb;

    /// <summary>The display to use, or null when none can be had (see <see cref="Reason"/>).</summary>
    public static string? Display => display.Value.Display;
    public static string Reason => display.Value.Reason;

    private static (string?, string) Open()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, "");
        PrivateDisplay? own = PrivateDisplay.Start(out string reason);
        if (own is null) return (null, reason);
        xvfb = own;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return (own.Name, "");
    }

    private static void Stop() => xvfb?.Dispose();

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>An Xvfb server of our own on a free display number, stopped on dispose.</summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process process;

    private PrivateDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    public string Name { get; }

    public static PrivateDisplay? Start(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "no DISPLAY is set and Xvfb is only started on Linux";
            return null;
        }
        string? exe = VirtualDisplay.FindOnPath("Xvfb");
        if (exe is null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri)";
            return null;
        }
        // Start past the numbers xvfb-run and desktops use, and spread by process id so parallel runs rarely collide.
        int start = 200 + Environment.ProcessId % 400 + Interlocked.Increment(ref started) * 41;
        for (int k = 0; k < 200; k++)
        {
            int n = start + k;
            if (InUse(n)) continue;
            // -noreset: the server would otherwise reset each time its last client leaves, and refuse the clients
            // that come during the reset.
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x800x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            // Ready once the socket is there and the lock names this server: another run that started a server on
            // the same number at the same moment owns that socket, and would take it away when it stops.
            // and a client can really connect (on a loaded machine the socket is there a while before the server
            // answers, and a game started then dies in its window layer).
            bool Ready() => File.Exists($"/tmp/.X11-unix/X{n}") && LockedBy(n, p.Id) && Zephran.Desktop.DisplayCheck.Answers($":{n}");
            while (wait.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited && !Ready())
                Thread.Sleep(50);
            if (!p.HasExited && Ready()) return new PrivateDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
        }
        reason = "Xvfb is installed but no virtual display could be started";
        return null;
    }

    private static int started;

    private static bool LockedBy(int n, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int owner) && owner == pid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether display <paramref name="n"/> belongs to a running server. A lock left by a server that was
    /// killed names a process that is gone: Xvfb clears such a lock itself, so the number is free.</summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            string text = File.ReadAllText(lockFile).Trim();
            if (!int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}")) return true;
            // Cleared here rather than by Xvfb, so that a stale socket cannot pass for the new server being ready.
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Display is null) Skip = "No display for window tests: " + VirtualDisplay.Reason;
    }
}

/// <summary>A table of window cases, skipped as a whole where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Display is null) Skip = "No display for window tests: " + VirtualDisplay.Reason;
    }
}
