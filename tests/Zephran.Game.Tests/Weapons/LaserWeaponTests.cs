/*
 * Checks the laser's shot from trigger to strike: which enemy it picks, how often the beam is
 * drawn, when the damage lands and what a shot spends when it cannot strike. Rig builds the
 * turret, the beam effect and the recording targets, starts the arena and hands back the equipped
 * laser. The tests then fire through Shoot, run game time, and read three witnesses: the beam's
 * TriggerCount, the sound count and each target's hit list.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Weapons;

public class LaserWeaponTests
{
    private static readonly Vector3 TurretAt = Arena.ShipPosition + new Vector3(1f, 0.5f, 0f);

    /// <summary>One Ship laser turret fired by hand, the shared beam effect, and recording targets.</summary>
    private static (Arena Arena, LaserWeapon Laser, LightningBoltEffect Beam) Rig(bool withMuzzle, params (string Name, Vector3 At)[] targets)
    {
        // The template must be complete before the turret is built, because the turret receives it
        // as its starting weapon.
        var template = new GameObject("Ship Laser") { tag = "Ship Weapon" };
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(template.transform, false);
        template.AddComponent(new LaserWeapon
        {
            muzzle = withMuzzle ? muzzle.transform : null,
            damage = 4f,
            durationOfBeam = 10,
            msBetweenShots = 2000f,
            weaponFireAudio = Arena.Clip("laser"),
        });
        GameObject turret = WeaponTests.Turret("Laser Turret", "Untagged", TurretAt, template, ShootAttack.Target.shipsTarget, 5f);
        // Stops the turret from firing by itself; otherwise its own shots would mix with the one
        // under test in the sound, beam and hit counts.
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;
        var beam = new GameObject("Laser Beam") { tag = "Laser Beam" };
        beam.AddComponent<LightningBoltEffect>();
        Arena a = new Arena().Add(beam).Add(turret);
        foreach ((string name, Vector3 at) in targets) a.Add(HitRecorder.At(at, name));
        a.Start();
        // The steps come before the equipped weapon is read, since the controller must have run
        // before it holds one.
        a.Step(2);
        LaserWeapon laser = a.Host.Find("Laser Turret").GetComponent<WeaponController>()!.equippedWeapon!.GetComponent<LaserWeapon>()!;
        return (a, laser, a.Host.Get<LightningBoltEffect>("Laser Beam"));
    }

    private static void Shoot(Arena a, LaserWeapon laser) => a.With(() => { laser.Shoot(); return 0; });

    [Fact]
    public void ABeamHoldsOnTheEnemyNearestTheTurretThenStrikesOnce()
    {
        (Arena a, LaserWeapon laser, LightningBoltEffect beam) = Rig(true,
            ("Far", TurretAt + new Vector3(4f, 0, 0)),
            ("Near", TurretAt + new Vector3(0, 0, 2.5f)),
            ("Out", TurretAt + new Vector3(-6f, 0, 0)));
        using Arena _ = a;
        float shotAt = a.With(() => Time.time);
        Shoot(a, laser);
        // The beam is still being drawn at 0.3 s, so an empty list here proves that damage comes
        // at the end and not with the first draw.
        a.RunSeconds(0.3f);
        Assert.Empty(a.Host.Get<HitRecorder>("Near").Hits);
        a.RunSeconds(0.5f);
        var hits = a.Host.Get<HitRecorder>("Near").Hits;
        Assert.Single(hits);
        Assert.Equal(4f, hits[0].Damage);
        // Ten draws at 0.05 s make 0.5 s. Each wait may end up to a frame late, hence the eleven
        // frames of slack above and a small margin below.
        Assert.InRange(hits[0].At - shotAt, 0.48f, 0.5f + 11 * GameHost.FixedDeltaTime);
        Assert.Empty(a.Host.Get<HitRecorder>("Far").Hits);
        Assert.Empty(a.Host.Get<HitRecorder>("Out").Hits);
        Assert.Equal(10, beam.TriggerCount);
        Assert.Equal(1, a.CountSound("laser"));
        // Cooling down: a second pull of the trigger at once does nothing.
        Shoot(a, laser);
        Assert.Equal(1, a.CountSound("laser"));
    }

    public static TheoryData<Vector3[]> NothingToHit => new()
    {
        // Nobody within reach.
        new[] { TurretAt + new Vector3(7f, 0, 0) },
        // The only one in reach touches the turret.
        new[] { TurretAt + new Vector3(0.8f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(NothingToHit))]
    public void WithNothingToHitAShotStillSpendsItsCooldownAndSounds(Vector3[] at)
    {
        var targets = new (string, Vector3)[at.Length];
        for (int i = 0; i < at.Length; i++) targets[i] = ("E" + i, at[i]);
        (Arena a, LaserWeapon laser, LightningBoltEffect beam) = Rig(true, targets);
        using Arena _ = a;
        Shoot(a, laser);
        a.RunSeconds(1f);
        Assert.Equal(1, a.CountSound("laser"));
        // The cooldown is 2 s and only 1 s has run, so a spent cooldown must still lie in the
        // future.
        Assert.True(laser.nextShotTime > a.With(() => Time.time));
        Assert.Equal(0, beam.TriggerCount);
        for (int i = 0; i < at.Length; i++) Assert.Empty(a.Host.Get<HitRecorder>("E" + i).Hits);
    }

    [Fact]
    public void ATargetThatDiesDuringTheBeamIsNoLongerDrawnNorStruck()
    {
        (Arena a, LaserWeapon laser, LightningBoltEffect beam) = Rig(true, ("E", TurretAt + new Vector3(0, 0, 2f)));
        using Arena _ = a;
        Shoot(a, laser);
        a.RunSeconds(0.2f);
        int drawn = beam.TriggerCount;
        // The count must be above zero and below ten, or the target would die before the beam
        // began or after it had finished.
        Assert.InRange(drawn, 1, 9);
        GameObject target = a.Host.Find("E");
        // The list is fetched while the target still exists, because looking it up by name later
        // would depend on a destroyed object.
        List<(float, float)> hits = a.Host.Get<HitRecorder>("E").Hits;
        a.With(() => { GameObject.Destroy(target); return 0; });
        a.RunSeconds(1f);
        Assert.Equal(drawn, beam.TriggerCount);
        Assert.Empty(hits);
    }

    [Fact]
    public void WithoutAMuzzleTheCooldownIsSpentAndNothingElseHappens()
    {
        (Arena a, LaserWeapon laser, LightningBoltEffect beam) = Rig(false, ("E", TurretAt + new Vector3(0, 0, 2f)));
        using Arena _ = a;
        Shoot(a, laser);
        a.RunSeconds(1f);
        // A laser that has never fired keeps nextShotTime at 0, so any positive value shows that
        // the cooldown was spent.
        Assert.True(laser.nextShotTime > 0f);
        Assert.Equal(0, a.CountSound("laser"));
        Assert.Equal(0, beam.TriggerCount);
        Assert.Empty(a.Host.Get<HitRecorder>("E").Hits);
    }

    [Fact]
    public void OnceTheShipIsGoneTheLasersNoLongerFire()
    {
        (Arena a, LaserWeapon laser, LightningBoltEffect beam) = Rig(true, ("E", TurretAt + new Vector3(0, 0, 2f)));
        using Arena _ = a;
        a.With(() => { GameObject.Destroy(a.ShipObject); return 0; });
        // Lets the Ship's destruction take effect before the trigger is pulled.
        a.Step();
        Shoot(a, laser);
        a.RunSeconds(1f);
        Assert.Equal(0, a.CountSound("laser"));
        // Still 0: here the shot is refused before the cooldown is touched, unlike a shot without
        // a muzzle.
        Assert.Equal(0f, laser.nextShotTime);
        Assert.Empty(a.Host.Get<HitRecorder>("E").Hits);
    }
}
