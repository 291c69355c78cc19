using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>A segmented bar that starts part-way filled at random and fills one step per click.</summary>
public sealed class AddProgress : Component
{
    /// <summary>The bar's value, 0 to 1, in steps of one over (segments + 1).</summary>
    [NonSerialized] public float value;

    private SegmentedProgressBar? bar;

    public override void Awake()
    {
        bar = GetComponent<SegmentedProgressBar>();
        if (bar == null) return;
        int s = bar.segments;
        int k = Host.Current.Random.Range(0, s - 3);
        value = (float)k / (s + 1);
        Apply();
    }

    public void Click()
    {
        if (bar == null) return;
        value = Mathf.Clamp01(value + 1f / (bar.segments + 1));
        Apply();
    }

    private void Apply()
    {
        if (bar != null) bar.SetFraction(value);
    }
}
