using System.Diagnostics;
using System.Globalization;
using Zephran.Engine.Hosting;
using Zephran.Game;

namespace Zephran.Bench.Content;

/// <summary>
/// A scene's first load in a fresh process, as a player meets it: opening the content folder, building the scene,
/// waking it and running its first frame, with everything still cold (files, parsing, JIT). Each sample is its own
/// process, started from this one.
/// </summary>
public static class FirstLoad
{
    public const string Option = "--first-load";

    /// <summary>Runs in the child: measures one load and prints the milliseconds.</summary>
    public static void Child(string scene, TextWriter output)
    {
        TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long t = Stopwatch.GetTimestamp();
        using var host = new HeadlessHost(GameContent.Open());
        double open = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        host.LoadScene(scene);
        double load = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        host.Step();
        double all = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        // Processor time as well as the clock's: on a busy machine the clock also counts the waits for a core.
        output.WriteLine(FormattableString.Invariant($"open {open:0.0}, load {load - open:0.0}, first frame {all - load:0.0}; processor time {cpu:0.0} ms on all threads"));
        output.WriteLine(all.ToString("0.0", CultureInfo.InvariantCulture));
    }

    public static void Report(string scene, int samples, TextWriter output)
    {
        var times = new List<double>();
        for (int i = 0; i < samples; i++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet Zephran.Bench.dll" the process is dotnet itself and needs the assembly first.
            if (System.IO.Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(FirstLoad).Assembly.Location);
            start.ArgumentList.Add(Option);
            start.ArgumentList.Add(scene);
            using Process p = Process.Start(start)!;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string last = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
            if (double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) times.Add(ms);
        }
        times.Sort();
        string median = times.Count == 0 ? "n/a" : $"{times[times.Count / 2]:0.0} ms";
        output.WriteLine($"First load of \"{scene}\" in a fresh process, median of {times.Count}: {median} (samples: {string.Join(", ", times.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))})");
    }
}
