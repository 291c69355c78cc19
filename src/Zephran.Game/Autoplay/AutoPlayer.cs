using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Weapons;

namespace Zephran.Game.Autoplay;

/// <summary>
/// A player who plays as a person at the screen does. It keeps the craft on the line from the Ship to the enemy
/// nearest the Ship (a little short of the enemy, never far out), fetches credits and pickups lying near the Ship
/// while no enemy is close, flies into the Ship to recharge when the craft's energy runs low and the Ship can spare
/// it, buys upgrades it can afford and uses pickups when they help, each through the button and its confirmation
/// pair. Its <see cref="PilotStyle"/> makes it a person: it reads the level-start panel before pressing Start, acts
/// on what the screen showed a reaction time ago, presses no faster than a hand can, and (the casual style) presses
/// a little off the mark and shops and heals late. Whatever is random comes from its own generator, seeded per
/// run, so a run depends on the seed alone and the game's own random numbers are untouched.
/// </summary>
public sealed class AutoPlayer : Pilot
{
    /// <summary>Fewest steps between two flight orders, so the craft is not turned back and forth.</summary>
    private const int OrderGap = 30;
    /// <summary>How far out from the Ship the craft guards, and how close it stays to it.</summary>
    private const float Leash = 3.5f;
    private const float Inner = 2.2f;
    /// <summary>The craft stops this far short of the threat, so its gun has the enemy in range before it arrives.</summary>
    private const float StandOff = 4f;
    private const float LowEnergy = 0.3f;
    /// <summary>Run dry, the craft docks even while enemies stand off, as long as none is close to the Ship.</summary>
    private const float DryEnergy = 0.1f;
    private const float FullEnergy = 0.95f;
    /// <summary>An enemy this close to the Ship calls the craft out of the Ship however low its charge.</summary>
    private const float Danger = 4.5f;
    /// <summary>Steps to wait, after pressing, for a confirmation pair the pilot asked for before giving up on it.</summary>
    private const int ConfirmPatience = 20;
    /// <summary>Enemies this close to the Ship make a siege worth a lightning blast.</summary>
    private const float Siege = 6f;
    private const int Besiegers = 3;
    /// <summary>No enemy this close to the Ship: time to recharge, or to hunt the last few down.</summary>
    private const float Lull = 10f;
    private const int Stragglers = 3;
    /// <summary>Fetching pickups: only while no enemy is this close to the Ship, and only this far out.</summary>
    private const float Calm = 10f;
    private const float Reach = 5f;
    /// <summary>With no enemy on the board at all, the craft goes further for them.</summary>
    private const float FarReach = 10f;
    /// <summary>Hunting, the craft closes to this distance from its quarry, inside its gun's reach.</summary>
    private const float HuntRange = 5f;
    /// <summary>The most the craft turns round the Ship in one order: a sixth of a circle.</summary>
    private const float MaxTurn = MathF.PI / 3f;
    private const float StepsPerSecond = 1f / GameHost.FixedDeltaTime;

    private readonly PilotStyle style;
    private readonly EngineRandom random;
    private readonly int reactionSteps, gapSteps, readSteps, thinkSteps, shopDelaySteps;

    private readonly LevelView view = new();
    private ConfirmPanel? pending;
    private int pendingSince;
    private readonly PanelCloser closer = new();
    private int lastOrder = int.MinValue / 2;
    private Vector3 lastCell = new(float.NaN);
    private bool recharging;
    private Scene scene;
    private int panelSeenAt = -1;
    private int lastPress = int.MinValue / 2;
    private int affordableSince = -1;

    /// <summary>The press the pilot has made up its mind to, and when its hand gets there. One at a time: a person
    /// looks again only once the last thing they decided on is done.</summary>
    private Vector2 planTap;
    private int planDue = -1;
    private ConfirmPanel? planPanel;
    private bool planIsOrder;
    private Vector3 planCell;

    /// <summary>The expert with the seed 0.</summary>
    public AutoPlayer() : this(PilotStyle.Expert) { }

    public AutoPlayer(PilotStyle style, int seed = 0)
    {
        this.style = style;
        random = new EngineRandom(seed);
        reactionSteps = Steps(style.Reaction);
        gapSteps = Math.Max(2, Steps(style.PressGap));
        readSteps = Steps(style.PanelRead);
        thinkSteps = Math.Max(1, Steps(style.ThinkEvery));
        shopDelaySteps = Steps(style.ShopDelay);
    }

    public PilotStyle Style => style;

    private static int Steps(float seconds) => (int)MathF.Round(MathF.Max(0f, seconds) * StepsPerSecond);

    protected override bool Plays(GameHost host)
    {
        view.Refresh(host);
        if (host.Scenes.Active != scene)
        {
            // A new level or a restart: the panel is read again and nothing planned for the last one carries over.
            scene = host.Scenes.Active;
            panelSeenAt = -1;
            planDue = -1;
            pending = null;
            affordableSince = -1;
            lastCell = new Vector3(float.NaN);
            recharging = false;
        }
        return view.IsLevel && !view.Over;
    }

    protected override Vector2? Decide(GameHost host)
    {
        if (closer.Tap(host) is Vector2 close)
        {
            // The panel is read first; Start is pressed a reaction after the reading is done.
            if (panelSeenAt < 0) panelSeenAt = Frame;
            planDue = -1;
            if (Frame - panelSeenAt < readSteps + reactionSteps || Frame - lastPress < gapSteps) return null;
            lastPress = Frame;
            return close;
        }
        panelSeenAt = -1;
        // Paused, nothing is pressed, and what was about to be done is thought over again afterwards.
        if (host.Time.timeScale <= 0f)
        {
            planDue = -1;
            return null;
        }
        if (planDue < 0 && !Plan(Confirmation())) Plan(Frame % thinkSteps == 0 ? UsePickup() ?? Switch() ?? Buy() ?? Fly() : null);
        if (planDue < 0 || Frame < planDue || Frame - lastPress < gapSteps) return null;
        return Press();
    }

    /// <summary>Makes up the pilot's mind to press at <paramref name="tap"/>, a reaction time from now.</summary>
    private bool Plan(Vector2? tap)
    {
        if (tap is not Vector2 p) return false;
        planTap = Scattered(p);
        planDue = Frame + reactionSteps;
        planPanel = offered;
        planIsOrder = ordered;
        planCell = orderedCell;
        offered = null;
        ordered = false;
        return true;
    }

    /// <summary>The planned press, made now; what it asked for is counted from this moment.</summary>
    private Vector2 Press()
    {
        planDue = -1;
        lastPress = Frame;
        if (planPanel != null)
        {
            pending = planPanel;
            pendingSince = Frame;
            planPanel = null;
        }
        if (planIsOrder)
        {
            lastOrder = Frame;
            lastCell = planCell;
            planIsOrder = false;
        }
        return planTap;
    }

    /// <summary>Where a press aimed at <paramref name="p"/> lands: off the mark by up to the style's share of a
    /// cell's width on the screen, in any direction.</summary>
    private Vector2 Scattered(Vector2 p)
    {
        if (style.Scatter <= 0f || !ordered) return p;
        Vector2? near = TapTargets.World(orderedCell + new Vector3(0, 0.45f, 0));
        Vector2? far = TapTargets.World(orderedCell + new Vector3(1f, 0.45f, 0));
        if (near is not Vector2 a || far is not Vector2 b) return p;
        float radius = Vector2.Distance(a, b) * style.Scatter * MathF.Sqrt(random.value);
        float angle = random.value * 2f * MathF.PI;
        return p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private ConfirmPanel? offered;
    private bool ordered;
    private Vector3 orderedCell;

    /// <summary>The pair the pilot opened is answered with its confirm button; any other that stands open (a stray
    /// tap) is dismissed, so it never hides the board.</summary>
    private Vector2? Confirmation()
    {
        if (pending != null && TapTargets.Showing(pending!.confirmPanelObject))
        {
            ConfirmPanel p = pending;
            pending = null;
            return TapTargets.Button(p.confirmButton);
        }
        // The offer was refused (the balance fell, the Ship healed): give up on it after a moment.
        if (pending != null && Frame - pendingSince > ConfirmPatience) pending = null;
        if (pending != null) return null;
        foreach (ConfirmPanel open in view.ConfirmPanels)
            if (TapTargets.Showing(open.unconfirmPanelObject) && TapTargets.Button(open.unconfirmButton) is Vector2 dismiss) return dismiss;
        return null;
    }

    private Vector2? Offer(Vector2? button, ConfirmPanel? panel)
    {
        if (button is null || panel == null) return null;
        offered = panel;
        return button;
    }

    /// <summary>The shrewd buy the cheapest upgrade at once; the others the first affordable one from the top of the
    /// column, once it has been affordable a while.</summary>
    private Vector2? Buy()
    {
        if (view.Shop.AffordableUpgrade(cheapestFirst: style.ShrewdShopper) is not (Vector2 tap, ConfirmPanel panel))
        {
            affordableSince = -1;
            return null;
        }
        if (affordableSince < 0) affordableSince = Frame;
        if (Frame - affordableSince < shopDelaySteps) return null;
        affordableSince = -1;
        return Offer(tap, panel);
    }

    /// <summary>A medkit once the Ship has lost more than one repairs (or is badly hurt), a capsule once the craft is
    /// low away from the Ship, a lightning blast into a crowd or a siege of the Ship.</summary>
    private Vector2? UsePickup()
    {
        PickupManager? p = view.Shop.Pickups;
        if (p == null) return null;
        float energy = view.Craft!.energy.Value;
        float health = view.Ship!.health.Value;
        bool early = style.MedkitEarly;
        if (p!.numberOfMedkits > 0 && energy >= p.useMedkitEnergyCost && ((early && health <= 1f - p.healthAmount) || health < style.MedkitBelow))
            return Offer(TapTargets.Button(p.useMedkitButton), p.confirmPickupUsePanel);
        if (p.numberOfEnergyCapsules > 0 && !view.Craft.isInShip && ((early && energy <= 1f - p.useEnergyCapsuleReplenish) || energy < style.CapsuleBelow))
            return Offer(TapTargets.Button(p.useEnergyCapsuleButton), p.confirmPickupUsePanel);
        if (p.numberOfLightningBlasts > 0 && energy >= p.useLightningBlastEnergyCost)
        {
            view.NearestEnemy(view.Ship.transform.position, out _, out int enemies);
            if (enemies >= style.BlastCrowd || (early && LevelView.EnemiesWithin(view.Ship.transform.position, Siege) >= Besiegers))
                return Offer(TapTargets.Button(p.useLightningBlastButton), p.confirmPickupUsePanel);
        }
        return null;
    }

    /// <summary>The lightning is switched off while the Ship needs a medkit the craft's energy cannot pay for, so
    /// the charge builds up for it, and on again once it can.</summary>
    private Vector2? Switch()
    {
        DisableSecondaryWeaponButton? d = view.Shop.Disable;
        PickupManager? p = view.Shop.Pickups;
        if (d == null || p == null) return null;
        ShootAttack? lightning = view.SecondaryTurret;
        if (lightning is null) return null;
        bool saving = p!.numberOfMedkits > 0 && view.Ship!.health.Value < 0.5f && view.Craft!.energy.Value < p.useMedkitEnergyCost;
        if (saving == lightning.weaponDisabled) return null;
        return TapTargets.Button(d!.gameObject.GetComponent<Zephran.Engine.UI.Button>());
    }

    private Vector2? Fly()
    {
        Vector3 ship = view.Ship!.transform.position;
        float energy = view.Craft!.energy.Value;
        GameObject? threat = view.NearestEnemy(ship, out float threatDistance, out int enemies);
        // The guns are off inside the Ship, so the craft docks only in a lull, or when it is dry and the enemies
        // are still far; an enemy in gun range of the Ship calls it out again.
        bool lull = threatDistance > Lull;
        if (view.Craft.isInShip)
        {
            if (energy < FullEnergy && (lull || energy < LowEnergy && threatDistance > Danger)) return null;
            recharging = false;
        }
        else if (energy < FullEnergy && (lull && (recharging || energy < LowEnergy || enemies == 0) || energy < DryEnergy && threatDistance > Danger))
        {
            recharging = true;
            return Order(view.TapForShip(), ship);
        }
        recharging = false;

        Vector3 aim = ship + new Vector3(0.5f, 0, -3.4f);
        // With no enemy near the Ship, credits and pickups lying close by are fetched.
        if (threatDistance > Calm && view.NearestPickup(ship, enemies == 0 ? FarReach : Reach) is Vector3 loot) aim = loot;
        else if (threat is not null)
        {
            Vector3 d = LevelView.Flat(threat.transform.position - ship);
            float len = d.Length();
            // A straggler that keeps away from the Ship (stuck on the far side of a ridge, say) is hunted down
            // once little else is left; otherwise the craft stays close enough to cover the Ship.
            float reach = enemies <= Stragglers && threatDistance > Lull ? len - HuntRange : MathF.Min(Leash, len - StandOff);
            if (len > 0.01f) aim = ship + d / len * MathF.Max(Inner, reach);
        }
        aim = AroundTheShip(ship, view.Craft.transform.position, aim);
        Vector2? tap = view.TapForCell(aim, out Vector3 cell);
        if (tap is null) return null;
        // Already there or on the way: no new order.
        if (!view.Craft.isInShip && Vector3.DistanceSquared(cell, lastCell) < 0.01f) return null;
        return Order(tap, cell);
    }

    /// <summary>The route to the far side of the Ship runs through it, which docks the craft and silences its guns
    /// on the way; so the craft goes round, at most a sixth of a turn per order.</summary>
    private static Vector3 AroundTheShip(Vector3 ship, Vector3 craft, Vector3 aim)
    {
        Vector3 from = LevelView.Flat(craft - ship);
        Vector3 to = LevelView.Flat(aim - ship);
        float r = from.Length();
        if (r < 1f || to.Length() < 0.01f) return aim;
        float a = MathF.Atan2(from.Z, from.X);
        float turn = MathF.Atan2(to.Z, to.X) - a;
        if (turn > MathF.PI) turn -= 2 * MathF.PI;
        if (turn < -MathF.PI) turn += 2 * MathF.PI;
        if (MathF.Abs(turn) <= MaxTurn) return aim;
        float step = a + MathF.CopySign(MaxTurn, turn);
        float radius = MathF.Max(Inner, MathF.Min(Leash, r));
        return ship + new Vector3(MathF.Cos(step), 0, MathF.Sin(step)) * radius;
    }

    private Vector2? Order(Vector2? tap, Vector3 cell)
    {
        if (tap is null || Frame - lastOrder < OrderGap) return null;
        ordered = true;
        orderedCell = cell;
        return tap;
    }
}
