using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Zephran.Game.Pathfinding;

namespace Zephran.Bench.Pathfinding;

/// <summary>One search corner to corner on the first level's real grid: the game's heap-based search beside the same
/// search with a list-scanned open set and beside QuikGraph's A* on the same graph.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AStarBenchmarks
{
    private SearchBoard board = null!;
    private PathRequest corner;

    [GlobalSetup]
    public void Setup()
    {
        board = new SearchBoard();
        corner = board.Corner;
        board.CheckAllAgree([]);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    [BenchmarkCategory("Corner to corner"), Benchmark(Baseline = true)]
    public float ReferenceCornerToCorner() => board.Reference.FindPath(corner.pathStart, corner.pathEnd);

    [BenchmarkCategory("Corner to corner"), Benchmark]
    public void GameCornerToCorner() => board.RunGame(corner);

    [BenchmarkCategory("Corner to corner"), Benchmark]
    public float QuikGraphCornerToCorner() => board.Quik.FindPath(corner.pathStart, corner.pathEnd);
}

/// <summary>Searches between random pairs of walkable cells, every pair distinct and each asked once per operation:
/// with thousands of questions no search meets the same few again while their cells are still in cache.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class AStarPairBenchmarks
{
    private SearchBoard board = null!;
    private PathRequest[] pairs = null!;

    [Params(512, 4096)]
    public int Pairs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        board = new SearchBoard();
        pairs = board.Pairs(Pairs);
        board.CheckAllAgree(pairs);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    // Each benchmark is one pass over all the pairs; the report divides by the count.
    [BenchmarkCategory("Random pairs"), Benchmark(Baseline = true)]
    public float ReferenceRandomPairs()
    {
        float sum = 0;
        foreach (PathRequest r in pairs) sum += board.Reference.FindPath(r.pathStart, r.pathEnd);
        return sum;
    }

    [BenchmarkCategory("Random pairs"), Benchmark]
    public float QuikGraphRandomPairs()
    {
        float sum = 0;
        foreach (PathRequest r in pairs) sum += board.Quik.FindPath(r.pathStart, r.pathEnd);
        return sum;
    }

    [BenchmarkCategory("Random pairs"), Benchmark]
    public void GameRandomPairs()
    {
        for (int k = 0; k < pairs.Length; k++) board.RunGame(pairs[k]);
    }
}
