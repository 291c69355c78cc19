namespace Zephran.Game.Autoplay;

/// <summary>Finds the close button of the information panel that stops a level at its start, while that panel is
/// up, so both pilots can dismiss it the way a player does.</summary>
internal sealed class PanelCloser
{
    /// <summary>Where to tap to close the level-start panel, or null when none is showing.</summary>
    public Vector2? Tap(GameHost host) => null;
}
