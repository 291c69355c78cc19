using Zephran.Engine.Rendering;

namespace Zephran.Game.Weapons;

/// <summary>The machine gun's round, with a coloured trail.</summary>
public class Bullet : Projectile
{
    public Color trailColor = new(1f, 0.85f, 0.3f);

    public override void Start()
    {
        TrailRenderer? trail = GetComponentInChildren<TrailRenderer>();
        if (trail is not null) trail.color = trailColor;
    }

    public override void OnEnable()
    {
        // A pooled round comes back at the muzzle; without this its trail would stretch from where it last hid.
        TrailRenderer? trail = GetComponentInChildren<TrailRenderer>();
        trail?.Clear();
        base.OnEnable();
    }
}
