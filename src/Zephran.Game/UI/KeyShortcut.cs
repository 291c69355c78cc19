using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// A key that presses this object's button. The key does exactly what a quick click on the button's centre would:
/// it posts such a click, so every rule of the click applies (the short-press timing, the button's own checks,
/// what happens after). It acts only where the click could land: the button shown, interactable and not covered
/// by anything, and the pointer not held. When several buttons answer to one key, the clickable one of highest
/// <see cref="priority"/> takes it (the open dialog's cancel before the menu button, for Escape).
/// </summary>
public sealed class KeyShortcut : Component
{
    [ThreadStatic] private static List<KeyShortcut>? live;

    public Key[] keys = Array.Empty<Key>();
    public int priority;

    private Selectable? target;
    private RectTransform? rect;

    private static List<KeyShortcut> Live => live ??= new List<KeyShortcut>();

    public override void Awake()
    {
        target = GetComponent<Selectable>();
        rect = GetComponent<RectTransform>();
    }

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    /// <summary>How a key is written on screen: "1" for the top row's digit keys, the key's own name otherwise.</summary>
    public static string KeyName(Key k) => k is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (k - Key.Alpha0))).ToString() : k switch
    {
        Key.Escape => "Esc",
        _ => k.ToString(),
    };

    public bool Answers(Key k) => k != Key.None && Array.IndexOf(keys, k) >= 0;

    /// <summary>Whether a button of the running scene would take this key now, so a scene-wide meaning of the key
    /// (Escape leaving the screen) steps aside for the open panel's own close button.</summary>
    public static bool Claims(Key k)
    {
        World world = Host.Current.World;
        if (k == Key.Enter && Host.Current.UI.Focus.TookEnter) return false;
        foreach (KeyShortcut s in Live)
            if (EngineObject.Exists(s) && s.gameObject.world == world && s.Answers(k) && s.CanBeClicked()) return true;
        return false;
    }

    /// <summary>Whether a click on the button's centre would reach it now.</summary>
    public bool CanBeClicked()
    {
        if (target == null || rect == null || !target.gameObject.activeInHierarchy || !target.enabled || !target.IsInteractable()) return false;
        return ReferenceEquals(EventSystem.SelectableAt(rect.ScreenRect.center), target);
    }

    public override void Update()
    {
        // Alt+Enter belongs to the window (fullscreen), not to the confirm button.
        if (Input.GetMouseButton(0) || Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt)) return;
        Key pressed = Key.None;
        foreach (Key k in keys)
            if (Input.GetKeyDown(k)) pressed = k;
        // Enter clicks the focused control when the focus ring is up; a shortcut elsewhere would click twice.
        if (pressed == Key.None || (pressed == Key.Enter && Host.Current.UI.Focus.TookEnter) || !CanBeClicked()) return;
        List<KeyShortcut> all = Live;
        for (int i = all.Count - 1; i >= 0; i--)
            if (!EngineObject.Exists(all[i])) all.RemoveAt(i);
        int mine = all.IndexOf(this);
        for (int i = 0; i < all.Count; i++)
        {
            KeyShortcut other = all[i];
            if (ReferenceEquals(other, this) || !other.Answers(pressed) || other.gameObject.world != gameObject.world) continue;
            // Equal priorities: the one enabled first takes the key, so exactly one of them acts.
            if ((other.priority > priority || (other.priority == priority && i < mine)) && other.CanBeClicked()) return;
        }
        Input.PostTap(rect!.ScreenRect.center);
    }
}
