using System.Collections;
using Zephran.Engine.Content;

namespace Zephran.Game.Combatants;

/// <summary>Walks after the craft while it has energy, the Ship otherwise. Nothing starts its lunge on its own.</summary>
public class Enemy2 : Enemy
{
    [Limit(0, 1)] public float energyDrainPerc = 0.1f;
    [NonSerialized] public float interpolation;
    public GameObject? energyDrainEffect;

    public override void Start()
    {
        FindSkin();
        attackDistanceThreshold = 2.6f;
        StartCraftAware(withAttack: false);
    }

    public override void Update()
    {
        Retarget();
    }

    public override IEnumerator Attack() => Lunge(5f);

    // The craft is rammed straight on; the Ship gets the lunge and return.
    protected override float LungeCurve(float percent) => interpolation = TargetIsCraft ? percent : ThereAndBack(percent);

    protected override void LungeStrike(Vector3 dirToTarget)
    {
        if (!Exists(target)) return;
        if (TargetIsCraft)
        {
            player!.EnergyDrain(energyDrainPerc);
            Destroy(gameObject);
            if (energyDrainEffect != null)
            {
                GameObject fx = Instantiate(energyDrainEffect!, player.transform.position,
                    VectorMath.FromToRotation(VectorMath.Forward, dirToTarget));
                Destroy(fx, EffectLifetime(deathEffect));
            }
        }
        if (TargetIsShip && ship != null) ship!.TakeDamage(damagePerc);
    }
}
