namespace Zephran.Game.Autoplay;

/// <summary>Who plays: a person at the window, the autoplayer, or the idle player who never steers.</summary>
public enum PilotKind
{
    Person,
    Autoplay,
    Idle,
}
