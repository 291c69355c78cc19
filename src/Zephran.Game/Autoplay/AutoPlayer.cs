namespace Zephran.Game.Autoplay;

/// <summary>
/// A steady, simple player. It closes the level-start panel, keeps the craft on the line from the Ship to the enemy
/// nearest the Ship (a little short of the enemy, never far out), fetches credits and pickups lying near the Ship while
/// no enemy is close, flies into the Ship to recharge when the craft's
/// energy runs low and the Ship can spare it, buys upgrades it can afford and uses pickups when they help, each
/// through the button and its confirmation pair. Nothing in it is random, so a run depends on the seed alone.
/// </summary>
public sealed class AutoPlayer : Pilot
{
    /// <summary>How often the pilot thinks about where the craft should be, in steps.</summary>
    private const int ThinkEvery = 15;
    /// <summary>Fewest steps between two flight orders, so the craft is not turned back and forth.</summary>
    private const int OrderGap = 30;
    /// <summary>How far out from the Ship the craft guards, and how close it stays to it.</summary>
    private const float Leash = 3.5f;
    private const float Inner = 2.2f;
    /// <summary>The craft stops this far short of the threat, so its gun has the enemy in range before it arrives.</summary>
    private const float StandOff = 4f;
    private const float LowEnergy = 0.3f;
    private const float FullEnergy = 0.95f;
    /// <summary>An enemy this close to the Ship calls the craft out of the Ship even on half a charge.</summary>
    private const float Danger = 4.5f;
    /// <summary>No enemy this close to the Ship: time to recharge, or to hunt the last few down.</summary>
    private const float Lull = 10f;
    private const int Stragglers = 3;
    /// <summary>Fetching pickups: only while no enemy is this close to the Ship, and only this far out.</summary>
    private const float Calm = 10f;
    private const float Reach = 5f;
    /// <summary>Hunting, the craft closes to this distance from its quarry, inside its gun's reach.</summary>
    private const float HuntRange = 5f;

    private readonly LevelView view = new();
    private readonly PanelCloser closer = new();
    private int lastOrder = int.MinValue / 2;
    private Vector3 lastCell = new(float.NaN);
    private bool recharging;

    protected override Vector2? Decide(GameHost host)
    {
        view.Refresh(host);
        if (!view.IsLevel || view.Over) return null;
        if (closer.Tap(host) is Vector2 close) return close;
        if (host.Time.timeScale <= 0f) return null;
        if (Frame % ThinkEvery != 0) return null;
        return Fly();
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
        else if (energy < FullEnergy && lull && (recharging || energy < LowEnergy || enemies == 0))
        {
            recharging = true;
            return Order(view.TapForShip(), ship);
        }
        recharging = false;

        Vector3 aim = ship + new Vector3(0.5f, 0, -3.4f);
        // With no enemy near the Ship, credits and pickups lying close by are fetched.
        if (threatDistance > Calm && view.NearestPickup(ship, Reach) is Vector3 loot) aim = loot;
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

    private const float MaxTurn = MathF.PI / 3f;

    private Vector2? Order(Vector2? tap, Vector3 cell)
    {
        if (tap is null || Frame - lastOrder < OrderGap) return null;
        lastOrder = Frame;
        lastCell = cell;
        return tap;
    }
}
