using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>A short line shown beside this object's control while the pointer rests on it (what it does, its key).</summary>
public sealed class Tooltip : Component
{
    [ThreadStatic] private static List<Tooltip>? live;

    public string text = "";
    /// <summary>The line with the gamepad's buttons, shown instead while a pad was used last (empty: the same line).</summary>
    public string padText = "";

    /// <summary>What to show now: the pad's line when the player has just used a pad.</summary>
    public string Line => padText.Length > 0 && Host.Current.Input.PadUsedLast ? padText : text;

    [NonSerialized] public Selectable? control;

    internal static List<Tooltip> Live => live ??= new List<Tooltip>();

    public override void Awake() => control = GetComponent<Selectable>();
    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    /// <summary>The tooltip of the control the keyboard or pad has focused, while its ring shows.</summary>
    internal static Tooltip? Focused()
    {
        KeyboardFocus focus = Host.Current.UI.Focus;
        if (!focus.Shown || focus.Focused is null) return null;
        Tooltip? t = focus.Focused.GetComponent<Tooltip>();
        return t != null && t.gameObject.activeInHierarchy ? t : null;
    }

    /// <summary>The tooltip of the control under the pointer, if it has one.</summary>
    internal static Tooltip? Hovered()
    {
        List<Tooltip> all = Live;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            Tooltip t = all[i];
            if (!EngineObject.Exists(t))
            {
                all.RemoveAt(i);
                continue;
            }
            if (t.control != null && t.control.IsHovered && t.gameObject.activeInHierarchy && t.gameObject.world == Host.Current.World) return t;
        }
        return null;
    }
}
