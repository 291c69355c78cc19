using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Keeps a line of text (the level's message line) off the panels it would cover: it gives up the part of its width
/// over a panel at its side (the upgrade column) and, where it would still cover one, moves down below it (the wave
/// panel). Its text then wraps or shrinks in what is left. Runs after the interface scaler has placed it.
/// </summary>
public sealed class KeepBeside : Component
{
    /// <summary>Panels beside it whose column it gives up, by path from the object holding its canvas's parent.</summary>
    public List<string> narrowFor = new();

    /// <summary>Panels it moves below when it would cover them, by the same kind of path.</summary>
    public List<string> moveBelow = new();

    /// <summary>Room kept from each panel, in canvas units.</summary>
    public float gap = 6f;

    private RectTransform? rect;
    private readonly List<RectTransform> beside = new();
    private readonly List<RectTransform> below = new();
    private Vector2 basePosition, baseSize, writtenPosition, writtenSize;
    private bool resolved;

    public override void Start() => Resolve();

    private void Resolve()
    {
        resolved = true;
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        baseSize = writtenSize = rect.sizeDelta;
        basePosition = writtenPosition = rect.anchoredPosition;
        Transform? root = transform.parent?.parent ?? transform.parent;
        Collect(root, narrowFor, beside);
        Collect(root, moveBelow, below);
    }

    private void Collect(Transform? root, List<string> paths, List<RectTransform> into)
    {
        foreach (string path in paths)
        {
            if (root?.Find(path)?.gameObject.GetComponent<RectTransform>() is RectTransform r) into.Add(r);
            else Debug.LogWarning($"KeepBeside on '{gameObject.name}': '{path}' is not a UI element in the scene");
        }
    }

    public override void LateUpdate()
    {
        if (!resolved) Resolve();
        if (rect == null) return;
        // The scaler placed it again since (a new window size or interface scale): that is the place to start from.
        if (rect.anchoredPosition != writtenPosition) basePosition = rect.anchoredPosition;
        if (rect.sizeDelta != writtenSize) baseSize = rect.sizeDelta;
        rect.anchoredPosition = basePosition;
        rect.sizeDelta = baseSize;
        float k = rect.scale > 0f ? rect.scale : 1f;
        Rect me = rect.CanvasRect;
        for (int i = 0; i < beside.Count; i++)
        {
            if (!Shown(beside[i])) continue;
            Rect o = beside[i].CanvasRect;
            if (!me.Overlaps(o)) continue;
            // Give up the side the panel stands on.
            float left = me.x, right = me.xMax;
            if (o.center.X < me.center.X) left = MathF.Max(left, o.xMax + gap);
            else right = MathF.Min(right, o.x - gap);
            if (right - left < me.width * 0.25f) continue;
            Move(new Vector2((left + right - me.x - me.xMax) / 2f, 0f), (right - left) / k);
            me = rect.CanvasRect;
        }
        for (int i = 0; i < below.Count; i++)
        {
            if (!Shown(below[i])) continue;
            Rect o = below[i].CanvasRect;
            if (!me.Overlaps(o)) continue;
            Move(new Vector2(0f, o.yMax + gap - me.y), rect.sizeDelta.X);
            me = rect.CanvasRect;
        }
        writtenPosition = rect.anchoredPosition;
        writtenSize = rect.sizeDelta;
    }

    // The centre moves by the given canvas units; the box takes a new width in its own units.
    private void Move(Vector2 by, float width)
    {
        rect!.anchoredPosition += by;
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
    }

    private static bool Shown(RectTransform r) => !r.IsDestroyed && r.gameObject.activeInHierarchy;

}
