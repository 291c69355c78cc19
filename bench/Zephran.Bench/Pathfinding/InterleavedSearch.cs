using System.Diagnostics;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// The search ratios measured so that a busy machine cannot tilt them: the game's search and the list scan take
/// turns in short rounds in one process, and each keeps its best round. A load that comes and goes then slows both
/// alike, where separate benchmark processes minutes apart may meet different loads.
/// </summary>
public static class InterleavedSearch
{
    public static void Run(TextWriter output, double seconds = 12, double warmup = 4)
    {
        var b = new AStarBenchmarks();
        b.Setup();
        try
        {
            double gamePairs = double.MaxValue, refPairs = double.MaxValue, gameCorner = double.MaxValue, refCorner = double.MaxValue;
            int rounds = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                double gp = Time(() => b.GameRandomPairs(), 20) / 64;
                double rp = Time(() => b.ReferenceRandomPairs(), 20) / 64;
                double gc = Time(b.GameCornerToCorner, 200);
                double rc = Time(() => b.ReferenceCornerToCorner(), 200);
                if (clock.Elapsed.TotalSeconds < warmup) continue;
                rounds++;
                gamePairs = Math.Min(gamePairs, gp);
                refPairs = Math.Min(refPairs, rp);
                gameCorner = Math.Min(gameCorner, gc);
                refCorner = Math.Min(refCorner, rc);
            }
            output.WriteLine($"A* taking turns with the list scan, best of {rounds} rounds: corner to corner {gameCorner:0.00} µs vs {refCorner:0.00} µs ({refCorner / gameCorner:0.00}× faster); random pairs {gamePairs:0.00} µs vs {refPairs:0.00} µs ({refPairs / gamePairs:0.00}× faster)");
        }
        finally
        {
            b.Cleanup();
        }
    }

    private static double Time(Action a, int times)
    {
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < times; i++) a();
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds / times;
    }
}
