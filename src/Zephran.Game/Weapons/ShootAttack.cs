/*
 * Aims a turret and asks its WeaponController to shoot in each frame that has a target within
 * reach. Update refills Enemies and sets closestObject by the mode; with a target it turns, may
 * fire and returns, and without one it goes on to an idle pose that also depends on the mode. The
 * rate of fire is not decided here, since Weapon keeps the cooldown.
 */
using Zephran.Engine.Content;

namespace Zephran.Game.Weapons;

/// <summary>An automatic turret: every frame it picks a target by its mode, turns toward it and fires through
/// its controller once the target is in range.</summary>
public class ShootAttack : Component
{
    public enum Target
    {
        enemyClosestToPlayer = 0,
        enemyClosestToShip = 1,
        shipsTarget = 2,
    }

    [NonSerialized] public WeaponController? weaponController;
    [NonSerialized] public Combatants.Ship? ship;
    [NonSerialized] public Combatants.Player? player;
    [NonSerialized] public GameObject? closestObject;
    public Target target = Target.enemyClosestToPlayer;
    public bool weaponDisabled;
    /// <summary>
    /// LaserWeapon and LightningWeapon copy this value for their own choice of targets, so changing
    /// it changes the reach of their beams and bolts too.
    /// </summary>
    [Limit(0, 100)] public float shootRange = 10f;
    [Limit(0, 1000)] public float turnSpeed = 10f;
    [NonSerialized] public List<GameObject> Enemies = new();
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public Vector3 currentPosition;

    public override void Start()
    {
        // Looked up on the turret's own object; if there is none, the turret still aims but does
        // not fire.
        weaponController = GetComponent<WeaponController>();
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Combatants.Ship>();
        player = GameObject.FindWithTag("Player")?.GetComponent<Combatants.Player>();
    }

    public override void Update()
    {
        currentPosition = transform.position;
        Enemies.Clear();
        bool shipExists = ship != null;
        switch (target)
        {
            case Target.enemyClosestToPlayer:
                GameObject.FindGameObjectsWithTag("Enemy", Enemies);
                closestObject = StaticMethods.ClosestTargetToPlayerWithinRange(Enemies,
                    player != null ? player!.transform.position : transform.position);
                break;
            case Target.enemyClosestToShip when shipExists:
                GameObject.FindGameObjectsWithTag("Enemy", Enemies);
                closestObject = StaticMethods.ClosestTargetToShipWithinRange(Enemies, transform.position, ship!.transform.position, shootRange);
                break;
            case Target.shipsTarget when shipExists:
                GameObject.FindGameObjectsWithTag("Enemy", Enemies);
                closestObject = StaticMethods.ClosestTargetToShipWithinRange(Enemies, transform.position, transform.position, shootRange);
                break;
        }

        if (closestObject != null)
        {
            Vector3 targetPosition = closestObject!.transform.position;
            TurnToward(targetPosition);
            // The range is checked again here because enemyClosestToPlayer searches around the
            // craft and passes no range: the turret may turn toward an enemy it cannot reach yet.
            if (Vector3.Distance(targetPosition, transform.position) <= shootRange && !weaponDisabled && weaponController != null)
                weaponController!.Shoot();
            return;
        }

        switch (target)
        {
            case Target.enemyClosestToShip:
                SnapToCraftFacing();
                break;
            case Target.shipsTarget:
                TurnTowardCameraGround();
                break;
            default:
                // Compares squared length, so standing still means having moved less than 0.00001
                // units since lastPosition was stored.
                if ((currentPosition - lastPosition).LengthSquared() < 1e-10f && !shipExists) TurnTowardCameraGround();
                else SnapToCraftFacing();
                break;
        }
        lastPosition = currentPosition;
    }

    private void TurnToward(Vector3 point)
    {
        Vector3 d = point - transform.position;
        if (d.LengthSquared() < 1e-10f) return;
        // Turns by a share of the remaining angle, so it slows as it lines up: at turnSpeed 10 and
        // a 0.02 s frame the share is 0.2.
        transform.rotation = VectorMath.Lerp(transform.rotation, VectorMath.LookRotation(d), Time.deltaTime * turnSpeed);
    }

    private void SnapToCraftFacing()
    {
        GameObject? facing = GameObject.FindWithTag("Player Rotation");
        if (facing != null) transform.rotation = facing!.transform.rotation;
    }

    private void TurnTowardCameraGround()
    {
        Engine.Rendering.Camera? cam = Engine.Rendering.Camera.main;
        if (cam == null) return;
        Vector3 c = cam!.transform.position;
        // Height 0 makes the turret look at the point below the camera, not up into the lens.
        TurnToward(new Vector3(c.X, 0, c.Z));
    }
}
