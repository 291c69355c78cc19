/*
 * Chooses one run mode from the first argument and the argument count, runs it and returns. A
 * command line that no test accepts, an empty one included, goes unchanged to BenchmarkDotNet's
 * switcher at the end.
 */
using BenchmarkDotNet.Running;
using Zephran.Bench;
using Zephran.Bench.Content;

if (args.Length is 2 or 3 && args[0] == FirstLoad.Option)
{
    FirstLoad.Child(args[1], args.Length == 3 ? args[2] : null, Console.Out);
    return;
}
if (args.Length == 2 && args[0] == Zephran.Bench.Frame.FrameReport.ColdOption)
{
    Zephran.Bench.Frame.FrameReport.ColdChild(args[1], Console.Out);
    return;
}
if (args.Length == 2 && args[0] == Zephran.Bench.Frame.FrameReport.WarmOption)
{
    Zephran.Bench.Frame.FrameReport.WarmRow(args[1], Console.Out);
    return;
}
if (args.Length == 1 && args[0] == "frames")
{
    Zephran.Bench.Frame.FrameReport.Run(Console.Out);
    FirstLoad.Report("02 Level_03", 5, Console.Out);
    return;
}
if (args.Length > 1 && args[0] == "frames")
{
    // A bare "frames" was taken above, so the slice holds at least one argument.
    Zephran.Bench.Frame.FrameReport.Run(Console.Out, args[1..]);
    return;
}
if (args.Length == 3 && args[0] == "alloc")
{
    // Any third word but "churn" or "taps" leaves both flags false, and a second that is not an
    // integer throws.
    Zephran.Bench.Frame.AllocationSampler.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2] == "churn", args[2] == "taps", Console.Out);
    return;
}
if (args.Length == 1 && args[0] == "astar")
{
    Zephran.Bench.Pathfinding.InterleavedSearch.Run(Console.Out);
    return;
}
if (args.Length >= 1 && args[0] == "report")
{
    Report.Run(args[1..], Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Report).Assembly).Run(args);
