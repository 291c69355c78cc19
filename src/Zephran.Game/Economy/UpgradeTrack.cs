namespace Zephran.Game.Economy;

/// <summary>Which of the craft's or the Ship's figures an upgrade button changes, so its info window can show them.</summary>
public enum UpgradeTrack
{
    None,
    LightningBolt,
    ChainLightning,
    MachineGun,
    ZephranSpeed,
    ShipLasers,
    EnergyCharger,
}
