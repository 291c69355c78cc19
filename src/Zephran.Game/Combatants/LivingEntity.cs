using Zephran.Engine.Content;

namespace Zephran.Game.Combatants;

/// <summary>A unit with health that dies once: the Ship and every enemy.</summary>
public class LivingEntity : Component, IDamageable
{
    public bool displayUnitGizmos;
    [Limit(0.01, 1_000_000)] public float startingHealth;
    public float currentHealth;
    public bool dead;

    /// <summary>Raised once, at death. Delegates are immutable, so a handler added or removed while the list is
    /// being notified only changes later notifications.</summary>
    public event Action? OnDeath;

    public override void Start()
    {
        currentHealth = startingHealth;
    }

    public virtual void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection)
    {
        TakeDamage(damage);
    }

    public virtual void TakeDamage(float damage)
    {
        currentHealth -= damage;
        if (currentHealth <= 0 && !dead) Die();
    }

    /// <summary>Death with removal of the unit's object.</summary>
    protected void Die()
    {
        dead = true;
        OnDeath?.Invoke();
        Destroy(gameObject);
    }

    /// <summary>Death that leaves the object on the board (the Ship stays, smoking).</summary>
    protected void DontDestroy()
    {
        dead = true;
        OnDeath?.Invoke();
    }
}
