using System.Collections;

namespace Zephran.Game.Combatants;

/// <summary>Walks after the craft while it has energy, the Ship otherwise. Nothing starts its lunge on its own.</summary>
public class Enemy2 : Enemy
{
    public float energyDrainPerc = 0.1f;
    [NonSerialized] public float interpolation;
    public GameObject? energyDrainEffect;

    public override void Start()
    {
        currentHealth = startingHealth;
        skinMaterial = GetComponentInChildren<Zephran.Engine.Rendering.ModelRenderer>();
        if (skinMaterial is not null) originalColor = skinMaterial.color;
        attackDistanceThreshold = 2.6f;
        if (player == null) return;
        ChooseCraftOrShip();
        StartCoroutine("UpdatePath");
    }

    public override void Update()
    {
        Retarget();
    }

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
        const float attackSpeed = 5f;
        float percent = 0;
        bool hasAppliedDamage = false;
        if (skinMaterial != null) skinMaterial!.SetColor(Color.blue);
        while (percent <= 1)
        {
            if (percent >= 0.5f && !hasAppliedDamage)
            {
                hasAppliedDamage = true;
                if (Exists(target))
                {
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
            percent += Time.deltaTime * attackSpeed;
            interpolation = TargetIsCraft ? percent : 4 * (percent - percent * percent);
            // Held within the two points: an overshooting last step would carry the body past the strike point or
            // behind its start.
            transform.position = Vector3.Lerp(originalPosition, attackPosition, Mathf.Clamp01(interpolation));
            yield return null;
        }
        if (skinMaterial != null) skinMaterial!.SetColor(originalColor);
        currentState = State.Chasing;
    }
}
