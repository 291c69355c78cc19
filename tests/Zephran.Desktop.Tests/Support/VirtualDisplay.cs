using System.Diagnostics;

namespace Zephran.Desktop.Tests.Support;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY when set, else a private Xvfb started on a free
/// display number for this test run and stopped when it ends.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string Reason)> display = new(Open);
    private static Process? xvfb;

    /// <summary>The display to use, or null when none can be had (see <see cref="Reason"/>).</summary>
    public static string? Display => display.Value.Display;
    public static string Reason => display.Value.Reason;

    private static (string?, string) Open()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, "");
        if (!OperatingSystem.IsLinux()) return (null, "no DISPLAY is set and Xvfb is only started on Linux");
        string? exe = FindOnPath("Xvfb");
        if (exe is null) return (null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri)");
        // Start past the numbers xvfb-run and desktops use, and step by process id so parallel runs rarely collide.
        int start = 200 + Environment.ProcessId % 400;
        for (int k = 0; k < 40; k++)
        {
            int n = start + k;
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x800x24 -nolisten tcp")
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
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                continue;
            }
            xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", "");
        }
        return (null, "Xvfb is installed but no virtual display could be started");
    }

    private static void Stop()
    {
        try
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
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
