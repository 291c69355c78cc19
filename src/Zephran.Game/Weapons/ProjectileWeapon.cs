namespace Zephran.Game.Weapons;

/// <summary>A gun with a fixed pool of ten rounds, reused in list order; it allocates nothing per shot.</summary>
public class ProjectileWeapon : Weapon
{
    private const int PoolSize = 10;

    public Transform? muzzle;
    public GameObject? projectile;
    [NonSerialized] public List<Projectile> projectileList = new();

    public override void Start()
    {
        base.Start();
        projectileList = new List<Projectile>(PoolSize);
        if (projectile == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            GameObject round = Instantiate(projectile!);
            round.SetActive(false);
            Projectile? p = round.GetComponent<Projectile>();
            if (p is not null) projectileList.Add(p);
        }
    }

    public override void Shoot()
    {
        if (!TryStartShot()) return;
        Transform from = muzzle ?? transform;
        foreach (Projectile p in projectileList)
        {
            if (p.gameObject == null || p.gameObject.activeSelf) continue;
            p.transform.SetPositionAndRotation(from.position, from.rotation);
            p.SetSpeed(muzzleVelocity);
            p.gameObject.SetActive(true);
            break;
        }
        // The shot sound plays even when every round is in flight.
        PlayFireSound();
    }
}
