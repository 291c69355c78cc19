using System.Collections;
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.UI;

namespace Zephran.Game.Weapons;

/// <summary>The craft's chain lightning: a shot spends energy and strikes up to five enemies one after another,
/// each hop a little later and weaker. A second copy, on the "Lightning Blast" object, strikes every enemy on the
/// board at once when the player uses a lightning blast.</summary>
public class LightningWeapon : Weapon
{
    /// <summary>Damage factor of hops 1 to 5: every jump loses a little of the bolt.</summary>
    private static readonly float[] HopFactors = { 1f, 0.85f, 0.7f, 0.55f, 0.4f };

    public Transform? muzzle;
    [Limit(0, 1000)] public float damage = 1f;
    [Limit(0, 1)] public float energyCostPerc;
    [Limit(0, 1000)] public int durationOfLightning;
    [Limit(0, 100)] public int numberOfJumps;
    [Limit(0.001, 60)] public float timeBetweenJumps = 0.05f;
    [Limit(0.001, 60)] public float timeBetweenBolts = 0.05f;
    [NonSerialized] public LightningBoltEffect? lightningBolt;
    [NonSerialized] public GameObject? closestObject;
    [NonSerialized] public GameObject? closestObject2;
    [NonSerialized] public GameObject? closestObject3;
    [NonSerialized] public GameObject? closestObject4;
    [NonSerialized] public GameObject? closestObject5;
    [NonSerialized] public GameObject? secondaryWeapon;
    /// <summary>The candidates of the shot being fired. Only <see cref="Shoot"/> reads it (every hop chooses its
    /// target inside the call), so one list is refilled per shot rather than a new one made.</summary>
    [NonSerialized] public List<GameObject> enemyList = new();
    [NonSerialized] public float shootRangeFromPlayer;
    [NonSerialized] public DisplayManager? displayManager;
    [NonSerialized] public bool isNotAlreadyShown = true;

    public override void Awake()
    {
        base.Awake();
        lightningBolt = GameObject.FindWithTag("Lightning")?.GetComponent<LightningBoltEffect>();
        secondaryWeapon = GameObject.FindWithTag("Secondary Weapon");
        displayManager = DisplayManager.Instance();
    }

    public override void Shoot()
    {
        ShootAttack? attack = secondaryWeapon != null ? secondaryWeapon!.GetComponent<ShootAttack>() : null;
        if (attack is not null) shootRangeFromPlayer = attack.shootRange;
        if (ship == null) return;
        float energy = player != null ? player!.energy.Value : 0f;

        if (energy >= energyCostPerc)
        {
            if (!(Time.time > nextShotTime)) return;
            isNotAlreadyShown = true;
            nextShotTime = Time.time + msBetweenShots / 1000f;
            if (player != null) player!.energy.Value -= energyCostPerc;
            PlayFireSound();
            // The turret asks every frame while a target is in reach; the candidates are gathered only for a
            // shot that fires, since only its hops read them.
            enemyList.Clear();
            GameObject.FindGameObjectsWithTag("Enemy", enemyList);
            // Each shot chooses its targets afresh. Left over, a hop whose predecessor found nothing would still
            // strike whatever the same hop hit one shot earlier, anywhere on the board.
            closestObject = closestObject2 = closestObject3 = closestObject4 = closestObject5 = null;
            if (numberOfJumps >= 1 && muzzle is not null) StartCoroutine(nameof(Shock), Shock());
            if (numberOfJumps >= 2) StartCoroutine(nameof(Shock2), Shock2());
            if (numberOfJumps >= 3) StartCoroutine(nameof(Shock3), Shock3());
            if (numberOfJumps >= 4) StartCoroutine(nameof(Shock4), Shock4());
            if (numberOfJumps >= 5) StartCoroutine(nameof(Shock5), Shock5());
            return;
        }

        // Said once per running dry: a craft that keeps its turret on an empty battery would otherwise repeat it
        // at every cooldown.
        if (Time.time > nextShotTime && isNotAlreadyShown)
        {
            isNotAlreadyShown = false;
            displayManager?.DisplayMessage("Recharge Energy!");
        }
    }

    /// <summary>Strikes every enemy on the board at once, ignoring range, energy and cooldown.</summary>
    public void LightningBlast() => StartCoroutine(nameof(ShockAll), ShockAll());

    private IEnumerator Shock() => Hop(1);
    private IEnumerator Shock2() => Hop(2);
    private IEnumerator Shock3() => Hop(3);
    private IEnumerator Shock4() => Hop(4);
    private IEnumerator Shock5() => Hop(5);

    private GameObject? HopTarget(int hop) => hop switch
    {
        1 => closestObject,
        2 => closestObject2,
        3 => closestObject3,
        4 => closestObject4,
        _ => closestObject5,
    };

    private void SetHopTarget(int hop, GameObject? target)
    {
        switch (hop)
        {
            case 1: closestObject = target; break;
            case 2: closestObject2 = target; break;
            case 3: closestObject3 = target; break;
            case 4: closestObject4 = target; break;
            default: closestObject5 = target; break;
        }
    }

    /// <summary>One hop of a shot. Its choice runs at once, inside <see cref="Shoot"/>; its bolts and strike follow
    /// (hop − 1) jump gaps later. The target fields are shared by every running hop, so a hop of an earlier shot
    /// that is still in the air draws to and strikes the newer shot's target of its number.</summary>
    private IEnumerator Hop(int hop)
    {
        if (hop == 1)
        {
            if (ship != null) Choose(1, transform.position, ship!.transform.position);
        }
        else
        {
            GameObject? previous = HopTarget(hop - 1);
            if (previous != null) Choose(hop, previous!.transform.position, previous.transform.position);
        }

        if (hop > 1) yield return WaitForSeconds.Of((hop - 1) * timeBetweenJumps);

        for (int i = 0; i < durationOfLightning; i++)
        {
            Vector3? from = hop == 1 ? (muzzle is not null && muzzle.gameObject != null ? muzzle.position : null) : PositionOf(HopTarget(hop - 1));
            Vector3? to = PositionOf(HopTarget(hop));
            if (from is Vector3 a && to is Vector3 b && lightningBolt != null) lightningBolt!.Trigger(a, b);
            yield return WaitForSeconds.Of(timeBetweenBolts);
        }

        Strike(HopTarget(hop), HopFactors[hop - 1]);
        yield return null;
    }

    private void Choose(int hop, Vector3 thisPosition, Vector3 anchorPosition)
    {
        GameObject? chosen = StaticMethods.ClosestTargetToShipWithinRange(enemyList, thisPosition, anchorPosition, shootRangeFromPlayer);
        SetHopTarget(hop, chosen);
        if (chosen != null) enemyList.Remove(chosen!);
    }

    private IEnumerator ShockAll()
    {
        GameObject[] enemies = GameObject.FindGameObjectsWithTag("Enemy");
        for (int i = 0; i < durationOfLightning; i++)
        {
            if (muzzle is not null && muzzle.gameObject != null && lightningBolt != null)
            {
                foreach (GameObject e in enemies)
                    if (e != null) lightningBolt!.Trigger(muzzle.position, e.transform.position);
            }
            yield return WaitForSeconds.Of(timeBetweenBolts);
        }
        foreach (GameObject e in enemies) Strike(e, 1f);
        yield return null;
    }

    private static Vector3? PositionOf(GameObject? o) => o != null ? o!.transform.position : null;

    private void Strike(GameObject? target, float factor)
    {
        if (target == null) return;
        Collider? c = target!.GetComponent<Collider>();
        if (c is not null) OnShockObject(c, target.transform.position, factor);
    }

    private void OnShockObject(Collider _c, Vector3 _hitPoint, float _damageModifier)
    {
        IDamageable? damageable = _c.gameObject.GetComponent<IDamageable>();
        damageable?.TakeHit(damage * _damageModifier, _hitPoint, transform.forward);
    }
}
