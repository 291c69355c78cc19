/*
 * Eases this object's rotation toward the Ship or the Player, whichever the parent Enemy has as
 * its target. Awake looks up all three, and Update compares the target by reference with each
 * transform. Any other target leaves the rotation as it is.
 */
namespace Zephran.Game.Combatants;

/// <summary>Turns an enemy's visible body toward its target; the enemy's own object stays unrotated while it walks.</summary>
public class EnemyLook : Component
{
    public float turnSpeed = 10f;
    [NonSerialized] public Ship? ship;
    [NonSerialized] public Player? player;
    [NonSerialized] public Enemy? enemy;

    public override void Awake()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();
        enemy = GetComponentInParent<Enemy>();
    }

    public override void Update()
    {
        // Without a Ship it doesn't turn at all, not even toward the Player.
        if (ship == null || enemy == null) return;
        if (ReferenceEquals(enemy!.target, ship!.transform)) TurnToward(ship.transform.position);
        if (player != null && ReferenceEquals(enemy.target, player!.transform)) TurnToward(player.transform.position);
    }

    private void TurnToward(Vector3 point)
    {
        Vector3 d = point - transform.position;
        // A direction of almost zero length gives no way to face.
        if (d.LengthSquared() < 1e-10f) return;
        Quaternion desired = VectorMath.LookRotation(d);
        transform.rotation = VectorMath.Lerp(transform.rotation, desired, Time.deltaTime * turnSpeed);
    }
}
