using System.Collections;

namespace Zephran.Game.Combatants;

/// <summary>A plain enemy with a lunge-and-return strike. It has no start-up of its own: it picks no target and
/// its health is never filled, so its first hit kills it.</summary>
public class Enemy1 : Enemy
{
    public override IEnumerator Attack()
    {
        currentState = State.Attacking;
        StopCoroutine("FollowPath");
        if (!Exists(target))
        {
            currentState = State.Chasing;
            yield break;
        }
        Vector3 originalPosition = transform.position;
        Vector3 dirToTarget = VectorMath.NormalizedOrZero(target!.position - transform.position);
        Vector3 attackPosition = target.position - dirToTarget * 1f;
        const float attackSpeed = 3f;
        float percent = 0;
        bool hasAppliedDamage = false;
        if (skinMaterial != null) skinMaterial!.SetColor(Color.blue);
        while (percent <= 1)
        {
            if (percent >= 0.5f && !hasAppliedDamage)
            {
                hasAppliedDamage = true;
                if (targetEntity != null) targetEntity!.TakeDamage(damagePerc);
            }
            percent += Time.deltaTime * attackSpeed;
            float interpolation = 4 * (percent - percent * percent);
            // The last step overshoots percent 1, where the curve turns negative; held at 0 the body ends where it
            // set out instead of behind it (far behind after a long frame).
            transform.position = Vector3.Lerp(originalPosition, attackPosition, Mathf.Clamp01(interpolation));
            yield return null;
        }
        if (skinMaterial != null) skinMaterial!.SetColor(originalColor);
        currentState = State.Chasing;
    }
}
