using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// A tutorial bubble that keeps out of the way: while it would cover a control, a piece marked
/// <see cref="KeepInView"/> or a bubble shown before it, it slides along its own edge (its tail staying on what it
/// points at) to the nearest place that covers none of them. Where there is none (a narrow window at a large interface
/// scale) it leaves its target, tail hidden, for the lowest free place in the window (the band below the board);
/// only where the window has no free place at all does it turn see-through, so what is under it still reads.
/// </summary>
public sealed class SpeechBubble : Component
{
    public const float SeeThrough = 0.3f;
    private const float Step = 12f;

    [ThreadStatic] private static List<SpeechBubble>? live;

    private RectTransform? rect;
    private RectTransform? tail;
    private CanvasGroup? fade;
    private Vector2 written, tailWritten;
    private float shift;
    private Vector2 parked;
    private bool sideways;

    private static List<SpeechBubble> Live => live ??= new List<SpeechBubble>();

    public override void Awake()
    {
        rect = GetComponent<RectTransform>();
        Transform? t = transform.Find("Tail");
        tail = t != null ? t.gameObject.GetComponent<RectTransform>() : null;
        fade = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        fade.blocksRaycasts = false;
        // A tail on a side (pointing left or right) slides the bubble up and down; one on top or below, sideways.
        sideways = tail == null || tail.anchorMin.X == tail.anchorMax.X && tail.anchorMin.X is > 0.01f and < 0.99f;
    }

    public override void OnEnable()
    {
        List<SpeechBubble> all = Live;
        for (int i = all.Count - 1; i >= 0; i--)
            if (!EngineObject.Exists(all[i]) || ReferenceEquals(all[i], this)) all.RemoveAt(i);
        all.Add(this);
    }

    public override void OnDisable() => Live.Remove(this);

    public override void LateUpdate()
    {
        if (rect == null || fade == null) return;
        // Someone else placed it since (a tutorial step, the interface scale): that is the place to slide from.
        if (rect.anchoredPosition != written || (tail != null && tail.anchoredPosition != tailWritten))
        {
            shift = 0f;
            parked = Vector2.Zero;
        }
        Vector2 home = rect.anchoredPosition - Axis * shift - parked;
        Vector2 tailHome = tail != null ? tail.anchoredPosition + Axis * (shift / Scale) : Vector2.Zero;

        // Parked last frame and still free there: stay, rather than search the window every frame.
        if (parked != Vector2.Zero)
        {
            Place(home, tailHome, 0f, parked);
            if (Clear())
            {
                fade.alpha = 1f;
                return;
            }
        }
        float room = sideways ? rect.sizeDelta.X / 2f - 18f : rect.sizeDelta.Y / 2f - 16f;
        float chosen = 0f;
        bool free = false;
        for (int i = 0; i <= 2 * (int)(room / Step) && !free; i++)
        {
            float d = (i + 1) / 2 * Step * (i % 2 == 1 ? 1f : -1f);
            Place(home, tailHome, d, Vector2.Zero);
            if (Clear())
            {
                chosen = d;
                free = true;
            }
        }
        Vector2 park = Vector2.Zero;
        if (!free) free = Park(home, tailHome, out park);
        Place(home, tailHome, free ? chosen : 0f, free ? park : Vector2.Zero);
        fade.alpha = free ? 1f : SeeThrough;
    }

    // The lowest row of the window with a free place, and in it the place nearest the bubble's own.
    private bool Park(Vector2 home, Vector2 tailHome, out Vector2 park)
    {
        park = Vector2.Zero;
        Place(home, tailHome, 0f, Vector2.Zero);
        Rect at = rect!.ScreenRect;
        Place(home, tailHome, 0f, new Vector2(100f, 100f));
        Rect moved = rect.ScreenRect;
        float fx = moved.x - at.x, fy = moved.y - at.y;
        if (MathF.Abs(fx) < 0.01f || MathF.Abs(fy) < 0.01f || at.width <= 0f || at.height <= 0f) return false;
        float stepX = MathF.Max(8f, at.width / 4f), stepY = MathF.Max(8f, at.height / 4f);
        const float Edge = 4f;
        for (float y = Screen.height - at.height - Edge; y >= Edge; y -= stepY)
        {
            bool found = false;
            float best = float.MaxValue;
            for (float x = Edge; x <= Screen.width - at.width - Edge; x += stepX)
            {
                float distance = MathF.Abs(x - at.x);
                if (distance >= best) continue;
                var offset = new Vector2((x - at.x) / fx * 100f, (y - at.y) / fy * 100f);
                Place(home, tailHome, 0f, offset);
                if (!Clear()) continue;
                best = distance;
                park = offset;
                found = true;
            }
            if (found) return true;
        }
        return false;
    }

    private float Scale => rect != null && rect.scale > 0f ? rect.scale : 1f;

    private Vector2 Axis => sideways ? new Vector2(1f, 0f) : new Vector2(0f, 1f);

    private void Place(Vector2 home, Vector2 tailHome, float d, Vector2 park)
    {
        shift = d;
        parked = park;
        rect!.anchoredPosition = written = home + Axis * d + park;
        // Away from its target the tail would point at nothing.
        if (tail != null && tail.gameObject.activeSelf != (park == Vector2.Zero)) tail.gameObject.SetActive(park == Vector2.Zero);
        // The tail lays out inside the bubble, which the interface scale may have grown.
        if (tail != null) tail.anchoredPosition = tailWritten = tailHome - Axis * (d / Scale);
    }

    private bool Clear()
    {
        Rect me = rect!.ScreenRect;
        Rect screen = new(0, 0, Screen.width, Screen.height);
        if (me.x < screen.x || me.y < screen.y || me.xMax > screen.xMax || me.yMax > screen.yMax) return false;
        // The lists are per thread, not per host: a bubble of a finished run (a test, a replay watched before) is
        // no obstacle here.
        World world = gameObject.world!;
        List<SpeechBubble> bubbles = Live;
        for (int i = 0; i < bubbles.Count && !ReferenceEquals(bubbles[i], this); i++)
            if (EngineObject.Exists(bubbles[i]) && bubbles[i].gameObject.world == world && Covers(me, bubbles[i].rect)) return false;
        List<KeepInView> kept = KeepInView.Live;
        for (int i = 0; i < kept.Count; i++)
            if (EngineObject.Exists(kept[i]) && kept[i].gameObject.world == world && kept[i].gameObject.activeInHierarchy && Covers(me, kept[i].GetComponent<RectTransform>())) return false;
        IReadOnlyList<Component> controls = Host.Current.World.OfType(typeof(Selectable));
        for (int i = 0; i < controls.Count; i++)
        {
            var s = (Selectable)controls[i];
            if (!s.IsDestroyed && s.gameObject.activeInHierarchy && s.IsInteractable() && Covers(me, s.GetComponent<RectTransform>())) return false;
        }
        return true;
    }

    private static bool Covers(Rect me, RectTransform? other)
    {
        if (other == null || !other.gameObject.activeInHierarchy) return false;
        Rect r = other.ScreenRect;
        return MathF.Min(me.xMax, r.xMax) - MathF.Max(me.x, r.x) > 1f && MathF.Min(me.yMax, r.yMax) - MathF.Max(me.y, r.y) > 1f;
    }
}
