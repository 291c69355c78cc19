namespace Zephran.Game.Economy;

/// <summary>Where, from an object with the effect's tag, the component it changes is looked for.</summary>
public enum UpgradeReach
{
    /// <summary>The object first, then its children (a turret's weapon).</summary>
    Children,
    /// <summary>The object first, then its parents (the turret a spawned laser hangs under).</summary>
    Parents,
}
