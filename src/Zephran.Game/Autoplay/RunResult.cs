using System.Globalization;

namespace Zephran.Game.Autoplay;

/// <summary>What one run of a level came to, as the balance report and the end-of-run line show it.</summary>
public sealed record RunResult
{
    public required string Scene { get; init; }
    public RunOutcome Outcome { get; init; }
    /// <summary>Scaled seconds since the level was loaded, taken when the outcome was decided (or at the end of the run).</summary>
    public float LevelClock { get; init; }
    public int Stars { get; init; }
    /// <summary>The Ship's health bar at the end, 0 to 1.</summary>
    public float ShipHealth { get; init; }
    /// <summary>The lowest the Ship's shield bar fell during the run, 0 to 1: how close a run that kept its health
    /// came to losing some.</summary>
    public float LowestShield { get; init; } = 1f;
    /// <summary>The level clock when an enemy first struck the Ship or came within reach of the craft; null when
    /// none ever did.</summary>
    public float? FirstContact { get; init; }
    /// <summary>All the hull the Ship lost over the run, in bars: what a tier cost, whatever repairs gave back.</summary>
    public float HullLost { get; init; }
    public int EnemiesKilled { get; init; }
    public int EnemiesTotal { get; init; }
    public int CreditsEarned { get; init; }
    public int CreditsSpent { get; init; }
    /// <summary>Null when the level has no upgrade buttons.</summary>
    public int? UpgradesBought { get; init; }
    /// <summary>Null when the level has no pickup buttons.</summary>
    public int? PickupsUsed { get; init; }

    public static string OutcomeWord(RunOutcome o) => o switch
    {
        RunOutcome.Victory => "victory",
        RunOutcome.Defeat => "defeat",
        _ => "running",
    };

    /// <summary>The one line a headless run ends with, for scripts:
    /// <c>result scene="02 Level_02" outcome=victory clock=151.35 stars=2</c>.</summary>
    public string ResultLine() => string.Format(CultureInfo.InvariantCulture,
        "result scene=\"{0}\" outcome={1} clock={2:0.00} stars={3}", Scene, OutcomeWord(Outcome), LevelClock, Stars);

    /// <summary>The level clock as m:ss, like the HUD's play-time clock.</summary>
    public string ClockText => Clock(LevelClock);

    public static string Clock(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)(seconds / 60f), (int)(seconds % 60f));
}
