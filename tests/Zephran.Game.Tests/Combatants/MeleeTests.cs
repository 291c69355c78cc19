/*
 * Checks what close-range enemies do when they strike: when the blow lands, whether it takes the
 * Ship's shield or the craft's energy, and whether the enemy is destroyed, counted or paid for. A
 * test makes an enemy with EnemyKit, puts it in an Arena, starts the arena and steps it frame by
 * frame, then reads shield, energy and dead count. The enemy's settings go in before the arena
 * starts, while changes to a running scene and reads of Time.time go through a.With. Drainer and
 * StrikerArena build the set-ups that several tests share. Shield and energy are fractions of 1,
 * so expected values are the starting value less the enemy's percentage.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

public class MeleeTests
{
    /// <summary>
    /// Within a kamikaze's striking distance of the Ship, so a test can see the strike without
    /// waiting for a walk. The lunge tests start one unit further out.
    /// </summary>
    private static readonly Vector3 BesideShip = Arena.ShipPosition + new Vector3(-1.8f, 0f, 0f);

    /// <summary>
    /// A baby strikes just as hard and is destroyed too; the dead count is the one result that
    /// differs between the two cases.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AKamikazeStrikesTheShieldHalfWayThroughItsLeapAndCountsItselfUnlessABaby(bool baby, int counted)
    {
        GameObject o = EnemyKit.Make<Enemy1A>(BesideShip, e =>
        {
            e.damagePerc = 0.1f;
            // Progress through the leap grows by 2.5 a second, so half way (0.5) comes after 0.5 /
            // 2.5 = 0.2 s, the middle of the range asserted below.
            e.attackSpeed = 2.5f;
            e.isBabyEnemy = baby;
            e.collisionEffect = EnemyKit.Effect("Collision Effect");
        });
        using Arena a = new Arena { ShieldStart = 0.3f, WithCountManager = true }.Add(o).Start();
        // The first frame gets the enemy going, so the leap is timed from the end of this frame.
        a.Step();
        int credits = a.Credits.credit;
        float leapStart = a.With(() => Time.time);
        // The limit lies between the shield before the strike (0.3) and after it (0.2), so
        // rounding can't end the wait early. The 2 s cap keeps a missing strike from running on.
        a.Host.RunUntil(() => a.ShipShield < 0.29f, 2f);
        float strikeAt = a.With(() => Time.time);
        Assert.InRange(strikeAt - leapStart, 0.18f, 0.22f);
        Assert.Equal(0.2f, a.ShipShield, 4);
        Assert.Equal(1f, a.ShipHealth);
        Assert.Equal(counted, a.Counter.numberEnemiesDead);
        // Ramming the Ship earns the player nothing, whereas shooting an enemy down does.
        Assert.Equal(credits, a.Credits.credit);
        Assert.True(o.IsDestroyed);
        GameObject fx = a.Host.World.Objects.Single(x => x.name == "Collision Effect");
        Assert.True(fx.transform.position.Y < -0.1f);
    }

    [Fact]
    public void AKamikazeWhoseTargetIsGoneAtHalfWayLeapsOnAndSurvives()
    {
        GameObject o = EnemyKit.Make<Enemy1A>(BesideShip);
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.Step();
        Enemy1A e = o.GetComponent<Enemy1A>()!;
        // Point it at a stand-in that vanishes during the leap.
        var decoy = new GameObject("Decoy");
        a.With(() =>
        {
            Host.Current.World.Add(decoy);
            decoy.transform.position = BesideShip + new Vector3(0, 0, 1.5f);
            e.target = decoy.transform;
            return 0;
        });
        // The decoy must still be there when the leap begins and be gone before half way, where
        // the strike is decided. Four frames fall between the two.
        a.Step(4);
        a.With(() => { GameObject.Destroy(decoy); return 0; });
        a.RunSeconds(1f);
        // A strike would have destroyed the kamikaze, lowered the shield and raised the count, so
        // the three checks together show that none took place.
        Assert.False(o.IsDestroyed);
        Assert.Equal(1f, a.ShipShield);
        Assert.Equal(0, a.Counter.numberEnemiesDead);
    }

    /// <summary>
    /// Makes an enemy that drains 0.1 energy 1.2 s into an attack, attacks every 2 s and takes 0.05
    /// off the shield when it hits the Ship. The optional callback runs last, so it can override
    /// any of these values.
    /// </summary>
    private static GameObject Drainer(Vector3 at, Action<Enemy1B>? more = null) =>
        EnemyKit.Make<Enemy1B>(at, e =>
        {
            e.energyDrainPerc = 0.1f;
            e.drainWaitTimeAnimation = 1.2f;
            e.timeBetweenAttacks = 2f;
            e.damagePerc = 0.05f;
            e.hitShipEffect = EnemyKit.Effect("Hit Effect", 0.4f);
            more?.Invoke(e);
        });

    [Fact]
    public void ADrainerInReachDrainsAboutOnePointTwoSecondsIntoEachAttackOnceEveryTwoSeconds()
    {
        // Six units from the Ship, with the drainer 1.5 units from the craft on the side facing
        // the Ship. That leaves it 4.5 units from the Ship, so the craft is what it has in reach.
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        GameObject o = Drainer(craft + new Vector3(-1.5f, 0, 0));
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        a.Step();
        Animator anim = o.GetComponentInChildren<Animator>()!;
        // The wind-up animation is triggered in the very first frame, so the 1.2 s before the
        // drain count from about time zero.
        Assert.True(anim.IsTriggerSet("isAttacking"));
        var drops = new List<float>();
        float last = a.Energy;
        // At 60 frames a second this is 5.5 s. Drains are due near 1.2, 3.2 and 5.2 s and the next
        // only near 7.2 s, which gives three drops and 1 - 3 × 0.1 = 0.7 energy.
        for (int i = 0; i < 60 * 5.5; i++)
        {
            a.Step();
            // Energy is compared with the previous frame's value, so a drain is recorded once, in
            // the frame it lands. The small margin ignores rounding.
            if (a.Energy < last - 1e-4f) drops.Add(a.With(() => Time.time));
            last = a.Energy;
        }
        Assert.Equal(3, drops.Count);
        Assert.InRange(drops[0], 1.18f, 1.26f);
        Assert.InRange(drops[1] - drops[0], 1.98f, 2.04f);
        Assert.Equal(0.7f, a.Energy, 4);
        Assert.Equal(1f, a.ShipShield);
    }

    [Fact]
    public void TheDrainLandsEvenWhenTheCraftFliesOutOfReachDuringTheWindUp()
    {
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        GameObject o = Drainer(craft + new Vector3(-1.5f, 0, 0));
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        // Ten frames are about 0.17 s, so the attack has begun but its drain at 1.2 s is still to
        // come.
        a.Step(10);
        // The craft is now 9.5 units from the drainer, far beyond the 1.5 it attacked from.
        a.CraftObject.transform.position = craft + new Vector3(8f, 0, 0);
        // This ends near 1.47 s, after the first drain and well before a second could land near
        // 3.2 s, so exactly one drain of 0.1 is expected.
        a.RunSeconds(1.3f);
        Assert.Equal(0.9f, a.Energy, 4);
    }

    [Fact]
    public void ADrainerThatEmptiesTheCraftTurnsOnTheShipAndHitsItWithAnEffect()
    {
        Vector3 craft = Arena.ShipPosition + new Vector3(3.2f, 0, 0);
        GameObject o = Drainer(craft + new Vector3(-1.5f, 0, 0));
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true, WithGrid = true, ShieldStart = 0.5f }.Add(o).Start();
        a.Step();
        // Exactly one drain's worth, so the first strike empties the craft.
        a.Energy = 0.1f;
        a.Host.RunUntil(() => a.Energy <= 0f, 3f);
        Enemy1B e = o.GetComponent<Enemy1B>()!;
        // The drainer gets one more frame after the craft runs dry to choose its new target.
        a.Step();
        Assert.Same(a.ShipObject.transform, e.target);
        a.Host.RunUntil(() => a.ShipShield < 0.5f, 8f);
        Assert.Equal(0.45f, a.ShipShield, 4);
        // Single also fails if two live effects exist, so this checks that the one hit made one
        // effect.
        GameObject fx = a.Host.World.Objects.Single(x => x.name == "Hit Effect" && !x.IsDestroyed);
        Assert.Equal(Arena.ShipPosition.Y + 0.2f, fx.transform.position.Y, 4);
        // The effect was made with 0.4 s, so it has to be gone after 0.5 s. The drainer itself
        // survives its strike, unlike the kamikazes.
        a.RunSeconds(0.5f);
        Assert.True(fx.IsDestroyed);
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void ACraftAwareKamikazeDrainsOnlyTheCraftVanishesAndCounts()
    {
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        GameObject o = EnemyKit.Make<Enemy1B2>(craft + new Vector3(-1.5f, 0, 0), e =>
        {
            e.energyDrainPerc = 0.25f;
            // Set only so that its absence at the end means something: draining the craft must not
            // show the effect meant for the Ship.
            e.hitShipEffect = EnemyKit.Effect("Hit Effect");
        });
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        a.RunSeconds(0.5f);
        Assert.Equal(0.75f, a.Energy, 4);
        Assert.Equal(1f, a.ShipShield);
        Assert.True(o.IsDestroyed);
        Assert.Equal(1, a.Counter.numberEnemiesDead);
        Assert.DoesNotContain(a.Host.World.Objects, x => x.name == "Hit Effect");
    }

    [Fact]
    public void ACraftAwareKamikazeAfterTheShipHitsItWithAnEffect()
    {
        GameObject o = EnemyKit.Make<Enemy1B2>(BesideShip, e =>
        {
            e.damagePerc = 0.3f;
            e.hitShipEffect = EnemyKit.Effect("Hit Effect");
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        // The craft is emptied before the enemy's frames run, which sends this craft-seeking enemy
        // at the Ship instead.
        a.Energy = 0f;
        a.RunSeconds(0.5f);
        Assert.Equal(0.7f, a.ShipShield, 4);
        Assert.True(o.IsDestroyed);
        Assert.Equal(1, a.Counter.numberEnemiesDead);
        Assert.Contains(a.Host.World.Objects, x => x.name == "Hit Effect");
    }

    public enum Striker { Kamikaze, CraftKamikaze, Drainer }

    /// <summary>
    /// Builds the same scene on each call, because the test below runs it twice and relies on the
    /// strike falling in the same frame both times. The plain kamikaze starts beside the Ship; the
    /// other two start beside the craft.
    /// </summary>
    private static Arena StrikerArena(Striker kind, out GameObject enemy)
    {
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        enemy = kind switch
        {
            Striker.Kamikaze => EnemyKit.Make<Enemy1A>(BesideShip, e => e.damagePerc = 0.1f),
            Striker.CraftKamikaze => EnemyKit.Make<Enemy1B2>(craft + new Vector3(-1.5f, 0, 0), e => e.energyDrainPerc = 0.25f),
            _ => Drainer(craft + new Vector3(-1.5f, 0, 0)),
        };
        return new Arena { CraftStart = craft, WithCountManager = true }.Add(enemy).Start();
    }

    [Theory]
    [InlineData(Striker.Kamikaze)]
    [InlineData(Striker.CraftKamikaze)]
    [InlineData(Striker.Drainer)]
    public void AnEnemyKilledInTheFrameItsStrikeIsDueStrikesNothingAndIsCountedOnce(Striker kind)
    {
        // First find the frame of the strike, then shoot the enemy down just before that frame's sequences run.
        int strikeFrame = 0;
        using (Arena probe = StrikerArena(kind, out _))
        {
            // Shield and energy start at 1 each, and the weakest strike here takes 0.1 from one of
            // them, so a sum of 1.999 or less means a strike landed on either. The cap of 600
            // frames ends the search if none does.
            while (probe.ShipShield + probe.Energy > 1.999f && strikeFrame < 600)
            {
                probe.Step();
                strikeFrame++;
            }
        }
        // At least 2, so that one whole frame can run before the strike's frame; 600 would mean
        // that no strike was seen.
        Assert.InRange(strikeFrame, 2, 599);

        using Arena a = StrikerArena(kind, out GameObject o);
        a.Step(strikeFrame - 1);
        a.With(() =>
        {
            Enemy e = o.GetComponent<Enemy>()!;
            // As a wave's spawner would count it.
            e.OnDeath += a.Counter.AddDeadEnemies;
            e.TakeHit(100f, Vector3.Zero, Vector3.UnitZ);
            return 0;
        });
        // This is the frame in which the probe saw the strike.
        a.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal(1f, a.ShipShield);
        Assert.Equal(1f, a.Energy);
        // The death by shooting is counted through OnDeath. A kamikaze that also counted itself
        // for its strike would make this 2.
        Assert.Equal(1, a.Counter.numberEnemiesDead);
    }

    [Fact]
    public void APlainEnemyDiesOfItsFirstHitAndPaysWhenShot()
    {
        GameObject o = EnemyKit.Make<Enemy1>(BesideShip);
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.RunSeconds(1f);
        Enemy1 e = o.GetComponent<Enemy1>()!;
        // Zero health doesn't remove the enemy by itself; it dies when a hit arrives, which is why
        // the tiny 0.01 below is enough.
        Assert.Equal(0f, e.currentHealth);
        Assert.Null(e.target);
        int credits = a.Credits.credit;
        a.With(() => { e.TakeHit(0.01f, Vector3.Zero, Vector3.UnitZ); return 0; });
        a.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal(credits + 50, a.Credits.credit);
    }

    [Fact]
    public void APlainEnemysLungeHitsItsTargetAtTheApexTurnsBlueAndComesBack()
    {
        GameObject o = EnemyKit.Make<Enemy1>(BesideShip + new Vector3(-1f, 0, 0), e => e.damagePerc = 0.2f);
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.Step();
        Enemy1 e = o.GetComponent<Enemy1>()!;
        ModelRenderer skin = o.GetComponentInChildren<ModelRenderer>()!;
        Color original = skin.color;
        Vector3 start = o.transform.position;
        // A plain enemy finds no target of its own, so the test supplies the target, the entity to
        // damage and the skin with its normal colour before starting the lunge by hand.
        a.With(() =>
        {
            e.target = a.ShipObject.transform;
            e.targetEntity = a.Ship;
            e.skinMaterial = skin;
            e.originalColor = original;
            e.StartCoroutine(e.Attack());
            return 0;
        });
        // No frame has run since StartCoroutine, so the state and the colour must change in the
        // part of the routine before its first yield.
        Assert.Equal(Enemy.State.Attacking, e.currentState);
        Assert.Equal(Color.blue, skin.color);
        a.RunSeconds(0.2f);
        Assert.Equal(0.8f, a.ShipShield, 4);
        a.RunSeconds(0.3f);
        Assert.Equal(Enemy.State.Chasing, e.currentState);
        Assert.Equal(original, skin.color);
        Assert.True(Vector3.Distance(start, o.transform.position) < 0.1f);
    }

    [Fact]
    public void AFinishedLungeIsPlayedAgainButOneStoppedPartWayIsLeftAlone()
    {
        GameObject o = EnemyKit.Make<Enemy1>(BesideShip + new Vector3(-1f, 0, 0), e => e.damagePerc = 0.2f);
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.Step();
        Enemy1 e = o.GetComponent<Enemy1>()!;
        Vector3 start = o.transform.position;
        System.Collections.IEnumerator first = a.With(() =>
        {
            e.target = a.ShipObject.transform;
            e.targetEntity = a.Ship;
            System.Collections.IEnumerator r = e.Attack();
            e.StartCoroutine(r);
            return r;
        });
        a.RunSeconds(0.5f);
        System.Collections.IEnumerator second = a.With(() => { System.Collections.IEnumerator r = e.Attack(); e.StartCoroutine(r); return r; });
        // A lunge that ran to its end hands out the same routine object again, and the second hit
        // below (1 - 2 × 0.2 = 0.6) shows that it really plays from the start.
        Assert.Same(first, second);
        a.RunSeconds(0.5f);
        Assert.Equal(0.6f, a.ShipShield, 4);
        Assert.True(Vector3.Distance(start, o.transform.position) < 0.1f);

        // Stopped before its strike: a new lunge is its own routine, and the stopped one still has its strike to make.
        a.With(() => { e.StartCoroutine(e.Attack()); return 0; });
        // One frame in, the lunge is under way but hasn't struck.
        a.Step();
        a.With(() => { e.StopAllCoroutines(); return 0; });
        System.Collections.IEnumerator third = a.With(() => e.Attack());
        Assert.NotSame(first, third);
        // Resumes the stopped routine, not the third one, which is never started. Its single
        // pending strike takes the shield from 0.6 to 0.4.
        a.With(() => { e.StartCoroutine(first); return 0; });
        a.RunSeconds(0.5f);
        Assert.Equal(0.4f, a.ShipShield, 4);
        Assert.Equal(Enemy.State.Chasing, e.currentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALungeAtTheShipEndsWhereItSetOutEvenAfterLongFrames(bool chaser)
    {
        // Long frames carry the lunge's last step well past its end, where the out-and-back curve is negative.
        Vector3 at = BesideShip + new Vector3(-1f, 0, 0);
        GameObject o = chaser
            ? EnemyKit.Make<Enemy2>(at, e => e.damagePerc = 0.2f)
            : EnemyKit.Make<Enemy1>(at, e => e.damagePerc = 0.2f);
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        // A lunge at the craft would drain it and remove the chaser, so the craft is emptied and
        // the Ship is set as target below.
        a.Energy = 0f;
        a.Step();
        Enemy e = o.GetComponent<Enemy>()!;
        Vector3 start = o.transform.position;
        a.With(() =>
        {
            e.target = a.ShipObject.transform;
            e.targetEntity = a.Ship;
            e.StartCoroutine(e.Attack());
            return 0;
        });
        // Six frames of 0.1 s in place of the usual short ones, enough for the whole lunge and its
        // one strike.
        for (int i = 0; i < 6; i++) a.Host.Game.Step(0.1f);
        Assert.Equal(Enemy.State.Chasing, e.currentState);
        Assert.Equal(0.8f, a.ShipShield, 4);
        Assert.True(Vector3.Distance(start, o.transform.position) < 1e-3f, $"ended at {o.transform.position}, set out from {start}");
    }

    [Fact]
    public void TheChaserReplacesItsReachAndWalksWithoutStriking()
    {
        GameObject o = EnemyKit.Make<Enemy2>(Arena.ShipPosition + new Vector3(-6f, 0, 3f), e => { e.attackDistanceThreshold = 4f; e.speed = 3f; });
        using Arena a = new Arena { WithCountManager = true, WithGrid = true }.Add(o).Start();
        a.Step();
        Enemy2 e = o.GetComponent<Enemy2>()!;
        // The 4 given above is overwritten once the enemy starts, so setting this value on a
        // chaser beforehand has no effect.
        Assert.Equal(2.6f, e.attackDistanceThreshold);
        Assert.Same(a.CraftObject.transform, e.target);
        a.RunSeconds(8f);
        // The chaser ends within 1 unit of the craft, well inside its reach of 2.6, yet energy is
        // untouched: it doesn't begin a lunge by itself.
        Assert.Equal(1f, a.Energy);
        Assert.True(Vector3.Distance(o.transform.position, a.CraftObject.transform.position) < 1f);
    }

    [Fact]
    public void TheChasersLungeAtTheCraftDrainsItAndRemovesTheChaser()
    {
        GameObject o = EnemyKit.Make<Enemy2>(Arena.ShipPosition + new Vector3(4f, 0, 0), e =>
        {
            e.energyDrainPerc = 0.3f;
            e.energyDrainEffect = EnemyKit.Effect("Drain Effect");
        });
        using Arena a = new Arena { WithCountManager = true }.Add(o).Start();
        a.Step();
        Enemy2 e = o.GetComponent<Enemy2>()!;
        // The lunge is started by hand because the chaser won't start one, but no target is set,
        // as the first frame already made it choose the craft.
        a.With(() => { e.StartCoroutine(e.Attack()); return 0; });
        a.RunSeconds(0.3f);
        Assert.Equal(0.7f, a.Energy, 4);
        Assert.True(o.IsDestroyed);
        Assert.Contains(a.Host.World.Objects, x => x.name == "Drain Effect");
    }
}
