namespace Zephran.Engine.UI;

/// <summary>Pointer handling for the canvases of one host: which element is under the pointer, presses, drags and clicks.</summary>
public sealed class UISystem
{
    private readonly GameHost host;
    private Selectable? pressed;
    private PointerEvents? pressedEvents;
    private readonly List<Canvas> hitCanvases = new();
    private readonly List<GameObject> modals = new();

    internal UISystem(GameHost host)
    {
        this.host = host;
        Focus = new KeyboardFocus(host);
    }

    /// <summary>The keyboard's focus among the controls.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>Raised for every button click, just before the button's own listeners run, so one listener can
    /// give all buttons a common answer (a click sound) without each scene wiring it to each button.</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>Canvases in draw order (lowest sorting order first, then scene order).</summary>
    public IReadOnlyList<Canvas> Canvases()
    {
        var list = new List<Canvas>();
        Canvases(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the canvases in draw order, allocating nothing once
    /// the list has grown: for callers that ask every frame.</summary>
    public void Canvases(List<Canvas> into)
    {
        into.Clear();
        IReadOnlyList<Component> all = host.World.OfType(typeof(Canvas));
        for (int i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy && c.isActiveAndEnabled) into.Add(c);
        }
        // Insertion sort: stable, so canvases of one sorting order keep their scene order.
        for (int i = 1; i < into.Count; i++)
        {
            Canvas c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortingOrder > c.sortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>Puts a dialog on top of the interface: until it closes (or another opens above it) the pointer
    /// reaches only what is inside it, and nothing under it, the world included.</summary>
    public void OpenModal(GameObject dialog)
    {
        modals.Remove(dialog);
        modals.Add(dialog);
    }

    public void CloseModal(GameObject dialog) => modals.Remove(dialog);

    /// <summary>The dialog that takes the input now, or null when none is open. A dialog switched off through a
    /// parent, or destroyed, leaves the stack here even if nobody told it.</summary>
    public GameObject? TopModal
    {
        get
        {
            while (modals.Count > 0)
            {
                GameObject top = modals[^1];
                if (top.world == host.World && EngineObject.Exists(top) && top.activeInHierarchy) return top;
                modals.RemoveAt(modals.Count - 1);
            }
            return null;
        }
    }

    /// <summary>Whether this object is inside the top dialog, or no dialog is open: what a key shortcut or the
    /// keyboard focus may act on.</summary>
    public bool IsReachable(GameObject g)
    {
        GameObject? top = TopModal;
        if (top is null) return true;
        for (Transform? t = g.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, top)) return true;
        return false;
    }

    /// <summary>The topmost graphic that catches the pointer at this screen point, or null. With a dialog open only
    /// the dialog is searched.</summary>
    public Graphic? RaycastTopmost(Vector2 screen)
    {
        GameObject? modal = TopModal;
        if (modal is not null)
        {
            Canvas? c = modal.GetComponentInParent<Canvas>();
            return c is null ? null : HitInTree(modal, c.ScreenToCanvas(screen));
        }
        List<Canvas> canvases = hitCanvases;
        Canvases(canvases);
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
    public bool IsPointerOverUI(Vector2 screen) => TopModal is not null || RaycastTopmost(screen) is not null;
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
        for (int k = 0; k < g.Components.Count; k++)
        {
            if (g.Components[k] is not Graphic gr || !gr.enabled || !gr.raycastTarget) continue;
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
        IReadOnlyList<Component> selectables = host.World.OfType(typeof(Selectable));
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = (Selectable)selectables[i];
            if (!s.IsDestroyed && s.gameObject.activeInHierarchy) s.IsHovered = ReferenceEquals(s, under);
        }
        if (input.PointerDown) PressBeganOverUI = top is not null || TopModal is not null;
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
