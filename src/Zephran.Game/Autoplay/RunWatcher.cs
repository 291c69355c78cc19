using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Flow;

namespace Zephran.Game.Autoplay;

/// <summary>
/// Watches a run from outside, after every step, and keeps what the end-of-run line and the balance report show:
/// the outcome and when it was decided, the stars, the Ship's health, the enemies and the credits that came in and
/// went out. It only reads; a new scene (or a restart) starts its tally again.
/// </summary>
public sealed class RunWatcher
{
    private Scene scene;
    private Ship? ship;
    private CreditManager? credits;
    private EnemyCountManager? counter;
    private ScoreManager? score;
    private WinPanel? win;
    private int lastCredit;
    private bool creditSeen;
    private readonly Shop shop = new();
    private int? lastHeld;
    private float lastShield = float.NaN, lastHealth = float.NaN;
    private Player? craft;

    /// <summary>An enemy this close to the craft has reached it: the nearest any enemy's attack starts from.</summary>
    public const float Reach = 2f;

    public RunOutcome Outcome { get; private set; }
    public float DecidedAt { get; private set; }
    public int Stars { get; private set; }
    public float ShipHealth { get; private set; }
    public float LowestShield { get; private set; } = 1f;
    /// <summary>When an enemy first struck the Ship or came within reach of the craft (see <see cref="Reach"/>).</summary>
    public float? FirstContact { get; private set; }
    /// <summary>All the hull the Ship lost over the run, in bars (repairs do not give it back).</summary>
    public float HullLost { get; private set; }
    public int EnemiesKilled { get; private set; }
    public int EnemiesTotal { get; private set; }
    public int CreditsEarned { get; private set; }
    public int CreditsSpent { get; private set; }
    /// <summary>Null when the level has no upgrade buttons.</summary>
    public int? UpgradesBought { get; private set; }
    /// <summary>Null when the level has no pickup buttons.</summary>
    public int? PickupsUsed { get; private set; }
    public bool IsLevel => ship != null;

    /// <summary>Called once the host has stepped; runs with the host current.</summary>
    public void AfterStep(GameHost host)
    {
        using IDisposable use = Host.Use(host);
        World world = host.World;
        if (host.Scenes.Active != scene || (ship is not null && !EngineObject.Exists(ship)))
        {
            Reset(host.Scenes.Active);
            ship = world.FindWithTag("Ship")?.GetComponent<Ship>();
            craft = world.FindWithTag("Player")?.GetComponent<Player>();
            credits = world.FindFirstOfType<CreditManager>();
            counter = world.FindFirstOfType<EnemyCountManager>();
            score = world.FindFirstOfType<ScoreManager>();
            win = world.FindFirstOfType<WinPanel>();
            shop.Refresh(world);
            lastHeld = shop.PickupsHeld();
            PickupsUsed = lastHeld is null ? null : 0;
        }
        if (ship == null) return;

        if (credits != null)
        {
            int now = credits!.credit;
            if (creditSeen && now > lastCredit) CreditsEarned += now - lastCredit;
            if (creditSeen && now < lastCredit) CreditsSpent += lastCredit - now;
            lastCredit = now;
            creditSeen = true;
        }
        UpgradesBought = shop.UpgradesBought();
        // Collecting adds to the stock and using takes from it, so every fall is a pickup used.
        int? held = shop.PickupsHeld();
        if (held is int h && lastHeld is int before && h < before) PickupsUsed += before - h;
        lastHeld = held;
        // The counter removes itself once the victory has run, so its last figures are kept.
        if (counter != null && EngineObject.Exists(counter))
        {
            EnemiesKilled = counter!.numberEnemiesDead;
            EnemiesTotal = counter.sumEnemies;
        }
        if (Outcome != RunOutcome.Running) return;
        ShipHealth = ship!.health != null ? ship.health.Value : 0f;
        float shield = ship.shield != null ? ship.shield.Value : 0f;
        if (ship.shield != null) LowestShield = MathF.Min(LowestShield, shield);
        if (FirstContact is null && (shield < lastShield || ShipHealth < lastHealth || EnemyNearCraft())) FirstContact = Time.timeSinceLevelLoad;
        if (ShipHealth < lastHealth) HullLost += lastHealth - ShipHealth;
        lastShield = shield;
        lastHealth = ShipHealth;
        if (ship.dead || ShipHealth <= 0f)
        {
            Decide(RunOutcome.Defeat);
        }
        else if ((win != null && TapTargets.Showing(win!.winPanelObject)) || (score != null && score!.numberStars > 0))
        {
            Stars = score != null ? score!.numberStars : 0;
            Decide(RunOutcome.Victory);
        }
    }

    private bool EnemyNearCraft() =>
        craft != null && !craft!.isInShip && LevelView.EnemiesWithin(craft.transform.position, Reach) > 0;

    private void Decide(RunOutcome outcome)
    {
        Outcome = outcome;
        DecidedAt = Time.timeSinceLevelLoad;
    }

    private void Reset(Scene next)
    {
        scene = next;
        ship = null;
        Outcome = RunOutcome.Running;
        DecidedAt = 0;
        Stars = 0;
        ShipHealth = 0;
        LowestShield = 1f;
        FirstContact = null;
        HullLost = 0;
        lastShield = lastHealth = float.NaN;
        craft = null;
        EnemiesKilled = EnemiesTotal = 0;
        CreditsEarned = CreditsSpent = 0;
        UpgradesBought = PickupsUsed = null;
        creditSeen = false;
    }

    /// <summary>The run as it stands; the clock is the moment of the outcome, or now while it is still running.</summary>
    public RunResult Result(GameHost host) => new()
    {
        Scene = host.Scenes.Active.name,
        Outcome = Outcome,
        LevelClock = Outcome == RunOutcome.Running ? host.Time.timeSinceLevelLoad : DecidedAt,
        Stars = Stars,
        ShipHealth = ShipHealth,
        LowestShield = LowestShield,
        FirstContact = FirstContact,
        HullLost = HullLost,
        EnemiesKilled = EnemiesKilled,
        EnemiesTotal = EnemiesTotal,
        CreditsEarned = CreditsEarned,
        CreditsSpent = CreditsSpent,
        UpgradesBought = UpgradesBought,
        PickupsUsed = PickupsUsed,
    };
}
