/*
 * Carries one shot from its activation to a hit, the end of its lifetime or the loss of its
 * target. OnEnable picks the target, starts the timer and tests for contact on the spot, so a
 * shooter must set position and rotation before activating the object, as ProjectileWeapon does.
 * Each Update then sweeps, moves and turns through LaunchProjectile. These endings go through
 * HideProjectile, which only deactivates the object; reuse or destruction is left to the pool or
 * the subclass.
 */
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Game.Combatants;

namespace Zephran.Game.Weapons;

/// <summary>A homing shot: it sweeps ahead of itself every frame, damages whatever it strikes and hides.</summary>
public class Projectile : Component
{
    public enum Target
    {
        ship = 0,
        player = 1,
        enemy = 2,
    }

    public LayerMask collisionMask;
    /// <summary>
    /// Read by SpellProjectile.Start, where ship means the Ship and any other value the craft; the
    /// base class homes on an enemy whatever is set here.
    /// </summary>
    public Target target;
    [Limit(0, 1000)] public float damage = 0.1f;
    [Limit(0, 1000)] public float speed = 10f;
    [Limit(0, 60)] public float lifetime = 2f;
    [Limit(0, 10)] public float skinWidth = 0.2f;
    [NonSerialized] public GameObject? closestObject;
    [NonSerialized] public List<GameObject> Enemies = new();
    [NonSerialized] public Ship? ship;
    [NonSerialized] public Player? player;
    [KeptOnReuse] private readonly Collider[] firstTouch = new Collider[1];

    public override void Awake()
    {
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();
        player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
    }

    public override void OnEnable()
    {
        Enemies.Clear();
        GameObject.FindGameObjectsWithTag("Enemy", Enemies);
        Vector3 anchor = player != null ? player!.transform.position : transform.position;
        closestObject = StaticMethods.ClosestTargetToPlayerWithinRange(Enemies, anchor);
        Invoke(nameof(HideProjectile), lifetime);
        // Only the first touch counts, so one kept slot is all the query needs: a shot is fired many times a second.
        if (Physics.OverlapSphereNonAlloc(transform.position, 1f, firstTouch, collisionMask) > 0)
        {
            Collider touched = firstTouch[0];
            firstTouch[0] = null!;
            OnHitObject(touched, transform.position);
        }
    }

    public override void OnDisable()
    {
        // Drops the pending lifetime timer, so a round that hit early is not hidden by it in the
        // middle of its next flight.
        CancelInvoke();
    }

    public override void Update()
    {
        LaunchProjectile();
    }

    public void SetSpeed(float _newSpeed)
    {
        speed = _newSpeed;
    }

    /// <summary>One frame of flight: sweep first, so a hit is found within the distance about to be covered.</summary>
    public virtual void LaunchProjectile()
    {
        float moveDistance = speed * Time.deltaTime;
        CheckCollisions(moveDistance);
        if (closestObject == null)
        {
            HideProjectile();
            return;
        }
        Vector3 targetPosition = closestObject!.transform.position;
        transform.position = VectorMath.MoveTowards(transform.position, targetPosition, moveDistance);
        Vector3 dir = targetPosition - transform.position;
        // On arrival the direction shrinks to nothing and gives no facing, so the last rotation
        // stays.
        if (dir.LengthSquared() >= 1e-10f) transform.rotation = VectorMath.LookRotation(dir);
    }

    public void CheckCollisions(float _moveDistance)
    {
        // The ray reaches past the coming step by the skin width: at speed 10 and a 0.02 s frame
        // the shot moves 0.2 and looks 0.4 ahead.
        if (Physics.Raycast(transform.position, transform.forward, out RaycastHit hit, skinWidth + _moveDistance, collisionMask, includeTriggers: true))
            OnHitObject(hit.collider, hit.point);
    }

    public void OnHitObject(Collider _c, Vector3 _hitPoint)
    {
        IDamageable? damageable = _c.gameObject.GetComponent<IDamageable>();
        damageable?.TakeHit(damage, _hitPoint, transform.forward);
        HideProjectile();
    }

    public void HideProjectile()
    {
        gameObject.SetActive(false);
    }
}
