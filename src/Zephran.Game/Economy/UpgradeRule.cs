namespace Zephran.Game.Economy;

/// <summary>How one purchase changes a figure.</summary>
public enum UpgradeRule
{
    /// <summary>The figure plus <see cref="UpgradeEffect.by"/>.</summary>
    Add,
    /// <summary>The figure times <see cref="UpgradeEffect.by"/>.</summary>
    Multiply,
    /// <summary>The figure divided by <see cref="UpgradeEffect.by"/> (a cooldown that shrinks).</summary>
    Divide,
    /// <summary>A colour field takes the track's colour for the new level.</summary>
    LevelColour,
}
