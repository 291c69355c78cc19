namespace Zephran.Engine;

/// <summary>Where a player's progress and preferences live: LocalApplicationData/Zephran unless overridden.</summary>
public static class DataFolder
{
    public static string Default =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zephran");
}
