namespace Zephran.Game.Autoplay;

/// <summary>The player who never steers: it closes the level-start panel, as anyone must to begin, and then touches
/// nothing, so the craft stays where the level put it. A level that this player wins does not need a player.</summary>
public sealed class IdlePlayer : Pilot
{
    private readonly PanelCloser closer = new();
    private readonly LevelView view = new();

    protected override bool Plays(GameHost host)
    {
        view.Refresh(host);
        return view.IsLevel && !view.Over;
    }

    protected override Vector2? Decide(GameHost host) => closer.Tap(host);
}
