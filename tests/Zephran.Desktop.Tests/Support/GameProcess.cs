using System.Diagnostics;

namespace Zephran.Desktop.Tests.Support;

public sealed record GameRun(int ExitCode, string Output, string Errors);

/// <summary>Runs the real game executable (the Desktop build next to the tests) as a child process.</summary>
public static partial class GameProcess
{
    public static string Dll => System.IO.Path.Combine(AppContext.BaseDirectory, "Zephran.Desktop.dll");

    public static GameRun Run(IEnumerable<string> args, IDictionary<string, string>? env = null, bool withDisplay = true, int timeoutSeconds = 90) =>
        Run(args, env, withDisplay ? VirtualDisplay.Display : null, null, timeoutSeconds);

    /// <summary>Runs the game on a given display (null for none); <paramref name="whileRunning"/> runs beside it.</summary>
    /// <param name="runAs">A user id to run the game as (through setpriv), for cases only an unprivileged player meets.</param>
    /// <param name="drive">Runs beside the game with its process id, for a run that ends only when it is stopped (<see cref="Stop"/>).</param>
    public static GameRun Run(IEnumerable<string> args, IDictionary<string, string>? env, string? display, Action? whileRunning, int timeoutSeconds = 90,
        string? runAs = null, Action<int>? drive = null)
    {
        var psi = new ProcessStartInfo(runAs is null ? "dotnet" : "/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runAs is not null)
        {
            foreach (string a in new[] { "--reuid=" + runAs, "--regid=" + runAs, "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(Dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        if (env is not null)
            foreach ((string k, string v) in env) psi.Environment[k] = v;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Task? side = whileRunning is null ? null : Task.Run(whileRunning);
        Task? driver = drive is null ? null : Task.Run(() => drive(p.Id));
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        side?.GetAwaiter().GetResult();
        driver?.GetAwaiter().GetResult();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Asks the game to close as the window's close button would (SIGTERM).</summary>
    public static void Stop(int pid) => _ = Kill(pid, 15);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>A fresh folder under the temp directory, removed by the caller's using.</summary>
    public static TempFolder NewTempFolder() => new();
}

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // A child that still holds a file; the temp cleaner will get it.
        }
    }
}
