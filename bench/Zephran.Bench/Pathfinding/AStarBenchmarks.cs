using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using AStar = Zephran.Game.Pathfinding.Pathfinding;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// One search on the first level's real grid (tiles, rocks, water and mud as they ship): the game's heap-based search
/// beside the list-scan reference and beside QuikGraph's A* on the same graph, corner to corner and over a fixed set
/// of random walkable pairs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AStarBenchmarks
{
    private const int PairCount = 64;

    private HeadlessHost host = null!;
    private AStar search = null!;
    private ReferenceAStar reference = null!;
    private QuikGraphAStar quik = null!;
    private PathRequest cornerRequest;
    private PathRequest[] pairRequests = null!;
    // The game's search counts from whatever its start node last held. Over the millions of searches of a benchmark
    // run that sum grows until float rounding ties every step, which no level lives long enough to see; so each
    // search here starts from zero, as the other two do.
    private Node cornerStart = null!;
    private Node[] pairStarts = null!;
    private readonly Action<PathResult> ignore = _ => { };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(GameContent.Open());
        host.LoadScene("02 Level_01");
        host.Step();
        HexGrid grid = host.Get<HexGrid>("Grid");
        search = host.Get<AStar>("Grid");
        reference = new ReferenceAStar(grid);
        quik = new QuikGraphAStar(grid);

        // The designed board's left and right corners, ten rings out from the Ship.
        cornerRequest = Request(grid, (1, 11), (21, 11));

        var walkable = new List<(int X, int Y)>();
        for (int x = 0; x < 23; x++)
            for (int y = 0; y < 23; y++)
                if (grid.NodeAt(x, y).walkable && HexDistance(x - 11, y - 11) <= 10) walkable.Add((x, y));
        uint seed = 2463534242;
        (int, int) Pick()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return walkable[(int)(seed % (uint)walkable.Count)];
        }
        pairRequests = new PathRequest[PairCount];
        for (int k = 0; k < PairCount; k++)
        {
            (int X, int Y) a = Pick(), b = Pick();
            pairRequests[k] = Request(grid, a, b);
        }

        cornerStart = grid.GetNodeFromWorldPoint(cornerRequest.pathStart);
        pairStarts = pairRequests.Select(r => grid.GetNodeFromWorldPoint(r.pathStart)).ToArray();
        CheckAllAgree(grid);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [BenchmarkCategory("Corner to corner"), Benchmark(Baseline = true)]
    public float ReferenceCornerToCorner() => reference.FindPath(cornerRequest.pathStart, cornerRequest.pathEnd);

    [BenchmarkCategory("Corner to corner"), Benchmark]
    public void GameCornerToCorner()
    {
        cornerStart.gCost = 0f;
        search.FindPath(cornerRequest, ignore, false);
    }

    [BenchmarkCategory("Corner to corner"), Benchmark]
    public float QuikGraphCornerToCorner() => quik.FindPath(cornerRequest.pathStart, cornerRequest.pathEnd);

    [BenchmarkCategory("Random pairs"), Benchmark(Baseline = true, OperationsPerInvoke = PairCount)]
    public float ReferenceRandomPairs()
    {
        float sum = 0;
        foreach (PathRequest r in pairRequests) sum += reference.FindPath(r.pathStart, r.pathEnd);
        return sum;
    }

    [BenchmarkCategory("Random pairs"), Benchmark(OperationsPerInvoke = PairCount)]
    public float QuikGraphRandomPairs()
    {
        float sum = 0;
        foreach (PathRequest r in pairRequests) sum += quik.FindPath(r.pathStart, r.pathEnd);
        return sum;
    }

    [BenchmarkCategory("Random pairs"), Benchmark(OperationsPerInvoke = PairCount)]
    public void GameRandomPairs()
    {
        for (int k = 0; k < pairRequests.Length; k++)
        {
            pairStarts[k].gCost = 0f;
            search.FindPath(pairRequests[k], ignore, false);
        }
    }

    private static PathRequest Request(HexGrid grid, (int X, int Y) from, (int X, int Y) to) =>
        new(grid.NodeAt(from.X, from.Y).worldPosition, grid.NodeAt(to.X, to.Y).worldPosition, (_, _) => { });

    private static int HexDistance(int di, int dj) => Math.Max(Math.Abs(di), Math.Max(Math.Abs(dj), Math.Abs(di + dj)));

    // All three searches must find routes of the same cost, or the comparison means nothing.
    private void CheckAllAgree(HexGrid grid)
    {
        for (int k = -1; k < PairCount; k++)
        {
            PathRequest r = k < 0 ? cornerRequest : pairRequests[k];
            bool ok = false;
            search.FindPath(r, res => ok = res.success, false);
            Node start = grid.GetNodeFromWorldPoint(r.pathStart), target = grid.GetNodeFromWorldPoint(r.pathEnd);
            float gameCost = ok ? target.gCost - start.gCost : -1f;
            if (start == target) gameCost = 0f;
            float referenceCost = reference.FindPath(r.pathStart, r.pathEnd);
            float quikCost = quik.FindPath(r.pathStart, r.pathEnd);
            if (MathF.Abs(gameCost - referenceCost) > 1e-3f || MathF.Abs(quikCost - referenceCost) > 1e-3f)
                throw new InvalidOperationException($"The searches disagree from {start} to {target}: {gameCost} (game), {referenceCost} (list scan), {quikCost} (QuikGraph).");
        }
    }
}
