using Zephran.Game.Board;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// A* over the hex grid. A search runs to its end inside <see cref="FindPath"/> and answers through the callback
/// before returning. The working costs live in the grid's nodes and are not reset between searches: a search only
/// overwrites the nodes it reaches, and costs are counted from whatever the start node last held.
/// </summary>
public sealed class Pathfinding : Component
{
    private HexGrid grid;

    public override void Awake()
    {
        grid = GetComponent<HexGrid>()!;
    }

    public void FindPath(PathRequest request, Action<PathResult> callback, bool ignoreUnwalkable)
    {
        Vector3[] waypoints = Array.Empty<Vector3>();
        bool pathSuccess = false;

        Node startNode = grid.GetNodeFromWorldPoint(request.pathStart);
        Node targetNode = grid.GetNodeFromWorldPoint(request.pathEnd);

        if (ignoreUnwalkable || (startNode.walkable && targetNode.walkable))
        {
            var openSet = new Heap<Node>(grid.MaxSize);
            // Node keeps reference equality, so this set is keyed by identity.
            var closedSet = new HashSet<Node>();
            openSet.Add(startNode);

            while (openSet.Count > 0)
            {
                Node currentNode = openSet.RemoveFirst();
                closedSet.Add(currentNode);

                if (currentNode == targetNode)
                {
                    pathSuccess = true;
                    break;
                }

                foreach (Node neighbour in grid.GetNeighbours(currentNode))
                {
                    if ((!ignoreUnwalkable && !neighbour.walkable) || closedSet.Contains(neighbour)) continue;

                    float newMovementCostToNeighbour = currentNode.gCost + GetDistance(currentNode, neighbour) + neighbour.movementPenalty;
                    bool inOpenSet = openSet.Contains(neighbour);
                    if (newMovementCostToNeighbour < neighbour.gCost || !inOpenSet)
                    {
                        neighbour.gCost = newMovementCostToNeighbour;
                        neighbour.hCost = GetDistance(neighbour, targetNode);
                        neighbour.parent = currentNode;

                        if (!inOpenSet) openSet.Add(neighbour);
                        else openSet.UpdateItem(neighbour);
                    }
                }
            }
        }

        if (pathSuccess) waypoints = RetracePath(startNode, targetNode);
        callback(new PathResult(waypoints, pathSuccess, request.callback));
    }

    private static Vector3[] RetracePath(Node startNode, Node endNode)
    {
        var path = new List<Node>();
        Node currentNode = endNode;
        while (currentNode != startNode)
        {
            path.Add(currentNode);
            currentNode = currentNode.parent!;
        }
        path.Add(startNode);
        Vector3[] waypoints = SimplifyPath(path);
        Array.Reverse(waypoints);
        return waypoints;
    }

    /// <summary>Keeps only the cells where the route changes direction (walking from the target back to the start),
    /// so a straight run becomes its far end.</summary>
    private static Vector3[] SimplifyPath(List<Node> path)
    {
        var waypoints = new List<Vector3>();
        Vector2 directionOld = Vector2.Zero;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 directionNew = new(path[i - 1].gridX - path[i].gridX, path[i - 1].gridY - path[i].gridY);
            if (directionNew != directionOld) waypoints.Add(path[i - 1].worldPosition);
            directionOld = directionNew;
        }
        return waypoints.ToArray();
    }

    /// <summary>Step cost and heuristic alike. Not the world distance: a step along a row costs 0.5 and one across
    /// rows 1 or about 1.118, which makes routes prefer running along rows.</summary>
    private static float GetDistance(Node nodeA, Node nodeB)
    {
        int dstX = Math.Abs(nodeA.gridX - nodeB.gridX);
        int dstY = Math.Abs(nodeA.gridY - nodeB.gridY);
        float halfX = dstX * 0.5f;
        return MathF.Sqrt(halfX * halfX + (float)dstY * dstY);
    }
}
