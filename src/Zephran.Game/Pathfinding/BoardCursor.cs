using Zephran.Engine.Rendering;
using Zephran.Game.Board;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// The keyboard's pointer on the board: the arrow keys or WASD move it from cell to cell, in the direction the key
/// points on screen, and Enter sends the craft there (<see cref="BoardHover"/> shows the same route preview and
/// "Can't go there" as for the pointer, and gives the same order). It starts on the craft's cell, stays on the
/// board, and stands aside while a dialog is open (the keys then walk the dialog) and once the pointer moves.
/// Holding a key repeats the step.
/// </summary>
public sealed class BoardCursor : Component
{
    public const float FirstRepeat = 0.35f;
    public const float RepeatEvery = 0.11f;

    public Color cursorColor = new(1f, 0.84f, 0.29f, 0.95f);
    /// <summary>Cells from the board's centre the cursor may reach: the board and its border, as the pointer can.</summary>
    public int reach = HexGrid.BoardRadius;

    [NonSerialized] public bool Active;
    [NonSerialized] public Node? Cell;

    private static readonly Key[] leftKeys = { Key.Left, Key.A }, rightKeys = { Key.Right, Key.D }, upKeys = { Key.Up, Key.W }, downKeys = { Key.Down, Key.S };

    private HexGrid? grid;
    private Camera? gameCamera;
    private PlayerMovement? craft;
    private Vector2 heldDir;
    private float nextRepeat;
    private float columnX;

    public override void OnEnable() => Host.Current.UI.Focus.ArrowKeyOwners++;
    public override void OnDisable() => Host.Current.UI.Focus.ArrowKeyOwners--;

    public override void Start()
    {
        grid = FindFirstObjectByType<HexGrid>();
        gameCamera = Camera.main;
        craft = FindFirstObjectByType<PlayerMovement>();
    }

    /// <summary>Where the cursor's cell is on screen.</summary>
    public Vector2 ScreenPoint => Cell != null && gameCamera != null ? Flat(gameCamera.WorldToScreenPoint(Cell.worldPosition)) : Input.mousePosition;

    public override void Update()
    {
        // The player's own pointer moving takes the board back; a tap the game posted moves it and comes back.
        if (Host.Current.Input.PlayerMovedPointer) Active = false;
        if (grid == null || gameCamera == null || Host.Current.UI.TopModal is not null) return;

        Vector2 dir = Direction(edge: true);
        if (dir != Vector2.Zero)
        {
            heldDir = dir;
            nextRepeat = Time.unscaledTime + FirstRepeat;
            Step(dir);
        }
        else
        {
            Vector2 held = Direction(edge: false);
            if (held == Vector2.Zero || held != heldDir) heldDir = Vector2.Zero;
            else if (Time.unscaledTime >= nextRepeat)
            {
                nextRepeat = Time.unscaledTime + RepeatEvery;
                Step(held);
            }
        }
        if (Active && Cell != null)
        {
            Vector3 at = Cell.worldPosition;
            WorldMarks.Ring(new Vector3(at.X, 0.3f, at.Z), 0.46f, cursorColor, 0.09f);
        }
    }

    private static Vector2 Direction(bool edge)
    {
        if (Any(leftKeys, edge)) return new Vector2(-1, 0);
        if (Any(rightKeys, edge)) return new Vector2(1, 0);
        if (Any(upKeys, edge)) return new Vector2(0, -1);
        if (Any(downKeys, edge)) return new Vector2(0, 1);
        return Vector2.Zero;
    }

    private static bool Any(Key[] keys, bool edge)
    {
        foreach (Key k in keys)
            if (edge ? Input.GetKeyDown(k) : Input.GetKey(k)) return true;
        return false;
    }

    private void Step(Vector2 dir)
    {
        if (grid == null || gameCamera == null) return;
        if (!Active || Cell == null)
        {
            // The first key shows the cursor where the craft is; the next ones move it.
            Active = true;
            Cell = grid.GetNodeFromWorldPoint(craft != null ? craft.transform.position : Vector3.Zero);
            columnX = ScreenPoint.X;
            return;
        }
        Vector2 from = ScreenPoint;
        Node? best = null;
        float bestScore = float.NegativeInfinity;
        int cx = grid.GridSizeX / 2, cy = grid.GridSizeY / 2;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == dy) continue; // (-1,-1) and (1,1) are not neighbours on this grid; (0,0) is the cell itself
                int x = Cell.gridX + dx, y = Cell.gridY + dy;
                if (x < 0 || y < 0 || x >= grid.GridSizeX || y >= grid.GridSizeY) continue;
                if (HexRings.Distance(x - cx, y - cy) > reach) continue;
                Node n = grid.NodeAt(x, y);
                Vector2 d = Flat(gameCamera.WorldToScreenPoint(n.worldPosition)) - from;
                float length = d.Length();
                if (length < 1e-3f) continue;
                float along = Vector2.Dot(d / length, dir);
                if (along < 0.3f) continue;
                // Up and down have two cells equally that way: keep to the column the cursor came down, so a run of
                // presses goes straight instead of drifting to one side.
                float score = along - (dir.Y != 0 ? MathF.Abs(from.X + d.X - columnX) / MathF.Max(1f, length) * 0.5f : 0f);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = n;
                }
            }
        }
        if (best == null) return;
        Cell = best;
        if (dir.X != 0) columnX = ScreenPoint.X;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
