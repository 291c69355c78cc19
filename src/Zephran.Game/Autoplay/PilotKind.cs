namespace Zephran.Game.Autoplay;

/// <summary>Who plays: a person at the window, or one of the players made of code — the expert (a strong player),
/// the casual (a newcomer who tries), the parked player (one press beside the Ship, then nothing) and the idle
/// player who never steers.</summary>
public enum PilotKind
{
    Person,
    Expert,
    Casual,
    Park,
    Idle,
}
