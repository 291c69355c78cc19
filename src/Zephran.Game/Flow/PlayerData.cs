namespace Zephran.Game.Flow;

/// <summary>What goes into the progress file: the highest unlocked level and the best stars of each level.</summary>
[Serializable]
public sealed class PlayerData
{
    public const int DefaultLevelCount = 36;

    public int levelReached;
    public int[] numberStarsPerLevel = new int[DefaultLevelCount];
}
