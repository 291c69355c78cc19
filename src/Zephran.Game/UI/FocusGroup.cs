using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// A column of controls a pair of keys steps through (a pad's shoulders through the upgrade column, its triggers
/// through the pickups): the focus ring lands on the next or previous control of the group that can be pressed
/// now, and A (or Enter) presses it as usual.
/// </summary>
public sealed class FocusGroup : Component
{
    public Key previous = Key.PadLeftShoulder;
    public Key next = Key.PadRightShoulder;

    public override void Update()
    {
        int step = Input.GetKeyDown(next) ? 1 : Input.GetKeyDown(previous) ? -1 : 0;
        if (step == 0) return;
        // Only on a press: the column's controls in their order, top to bottom.
        Selectable[] members = GetComponentsInChildren<Selectable>();
        KeyboardFocus focus = Host.Current.UI.Focus;
        int at = focus.Focused is null ? -1 : Array.IndexOf(members, focus.Focused);
        for (int tried = 0; tried < members.Length; tried++)
        {
            at = at < 0 ? (step > 0 ? 0 : members.Length - 1) : ((at + step) % members.Length + members.Length) % members.Length;
            Selectable s = members[at];
            if (!s.gameObject.activeInHierarchy || !s.IsInteractable() || !Host.Current.UI.IsReachable(s.gameObject)) continue;
            focus.Show(s);
            return;
        }
    }
}
