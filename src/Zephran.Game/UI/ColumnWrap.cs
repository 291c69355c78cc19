using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// A column of controls that can stand as two or more side by side: where the window is too short for the column at
/// the chosen interface scale, the <see cref="InterfaceScaler"/> tries the wider arrangements before it shrinks the
/// column (the level's upgrade buttons stay big in a low window). The children keep their order, filling the first
/// column top to bottom, then the next.
/// </summary>
public sealed class ColumnWrap : Component, IArrangeable
{
    /// <summary>The most columns the children may stand in.</summary>
    public int maxColumns = 2;

    /// <summary>Room between columns, in the column's own units.</summary>
    public float gap = 6f;

    /// <summary>Stacks the children top to bottom as the level wakes, <see cref="rowGap"/> apart (a child's own
    /// designed y is extra room above it), and makes the column as tall as they are: a control added to the list
    /// needs no position of its own, and the ones after it move down.</summary>
    public bool stack;

    public float rowGap = 6f;

    /// <summary>The columns the children stand in now.</summary>
    [NonSerialized] public int columns = 1;

    private readonly List<RectTransform> children = new();
    private readonly List<Vector2> designed = new();
    private Vector2 designedSize;
    private RectTransform? rect;

    public override void Awake()
    {
        if (!stack || GetComponent<RectTransform>() is not RectTransform holder) return;
        float y = 0f;
        bool first = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            RectTransform? c = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (c == null) continue;
            if (!first) y += rowGap;
            first = false;
            y += c.anchoredPosition.Y;
            c.anchoredPosition = new Vector2(c.anchoredPosition.X, y);
            y += c.sizeDelta.Y;
        }
        holder.sizeDelta = new Vector2(holder.sizeDelta.X, y);
    }

    public int Arrangements => Math.Max(1, maxColumns);

    public float WorthGrowing => 1.1f;

    private void Remember()
    {
        if (rect != null) return;
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        designedSize = rect.sizeDelta;
        for (int i = 0; i < transform.childCount; i++)
        {
            RectTransform? c = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (c == null) continue;
            children.Add(c);
            designed.Add(c.anchoredPosition);
        }
    }

    /// <summary>Stands the children in <paramref name="n"/> columns (1 to <see cref="maxColumns"/>) and sizes the
    /// holder to them.</summary>
    public void Arrange(int n)
    {
        Remember();
        if (rect == null || children.Count == 0) return;
        columns = Math.Clamp(n, 1, Math.Max(1, maxColumns));
        int perColumn = (children.Count + columns - 1) / columns;
        float height = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i / perColumn;
            float top = designed[column * perColumn].Y - designed[0].Y;
            Vector2 at = new(designed[i].X + column * (designedSize.X + gap), designed[i].Y - top);
            children[i].anchoredPosition = at;
            height = MathF.Max(height, at.Y + children[i].sizeDelta.Y);
        }
        rect.sizeDelta = new Vector2(columns * designedSize.X + (columns - 1) * gap, columns == 1 ? designedSize.Y : height);
    }
}
