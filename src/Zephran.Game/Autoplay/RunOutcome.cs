namespace Zephran.Game.Autoplay;

/// <summary>How a level run stands: still being played, won or lost.</summary>
public enum RunOutcome
{
    Running,
    Victory,
    Defeat,
}
