using System.Globalization;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Demo;

/// <summary>The demo scene's button target: counts presses, shows the count, tints a model and fills a bar.</summary>
public sealed class DemoCounter : Component
{
    public Text label;
    public ModelRenderer model;
    public ProgressBar bar;
    /// <summary>Optional extras the showcase lights up: a bar over the model, stars, a segmented bar, and an
    /// animator that gets the "Press" trigger (and is put back to its resting state on reset).</summary>
    public WorldBar worldBar;
    public ProgressGroup stars;
    public SegmentedProgressBar segments;
    public Animator animator;
    /// <summary>The model's colour cycles through these, one step per press.</summary>
    public Color[] colors = { new(0.85f, 0.85f, 0.9f), new(0.95f, 0.35f, 0.3f), new(0.3f, 0.8f, 0.45f), new(0.3f, 0.5f, 0.95f) };
    /// <summary>Presses that fill the bar; the next one empties it again.</summary>
    public int steps = 4;
    public string format = "Pressed {0} times";
    public int presses;

    public override void Start() => Show();

    /// <summary>Bound to the demo's button in content.</summary>
    public void Press()
    {
        presses++;
        if (animator != null) animator.SetTrigger("Press");
        Show();
    }

    /// <summary>Bound to the reset button in content.</summary>
    public void ResetCount()
    {
        presses = 0;
        if (animator != null) animator.Play(animator.defaultState);
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = string.Format(CultureInfo.InvariantCulture, format, presses);
        if (model != null && colors.Length > 0) model.SetColor(colors[presses % colors.Length]);
        float fill = steps <= 0 ? 1f : presses % (steps + 1) / (float)steps;
        if (bar != null) bar.Value = fill;
        if (worldBar != null) worldBar.fillAmount = fill;
        if (stars != null) stars.SetProgress(Mathf.RoundToInt(fill * stars.count));
        if (segments != null) segments.SetFraction(fill);
    }
}
