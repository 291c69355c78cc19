/*
 * Runs the chosen benchmark groups, folds their results into a table of median nanoseconds and
 * allocated bytes, and prints ratios and times from it. The interleaved search, frame and
 * first-load measurements then run in turn and write to the same output. Table keys are built from
 * benchmark method names, so renaming a method drops its figures from the summary silently.
 */
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zephran.Bench.Content;
using Zephran.Bench.Frame;

namespace Zephran.Bench;

/// <summary>
/// The performance report in one run: the search, frame and load benchmarks (short job unless other options are
/// given), then the ratios that matter read off their results, the frame-time minute and the fresh-process load.
/// </summary>
public static class Report
{
    public static void Run(string[] extra, TextWriter output)
    {
        // Options in extra replace the short job instead of adding to it.
        string[] args = ["--filter", "*AStarBenchmarks*", "*AStarPairBenchmarks*", "*FrameBenchmarks*", "*SceneLoadBenchmarks*", .. (extra.Length == 0 ? ["--job", "short"] : extra)];
        Summary[] summaries = BenchmarkSwitcher.FromAssembly(typeof(Report).Assembly).Run(args).ToArray();
        var rows = new Dictionary<string, (double Ns, long Bytes)>();
        foreach (Summary s in summaries)
            foreach (BenchmarkReport r in s.Reports)
            {
                // A benchmark that produced no measurements has no statistics, so it gets no row.
                if (r.ResultStatistics is null) continue;
                string key = r.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                string param = r.BenchmarkCase.Parameters.DisplayInfo.Trim('[', ']');
                // A parameter text of [Pairs=512] has lost its brackets by now, giving keys such
                // as "GameRandomPairs Pairs=512", the form looked up below.
                if (param.Length > 0) key += " " + param;
                rows[key] = (r.ResultStatistics.Median, r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? -1);
            }

        output.WriteLine();
        output.WriteLine($"Summary ({Machine.Load()} at the end of the benchmarks):");
        foreach ((string pair, int count) in new[] { ("CornerToCorner", 1), ("RandomPairs Pairs=512", 512), ("RandomPairs Pairs=4096", 4096) })
        {
            if (!rows.TryGetValue("Game" + pair, out var game)) continue;
            // One benchmark operation covers count searches: 5,120,000 ns over 512 pairs prints as
            // 10.00 µs. The byte division is integral and drops the remainder.
            string line = $"A* {pair}: game {game.Ns / count / 1000:0.00} µs, {game.Bytes / count} B per search";
            // The count cancels out of this ratio; above 1 the game's search is the faster.
            if (rows.TryGetValue("Reference" + pair, out var refr)) line += $"; {refr.Ns / game.Ns:0.00}× faster than the list scan";
            if (rows.TryGetValue("QuikGraph" + pair, out var quik)) line += $"; {quik.Ns / game.Ns:0.00}× faster than QuikGraph";
            output.WriteLine(line);
        }
        foreach ((string key, var v) in rows)
            if (key.StartsWith("OneFrame", StringComparison.Ordinal) || key.StartsWith("Load", StringComparison.Ordinal) || key.StartsWith("Open", StringComparison.Ordinal))
                output.WriteLine($"{key}: {v.Ns / 1e6:0.000} ms, {v.Bytes} B");

        Pathfinding.InterleavedSearch.Run(output);

        output.WriteLine();
        FrameReport.Run(output);
        output.WriteLine();
        FirstLoad.Report("02 Level_03", 5, output);
    }
}
