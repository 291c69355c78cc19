using System.Collections;

namespace Zephran.Game.Combatants;

/// <summary>A plain enemy with a lunge-and-return strike. It has no start-up of its own: it picks no target and
/// its health is never filled, so its first hit kills it.</summary>
public class Enemy1 : Enemy
{
    public override IEnumerator Attack() => Lunge(3f);

    protected override void LungeStrike(Vector3 dirToTarget)
    {
        if (targetEntity != null) targetEntity!.TakeDamage(damagePerc);
    }
}
