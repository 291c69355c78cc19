using Zephran.Engine;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>
/// The shipped scene list made as long as the full campaign: levels that have no scene file yet are listed (so a
/// stored "level 20 reached" is in bounds) and build as level 1. Lets the level-select rules for the last level be
/// tested before every level is written.
/// </summary>
internal sealed class FullCampaignList : ISceneSource
{
    private readonly ISceneSource shipped;
    private readonly List<string> names;

    public FullCampaignList(ISceneSource shipped)
    {
        this.shipped = shipped;
        names = new List<string>(shipped.SceneNames);
        for (int level = 1; level <= Campaign.Of(shipped).LastLevel; level++)
        {
            string name = $"02 Level_{level:00}";
            if (!names.Contains(name)) names.Add(name);
        }
    }

    public static FullCampaignList Shipped { get; } = new(SharedContent.Library);

    public IReadOnlyList<string> SceneNames => names;

    public bool HasScene(string name) => names.Contains(name) || shipped.HasScene(name);

    public IReadOnlyList<GameObject> BuildScene(string name) =>
        shipped.BuildScene(shipped.HasScene(name) ? name : "02 Level_01");
}
