namespace Zephran.Game.Economy;

/// <summary>What one level of each upgrade does to a figure. The purchase applies these and the info window shows
/// them applied once, so what the window promises is what the purchase gives.</summary>
public static class UpgradeRules
{
    public static float BoltRange(float range) => UpgradeManager.Nearest(range * 2f);
    public static float BoltDamage(float damage) => UpgradeManager.Nearest(damage * 2f);
    public static float BoltEnergyCost(float perShot) => perShot + 0.005f;
    public static int ChainJumps(int jumps) => jumps + 1;
    public static float ChainEnergyCost(float perShot) => perShot + 0.015f;
    public static float GunRange(float range) => UpgradeManager.Nearest(range * 1.166f);
    public static float GunGap(float msBetweenShots) => UpgradeManager.Nearest(msBetweenShots / 1.4f);
    public static float Speed(float speed) => speed + 1f;
    public static float LaserRange(float range) => UpgradeManager.Nearest(range * 1.15f);
    public static float LaserDamage(float damage) => damage + 2f;
    public static float LaserGap(float msBetweenShots) => UpgradeManager.Nearest(msBetweenShots / 1.5f);
    public static float ChargeGap(float seconds) => seconds / 1.5f;
}
