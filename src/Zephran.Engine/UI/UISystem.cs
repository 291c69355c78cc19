namespace Zephran.Engine.UI;

/// <summary>Pointer handling for the canvases of one host: which element is under the pointer, presses, drags and clicks.</summary>
public sealed class UISystem
{
    private readonly GameHost host;
    private Selectable? pressed;
    private PointerEvents? pressedEvents;

    internal UISystem(GameHost host) => this.host = host;

    /// <summary>Canvases in draw order (lowest sorting order first, then scene order).</summary>
    public IReadOnlyList<Canvas> Canvases() =>
        host.World.FindAllOfType<Canvas>().Where(c => c.isActiveAndEnabled)
            .Select((c, i) => (c, i)).OrderBy(p => p.c.sortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();

    /// <summary>The topmost graphic that catches the pointer at this screen point, or null.</summary>
    public Graphic? RaycastTopmost(Vector2 screen)
    {
        IReadOnlyList<Canvas> canvases = Canvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            Canvas canvas = canvases[ci];
            Vector2 p = canvas.ScreenToCanvas(screen);
            Graphic? hit = HitInTree(canvas.gameObject, p);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Whether the pointer (or this screen point) is over an element that catches it.</summary>
    public bool IsPointerOverUI(Vector2 screen) => RaycastTopmost(screen) is not null;
    public bool IsPointerOverUI() => IsPointerOverUI(host.Input.PointerPosition);

    /// <summary>Whether the current (or last) press of the primary pointer went down over an element that catches
    /// it. A click on a button that closes its dialog leaves nothing under the pointer by the time it is released,
    /// so world input asks this too before treating the release as a tap on the world.</summary>
    public bool PressBeganOverUI { get; private set; }

    // Children draw over their parent and later siblings over earlier ones, so search from the last child down.
    private static Graphic? HitInTree(GameObject g, Vector2 p)
    {
        if (!g.activeSelf) return null;
        CanvasGroup? group = g.GetComponent<CanvasGroup>();
        if (group is not null && !group.blocksRaycasts) return null;
        for (int i = g.transform.childCount - 1; i >= 0; i--)
        {
            Graphic? h = HitInTree(g.transform.GetChild(i).gameObject, p);
            if (h is not null) return h;
        }
        foreach (Component c in g.Components)
        {
            if (c is not Graphic gr || !gr.enabled || !gr.raycastTarget) continue;
            RectTransform? rt = g.GetComponent<RectTransform>();
            if (rt is not null && rt.CanvasRect.Contains(p)) return gr;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        InputState input = host.Input;
        Vector2 screen = input.PointerPosition;
        Graphic? top = RaycastTopmost(screen);
        Selectable? under = top?.gameObject.GetComponentInParent<Selectable>();
        foreach (Selectable s in host.World.FindAllOfType<Selectable>()) s.IsHovered = ReferenceEquals(s, under);
        if (input.PointerDown) PressBeganOverUI = top is not null;
        if (input.PointerDown && top is not null)
        {
            pressedEvents = top.gameObject.GetComponentInParent<PointerEvents>();
            if (pressedEvents is not null && pressedEvents.isActiveAndEnabled) pressedEvents.onPointerDown.Invoke();
            else pressedEvents = null;
        }

        if (input.PointerDown && under is not null && under.IsInteractable())
        {
            pressed = under;
            pressed.IsPressed = true;
            pressed.PointerDown(CanvasPoint(pressed, screen));
        }
        if (pressed is not null && input.PointerHeld && !input.PointerUp)
            pressed.PointerDrag(CanvasPoint(pressed, screen));
        if (input.PointerUp && pressed is not null)
        {
            Selectable s = pressed;
            pressed = null;
            s.IsPressed = false;
            if (!s.IsDestroyed) s.PointerUp(CanvasPoint(s, screen), ReferenceEquals(under, s));
        }
        if (pressed is not null && pressed.IsDestroyed) pressed = null;
        if (input.PointerUp && pressedEvents is not null)
        {
            PointerEvents e = pressedEvents;
            pressedEvents = null;
            if (!e.IsDestroyed) e.onPointerUp.Invoke();
        }
    }

    private static Vector2 CanvasPoint(Selectable s, Vector2 screen)
    {
        Canvas? c = s.gameObject.GetComponentInParent<Canvas>();
        return c is null ? screen : c.ScreenToCanvas(screen);
    }
}
