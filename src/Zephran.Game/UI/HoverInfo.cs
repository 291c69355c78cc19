using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Resting the pointer on this button for <see cref="delay"/> seconds of real time shows the same info window a long
/// press shows, with the button's key after the heading; moving off hides it. A press takes over from there: the
/// long-press rules of the button run exactly as before.
/// </summary>
public sealed class HoverInfo : Component
{
    public float delay = ExtraInfoManager.RevealDelay;

    private Selectable? control;
    private ExtraInfoManager? info;
    private KeyShortcut? shortcut;
    private float rested;
    [NonSerialized] public bool shown;

    public override void Awake()
    {
        control = GetComponent<Selectable>();
        info = GetComponent<ExtraInfoManager>();
        shortcut = GetComponent<KeyShortcut>();
    }

    public override void Update()
    {
        if (control == null || info == null) return;
        if (Input.GetMouseButton(0))
        {
            // The press owns the window now (it shows it on a long press and parks it on release).
            shown = false;
            rested = 0f;
            return;
        }
        if (control.IsHovered)
        {
            rested += Time.unscaledDeltaTime;
            if (!shown && rested >= delay)
            {
                info.ShowNow(KeyHint());
                shown = true;
            }
            return;
        }
        rested = 0f;
        if (shown)
        {
            info.InfoWindowDisappear();
            shown = false;
        }
    }

    internal string KeyHint()
    {
        // A pad reaches the column through its shoulders or triggers, then presses with A.
        if (Host.Current.Input.PadUsedLast && GetComponentInParent<FocusGroup>() is FocusGroup group)
            return group.next == Key.PadRightTrigger ? "pad LT / RT, then A" : "pad LB / RB, then A";
        return shortcut == null || shortcut.keys.Length == 0 ? "" : "key " + KeyShortcut.KeyName(shortcut.keys[0]);
    }
}
