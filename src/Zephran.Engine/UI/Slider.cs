/*
 * Turns a press or drag into a number: the pointer overrides pass the point to SetFromPoint, which
 * maps its horizontal position onto the range, and the value setter then limits, stores and
 * reports the result.
 */
namespace Zephran.Engine.UI;

/// <summary>A horizontal slider; dragging sets <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent onValueChanged = new();

    [SerializeField] private float valueField;

    public float value
    {
        get => valueField;
        set
        {
            float v = Math.Clamp(value, minValue, maxValue);
            if (wholeNumbers) v = MathF.Round(v);
            // Compared after clamping and rounding, so with wholeNumbers a drag from 2.1 to 2.4
            // stays at 2 and notifies nobody.
            if (v == valueField) return;
            valueField = v;
            onValueChanged.Invoke();
        }
    }

    /// <summary>Shows a value set elsewhere (a stored setting) without reporting it as the player's change.</summary>
    public void SetValueWithoutNotify(float v)
    {
        v = Math.Clamp(v, minValue, maxValue);
        valueField = wholeNumbers ? MathF.Round(v) : v;
    }

    public float normalizedValue => maxValue == minValue ? 0 : (valueField - minValue) / (maxValue - minValue);

    internal override void PointerDown(Vector2 p) => SetFromPoint(p);
    internal override void PointerDrag(Vector2 p) => SetFromPoint(p);

    private void SetFromPoint(Vector2 p)
    {
        if (!IsInteractable()) return;
        RectTransform? rt = gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        Rect r = rt.CanvasRect;
        // With r.x 100 and width 200, p.X 150 gives 0.25; points past either edge stop at that
        // end.
        float t = r.width <= 0 ? 0 : Math.Clamp((p.X - r.x) / r.width, 0, 1);
        value = minValue + t * (maxValue - minValue);
    }
}
