/*
 * Sets up the scene the lightning tests share and exposes the parts they act on and measure. The
 * constructor builds a turret with the gun, a tagged bolt effect and a separate blast weapon, adds
 * the recording targets, starts the arena and only then looks up the live components. A test fires
 * with Shoot, runs the arena and reads HitsOf or Bolt.TriggerCount; PassCooldown backdates the
 * gun's nextShotTime instead of letting time run. The rig owns its arena, so disposing the rig
 * ends it.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Weapons;

/// <summary>The craft's secondary turret with the lightning gun, fired by hand, the bolt effect it draws on, and
/// standing targets that record their hits.</summary>
internal sealed class LightningRig : IDisposable
{
    public static readonly Vector3 WeaponAt = Arena.ShipPosition + new Vector3(0f, 0f, -3f);

    public Arena Arena { get; }
    public LightningWeapon Gun { get; }
    public LightningBoltEffect Bolt { get; }
    public LightningWeapon Blast { get; }

    public LightningRig(Action<LightningWeapon>? configure = null, float range = 10f, params (string Name, Vector3 At)[] targets)
    {
        var template = new GameObject("Lightning Gun");
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(template.transform, false);
        var gun = new LightningWeapon
        {
            muzzle = muzzle.transform,
            damage = 10f,
            energyCostPerc = 0.1f,
            durationOfLightning = 10,
            numberOfJumps = 5,
            msBetweenShots = 1000f,
            weaponFireAudio = Arena.Clip("zap"),
        };
        // Runs after the defaults and before the gun goes into the template, so a test's settings
        // override them in time for equipping.
        configure?.Invoke(gun);
        template.AddComponent(gun);

        GameObject turret = WeaponTests.Turret("Secondary Weapon", "Secondary Weapon", WeaponAt, template, ShootAttack.Target.enemyClosestToShip, range);
        // Fired by hand only, so a test follows exactly the shots it makes.
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;

        var effect = new GameObject("Lightning") { tag = "Lightning" };
        effect.AddComponent<LightningBoltEffect>();

        var blast = new GameObject("Lightning Blast") { tag = "Lightning Blast" };
        var sky = new GameObject("Sky");
        sky.transform.SetParent(blast.transform, false);
        sky.transform.localPosition = new Vector3(0, 7, 0);
        // This weapon sits on its own object, outside any turret, and is set off through
        // LightningBlast. Its four redraws give 12 bolts for three enemies.
        blast.AddComponent(new LightningWeapon { muzzle = sky.transform, damage = 3f, durationOfLightning = 4 });

        Arena = new Arena().Add(effect).Add(blast).Add(turret);
        foreach ((string name, Vector3 at) in targets) Arena.Add(HitRecorder.At(at, name));
        Arena.Start();
        Arena.Step(2);
        // Valid only after the start and the steps above, when the controller has equipped its
        // weapon.
        Gun = Arena.Host.Find("Secondary Weapon").GetComponent<WeaponController>()!.equippedWeapon!.GetComponent<LightningWeapon>()!;
        Bolt = Arena.Host.Get<LightningBoltEffect>("Lightning");
        Blast = Arena.Host.Get<LightningWeapon>("Lightning Blast");
    }

    public void Shoot() => Arena.With(() => { Gun.Shoot(); return 0; });

    /// <summary>Moves the game clock past the cooldown without running the shot sequences further than needed.</summary>
    public void PassCooldown() => Arena.With(() => { Gun.nextShotTime = Time.time - 1f; return 0; });

    /// <summary>
    /// Returns the recorder's own list, so a reference taken before the target is destroyed can
    /// still be read afterwards.
    /// </summary>
    public List<(float Damage, float At)> HitsOf(string name) => Arena.Host.Get<HitRecorder>(name).Hits;

    public void Dispose() => Arena.Dispose();
}
