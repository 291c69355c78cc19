namespace Zephran.Game.Autoplay;

/// <summary>The player who parks: after Start it presses once on a cell beside the Ship, so the craft leaves its
/// dock and its guns fire from there, and never touches anything again. A level this player wins needs no more
/// of a player than that one press.</summary>
public sealed class ParkedPlayer : Pilot
{
    /// <summary>How far from the Ship's centre the craft is parked: the first ring of cells outside its hull.</summary>
    private const float Beside = 2.5f;

    private readonly PanelCloser closer = new();
    private readonly LevelView view = new();
    private Scene scene;
    private bool parked;

    protected override bool Plays(GameHost host)
    {
        view.Refresh(host);
        if (host.Scenes.Active != scene)
        {
            scene = host.Scenes.Active;
            parked = false;
        }
        return view.IsLevel && !view.Over;
    }

    protected override Vector2? Decide(GameHost host)
    {
        if (closer.Tap(host) is Vector2 close) return close;
        if (parked || host.Time.timeScale <= 0f) return null;
        Vector2? tap = view.TapForCell(view.Ship!.transform.position + new Vector3(0, 0, -Beside), out _);
        if (tap is not null) parked = true;
        return tap;
    }
}
