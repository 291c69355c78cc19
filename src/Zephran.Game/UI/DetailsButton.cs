namespace Zephran.Game.UI;

/// <summary>The victory and defeat dialogs' way into the level's details view.</summary>
public sealed class DetailsButton : Component
{
    private DebriefPanel? details;

    public override void Start() => details = FindFirstObjectByType<DebriefPanel>();

    public void OpenDetails()
    {
        details ??= FindFirstObjectByType<DebriefPanel>();
        details?.Show();
    }
}
