using System.Globalization;
using System.Text;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Flow;

namespace Zephran.Game.UI;

/// <summary>
/// The details view of the victory and defeat dialogs: the level's figures (<see cref="LevelDebrief"/>) as lines of
/// text beside a map of the board, where each cell glows by how much of the damage done to the Ship came along it.
/// The map's cells are made once, from <see cref="cellPrototype"/>, the first time the view opens.
/// </summary>
public sealed class DebriefPanel : Component
{
    public GameObject? panel;
    public Text[] lines = Array.Empty<Text>();
    public RectTransform? heatMap;
    public GameObject? cellPrototype;
    public LevelDebrief? debrief;
    public Color groundColor = new(0.16f, 0.21f, 0.28f, 1f);
    public Color blockedColor = new(0.08f, 0.1f, 0.14f, 1f);
    public Color coolColor = new(1f, 0.85f, 0.2f, 1f);
    public Color hotColor = new(1f, 0.18f, 0.12f, 1f);
    public Color shipColor = new(0.5f, 0.85f, 1f, 1f);

    private Image[]? cells;
    private Node?[]? nodes;

    public void Toggle()
    {
        if (panel == null) return;
        if (panel.activeSelf) Close();
        else Show();
    }

    public void Close()
    {
        if (panel != null) panel.SetActive(false);
    }

    public void Show()
    {
        if (panel == null) return;
        panel.SetActive(true);
        FillLines();
        PaintMap();
    }

    private void FillLines()
    {
        var say = new List<string>();
        if (debrief == null)
        {
            say.Add("No figures were kept for this level.");
        }
        else
        {
            TimeManager? clock = FindFirstObjectByType<TimeManager>();
            if (clock != null) say.Add("Time: " + TimeManager.Format(clock.minutes, clock.seconds));
            say.Add(string.Format(CultureInfo.InvariantCulture, "Enemies destroyed: {0}", debrief.Destroyed));
            var kinds = new List<KeyValuePair<string, int>>(debrief.destroyedByKind);
            kinds.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
            AddJoined(say, kinds.ConvertAll(k => $"{k.Key} {k.Value}"));
            say.Add(string.Format(CultureInfo.InvariantCulture, "Credits: {0} to start, {1} earned, {2} spent", debrief.creditsAtStart, debrief.creditsEarned, debrief.creditsSpent));
            List<(string Track, int Bought)> upgrades = debrief.UpgradesBought();
            int bought = 0;
            foreach ((_, int n) in upgrades) bought += n;
            say.Add(string.Format(CultureInfo.InvariantCulture, "Upgrades bought: {0}", bought));
            AddJoined(say, upgrades.ConvertAll(u => $"{u.Track} ×{u.Bought}"));
            say.Add(string.Format(CultureInfo.InvariantCulture, "Pickups used: {0}", debrief.pickupsUsed));
            say.Add(string.Format(CultureInfo.InvariantCulture, "Damage taken: shield {0:0}%, hull {1:0}%",
                debrief.shieldDamage * 100f, debrief.hullDamage * 100f));
        }
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i] == null) continue;
            lines[i].text = i < say.Count ? say[i] : "";
        }
    }

    /// <summary>Items after a line of their own, two or three to a line, indented.</summary>
    private static void AddJoined(List<string> say, List<string> items)
    {
        var line = new StringBuilder();
        foreach (string item in items)
        {
            if (line.Length > 0 && line.Length + item.Length > 40)
            {
                say.Add(line.ToString());
                line.Clear();
            }
            line.Append(line.Length == 0 ? "    " : "  ·  ").Append(item);
        }
        if (line.Length > 0) say.Add(line.ToString());
    }

    private void PaintMap()
    {
        HexGrid? grid = FindFirstObjectByType<HexGrid>();
        if (heatMap == null || cellPrototype == null || grid == null) return;
        if (cells == null) BuildMap(grid);
        float max = 0f;
        if (debrief != null) foreach (float v in debrief.heat) max = MathF.Max(max, v);
        Transform? ship = GameObject.FindWithTag("Ship")?.transform;
        Node? shipNode = ship != null ? grid.GetNodeFromWorldPoint(ship.position) : null;
        for (int k = 0; k < cells!.Length; k++)
        {
            Image? cell = cells[k];
            Node? node = nodes![k];
            if (cell == null || node == null) continue;
            float h = debrief != null && max > 0f ? debrief.heat[k] / max : 0f;
            Color baseColor = node.walkable ? groundColor : blockedColor;
            cell.color = ReferenceEquals(node, shipNode) ? shipColor
                : h <= 0f ? baseColor
                : Mix(Mix(baseColor, coolColor, 0.35f + 0.65f * MathF.Sqrt(h)), hotColor, h);
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    // Cell (i, j) of the board sits at world (i + j/2, 0.8662 j); the map draws the board's hexagon of radius 10
    // around its middle cell with north up.
    private void BuildMap(HexGrid grid)
    {
        const int side = LevelDebrief.Side, middle = side / 2, radius = 10;
        cells = new Image[side * side];
        nodes = new Node?[side * side];
        // The cells are laid out inside the map, so in its own units: a scaled-up window scales them with it.
        Rect drawn = heatMap!.CanvasRect;
        float k = heatMap.LossyScale;
        var area = new Rect(0, 0, drawn.width / k, drawn.height / k);
        // The hexagon spans 2·radius across and 2·radius rows of 0.8662 down, from these corners of the world.
        float xMin = middle * 1.5f - radius, zMax = (middle + radius) * 0.8662f;
        float width = 2f * radius, height = 2f * radius * 0.8662f;
        float scale = MathF.Min(area.width / (width + 1f), area.height / (height + 1f));
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                int q = i - middle, r = j - middle;
                if (Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r))) > radius) continue;
                var world = new Vector3(i + 0.5f * j, 0f, 0.8662f * j);
                GameObject cell = GameObject.Instantiate(cellPrototype!, heatMap.transform);
                cell.SetActive(true);
                RectTransform? rt = cell.GetComponent<RectTransform>();
                if (rt != null)
                {
                    rt.anchorMin = rt.anchorMax = Vector2.Zero;
                    rt.pivot = new Vector2(0.5f, 0.5f);
                    float x = (world.X - xMin) * scale, y = (zMax - world.Z) * scale;
                    rt.anchoredPosition = new Vector2(x + scale * 0.5f, y + scale * 0.5f);
                    rt.sizeDelta = new Vector2(scale * 1.08f, scale * 1.08f);
                }
                cells[i * side + j] = cell.GetComponent<Image>()!;
                nodes[i * side + j] = grid.GetNodeFromWorldPoint(world);
            }
    }
}
