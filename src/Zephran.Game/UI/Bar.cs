using System.Globalization;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>A fill bar with a "Label: value/max" text; the fill glides toward its target.</summary>
public sealed class Bar : Component
{
    /// <summary>The target fill, 0 to 1.</summary>
    public float fillAmount;
    public float lerpSpeed = 2f;
    public Image content;
    public Text valueText;
    public Color fullColor = new(0.2f, 0.85f, 0.35f);
    public Color lowColor = new(0.9f, 0.2f, 0.15f);
    public bool lerpColors;

    /// <summary>The value that fills the bar.</summary>
    public float MaxValue { get; set; }

    public float Value
    {
        set
        {
            if (valueText != null)
            {
                string current = valueText.text ?? "";
                int colon = current.IndexOf(':', StringComparison.Ordinal);
                string label = colon < 0 ? current : current[..colon];
                valueText.text = label + ": " + Whole(value) + "/" + Whole(MaxValue);
            }
            // A bar whose maximum was never set stays empty rather than filling with NaN.
            fillAmount = MaxValue > 0f ? value / MaxValue : 0f;
        }
    }

    public override void Start()
    {
        if (lerpColors && content != null) content.color = fullColor;
    }

    public override void Update()
    {
        if (content == null) return;
        if (content.fillAmount != fillAmount)
            content.fillAmount = Mathf.Lerp(content.fillAmount, fillAmount, Time.deltaTime * lerpSpeed);
        if (lerpColors) content.color = Color.Lerp(lowColor, fullColor, fillAmount);
    }

    private static string Whole(float v) =>
        (MathF.Round(v, MidpointRounding.ToEven) + 0f).ToString("0", CultureInfo.InvariantCulture);
}
