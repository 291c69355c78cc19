using Zephran.Engine.Hosting;
using Zephran.Game;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using AStar = Zephran.Game.Pathfinding.Pathfinding;

namespace Zephran.Bench.Pathfinding;

/// <summary>
/// The first level's real grid (tiles, rocks, water and mud as they ship) with the three searches set up on it, and
/// the questions they are asked: corner to corner, and pairs of walkable cells drawn at random, every pair distinct,
/// so that no search can lean on caches warmed by the same few questions asked over and over.
/// </summary>
public sealed class SearchBoard : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RouteBuffers routes = new();
    private readonly Action<PathResult> hand;

    public SearchBoard()
    {
        // A mover hands its last route back when the next arrives; so does this, at once.
        hand = result => routes.Release(result.path);
        host = new HeadlessHost(GameContent.Open());
        host.LoadScene("02 Level_01");
        host.Step();
        Grid = host.Get<HexGrid>("Grid");
        Game = host.Get<AStar>("Grid");
        Reference = new ReferenceAStar(Grid);
        Quik = new QuikGraphAStar(Grid);
        // The designed board's left and right corners, ten rings out from the Ship.
        Corner = Request(Grid.NodeAt(1, 11), Grid.NodeAt(21, 11));
    }

    public HexGrid Grid { get; }
    public AStar Game { get; }
    public ReferenceAStar Reference { get; }
    public QuikGraphAStar Quik { get; }
    public PathRequest Corner { get; }

    /// <summary><paramref name="count"/> distinct pairs of distinct walkable cells on the designed board.</summary>
    public PathRequest[] Pairs(int count)
    {
        var walkable = new List<Node>();
        for (int x = 0; x < Grid.GridSizeX; x++)
            for (int y = 0; y < Grid.GridSizeY; y++)
                if (Grid.NodeAt(x, y).walkable && HexDistance(x - 11, y - 11) <= 10) walkable.Add(Grid.NodeAt(x, y));
        if ((long)walkable.Count * (walkable.Count - 1) < count) throw new InvalidOperationException($"The board has fewer than {count} distinct pairs.");
        uint seed = 2463534242;
        var seen = new HashSet<(int, int)>();
        var pairs = new PathRequest[count];
        for (int k = 0; k < count;)
        {
            int a = (int)(Next(ref seed) % (uint)walkable.Count), b = (int)(Next(ref seed) % (uint)walkable.Count);
            if (a == b || !seen.Add((a, b))) continue;
            pairs[k++] = Request(walkable[a], walkable[b]);
        }
        return pairs;
    }

    /// <summary>The game's search as a mover asks it, its answer in a reused route array as a mover's is. The start's
    /// cost is set to zero first: the game's search counts from whatever its start last held, and over the millions
    /// of searches of a benchmark run that sum grows until float rounding ties every step, which no level lives long
    /// enough to see; the other two searches start from zero as well.</summary>
    public void RunGame(in PathRequest r)
    {
        Grid.GetNodeFromWorldPoint(r.pathStart).gCost = 0f;
        Game.FindPath(r, hand, false);
    }

    // All three searches must find routes of the same cost, or the comparison means nothing.
    public void CheckAllAgree(PathRequest[] pairs)
    {
        for (int k = -1; k < pairs.Length; k++)
        {
            PathRequest r = k < 0 ? Corner : pairs[k];
            Node start = Grid.GetNodeFromWorldPoint(r.pathStart), target = Grid.GetNodeFromWorldPoint(r.pathEnd);
            bool ok = false;
            start.gCost = 0f;
            Game.FindPath(r, res =>
            {
                ok = res.success;
                routes.Release(res.path);
            }, false);
            float gameCost = ok ? target.gCost : -1f;
            float referenceCost = Reference.FindPath(r.pathStart, r.pathEnd);
            float quikCost = Quik.FindPath(r.pathStart, r.pathEnd);
            if (MathF.Abs(gameCost - referenceCost) > 1e-3f || MathF.Abs(quikCost - referenceCost) > 1e-3f)
                throw new InvalidOperationException($"The searches disagree from {start} to {target}: {gameCost} (game), {referenceCost} (list scan), {quikCost} (QuikGraph).");
        }
    }

    private PathRequest Request(Node from, Node to) =>
        new(from.worldPosition, to.worldPosition, (_, _) => { }) { buffers = routes };

    private static int HexDistance(int di, int dj) => Math.Max(Math.Abs(di), Math.Max(Math.Abs(dj), Math.Abs(di + dj)));

    private static uint Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }

    public void Dispose() => host.Dispose();
}
