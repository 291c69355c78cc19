using Zephran.Engine.Content;

namespace Zephran.Game.Economy;

/// <summary>One figure a purchase changes: on every object tagged <see cref="tag"/>, the first
/// <see cref="component"/> within <see cref="reach"/>, its <see cref="field"/> (a path of fields, such as
/// <c>equippedWeapon.msBetweenShots</c>), by <see cref="rule"/>.</summary>
[Serializable]
public sealed class UpgradeEffect
{
    public string tag = "";
    public UpgradeReach reach = UpgradeReach.Children;
    public string component = "";
    public string field = "";
    public UpgradeRule rule = UpgradeRule.Add;
    [Limit(-1_000_000, 1_000_000)] public float by;
    /// <summary>The result moves to the nearest whole number, halves to the even one (whole-number fields always do).</summary>
    public bool rounded;
    /// <summary>What the info window calls the figure ("range"); an effect without one is not shown there.</summary>
    public string figure = "";
    /// <summary>Written after the figure's numbers (" ms").</summary>
    public string unit = "";

    [NonSerialized] private UpgradeField? resolved;
    [NonSerialized] private string? problem;

    /// <summary>The field, found once and then reused by every purchase and info window; null when the record names
    /// none (<see cref="Problem"/> says why).</summary>
    internal UpgradeField? Field
    {
        get
        {
            if (resolved is null && problem is null)
                resolved = UpgradeField.Resolve(component, this.field, rule == UpgradeRule.LevelColour, out problem);
            return resolved;
        }
    }

    /// <summary>Why the field cannot be changed, or null when it can.</summary>
    public string? Problem
    {
        get
        {
            _ = Field;
            return problem;
        }
    }

    /// <summary>What the figure becomes after one purchase.</summary>
    public float Next(float now)
    {
        float v = rule switch
        {
            UpgradeRule.Multiply => now * by,
            UpgradeRule.Divide => now / by,
            _ => now + by,
        };
        return rounded || Field is { Whole: true } ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }
}
