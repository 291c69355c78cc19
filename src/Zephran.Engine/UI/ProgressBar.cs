namespace Zephran.Engine.UI;

/// <summary>A bar showing <see cref="Value"/> from 0 (empty) to 1 (full). Unit bars (health, shield, energy) live here.</summary>
public sealed class ProgressBar : Component
{
    public Color fillColor = new(0.2f, 0.8f, 0.3f);
    public Color backgroundColor = new(0f, 0f, 0f, 0.55f);
    public bool vertical;
    /// <summary>How fast the drawn bar follows the value, in full bars per second (0 = at once).</summary>
    public float smoothing = 4f;

    [SerializeField] private float value = 1f;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What the front end draws: trails behind <see cref="Value"/> for a softer look.</summary>
    public float DisplayedValue { get; private set; } = -1f;

    public override void Update()
    {
        if (DisplayedValue < 0 || smoothing <= 0) { DisplayedValue = value; return; }
        DisplayedValue = Mathf.MoveTowards(DisplayedValue, value, smoothing * Time.unscaledDeltaTime);
    }
}
