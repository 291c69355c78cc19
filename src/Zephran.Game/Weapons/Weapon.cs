using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Game.Audio;
using Zephran.Game.Combatants;

namespace Zephran.Game.Weapons;

/// <summary>A gun that fires one shot at a time and keeps its own cooldown.</summary>
public class Weapon : Component
{
    [NonSerialized] public Player? player;
    [NonSerialized] public Ship? ship;
    [Limit(1, 600_000)] public float msBetweenShots = 1000f;
    [Limit(0, 1000)] public float muzzleVelocity = 35f;
    [NonSerialized] public float nextShotTime;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? weaponFireAudio;

    public override void Awake()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();
    }

    public override void Start()
    {
        soundEffectsManager = SoundEffectsManager.Instance();
    }

    public virtual void Shoot()
    {
    }

    /// <summary>The shared cooldown: a shot fires only strictly after <see cref="nextShotTime"/>, and firing
    /// moves it on by the cooldown.</summary>
    protected bool TryStartShot()
    {
        if (!(Time.time > nextShotTime)) return false;
        nextShotTime = Time.time + msBetweenShots / 1000f;
        return true;
    }

    protected void PlayFireSound() => OneShot.Play(soundEffectsManager, weaponFireAudio);
}
