namespace Zephran.Engine.UI;

/// <summary>
/// The keyboard's way through the interface: Tab and Shift+Tab walk the controls in reading order, the arrow keys
/// go to the nearest control that way, Enter clicks the focused one (a posted tap on its centre, so every rule of a
/// click applies) and Left/Right move a focused slider. Only what a click could reach takes the focus: inside the
/// top dialog when one is open. The ring shows from the first such key until the pointer is pressed.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly GameHost host;
    private readonly List<Selectable> candidates = new();
    private readonly List<Canvas> canvases = new();

    internal KeyboardFocus(GameHost host) => this.host = host;

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the ring is on screen: a key moved the focus and the pointer has not been pressed since.</summary>
    public bool Shown { get; private set; }

    /// <summary>Parts of the game that take the arrow keys while no dialog is open (the board cursor of a level);
    /// Tab still walks the controls there.</summary>
    public int ArrowKeyOwners { get; set; }

    /// <summary>Whether Enter went to the focused control in this frame, so nothing else answers it.</summary>
    public bool TookEnter { get; private set; }

    public void Hide() => Shown = false;

    /// <summary>Puts the focus on this control and shows the ring (a pad's shoulder stepping through a column).</summary>
    public void Show(Selectable s)
    {
        Focus(s);
        Shown = true;
    }

    public void Focus(Selectable? s)
    {
        if (Focused is not null) Focused.IsFocused = false;
        Focused = s;
        if (s is not null) s.IsFocused = true;
    }

    internal void ProcessKeys()
    {
        InputState input = host.Input;
        TookEnter = false;
        if (Focused is not null && !Usable(Focused)) Focus(null);
        if (input.PointerDown && !input.PointerDownSynthetic) Shown = false;

        bool dialog = host.UI.TopModal is not null;
        bool arrows = dialog || ArrowKeyOwners == 0;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        Vector2 dir = Vector2.Zero;
        if (arrows)
        {
            if (input.GetKeyDown(Key.Left)) dir = new Vector2(-1, 0);
            else if (input.GetKeyDown(Key.Right)) dir = new Vector2(1, 0);
            else if (input.GetKeyDown(Key.Up)) dir = new Vector2(0, -1);
            else if (input.GetKeyDown(Key.Down)) dir = new Vector2(0, 1);
        }
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down))
        {
            Shown = false;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            Walk(shift ? -1 : 1);
            Shown = Focused is not null;
        }
        else if (dir != Vector2.Zero)
        {
            if (Shown && dir.Y == 0 && Adjust(Focused, dir.X)) return;
            if (!Shown || Focused is null) Walk(1);
            else Toward(dir);
            Shown = Focused is not null;
        }

        if (Shown && Focused is not null && input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt))
        {
            TookEnter = true;
            if (Focused is Slider or Scrollbar) return;
            RectTransform? rt = Focused.gameObject.GetComponent<RectTransform>();
            if (rt is not null) input.PostTap(rt.ScreenRect.center);
        }
    }

    private bool Usable(Selectable s) =>
        EngineObject.Exists(s) && s.gameObject.world == host.World && s.gameObject.activeInHierarchy && s.enabled &&
        s.IsInteractable() && host.UI.IsReachable(s.gameObject) && s.gameObject.GetComponent<RectTransform>() is not null &&
        ReferenceEquals(host.UI.RaycastTopmost(s.gameObject.GetComponent<RectTransform>()!.ScreenRect.center)?.gameObject.GetComponentInParent<Selectable>(), s);

    // Every control a click could reach now, in reading order: by rows (centres within half a control's height
    // count as one row), then left to right.
    private void Gather()
    {
        candidates.Clear();
        IReadOnlyList<Component> all = host.World.OfType(typeof(Selectable));
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (Usable(s)) candidates.Add(s);
        }
        for (int i = 1; i < candidates.Count; i++)
        {
            Selectable c = candidates[i];
            int j = i - 1;
            while (j >= 0 && Before(c, candidates[j]))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }

    private static bool Before(Selectable a, Selectable b)
    {
        Rect ra = a.gameObject.GetComponent<RectTransform>()!.ScreenRect, rb = b.gameObject.GetComponent<RectTransform>()!.ScreenRect;
        float row = MathF.Min(ra.height, rb.height) * 0.5f;
        if (MathF.Abs(ra.center.Y - rb.center.Y) > row) return ra.center.Y < rb.center.Y;
        return ra.center.X < rb.center.X;
    }

    private void Walk(int step)
    {
        Gather();
        if (candidates.Count == 0)
        {
            Focus(null);
            return;
        }
        int at = Focused is null ? -1 : candidates.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        Focus(candidates[next]);
    }

    // The nearest control whose centre lies that way, weighing sideways distance twice, so Down from a button goes
    // to the one under it rather than to a nearer one off to the side.
    private void Toward(Vector2 dir)
    {
        Gather();
        Vector2 from = Focused!.gameObject.GetComponent<RectTransform>()!.ScreenRect.center;
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (Selectable s in candidates)
        {
            if (ReferenceEquals(s, Focused)) continue;
            Vector2 d = s.gameObject.GetComponent<RectTransform>()!.ScreenRect.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float cost = along + 2f * side;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        if (best is not null) Focus(best);
    }

    private static bool Adjust(Selectable? s, float sign)
    {
        switch (s)
        {
            case Slider slider:
                float step = (slider.maxValue - slider.minValue) / 20f;
                if (slider.wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
                slider.value += sign * step;
                return true;
            case Scrollbar bar:
                bar.value += sign * (bar.numberOfSteps > 1 ? 1f / (bar.numberOfSteps - 1) : 0.05f);
                return true;
            default:
                return false;
        }
    }
}
