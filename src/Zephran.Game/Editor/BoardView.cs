using Zephran.Engine.Content;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Board;

namespace Zephran.Game.Editor;

/// <summary>
/// The board as the editor draws it: one hexagon per cell in its tile's colour (a dot on tiles that stand in the
/// way), the pieces as lettered discs, each spawner's route as a trail of dots, and a red rim on every cell the level
/// check finds fault with. Everything is made once; a redraw only sets colours, places and switches.
/// </summary>
public sealed class BoardView
{
    public const int MaxPieces = 96;
    public const int MaxRouteDots = 900;

    private static readonly Color[] RouteColours =
    {
        new(0.55f, 0.9f, 1f, 0.95f), new(1f, 0.62f, 0.9f, 0.95f), new(0.7f, 1f, 0.55f, 0.95f), new(1f, 0.8f, 0.45f, 0.95f),
        new(0.75f, 0.7f, 1f, 0.95f), new(0.5f, 1f, 0.85f, 0.95f),
    };

    private readonly Image[] cells = new Image[LevelText.CellCount];
    private readonly Image[] cellDots = new Image[LevelText.CellCount];
    private readonly (int Q, int R)[] cellOf = new (int, int)[LevelText.CellCount];
    private readonly bool[] faulty = new bool[LevelText.CellCount];
    private readonly GameObject[] pieceDiscs = new GameObject[MaxPieces];
    private readonly Image[] pieceImages = new Image[MaxPieces];
    private readonly Text[] pieceLetters = new Text[MaxPieces];
    private readonly Image[] routeDots = new Image[MaxRouteDots];
    private readonly Dictionary<string, (Color Top, Color Dot, bool Dotted)> looks = new(StringComparer.Ordinal);
    private int routeDotsShown;
    private int piecesShown;
    private int hovered = -1;

    public BoardView(Transform parent)
    {
        Root = EditorWidgets.Make("Board", parent);
        Background = EditorWidgets.Image(Root, new Color(0.02f, 0.04f, 0.08f, 0.55f), ImageShape.Rounded, raycast: true);
        Background.cornerRadius = 14;
        DesignedBoardLayout layout = DesignedBoardLayout.Instance;
        for (int row = 0; row < layout.RowCount; row++)
            for (int k = 0; k < layout.CellsInRow(row); k++)
            {
                (int q, int r) = layout.CellAt(row, k);
                int i = LevelText.CellIndex(q, r);
                cellOf[i] = (q, r);
                GameObject g = EditorWidgets.Make("Cell", Root.transform);
                cells[i] = EditorWidgets.Image(g, Color.gray, ImageShape.Hexagon);
                GameObject d = EditorWidgets.Make("Dot", g.transform);
                cellDots[i] = EditorWidgets.Image(d, Color.gray, ImageShape.Circle);
            }
        for (int i = 0; i < MaxRouteDots; i++)
        {
            GameObject g = EditorWidgets.Make("Route", Root.transform);
            routeDots[i] = EditorWidgets.Image(g, Color.white, ImageShape.Circle);
            g.SetActive(false);
        }
        for (int i = 0; i < MaxPieces; i++)
        {
            GameObject g = EditorWidgets.Make("Piece", Root.transform);
            pieceDiscs[i] = g;
            pieceImages[i] = EditorWidgets.Image(g, Color.white, ImageShape.Circle);
            pieceImages[i].outlineColor = new Color(0.03f, 0.05f, 0.1f, 0.9f);
            GameObject l = EditorWidgets.Make("Letter", g.transform);
            EditorWidgets.Fill(l);
            pieceLetters[i] = EditorWidgets.Text(l, "", 12, new Color(0.03f, 0.05f, 0.1f), TextAlignment.Center, bold: true);
            g.SetActive(false);
        }
    }

    public GameObject Root { get; }
    public Image Background { get; }

    /// <summary>Width of a cell across its flat sides, in canvas units, and the centre cell's place.</summary>
    public float CellWidth { get; private set; } = 20;
    public Vector2 Centre { get; private set; }

    public Vector2 CellPoint(float q, float r) => new(Centre.X + (q + r * 0.5f) * CellWidth, Centre.Y - r * CellWidth * 0.8660254f);

    /// <summary>The board cell under a canvas point, or false when the point is off the board.</summary>
    public bool CellAt(Vector2 canvasPoint, out int q, out int r)
    {
        float fr = (Centre.Y - canvasPoint.Y) / (CellWidth * 0.8660254f);
        float fq = (canvasPoint.X - Centre.X) / CellWidth - fr * 0.5f;
        // Round in cube coordinates, so the nearest centre wins on every side of a hexagon.
        float fs = -fq - fr;
        int rq = (int)MathF.Round(fq), rr = (int)MathF.Round(fr), rs = (int)MathF.Round(fs);
        float dq = MathF.Abs(rq - fq), dr = MathF.Abs(rr - fr), ds = MathF.Abs(rs - fs);
        if (dq > dr && dq > ds) rq = -rr - rs;
        else if (dr > ds) rr = -rq - rs;
        q = rq;
        r = rr;
        return LevelText.OnBoard(q, r);
    }

    /// <summary>Fits the board into the rectangle (canvas units).</summary>
    public void Layout(float x, float y, float w, float h)
    {
        EditorWidgets.Place(Root, x, y, w, h);
        float pad = 8;
        // 21 cells across the middle row, 21 rows at 0.866 of a cell apart plus the last row's tips.
        CellWidth = MathF.Min((w - 2 * pad) / 21f, (h - 2 * pad) / (20 * 0.8660254f + 1.1547f));
        Centre = new Vector2(w / 2, h / 2);
        float size = CellWidth * 1.1547f * 0.97f;
        for (int i = 0; i < cells.Length; i++)
        {
            Vector2 c = CellPoint(cellOf[i].Q, cellOf[i].R);
            EditorWidgets.Place(cells[i].gameObject, c.X - size / 2, c.Y - size / 2, size, size);
            float d = size * 0.42f;
            EditorWidgets.Place(cellDots[i].gameObject, (size - d) / 2, (size - d) / 2, d, d);
        }
    }

    /// <summary>How a tile kind looks: its top's colour, and a dot in the colour of what stands on it when it is a
    /// tile the grid blocks (rocks, water).</summary>
    public (Color Top, Color Dot, bool Dotted) LookOf(ContentLibrary library, string? template)
    {
        if (template is null) return (new Color(0.2f, 0.22f, 0.26f), Color.clear, false);
        if (looks.TryGetValue(template, out var known)) return known;
        var look = (Top: new Color(0.3f, 0.32f, 0.36f), Dot: Color.clear, Dotted: false);
        try
        {
            GameObject t = library.GetTemplate(template);
            if (t.GetComponent<ModelRenderer>() is ModelRenderer top) look.Top = top.color;
            // Only tiles the grid blocks carry the dot, in the colour of what stands on them (a boulder's grey).
            if (t.layer == library.LayerByName("Unwalkable"))
            {
                look.Dot = Color.Lerp(look.Top, Color.black, 0.45f);
                look.Dotted = true;
                foreach (Transform c in t.transform.Children)
                    if (c.gameObject.GetComponent<ModelRenderer>() is ModelRenderer m)
                    {
                        look.Dot = m.color;
                        break;
                    }
            }
        }
        catch (ContentException)
        {
            // A tile kind whose template is missing shows grey; the level check names the mistake.
        }
        looks[template] = look;
        return look;
    }

    /// <summary>Colours every cell by its tile kind and rims the faulty ones.</summary>
    public void ShowTiles(ContentLibrary library, LevelText level, IReadOnlyList<DraftProblem>? problems)
    {
        Array.Clear(faulty);
        if (problems is not null)
            foreach (DraftProblem p in problems)
                if (p.HasCell && LevelText.OnBoard(p.Q, p.R)) faulty[LevelText.CellIndex(p.Q, p.R)] = true;
        for (int i = 0; i < cells.Length; i++)
        {
            (int q, int r) = cellOf[i];
            (Color top, Color dot, bool dotted) = level.HasDrawnBoard
                ? LookOf(library, level.TemplateOf(level.TerrainAt(q, r)))
                : (new Color(0.55f, 0.42f, 0.3f), Color.clear, false);
            cells[i].color = top;
            cellDots[i].color = dot;
            if (cellDots[i].gameObject.activeSelf != dotted) cellDots[i].gameObject.SetActive(dotted);
            Rim(i);
        }
    }

    private void Rim(int i)
    {
        Image c = cells[i];
        if (faulty[i])
        {
            c.outlineColor = EditorWidgets.Danger;
            c.outlineWidth = 3;
        }
        else if (i == hovered)
        {
            c.outlineColor = EditorWidgets.Gold;
            c.outlineWidth = 2.5f;
        }
        else c.outlineWidth = 0;
    }

    /// <summary>Rims the cell under the pointer or the keyboard's cursor (no cell: -1 for q).</summary>
    public void Hover(bool on, int q, int r)
    {
        int i = on && LevelText.OnBoard(q, r) ? LevelText.CellIndex(q, r) : -1;
        if (i == hovered) return;
        int was = hovered;
        hovered = i;
        if (was >= 0) Rim(was);
        if (i >= 0) Rim(i);
    }

    public void ShowPieces(LevelText level, int selectedEntry)
    {
        piecesShown = 0;
        float size = CellWidth * 0.8f;
        foreach (LevelPiece p in level.Pieces)
        {
            if (piecesShown >= MaxPieces || !LevelText.OnBoard(p.Q, p.R)) continue;
            int i = piecesShown++;
            GameObject g = pieceDiscs[i];
            // The craft docked in the Ship shares its cell: it is drawn smaller, below and to the right.
            bool shared = false;
            foreach (LevelPiece o in level.Pieces)
                if (o != p && o.Q == p.Q && o.R == p.R && o.ObjectIndex < p.ObjectIndex) shared = true;
            float s = shared ? size * 0.6f : size;
            Vector2 c = CellPoint(p.Q, p.R) + (shared ? new Vector2(size * 0.35f, size * 0.35f) : Vector2.Zero);
            EditorWidgets.Place(g, c.X - s / 2, c.Y - s / 2, s, s);
            pieceImages[i].color = ColourOf(p.Kind);
            pieceImages[i].outlineColor = p.ObjectIndex == selectedEntry ? Color.white : new Color(0.03f, 0.05f, 0.1f, 0.9f);
            pieceImages[i].outlineWidth = p.ObjectIndex == selectedEntry ? 3 : 1.5f;
            string letter = LetterOf(p);
            if (pieceLetters[i].text != letter) pieceLetters[i].text = letter;
            pieceLetters[i].fontSize = s * 0.62f;
            if (!g.activeSelf) g.SetActive(true);
        }
        for (int i = piecesShown; i < MaxPieces; i++)
            if (pieceDiscs[i].activeSelf) pieceDiscs[i].SetActive(false);
    }

    public static Color ColourOf(PieceKind kind) => kind switch
    {
        PieceKind.Ship => EditorWidgets.Gold,
        PieceKind.Craft => EditorWidgets.Accent,
        PieceKind.Spawner => new Color(0.78f, 0.45f, 1f),
        PieceKind.PickupPad => new Color(0.45f, 0.9f, 0.55f),
        PieceKind.Credits => new Color(1f, 0.85f, 0.35f),
        _ => new Color(0.7f, 0.72f, 0.76f),
    };

    private static string LetterOf(LevelPiece p) => p.Kind switch
    {
        PieceKind.Ship => "S",
        PieceKind.Craft => "Z",
        PieceKind.Spawner => p.Mark != '\0' ? p.Mark.ToString() : "E",
        PieceKind.PickupPad => "+",
        PieceKind.Credits => "¢",
        _ => "·",
    };

    /// <summary>Lays dots along each route, in the colour of its spawner's place among the spawners.</summary>
    public void ShowRoutes(IReadOnlyList<DraftRoute>? routes)
    {
        routeDotsShown = 0;
        if (routes is not null)
        {
            float gap = 0.42f;
            for (int k = 0; k < routes.Count; k++)
            {
                DraftRoute route = routes[k];
                if (!route.Reaches) continue;
                Color colour = RouteColours[k % RouteColours.Length];
                for (int s = 0; s + 1 < route.Points.Count; s++)
                {
                    (float q0, float r0) = BoardCoordinates(route.Points[s]);
                    (float q1, float r1) = BoardCoordinates(route.Points[s + 1]);
                    Vector2 a = CellPoint(q0, r0), b = CellPoint(q1, r1);
                    float length = Vector2.Distance(a, b) / CellWidth;
                    int n = Math.Max(1, (int)(length / gap));
                    for (int j = 0; j < n && routeDotsShown < MaxRouteDots; j++) Dot(Vector2.Lerp(a, b, j / (float)n), colour);
                }
            }
        }
        for (int i = routeDotsShown; i < MaxRouteDots; i++)
            if (routeDots[i].gameObject.activeSelf) routeDots[i].gameObject.SetActive(false);
    }

    private void Dot(Vector2 at, Color colour)
    {
        Image d = routeDots[routeDotsShown++];
        float s = MathF.Max(3f, CellWidth * 0.22f);
        EditorWidgets.Place(d.gameObject, at.X - s / 2, at.Y - s / 2, s, s);
        d.color = colour;
        if (!d.gameObject.activeSelf) d.gameObject.SetActive(true);
    }

    /// <summary>Fractional [q, r] of a point on the board plane: the inverse of the grid's cell placement.</summary>
    public static (float Q, float R) BoardCoordinates(Vector3 world)
    {
        Vector3 origin = DesignedBoardLayout.Instance.WorldPosition(0, 0);
        float r = (world.Z - origin.Z) / StaticVariables.yOffset;
        float q = (world.X - origin.X) / StaticVariables.xOffset - r * 0.5f;
        return (q, r);
    }

    public int RouteDotsShown => routeDotsShown;
}
