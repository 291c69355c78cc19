/*
 * Checks projectile guns, their pooled rounds, spells and the turrets that aim and fire them, by
 * running small arenas for a set time and reading the outcome. The static builders make inactive
 * round templates, guns and turrets, and the laser and lightning tests use Turret too. A turret
 * fires by itself through ShootAttack unless weaponDisabled is set before the start, which is how
 * tests of a single round keep control. Results are read from sound counts, health, the gun's
 * projectileList and the turret's closestObject, after enough steps for the weapon to be equipped.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.Tests.Combatants;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Weapons;

public class WeaponTests
{
    /// <summary>
    /// Rounds collide with this layer only, so whatever they should strike must be on it, including
    /// the wall that cannot be hurt.
    /// </summary>
    private const int EnemyLayer = 13;

    /// <summary>
    /// Each round does 1 damage, so health lost equals the number of hits. The default lifetime of
    /// 2 s limits how long a test can expect a round to stay in flight.
    /// </summary>
    internal static GameObject BulletTemplate(float lifetime = 2f)
    {
        var b = new GameObject("Bullet");
        b.AddComponent(new Bullet { collisionMask = LayerMask.FromLayers(EnemyLayer), damage = 1f, lifetime = lifetime, trailColor = new Color(0, 1, 1) });
        b.AddComponent<TrailRenderer>();
        // The template stays inactive, so it is not itself a flying round.
        b.SetActive(false);
        return b;
    }

    /// <summary>
    /// The cooldown is in milliseconds and the velocity in units per second. Tests pass a very low
    /// velocity to keep rounds in flight, for example 0.5, which covers only 1 unit in a 2 s
    /// lifetime.
    /// </summary>
    internal static GameObject Gun(float msBetweenShots, float muzzleVelocity = 35f)
    {
        var g = new GameObject("Machine Gun");
        g.AddComponent(new ProjectileWeapon
        {
            msBetweenShots = msBetweenShots,
            muzzleVelocity = muzzleVelocity,
            projectile = BulletTemplate(),
            weaponFireAudio = Arena.Clip("gun"),
        });
        return g;
    }

    /// <summary>
    /// The turret is ready to fire as soon as the arena runs. Callers that fire by hand must set
    /// weaponDisabled on its ShootAttack first.
    /// </summary>
    internal static GameObject Turret(string name, string tag, Vector3 position, GameObject gun, ShootAttack.Target mode, float range = 10f)
    {
        var t = new GameObject(name) { tag = tag };
        t.transform.position = position;
        t.AddComponent(new WeaponController { startingWeapon = gun });
        t.AddComponent(new ShootAttack { target = mode, shootRange = range });
        return t;
    }

    /// <summary>
    /// Needs an arena that has already stepped, because equippedWeapon is dereferenced without a
    /// check and is filled only once the controller has run.
    /// </summary>
    private static ProjectileWeapon GunOn(Arena a, string turret) =>
        a.Host.Find(turret).GetComponent<WeaponController>()!.equippedWeapon!.GetComponent<ProjectileWeapon>()!;

    /// <summary>
    /// Rounds that are spent go inactive but stay in the list, so the active ones are those in
    /// flight.
    /// </summary>
    private static int ActiveRounds(ProjectileWeapon g) => g.projectileList.Count(p => p.gameObject.activeSelf);

    /// <summary>Starts an arena of <paramref name="scene"/> and a ship turret that never fires on its own, then fires
    /// one round from it by hand, so a test follows exactly that round.</summary>
    private static Arena OneHandFiredRound(Vector3 turretAt, GameObject gunTemplate, out ProjectileWeapon gun, params GameObject[] scene)
    {
        GameObject turret = Turret("Ship Turret", "Ship Weapon", turretAt, gunTemplate, ShootAttack.Target.shipsTarget);
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;
        var a = new Arena();
        foreach (GameObject o in scene) a.Add(o);
        a.Add(turret).Start();
        // Gives the turret time to equip its gun and turn to its target; a disabled turret still
        // aims.
        a.Step(2);
        // A local is used because a C# lambda cannot capture an out parameter; it is assigned to
        // gun afterwards.
        ProjectileWeapon g = GunOn(a, "Ship Turret");
        a.With(() => { g.Shoot(); return 0; });
        gun = g;
        return a;
    }

    [Fact]
    public void ACooldownOfASecondFiresOncePerSecondAndNotAtExactlyTheNextShotTime()
    {
        // The turret has no enemy here, so what is counted is the trigger and its cooldown, not
        // hits.
        GameObject turret = Turret("Ship Turret", "Ship Weapon", Arena.ShipPosition, Gun(1000f, 0.5f), ShootAttack.Target.shipsTarget);
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;
        using Arena a = new Arena().Add(turret).Start();
        a.Step(2);
        ProjectileWeapon gun = GunOn(a, "Ship Turret");
        // Both calls happen at the same game time, so the second falls inside the 1 s cooldown and
        // makes no sound.
        a.With(() =>
        {
            gun.Shoot();
            gun.Shoot();
            return 0;
        });
        Assert.Equal(1, a.CountSound("gun"));
        float next = gun.nextShotTime;
        Assert.Equal(a.With(() => Time.time) + 1f, next, 4);
        a.With(() =>
        {
            // At exactly nextShotTime the gun must still refuse; time has to be strictly later,
            // which the step below provides.
            gun.nextShotTime = Time.time;
            gun.Shoot();
            return 0;
        });
        Assert.Equal(1, a.CountSound("gun"));
        a.Step();
        a.With(() => { gun.Shoot(); return 0; });
        Assert.Equal(2, a.CountSound("gun"));
    }

    [Fact]
    public void TheEleventhShotWithTenInFlightLaunchesNothingButSoundsAndRestartsTheCooldown()
    {
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-9f, 0, 0));
        // At 0.1 units per second no round gets near the enemy 9 units away, so the ten stay in
        // flight and the pool runs empty.
        GameObject turret = Turret("Ship Turret", "Ship Weapon", Arena.ShipPosition, Gun(0f, 0.1f), ShootAttack.Target.shipsTarget);
        turret.GetComponent<ShootAttack>()!.weaponDisabled = true;
        using Arena a = new Arena().Add(enemy).Add(turret).Start();
        a.Step(2);
        ProjectileWeapon gun = GunOn(a, "Ship Turret");
        Assert.Equal(10, gun.projectileList.Count);
        for (int i = 0; i < 10; i++)
        {
            a.With(() => { gun.Shoot(); return 0; });
            // Even a cooldown of 0 refuses a second shot at the same time, because time must pass
            // nextShotTime. One step between shots lets each one through.
            a.Step();
        }
        Assert.Equal(10, ActiveRounds(gun));
        float before = gun.nextShotTime;
        a.With(() => { gun.Shoot(); return 0; });
        Assert.Equal(11, a.CountSound("gun"));
        // With a cooldown of 0, nextShotTime rises only because the eleventh shot came a step
        // later and wrote the new time.
        Assert.True(gun.nextShotTime > before);
        Assert.Equal(10, ActiveRounds(gun));
        // The empty pool is not enlarged: the world still holds ten rounds.
        Assert.Equal(10, a.Host.World.Objects.Count(o => o.name == "Bullet"));
    }

    [Fact]
    public void RoundsFlyToTheEnemyNearestTheCraftDamageItAndReturnToThePool()
    {
        // Health of 100 keeps the enemy alive throughout, so there is a target for every shot.
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-5f, 0, 0), e => e.startingHealth = 100f);
        GameObject turret = Turret("Ship Turret", "Ship Weapon", Arena.ShipPosition + new Vector3(0, 0, 2), Gun(200f), ShootAttack.Target.shipsTarget);
        using Arena a = new Arena().Add(enemy).Add(turret).Start();
        a.RunSeconds(1.05f);
        Enemy1A e = enemy.GetComponent<Enemy1A>()!;
        ProjectileWeapon gun = GunOn(a, "Ship Turret");
        // At 200 ms between shots, 1.05 s has room for shots near 0, 0.2, 0.4, 0.6, 0.8 and 1.0 s;
        // five are accepted if the first comes late.
        Assert.InRange(a.CountSound("gun"), 5, 6);
        // At 1 damage a hit this allows three to six hits, since the last rounds may still be
        // flying. The path is about 5.4 units, or 0.15 s at 35 units per second.
        Assert.InRange(e.currentHealth, 94f, 97f);
        Assert.True(ActiveRounds(gun) <= 2);
        Bullet round = (Bullet)gun.projectileList[0];
        // The template's TrailRenderer was given no colour, so this one must have come from the
        // Bullet's trailColor.
        Assert.Equal(new Color(0, 1, 1), round.GetComponent<TrailRenderer>()!.color);
    }

    [Fact]
    public void ARoundWhoseTargetDiesHidesOnItsNextFrame()
    {
        // Nine units at 0.5 units per second would take 18 s, so the round cannot have disappeared
        // by striking the enemy.
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-9f, 0, 0));
        using Arena a = OneHandFiredRound(Arena.ShipPosition, Gun(0f, 0.5f), out ProjectileWeapon gun, enemy);
        a.Step(3);
        Assert.Equal(1, ActiveRounds(gun));
        a.With(() => { GameObject.Destroy(enemy); return 0; });
        // Two steps are allowed, one for the destruction to take effect and one for the round to
        // find its target gone.
        a.Step();
        a.Step();
        Assert.Equal(0, ActiveRounds(gun));
    }

    [Fact]
    public void ARoundThatHitsNothingHidesWhenItsLifetimeEnds()
    {
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-9f, 0, 0));
        using Arena a = OneHandFiredRound(Arena.ShipPosition, Gun(0f, 0.5f), out ProjectileWeapon gun, enemy);
        // The two runs bracket the 2 s lifetime: the round is still there at 1.95 s and gone by
        // 2.05 s.
        a.RunSeconds(1.95f);
        Assert.Equal(1, ActiveRounds(gun));
        a.RunSeconds(0.1f);
        Assert.Equal(0, ActiveRounds(gun));
        Assert.False(a.Host.Game.Scheduler.RunningCount < 0);
    }

    [Fact]
    public void ARoundActivatedBesideAColliderStrikesItAtOnce()
    {
        // The enemy is 0.8 from the muzzle and the round moves at 0.01 units per second, so flight
        // cannot explain a hit. No step runs between the shot and the checks, so the strike must
        // happen within Shoot itself.
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(0, 0, 2.8f), e => e.startingHealth = 10f);
        using Arena a = OneHandFiredRound(Arena.ShipPosition + new Vector3(0, 0, 2f), Gun(0f, 0.01f), out ProjectileWeapon gun, enemy);
        Assert.Equal(9f, enemy.GetComponent<Enemy1A>()!.currentHealth, 4);
        Assert.Equal(0, ActiveRounds(gun));
    }

    [Fact]
    public void StrikingSomethingThatCannotBeHurtHidesTheRoundWithoutDamage()
    {
        // The wall is on the layer rounds collide with but has nothing that takes damage. It also
        // lacks the Enemy tag, so the turret aims past it at the enemy behind.
        var wall = new GameObject("Wall") { layer = EnemyLayer };
        wall.transform.position = Arena.ShipPosition + new Vector3(-2f, 0, 0);
        wall.AddComponent(new BoxCollider { size = new Vector3(0.2f, 3f, 3f) });
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-6f, 0, 0), e => e.startingHealth = 10f);
        using Arena a = OneHandFiredRound(Arena.ShipPosition, Gun(0f, 8f), out ProjectileWeapon gun, wall, enemy);
        // At 8 units per second the round could cover the 6 units to the enemy in this time, so
        // only the wall keeps the enemy's health at 10.
        a.RunSeconds(1f);
        Assert.Equal(0, ActiveRounds(gun));
        Assert.Equal(10f, enemy.GetComponent<Enemy1A>()!.currentHealth, 4);
        Vector3 p = gun.projectileList[0].transform.position;
        // The round flies towards negative X, so a larger X than the wall's means it stopped on
        // the near side.
        Assert.True(p.X > wall.transform.position.X, $"the round went through the wall to {p}");
    }

    [Fact]
    public void ARoundThatReachesItsTargetStopsThereWithoutOvershooting()
    {
        // The marker carries the Enemy tag but no collider, so a round can aim at it and reach it
        // without striking anything.
        var marker = new GameObject("Marker") { tag = "Enemy" };
        marker.transform.position = Arena.ShipPosition + new Vector3(-3f, 0, 0);
        using Arena a = OneHandFiredRound(Arena.ShipPosition, Gun(0f, 10f), out ProjectileWeapon gun, marker);
        // In 1 s the round could cover 10 units, but the marker is 3 away. It must wait there,
        // still active because its 2 s lifetime has not ended.
        a.RunSeconds(1f);
        Projectile round = gun.projectileList[0];
        Assert.True(round.gameObject.activeSelf);
        Assert.True(Vector3.Distance(round.transform.position, marker.transform.position) < 1e-4f);
    }

    [Fact]
    public void CraftTurretsAimButHoldFireInsideTheShipWhileShipTurretsKeepFiring()
    {
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(-4f, 0, 0), e => e.startingHealth = 1000f);
        GameObject craftGun = Gun(100f);
        // A separate clip lets the craft's shots be counted apart from the Ship turret's.
        craftGun.GetComponent<ProjectileWeapon>()!.weaponFireAudio = Arena.Clip("craft-gun");
        GameObject primary = Turret("Primary", "Primary Weapon", Arena.ShipPosition + new Vector3(0, 0.5f, 0), craftGun, ShootAttack.Target.enemyClosestToPlayer);
        GameObject shipTurret = Turret("Ship Turret", "Ship Weapon", Arena.ShipPosition + new Vector3(0, 0, 1f), Gun(100f), ShootAttack.Target.shipsTarget);
        using Arena a = new Arena { CraftStart = Arena.ShipPosition }.Add(enemy).Add(primary).Add(shipTurret).Start();
        a.RunSeconds(1f);
        Assert.True(a.Craft.isInShip);
        Assert.Equal("Weapons Disabled", a.MessageLine.text);
        Assert.Equal(0, a.CountSound("craft-gun"));
        // A cooldown of 100 ms gives about ten shots in 1 s; eight leaves room for aiming and
        // frame rounding.
        Assert.True(a.CountSound("gun") >= 8);
        Vector3 aim = a.Host.Find("Primary").transform.forward;
        // A dot product above 0.95 means within about 18 degrees of the enemy's direction, proving
        // that the silent turret still turned.
        Assert.True(Vector3.Dot(aim, -Vector3.UnitX) > 0.95f);

        // Moves the craft about 4.2 units from the Ship; a single step must then be enough to
        // enable its weapons.
        a.CraftObject.transform.position = Arena.ShipPosition + new Vector3(3f, 0, 3f);
        a.Step();
        Assert.True(a.Craft.weaponActive);
        Assert.Equal("Weapons Enabled", a.MessageLine.text);
        a.RunSeconds(1f);
        Assert.True(a.CountSound("craft-gun") >= 8);
    }

    [Fact]
    public void ADisabledTurretTurnsButNeverFiresAndATargetExactlyAtRangeIsFiredAt()
    {
        GameObject enemy = EnemyKit.Make<Enemy1A>(Arena.ShipPosition + new Vector3(0, 0, -4f), e => e.startingHealth = 1000f);
        GameObject off = Turret("Off", "Ship Weapon", Arena.ShipPosition, Gun(100f), ShootAttack.Target.shipsTarget, range: 4f);
        off.GetComponent<ShootAttack>()!.weaponDisabled = true;
        GameObject on = Turret("On", "Ship Weapon", Arena.ShipPosition, Gun(100f), ShootAttack.Target.shipsTarget, range: 4f);
        // The clip is changed on the starting weapon before the arena starts, so the two turrets'
        // shots can be told apart.
        on.GetComponent<WeaponController>()!.startingWeapon!.GetComponent<ProjectileWeapon>()!.weaponFireAudio = Arena.Clip("on-gun");
        using Arena a = new Arena().Add(enemy).Add(off).Add(on).Start();
        a.RunSeconds(0.5f);
        // The enemy lies exactly at the range of 4, so this also shows that the disabled turret
        // takes it as a target.
        Assert.True(Vector3.Dot(a.Host.Find("Off").transform.forward, -Vector3.UnitZ) > 0.95f);
        Assert.Equal(0, a.CountSound("gun"));
        Assert.True(a.CountSound("on-gun") >= 3);
    }

    [Fact]
    public void EquippingAgainReplacesTheWeaponUnderTheHold()
    {
        GameObject turret = Turret("Turret", "Ship Weapon", Arena.ShipPosition, Gun(100f), ShootAttack.Target.shipsTarget);
        using Arena a = new Arena().Add(turret).Start();
        a.Step();
        WeaponController c = a.Host.Find("Turret").GetComponent<WeaponController>()!;
        Weapon first = c.equippedWeapon!;
        a.With(() => { c.EquipWeapon(Gun(50f)); return 0; });
        // The old weapon's destruction needs a step to take effect before the flag and the child
        // count are read.
        a.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, a.Host.Find("Turret").transform.childCount);
        Assert.Equal(50f, c.equippedWeapon!.msBetweenShots);
    }

    /// <summary>
    /// Only the ship aim selects the Ship; the player and enemy aims both end at the craft.
    /// </summary>
    [Theory]
    [InlineData(Projectile.Target.ship, "Ship")]
    [InlineData(Projectile.Target.player, "Zephran")]
    [InlineData(Projectile.Target.enemy, "Zephran")]
    public void SpellsFlyAtTheShipOrElseAtTheCraft(Projectile.Target aim, string expected)
    {
        var spell = new GameObject("Spell");
        spell.AddComponent(new SpellProjectile { target = aim, collisionMask = LayerMask.FromLayers(11, 12) });
        var thrower = new GameObject("Thrower");
        thrower.transform.position = Arena.ShipPosition + new Vector3(-8f, 0, 4f);
        thrower.AddComponent(new WeaponController
        {
            startingWeapon = SpellGun(spell),
        });
        using Arena a = new Arena().Add(thrower).Start();
        a.Step();
        a.With(() => { a.Host.Find("Thrower").GetComponent<WeaponController>()!.Shoot(); return 0; });
        a.Step(2);
        // The template has the same name, so the search asks for an object that is also active.
        // The two steps before it give the spell time to choose its target.
        SpellProjectile flying = a.Host.World.Objects.First(o => o.name == "Spell" && o.activeInHierarchy).GetComponent<SpellProjectile>()!;
        Assert.Equal(expected, flying.closestObject!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpentSpellIsReleased(bool strikes)
    {
        var spell = new GameObject("Spell");
        // The Ship is 4 units away and the spell flies at 3 units per second, so it needs up to
        // about 1.3 s. A lifetime of 10 s lets it strike within the run, while 0.5 s ends it after
        // 1.5 units.
        spell.AddComponent(new SpellProjectile { target = Projectile.Target.ship, collisionMask = LayerMask.FromLayers(11), lifetime = strikes ? 10f : 0.5f });
        var thrower = new GameObject("Thrower");
        thrower.transform.position = Arena.ShipPosition + new Vector3(-4f, 0, 0);
        thrower.AddComponent(new WeaponController { startingWeapon = SpellGun(spell) });
        using Arena a = new Arena().Add(thrower).Start();
        a.Step();
        float shieldBefore = a.ShipShield;
        a.With(() => { a.Host.Find("Thrower").GetComponent<WeaponController>()!.Shoot(); return 0; });
        a.Step();
        // Confirms that the spell was launched; without this the absence check below would also
        // pass if nothing had been thrown.
        Assert.Contains(a.Host.World.Objects, o => o.name == "Spell" && o.activeInHierarchy);
        a.RunSeconds(2f);
        // A spent spell leaves the world altogether, whereas a spent bullet only goes inactive and
        // returns to its pool.
        Assert.DoesNotContain(a.Host.World.Objects, o => o.name == "Spell");
        Assert.Equal(strikes, a.ShipShield < shieldBefore);
    }

    private static GameObject SpellGun(GameObject spell)
    {
        var g = new GameObject("Spell Gun");
        g.AddComponent(new SpellWeapon { projectile = spell, muzzleVelocity = 3f });
        return g;
    }

    /// <summary>
    /// Gives turrets something to aim at that cannot move, take damage or be struck, so distances
    /// stay as set for the whole test.
    /// </summary>
    private static GameObject Marker(string name, Vector3 at)
    {
        var m = new GameObject(name) { tag = "Enemy" };
        m.transform.position = at;
        return m;
    }

    // Offsets are chosen so the distances come out exact in single precision.
    public static TheoryData<ShootAttack.Target, Vector3, Vector3, float, bool> RangeCases => new()
    {
        { ShootAttack.Target.shipsTarget, Vector3.Zero, new Vector3(0, 0, 4f), 4f, true },
        { ShootAttack.Target.shipsTarget, Vector3.Zero, new Vector3(0, 0, 4.001f), 4f, false },
        { ShootAttack.Target.enemyClosestToShip, new Vector3(5f, 0, 0), new Vector3(2f, 0, 0), 3f, true },
        { ShootAttack.Target.enemyClosestToShip, new Vector3(5f, 0, 0), new Vector3(1.999f, 0, 0), 3f, false },
        { ShootAttack.Target.enemyClosestToPlayer, new Vector3(6f, 0, 0), new Vector3(6f, 0, 4f), 4f, true },
        { ShootAttack.Target.enemyClosestToPlayer, new Vector3(6f, 0, 0), new Vector3(6f, 0, 4.001f), 4f, false },
    };

    /// <summary>
    /// The cases come in pairs, one at the range and one 0.001 beyond it. For example, a turret at
    /// X 5 and a marker at X 2 are 3 apart and fire at range 3, but X 1.999 holds fire.
    /// </summary>
    [Theory]
    [MemberData(nameof(RangeCases))]
    public void ATurretFiresAtATargetExactlyAtItsRangeButNotBeyond(ShootAttack.Target mode, Vector3 turretOffset, Vector3 markerOffset, float range, bool fires)
    {
        GameObject turret = Turret("Turret", "Ship Weapon", Arena.ShipPosition + turretOffset, Gun(100f), mode, range);
        using Arena a = new Arena().Add(Marker("Target", Arena.ShipPosition + markerOffset)).Add(turret).Start();
        a.RunSeconds(0.5f);
        Assert.Equal(fires, a.CountSound("gun") > 0);
    }

    [Fact]
    public void TheEnemyNearestTheCraftIsAimedAtEvenOutOfRangeAndNothingElseIsFiredAt()
    {
        // With a range of 3, the marker 7 units away is out of reach and the one 2 units away is
        // within it. Silence therefore shows that the turret does not fall back to a nearer enemy.
        GameObject turret = Turret("Turret", "Ship Weapon", Arena.ShipPosition, Gun(100f), ShootAttack.Target.enemyClosestToPlayer, 3f);
        using Arena a = new Arena()
            .Add(Marker("Beside the craft", Arena.ShipPosition + new Vector3(7f, 0, 0)))
            .Add(Marker("Beside the turret", Arena.ShipPosition + new Vector3(-2f, 0, 0)))
            .Add(turret).Start();
        a.RunSeconds(1f);
        ShootAttack attack = a.Host.Find("Turret").GetComponent<ShootAttack>()!;
        Assert.Equal("Beside the craft", attack.closestObject!.name);
        Assert.True(Vector3.Dot(a.Host.Find("Turret").transform.forward, Vector3.UnitX) > 0.95f);
        Assert.Equal(0, a.CountSound("gun"));
    }

    public static TheoryData<ShootAttack.Target, bool, bool> IdleCases => new()
    {
        // mode, Ship present, expects the craft's facing (else the camera's ground point)
        { ShootAttack.Target.enemyClosestToShip, true, true },
        { ShootAttack.Target.shipsTarget, true, false },
        { ShootAttack.Target.enemyClosestToPlayer, true, true },
        { ShootAttack.Target.enemyClosestToPlayer, false, false },
    };

    [Theory]
    [MemberData(nameof(IdleCases))]
    public void WithoutATargetATurretTakesTheCraftsFacingOrLooksTowardTheCamera(ShootAttack.Target mode, bool withShip, bool craftFacing)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = Arena.ShipPosition + new Vector3(0, 12f, -15f);
        cam.AddComponent<Camera>();
        GameObject turret = Turret("Turret", "Ship Weapon", Arena.ShipPosition + new Vector3(0, 0, 2f), Gun(100f), mode);
        // A quarter turn about Y takes the forward direction from positive Z to positive X, well
        // away from the direction towards the camera.
        Quaternion craftYaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        using Arena a = new Arena { WithShip = withShip }.Add(cam).Add(turret).Start();
        a.CraftObject.transform.rotation = craftYaw;
        // Leaves time for the turret to finish turning, since the check below allows only about
        // 2.6 degrees of error.
        a.RunSeconds(1.5f);
        Vector3 forward = a.Host.Find("Turret").transform.forward;
        Vector3 expected = craftFacing
            ? Vector3.Transform(Vector3.UnitZ, craftYaw)
            : Vector3.Normalize(new Vector3(cam.transform.position.X, 0, cam.transform.position.Z) - (Arena.ShipPosition + new Vector3(0, 0, 2f)));
        Assert.True(Vector3.Dot(forward, expected) > 0.999f, $"faces {forward}, expected {expected}");
    }

    [Fact]
    public void WithoutTheShipATurretKeepsItsLastTargetUntilThatTargetIsGone()
    {
        // First stands 5 units from the turret, inside its range of 6, so it is chosen while the
        // Ship still exists.
        GameObject turret = Turret("Turret", "Ship Weapon", Arena.ShipPosition + new Vector3(0, 0, 3f), Gun(100f), ShootAttack.Target.shipsTarget, 6f);
        using Arena a = new Arena().Add(Marker("First", Arena.ShipPosition + new Vector3(0, 0, 8f))).Add(turret).Start();
        a.Step(2);
        ShootAttack attack = a.Host.Find("Turret").GetComponent<ShootAttack>()!;
        Assert.Equal("First", attack.closestObject!.name);
        a.With(() => { GameObject.Destroy(a.ShipObject); return 0; });
        a.Step();
        Assert.True(a.ShipObject == null);
        // Second is nearer than First both to the turret, at 2 units against 5, and to the Ship's
        // place, so a fresh search would switch to it.
        a.With(() => Host.Current.World.Add(Marker("Second", Arena.ShipPosition + new Vector3(0, 0, 5f))));
        a.Step(3);
        Assert.Equal("First", attack.closestObject!.name);
        a.With(() => { GameObject.Destroy(a.Host.Find("First")); return 0; });
        a.Step(2);
        // Second is still present and in range, so an empty target shows that no new search is
        // made without the Ship.
        Assert.True(attack.closestObject == null);
    }
}
