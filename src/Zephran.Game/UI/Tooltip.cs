using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>A short line shown beside this object's control while the pointer rests on it (what it does, its key).</summary>
public sealed class Tooltip : Component
{
    [ThreadStatic] private static List<Tooltip>? live;

    public string text = "";

    [NonSerialized] public Selectable? control;

    internal static List<Tooltip> Live => live ??= new List<Tooltip>();

    public override void Awake() => control = GetComponent<Selectable>();
    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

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
