/*
 * Runs spawning and spell-throwing enemies in an Arena and checks when they act, where they stand
 * and what they do to the Ship, the craft and the counters. Enemies, their baby templates and
 * their weapons are built and configured first, then added to the Arena, which is started last.
 * BabyTimes and SoundTimes step the game one frame at a time and note when something new appears
 * or is heard, and the tests compare those times with a schedule worked out from the configured
 * gaps. Many enemies get zero speed, so their distance to the target stays as placed and decides
 * the behaviour alone.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Combatants;

/// <summary>The enemies that release babies and the ones that throw spells.</summary>
public class SpawnerAndThrowerTests
{
    /// <summary>
    /// The template is never added to the Arena itself, so a search of the world's objects by this
    /// name finds only the copies a spawner has made.
    /// </summary>
    private static GameObject Baby()
    {
        // A plain enemy does nothing on its own, so babies stay where they were made and are easy to count.
        return EnemyKit.Make<Enemy>(Vector3.Zero, e => e.speed = 0f, name: "Baby");
    }

    /// <summary>Game-clock times (from the first frame) at which new babies appeared.</summary>
    private static List<float> BabyTimes(Arena a, float seconds, float start)
    {
        var times = new List<float>();
        int seen = 0;
        // A step is a sixtieth of a second, so 22 seconds make 1320 steps.
        for (int f = 0; f < seconds * 60; f++)
        {
            a.Step();
            int now = a.Host.World.Objects.Count(o => o.name == "Baby" && !o.IsDestroyed);
            // The live count is compared with that of the frame before, so two babies made in one
            // frame would give a single time. Subtracting the start makes the times comparable
            // with the configured gaps.
            if (now > seen) times.Add(a.With(() => Time.time) - start);
            seen = now;
        }
        return times;
    }

    [Fact]
    public void AShipSeekingSpawnerReleasesItsBurstsHalfAGapInThenOneGapApartThenPauses()
    {
        GameObject baby = Baby();
        // Eight units from the Ship is out of leaping reach, so only the spawning schedule is at
        // work here.
        GameObject o = EnemyKit.Make<Enemy1A1>(Arena.ShipPosition + new Vector3(-8f, 0, 0), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 3;
            e.timeBetweenBabies = 2f;
            e.timeBetweenSpawns = 5f;
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        float start = a.With(() => Time.time);
        List<float> times = BabyTimes(a, 22f, start);
        // 5 s wait; babies 1, 3 and 5 s into the burst; it ends at 11 s; a 5 s pause; the next burst from 16 s.
        float[] expected = { 6f, 8f, 10f, 17f, 19f, 21f };
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.05f, expected[i] + 0.05f);

        GameObject[] babies = a.Host.World.Objects.Where(x => x.name == "Baby" && !x.IsDestroyed).ToArray();
        Assert.All(babies, b => Assert.True(b.GetComponent<Enemy>()!.isBabyEnemy));
        // This holds because spawner and babies all have zero speed: each baby is made at the
        // spawner's own position and stays there.
        Assert.All(babies, b => Assert.Equal(o.transform.position, b.transform.position));
        // The template keeps its flag down: a wave enemy made from it later still counts toward victory.
        Assert.False(baby.GetComponent<Enemy>()!.isBabyEnemy);
        // The spawner has halved its own field from 2 to 1. That fits the times above: one second
        // before and one after each baby puts babies two seconds apart and makes a burst of three
        // last six seconds.
        Assert.Equal(1f, o.GetComponent<Enemy1A1>()!.timeBetweenBabies);
    }

    [Fact]
    public void AShipSeekingSpawnerInReachOfTheShipLeapsInsteadOfSpawningAndCountsItself()
    {
        GameObject baby = Baby();
        // At 1.8 units the Ship is within reach from the start, unlike the 8 units used for
        // spawning.
        GameObject o = EnemyKit.Make<Enemy1A1>(Arena.ShipPosition + new Vector3(-1.8f, 0, 0), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 3;
            e.timeBetweenBabies = 1f;
            e.timeBetweenSpawns = 0.5f;
            e.damagePerc = 0.1f;
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        // Left to spawn, it would wait 0.5 s and release a baby half a gap later, at about 1 s, so
        // 1.5 s is long enough for the missing babies to mean something.
        a.RunSeconds(1.5f);
        Assert.True(o.IsDestroyed);
        // The leap costs the shield the configured 0.1 once. The spawner is destroyed by it and
        // enters the dead count itself, with no shot fired.
        Assert.Equal(0.9f, a.ShipShield, 4);
        Assert.Equal(1, a.Counter.numberEnemiesDead);
        Assert.DoesNotContain(a.Host.World.Objects, x => x.name == "Baby");
    }

    [Fact]
    public void AnEmptyBurstTakesNoTimeAndTheSpawnerStillPausesBetweenThem()
    {
        GameObject baby = Baby();
        GameObject o = EnemyKit.Make<Enemy1A1>(Arena.ShipPosition + new Vector3(-8f, 0, 0), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 0;
            e.timeBetweenBabies = 2f;
            e.timeBetweenSpawns = 5f;
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        Animator anim = o.GetComponentInChildren<Animator>()!;
        // The first burst is due at 5 s. A burst of even one baby would last two seconds, until 7
        // s, so the chasing trigger at 5.5 s shows that the empty one is already over.
        a.RunSeconds(5.5f);
        Assert.True(anim.IsTriggerSet("isChasing"));
        Assert.False(anim.IsTriggerSet("isSpawning"));
        Assert.DoesNotContain(a.Host.World.Objects, x => x.name == "Baby");
    }

    [Fact]
    public void AShotBabyPaysItsCreditsAndLeavesTheDeadCountAlone()
    {
        GameObject baby = EnemyKit.Make<Enemy>(Vector3.Zero, e => { e.speed = 0f; e.destroyValue = 20; }, name: "Baby");
        GameObject o = EnemyKit.Make<Enemy1A1>(Arena.ShipPosition + new Vector3(-8f, 0, 0), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 1;
            // With these gaps the first baby is due at about 0.6 s, well inside the two seconds
            // allowed below.
            e.timeBetweenBabies = 0.2f;
            e.timeBetweenSpawns = 0.5f;
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.Host.RunUntil(() => a.Host.World.Objects.Any(x => x.name == "Baby"), 2f);
        Enemy b = a.Host.World.Objects.First(x => x.name == "Baby").GetComponent<Enemy>()!;
        int credits = a.Credits.credit;
        // Health is set to the size of the hit, so it lands on exactly zero, which must count as a
        // kill.
        a.With(() => { b.currentHealth = 5f; b.TakeHit(5f, b.transform.position, Vector3.UnitX); return 0; });
        a.Step();
        // The template's destroyValue of 20 carries over to the copy and is paid out, while the
        // dead count ignores the kill because the copy is flagged as a baby.
        Assert.Equal(credits + 20, a.Credits.credit);
        Assert.Equal(0, a.Counter.numberEnemiesDead);
    }

    public static TheoryData<float, bool> CraftDistances => new()
    {
        // Craft within the stop distance: no babies, only the chase. Far beyond it: bursts.
        { 3f, false },
        { 9f, true },
    };

    [Theory]
    [MemberData(nameof(CraftDistances))]
    public void ACraftAwareSpawnerReleasesBabiesOnlyWhileItsTargetIsFarOff(float craftDistance, bool spawns)
    {
        GameObject baby = Baby();
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        // The offset runs along Z from the craft, so craftDistance is the exact distance to the
        // target. Both 3 and 9 exceed the reach of 1.5, which leaves the stop distance of 5 to
        // decide.
        GameObject o = EnemyKit.Make<Enemy1B1>(craft + new Vector3(0, 0, craftDistance), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 2;
            e.timeBetweenBabies = 1f;
            e.timeBetweenSpawns = 3f;
            e.stopSpawnDistanceToZephran = 5f;
            e.attackDistanceThreshold = 1.5f;
        });
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        float start = a.With(() => Time.time);
        List<float> times = BabyTimes(a, 10f, start);
        if (!spawns)
        {
            Assert.Empty(times);
            Assert.True(o.GetComponentInChildren<Animator>()!.IsTriggerSet("isChasing"));
            return;
        }
        // Bursts start at 3, 6 and 9 s (one start per three seconds), each a baby half a second in and one later.
        float[] expected = { 3.5f, 4.5f, 6.5f, 7.5f, 9.5f };
        // Five babies, not six: the third burst starts at 9 s and its second baby would come at
        // 10.5 s, after the ten seconds watched. The three seconds run from one burst's start to
        // the next, whereas the ship-seeking spawner counts its pause from the end of a burst.
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.05f, expected[i] + 0.05f);
        // Full energy confirms that the spawner never attacked the craft, which would have drained
        // it.
        Assert.Equal(1f, a.Energy);
    }

    [Fact]
    public void ACraftAwareSpawnerInReachDrainsTheCraftInsteadOfSpawning()
    {
        GameObject baby = Baby();
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        // A distance of 1.2 is inside both the reach of 1.5 and the stop distance of 5, so the
        // attack is open and spawning is shut.
        GameObject o = EnemyKit.Make<Enemy1B1>(craft + new Vector3(-1.2f, 0, 0), e =>
        {
            e.speed = 0f;
            e.babyEnemy = baby;
            e.numberBabiesInWave = 2;
            e.timeBetweenBabies = 1f;
            e.timeBetweenSpawns = 1f;
            e.stopSpawnDistanceToZephran = 5f;
            e.attackDistanceThreshold = 1.5f;
            e.energyDrainPerc = 0.1f;
        });
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        a.RunSeconds(3f);
        // Three seconds see exactly one drain of 0.1. A burst would have begun at 1 s and shown a
        // baby by 1.5 s.
        Assert.Equal(0.9f, a.Energy, 4);
        Assert.DoesNotContain(a.Host.World.Objects, x => x.name == "Baby");
    }

    private static AudioClip ThrowSound(string name) => Arena.Clip(name);

    /// <summary>A spell that flies at <paramref name="aim"/> and the thrower that makes it.</summary>
    private static GameObject SpellGun(string name, Projectile.Target aim, string sound)
    {
        var spell = new GameObject(name + " Spell");
        // At speed 6 for 6 seconds a spell can cover 36 units, far more than any distance used
        // here, so it does not run out before it arrives.
        spell.AddComponent(new SpellProjectile { target = aim, collisionMask = LayerMask.FromLayers(11, 12), speed = 6f, lifetime = 6f, damage = 0.05f });
        var g = new GameObject(name);
        // The weapon's own delay between shots is tiny beside the enemies' gaps of one to four
        // seconds, so the measured spacing comes from the enemy and not from the weapon.
        g.AddComponent(new SpellWeapon { projectile = spell, muzzleVelocity = 6f, msBetweenShots = 10f, weaponFireAudio = ThrowSound(sound) });
        return g;
    }

    private static Transform Hand(GameObject enemy)
    {
        var hand = new GameObject("Hand");
        // Passing false drops the hand's world position, and the local offset set next places it
        // relative to the enemy, so it moves along when the enemy walks.
        hand.transform.SetParent(enemy.transform, false);
        hand.transform.localPosition = new Vector3(0.3f, 0.8f, 0f);
        return hand.transform;
    }

    private static List<float> SoundTimes(Arena a, string clip, float seconds, Action? eachFrame = null)
    {
        var times = new List<float>();
        int heard = 0;
        for (int f = 0; f < seconds * 60; f++)
        {
            a.Step();
            // The callback runs after the step and before the count, so it sees the world as it
            // stands on the very frame a throw is heard.
            eachFrame?.Invoke();
            int now = a.CountSound(clip);
            // Unlike BabyTimes, this notes the plain game time, so a caller that wants time since
            // the start must subtract it. Several sounds within one frame give one entry.
            if (now > heard) times.Add(a.With(() => Time.time));
            heard = now;
        }
        return times;
    }

    [Fact]
    public void AShipThrowerInRangeStandsAndThrowsEveryFourSecondsAfterHoldingTheSpellForOne()
    {
        var fake = new GameObject("Fake Spell");
        fake.AddComponent(new ModelRenderer { shape = MeshShape.Sphere });
        GameObject gun = SpellGun("Ship Spell Gun", Projectile.Target.ship, "throw");
        GameObject o = EnemyKit.Make<Enemy1A3>(Arena.ShipPosition + new Vector3(-5f, 0, 0), e =>
        {
            e.speed = 2f;
            e.fakeProjectile = fake;
            // The thrower is placed exactly at its shooting distance and well outside its attack
            // distance of 2, so it can throw from where it begins although its speed would let it
            // walk.
            e.startShootDistanceToShip = 5f;
            e.timeBetweenSpells = 4f;
            e.attackDistanceThreshold = 2f;
        });
        Transform hand = Hand(o);
        var controller = new WeaponController { startingWeapon = gun, weaponHold = hand };
        o.AddComponent(controller);
        Enemy1A3 e = o.GetComponent<Enemy1A3>()!;
        e.projectileSpawnPoint = hand;
        using Arena a = new Arena { WithCountManager = true, WithGrid = true }.Add(o).Start();
        float start = a.With(() => Time.time);
        Vector3 standAt = Vector3.Zero;
        float heldFrom = -1f;
        float heldSeconds = 0f;
        List<float> throws = SoundTimes(a, "throw", 18f, () =>
        {
            // A zero vector means not sampled yet, so the position is taken once, at about 4.5 s,
            // while the first spell is still held.
            if (a.With(() => Time.time) - start > 4.5f && standAt == Vector3.Zero) standAt = o.transform.position;
            GameObject? held = e.newProjectile;
            bool holding = held != null && !held.IsDestroyed;
            if (holding && heldFrom < 0) heldFrom = a.With(() => Time.time);
            // The enemy's field may still refer to a held copy that has been destroyed, so the end
            // of a hold is read from IsDestroyed as well as null. The longest hold is kept, and -1
            // marks that nothing is held.
            if (!holding && heldFrom >= 0)
            {
                heldSeconds = Math.Max(heldSeconds, a.With(() => Time.time) - heldFrom);
                heldFrom = -1f;
            }
        });
        // The first throw starts after one 4 s wait, shows the spell for a quarter of that, then fires.
        Assert.Equal(4, throws.Count);
        Assert.InRange(throws[0] - start, 4.95f, 5.1f);
        for (int i = 1; i < throws.Count; i++) Assert.InRange(throws[i] - throws[i - 1], 3.95f, 4.1f);
        Assert.InRange(heldSeconds, 0.95f, 1.05f);
        // It stood where its first throw began; the leap it inherits never starts.
        Assert.True(Vector3.Distance(standAt, o.transform.position) < 0.01f);
        Assert.False(o.IsDestroyed);
        Assert.Equal(0, a.Counter.numberEnemiesDead);
        // A spell needs less than a second for the five units to the Ship, so the early throws
        // have had ample time to land.
        Assert.True(a.ShipShield < 1f, "no spell reached the Ship");
        // The held copy sat at the hand, as its child.
        Assert.All(a.Host.World.Objects.Where(x => x.name == "Fake Spell" && !x.IsDestroyed && x != fake),
            f => Assert.Same(hand, f.transform.parent));
    }

    [Fact]
    public void ACraftThrowerThrowsOnTheMoveThenSwitchesToTheShipWhenTheCraftIsDrained()
    {
        GameObject atCraft = SpellGun("Craft Spell Gun", Projectile.Target.player, "throw-craft");
        GameObject atShip = SpellGun("Ship Spell Gun", Projectile.Target.ship, "throw-ship");
        var fakeCraft = new GameObject("Fake Craft Spell");
        var fakeShip = new GameObject("Fake Ship Spell");
        Vector3 craft = Arena.ShipPosition + new Vector3(7f, 0, 0);
        // Six units lies between the stop distance of 3 and the start distance of 7, so throwing
        // at the craft is allowed at once. At speed 0.6 the enemy needs about five seconds to
        // close to 3, which leaves time for two throws.
        GameObject o = EnemyKit.Make<Enemy1B3>(craft + new Vector3(0, 0, 6f), e =>
        {
            e.speed = 0.6f;
            e.weaponToAttackPlayer = atCraft;
            e.weaponToAttackShip = atShip;
            e.fakeProjectilePlayer = fakeCraft;
            e.fakeProjectileShip = fakeShip;
            e.startShootDistanceToZephran = 7f;
            e.stopShootDistanceToZephran = 3f;
            e.startShootDistanceToShip = 5f;
            e.timeBetweenSpells = 2f;
            e.timeBetweenAttacks = 2f;
            e.attackDistanceThreshold = 1.2f;
        });
        Transform hand = Hand(o);
        // No starting weapon is given, so the weapon found in hand later is one the enemy equipped
        // to suit its target.
        o.AddComponent(new WeaponController { weaponHold = hand });
        Enemy1B3 e = o.GetComponent<Enemy1B3>()!;
        e.projectileSpawnPoint = hand;
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true, WithGrid = true }.Add(o).Start();
        Vector3 before = o.transform.position;
        List<float> atTheCraft = SoundTimes(a, "throw-craft", 6f);
        Assert.True(atTheCraft.Count >= 2, $"{atTheCraft.Count} throws at the craft");
        for (int i = 1; i < atTheCraft.Count; i++) Assert.InRange(atTheCraft[i] - atTheCraft[i - 1], 1.95f, 2.1f);
        Assert.True(Vector3.Distance(before, o.transform.position) > 1f, "it stood still while throwing at the craft");
        Assert.Equal(0, a.CountSound("throw-ship"));
        Assert.Equal("Craft Spell Gun", e.weaponController!.equippedWeapon!.gameObject.name);

        // Draining the craft is what makes the enemy change target. Two frames are enough for both
        // the target and the weapon to follow.
        a.Energy = 0f;
        a.Step(2);
        Assert.Same(a.ShipObject.transform, e.target);
        Assert.Equal("Ship Spell Gun", e.weaponController!.equippedWeapon!.gameObject.name);
        // The craft is 7 units from the Ship and the shooting distance is 5, so the enemy has to
        // walk before its first throw, hence the long limit.
        Assert.True(a.Host.RunUntil(() => a.CountSound("throw-ship") > 0, 30f), "it never threw at the Ship");
        float reach = Vector3.Distance(o.transform.position, Arena.ShipPosition);
        Assert.InRange(reach, 1.2f, 5.05f);
        Vector3 standing = o.transform.position;
        // At two seconds a throw, 4.5 seconds hold two more, which with the first makes the three
        // asked for below.
        a.RunSeconds(4.5f);
        Assert.True(Vector3.Distance(standing, o.transform.position) < 0.01f, "it walked on after throwing at the Ship");
        Assert.True(a.CountSound("throw-ship") >= 3);
        Assert.Equal(0f, a.Energy);
    }

    [Fact]
    public void ACraftThrowerWhoseStopDistanceIsNotBelowItsStartNeverThrowsAtTheCraft()
    {
        GameObject atCraft = SpellGun("Craft Spell Gun", Projectile.Target.player, "throw-craft");
        Vector3 craft = Arena.ShipPosition + new Vector3(7f, 0, 0);
        GameObject o = EnemyKit.Make<Enemy1B3>(craft + new Vector3(0, 0, 4f), e =>
        {
            e.speed = 0f;
            e.weaponToAttackPlayer = atCraft;
            e.startShootDistanceToZephran = 5f;
            // Throwing needs a distance below the start and above the stop. With both at 5 no
            // distance qualifies, and the 4 units used here fail on the stop side only.
            e.stopShootDistanceToZephran = 5f;
            e.timeBetweenSpells = 1f;
            e.timeBetweenAttacks = 1f;
        });
        o.AddComponent(new WeaponController());
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        // Five seconds would hold several throws at these one-second gaps.
        a.RunSeconds(5f);
        Assert.Equal(0, a.CountSound("throw-craft"));
    }
}
