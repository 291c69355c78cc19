namespace Zephran.Engine.UI;

/// <summary>A bar whose handle position is <see cref="value"/> from 0 to 1; the pointer drags it.</summary>
public sealed class Scrollbar : Selectable
{
    public bool vertical;
    /// <summary>Handle length as a fraction of the bar.</summary>
    public float size = 0.2f;
    /// <summary>Number of discrete positions, 0 for continuous.</summary>
    public int numberOfSteps;
    public UIEvent onValueChanged = new();

    [SerializeField] private float valueField;

    public float value
    {
        get => valueField;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            if (v == valueField) return;
            valueField = v;
            onValueChanged.Invoke();
        }
    }

    internal override void PointerDown(Vector2 p) => SetFromPoint(p);
    internal override void PointerDrag(Vector2 p) => SetFromPoint(p);

    private void SetFromPoint(Vector2 p)
    {
        if (!IsInteractable()) return;
        RectTransform? rt = gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        Rect r = rt.CanvasRect;
        float t = vertical ? (r.height <= 0 ? 0 : (p.Y - r.y) / r.height) : (r.width <= 0 ? 0 : (p.X - r.x) / r.width);
        value = t;
    }
}
