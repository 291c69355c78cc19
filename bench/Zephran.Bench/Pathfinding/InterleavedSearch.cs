using System.Diagnostics;
using Zephran.Game.Pathfinding;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// The search ratios measured so that a busy machine cannot tilt them: the game's search and the list scan take
/// turns in short rounds in one process, and each keeps its best round. A load that comes and goes then slows both
/// alike, where separate benchmark processes minutes apart may meet different loads. A round of pairs asks every one
/// of 512 or 4,096 distinct pairs once, in the same order for both.
/// </summary>
public static class InterleavedSearch
{
    public static void Run(TextWriter output, double seconds = 12, double warmup = 4)
    {
        using var board = new SearchBoard();
        PathRequest[] few = board.Pairs(512), many = board.Pairs(4096);
        board.CheckAllAgree(many);
        PathRequest corner = board.Corner;
        double[] best = [double.MaxValue, double.MaxValue, double.MaxValue, double.MaxValue, double.MaxValue, double.MaxValue];
        int rounds = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double gc = Time(() => board.RunGame(corner), 200);
            double rc = Time(() => board.Reference.FindPath(corner.pathStart, corner.pathEnd), 200);
            double gf = Game(board, few), rf = Reference(board, few);
            double gm = Game(board, many), rm = Reference(board, many);
            if (clock.Elapsed.TotalSeconds < warmup) continue;
            rounds++;
            double[] now = [gc, rc, gf, rf, gm, rm];
            for (int i = 0; i < best.Length; i++) best[i] = Math.Min(best[i], now[i]);
        }
        output.WriteLine($"A* taking turns with the list scan (the same search over the same flat tables, its open set scanned), best of {rounds} rounds ({Machine.Load()}):");
        output.WriteLine($"  corner to corner    {best[0],7:0.00} µs vs {best[1],7:0.00} µs  {best[1] / best[0],5:0.00}× faster");
        output.WriteLine($"  512 random pairs    {best[2],7:0.00} µs vs {best[3],7:0.00} µs  {best[3] / best[2],5:0.00}× faster");
        output.WriteLine($"  4,096 random pairs  {best[4],7:0.00} µs vs {best[5],7:0.00} µs  {best[5] / best[4],5:0.00}× faster");
    }

    private static double Game(SearchBoard board, PathRequest[] pairs)
    {
        long t = Stopwatch.GetTimestamp();
        for (int k = 0; k < pairs.Length; k++) board.RunGame(pairs[k]);
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / pairs.Length;
    }

    private static double Reference(SearchBoard board, PathRequest[] pairs)
    {
        long t = Stopwatch.GetTimestamp();
        for (int k = 0; k < pairs.Length; k++) board.Reference.FindPath(pairs[k].pathStart, pairs[k].pathEnd);
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / pairs.Length;
    }

    private static double Time(Action a, int times)
    {
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < times; i++) a();
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / times;
    }
}
