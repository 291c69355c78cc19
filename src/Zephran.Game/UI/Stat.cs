namespace Zephran.Game.UI;

/// <summary>A value with a maximum that keeps a <see cref="Bar"/> in step with it.</summary>
[Serializable]
public sealed class Stat
{
    public Bar bar;
    public float maxVal;
    public float currentVal;

    public float CurrentVal
    {
        get => currentVal;
        set
        {
            currentVal = Math.Clamp(value, 0f, Math.Max(0f, maxVal));
            if (bar != null) bar.Value = currentVal;
        }
    }

    public float MaxVal
    {
        get => maxVal;
        set
        {
            maxVal = value;
            if (bar != null) bar.MaxValue = maxVal;
        }
    }

    /// <summary>Pushes both values to the bar again, the maximum first so the fill is computed against it.</summary>
    public void Initialize()
    {
        MaxVal = maxVal;
        CurrentVal = currentVal;
    }
}
