using Zephran.Engine.Rendering;

namespace Zephran.Game.Pathfinding;

/// <summary>
/// Turns the craft's model toward the nearest enemy, or toward the camera when the board is clear, and picks its
/// mood: normal while there is something to fight or somewhere to go, scared when it sits idle and alone.
/// </summary>
public sealed class PlayerLook : Component
{
    private readonly float turnSpeed;
    private PlayerMovement? playerMovement;
    private Animator? anim;

    public PlayerLook()
    {
        turnSpeed = 5.0f;
    }

    public override void Start()
    {
        anim = GetComponentInChildren<Animator>();
        playerMovement = GetComponentInParent<PlayerMovement>();
    }

    // Kept between frames: the look runs every frame.
    private readonly List<GameObject> enemies = new();

    public override void Update()
    {
        Vector3 position = transform.position;
        GameObject? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        enemies.Clear();
        GameObject.FindGameObjectsWithTag("Enemy", enemies);
        foreach (GameObject enemy in enemies)
        {
            float d = Vector3.Distance(position, enemy.transform.position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = enemy;
            }
        }

        Quaternion desired;
        if (nearest != null)
        {
            SetMood(scared: false);
            desired = VectorMath.LookRotation(nearest.transform.position - position);
        }
        else
        {
            SetMood(scared: playerMovement == null || !playerMovement.followingPath);
            Camera? cam = Camera.main;
            if (cam == null) return;
            Vector3 camPos = cam.transform.position;
            desired = VectorMath.LookRotation(new Vector3(camPos.X, 0f, camPos.Z) - position);
        }

        transform.rotation = VectorMath.Lerp(transform.rotation, desired, Time.deltaTime * turnSpeed);
    }

    private void SetMood(bool scared)
    {
        if (anim == null) return;
        if (scared)
        {
            anim.SetTrigger("isScared");
            anim.ResetTrigger("isNormal");
        }
        else
        {
            anim.SetTrigger("isNormal");
            anim.ResetTrigger("isScared");
        }
    }
}
