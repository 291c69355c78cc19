/*
 * Plays enemy waves in a headless Arena and checks when spawners create enemies, when they remove
 * themselves and when the level counts as won. Tests build spawners from the Spawner, Wave and
 * Idle helpers and add them before Start, then advance the clock with Step, RunSeconds or
 * RunUntil. Game state that belongs to the running host, such as Time.time or a hit on an enemy,
 * goes through With. A win shows as the destruction of the "Enemy Count" object, so tests that
 * wait for it take a reference to that object beforehand.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

public class WaveTests
{
    private static readonly Vector3 Corner = Arena.ShipPosition + new Vector3(-9f, 0f, 0f);

    private static GameObject Spawner(string name, Vector3 at, float startWaveTime, params EnemySpawner.Wave[] waves)
    {
        var s = new GameObject(name) { tag = "Enemy Spawner" };
        s.transform.position = at;
        s.AddComponent(new EnemySpawner { startWaveTime = startWaveTime, waves = waves });
        return s;
    }

    /// <summary>
    /// A wave's timer lasts count × gap + next seconds from the moment it is loaded, so Wave(3, 2f,
    /// 5f) runs for 11 s. Without an enemy argument it brings an Idle one, which dies of any hit of
    /// 1 or more.
    /// </summary>
    private static EnemySpawner.Wave Wave(int count, float gap, float next, GameObject? enemy = null) =>
        new() { enemyCount = count, timeBetweenSpawns = gap, timeToNextWave = next, enemy = enemy ?? Idle() };

    /// <summary>An enemy that stands where it is made: a ship-seeker with no reach and no legs.</summary>
    private static GameObject Idle(float health = 1f) =>
        EnemyKit.Make<Enemy1A>(Vector3.Zero, e => { e.startingHealth = health; e.speed = 0f; e.attackDistanceThreshold = 0f; });

    [Fact]
    public void ThreeEnemiesComeTwoSecondsApartAndTheSpawnerGoesWhenTheLastTimerRunsOut()
    {
        // Loaded at 1 s, the wave makes enemies at 1, 3 and 5 s, and its 11 s timer ends at 12 s,
        // which is when the spawner must go.
        GameObject spawner = Spawner("Spawner", Corner, 1f, Wave(3, 2f, 5f));
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Add(spawner).Start();
        var created = new List<float>();
        float gone = -1;
        int seen = 0;
        // The loop is capped at 14 s of 60 frames each; if the spawner is still there by then,
        // gone stays -1 and the range check below fails.
        for (int i = 0; i < 60 * 14 && gone < 0; i++)
        {
            a.Step();
            int n = a.Enemies.Length;
            if (n > seen) created.Add(a.With(() => Time.time));
            seen = n;
            if (spawner.IsDestroyed) gone = a.With(() => Time.time);
        }
        Assert.Equal(3, created.Count);
        Assert.InRange(created[0], 1f, 1.04f);
        // The upper bounds grow from 0.04 to 0.08 s because each spawn can come up to a frame late
        // and the next gap counts from there.
        Assert.InRange(created[1], 3f, 3.06f);
        Assert.InRange(created[2], 5f, 5.08f);
        Assert.InRange(gone, 12f, 12.05f);
        Assert.Equal(3, a.Counter.sumEnemies);
    }

    [Fact]
    public void TheWaveTimerExpiresOnceMoreAfterTheLastWave()
    {
        GameObject spawner = Spawner("Spawner", Corner, 0.5f, Wave(1, 1f, 1f), Wave(2, 1f, 1f));
        using Arena a = new Arena { WithCountManager = true }.Add(spawner).Start();
        // Taken while the spawner exists, so that its wave number can still be read after the
        // object is destroyed.
        EnemySpawner s = spawner.GetComponent<EnemySpawner>()!;
        // First wave from 0.5 s for 2 s; second loaded at 2.5 s, lasting 3 s; one more, empty expiry at 5.5 s.
        a.Host.RunUntil(() => spawner.IsDestroyed, 10f);
        float gone = a.With(() => Time.time);
        Assert.InRange(gone, 5.5f, 5.6f);
        Assert.Equal(3, a.Enemies.Length);
        // Two waves, yet the number ends at 3: the last, empty expiry advances it once more.
        Assert.Equal(3, s.currentWaveNumber);
    }

    [Fact]
    public void AWaveCutShortByItsTimerNeverMakesTheRestAndTheLevelCannotBeWon()
    {
        // Four enemies two seconds apart need 8 s; a negative extra time ends the wave at 5 s.
        GameObject spawner = Spawner("Spawner", Corner, 0f, Wave(4, 2f, -3f), Wave(1, 1f, 1f));
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Add(spawner).Start();
        a.RunSeconds(12f);
        // Three enemies of the first wave fit in its 5 s (at about 0, 2 and 4 s) and the second
        // wave adds one. The sum still counts 4 + 1 = 5, one more than can ever die.
        Assert.Equal(4, a.Enemies.Length);
        Assert.Equal(5, a.Counter.sumEnemies);
    }

    [Fact]
    public void ASpawnerWithoutWavesRemovesItselfOnceItsDelayHasPassed()
    {
        GameObject spawner = Spawner("Empty", Corner, 2f);
        using Arena a = new Arena { WithCountManager = true }.Add(spawner).Start();
        // 1.9 s and then 2.1 s lie on either side of the 2 s delay.
        a.RunSeconds(1.9f);
        Assert.False(spawner.IsDestroyed);
        a.RunSeconds(0.2f);
        Assert.True(spawner.IsDestroyed);
    }

    [Fact]
    public void SevenEnemiesFromTwoSpawnersWinOnlyWithTheSeventhDeath()
    {
        GameObject north = Spawner("North", Corner, 0.1f, Wave(3, 0.2f, 0.5f));
        GameObject south = Spawner("South", Corner + new Vector3(0, 0, 4f), 0.1f, Wave(2, 0.2f, 0.5f), Wave(2, 0.2f, 0.5f));
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Add(north).Add(south).Start();
        // The south spawner is the slower one: two waves of 2 × 0.2 + 0.5 = 0.9 s after a 0.1 s
        // delay end at about 1.9 s, so 3 s covers all 3 + 2 + 2 enemies.
        a.RunSeconds(3f);
        Assert.Equal(7, a.Counter.sumEnemies);
        GameObject[] enemies = a.Enemies;
        Assert.Equal(7, enemies.Length);
        a.With(() =>
        {
            foreach (GameObject e in enemies.Take(6)) e.GetComponent<Enemy>()!.TakeHit(5f, Vector3.Zero, Vector3.UnitZ);
            return 0;
        });
        // Longer than the 4 s between the last death and the win, so a win set off by the sixth
        // death would have shown by now.
        a.RunSeconds(6f);
        Assert.Equal(6, a.Counter.numberEnemiesDead);
        Assert.False(a.Host.Find("Enemy Count").IsDestroyed);
        Assert.Equal(0, a.CountSound("win"));

        a.With(() => { enemies[6].GetComponent<Enemy>()!.TakeHit(5f, Vector3.Zero, Vector3.UnitZ); return 0; });
        float lastDeath = a.With(() => Time.time);
        // The reference is taken before the win so that the wait below can watch it being
        // destroyed.
        GameObject counter = a.Host.Find("Enemy Count");
        a.Host.RunUntil(() => counter.IsDestroyed, 6f);
        Assert.InRange(a.With(() => Time.time) - lastDeath, 4f, 4.05f);
        Assert.Equal(1, a.CountSound("win"));
    }

    [Fact]
    public void LeftoverEnemiesAreClearedFromHalfASecondOnWithoutPay()
    {
        GameObject north = Spawner("North", Corner, 0.1f, Wave(1, 0.2f, 0.2f));
        // The stray comes from no spawner, so the win does not wait for its death, and with 100
        // health it is still there when the wave is finished.
        GameObject stray = Idle(100f);
        stray.transform.position = Corner + new Vector3(0, 0, -3f);
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Add(north).Add(stray).Start();
        a.RunSeconds(1f);
        GameObject[] wave = a.Enemies.Where(e => e != stray).ToArray();
        Assert.Single(wave);
        // Read before the wave's enemy dies, so the equality below covers that death as well as
        // the clearing of the stray.
        int credits = a.Credits.credit;
        a.With(() => { wave[0].GetComponent<Enemy>()!.TakeDamage(5f); return 0; });
        // 0.45 s and then 0.55 s after the last counted death enclose the half second at which
        // clearing begins.
        a.RunSeconds(0.45f);
        Assert.False(stray.IsDestroyed);
        a.RunSeconds(0.1f);
        Assert.True(stray.IsDestroyed);
        Assert.Equal(credits, a.Credits.credit);
        // A death effect at the stray's place shows that it was made to die and was not just
        // removed.
        Assert.Contains(a.Host.World.Objects, o => o.name == "Death Effect" && Vector3.Distance(o.transform.position, stray.transform.position) < 0.01f);
    }

    [Fact]
    public void NoVictoryWhileTheShipHasNoHealthLeft()
    {
        GameObject north = Spawner("North", Corner, 0.1f, Wave(1, 0.2f, 0.2f));
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false, ShieldStart = 0f }.Add(north).Start();
        a.RunSeconds(1f);
        // ShieldStart is 0, so the damage reaches the Ship's health and empties it before the last
        // enemy dies.
        a.With(() => { a.Ship.TakeDamage(1f); return 0; });
        a.With(() => { a.Enemies[0].GetComponent<Enemy>()!.TakeDamage(5f); return 0; });
        a.RunSeconds(6f);
        Assert.False(a.Host.Find("Enemy Count").IsDestroyed);
        Assert.Equal(0, a.CountSound("win"));
        Assert.Equal(0f, a.Counter.timer);
    }

    [Fact]
    public void WithNoSpawnerTheLevelIsWonFromTheFirstFrame()
    {
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Start();
        GameObject counter = a.Host.Find("Enemy Count");
        // Just over the 4 s that pass between the winning condition and the win; with nothing to
        // kill, the condition holds from the start.
        a.RunSeconds(4.1f);
        Assert.True(counter.IsDestroyed);
    }

    [Fact]
    public void BabiesAreFlaggedOnTheCopySoLaterWaveEnemiesOfTheSameKindStillCount()
    {
        // One template serves both as the mother's baby and as the wave's enemy, so a baby flag
        // set on the template instead of the copy would keep the wave's enemy out of the count.
        GameObject kamikaze = EnemyKit.Make<Enemy1A>(Vector3.Zero, e => { e.damagePerc = 0.01f; e.speed = 0f; });
        var mother = new GameObject("Mother");
        mother.transform.position = Arena.ShipPosition + new Vector3(-1.8f, 0, 0);
        mother.AddComponent(new BabyMaker { baby = kamikaze });
        GameObject spawner = Spawner("Spawner", Arena.ShipPosition + new Vector3(0, 0, -1.8f), 1f, Wave(1, 0.5f, 0.5f, kamikaze));
        using Arena a = new Arena { WithCountManager = true, HoldVictory = false }.Add(mother).Add(spawner).Start();
        GameObject counter = a.Host.Find("Enemy Count");
        a.Step();
        a.With(() => { mother.GetComponent<BabyMaker>()!.Make(); return 0; });
        Assert.False(kamikaze.GetComponent<Enemy1A>()!.isBabyEnemy);
        a.RunSeconds(0.6f);
        // The wave begins at 1 s, so a death counted by now could not have come from it.
        Assert.Equal(0, a.Counter.numberEnemiesDead);
        a.RunSeconds(1.5f);
        Assert.Equal(1, a.Counter.numberEnemiesDead);
        // Once the wave's enemy has counted, these 4.5 s outlast the 4 s wait for the win.
        a.RunSeconds(4.5f);
        Assert.True(counter.IsDestroyed);
    }

    /// <summary>
    /// Lets a test call the inherited SpawnBaby at a chosen moment and checks that the copy it
    /// returns carries the baby flag.
    /// </summary>
    private sealed class BabyMaker : Enemy
    {
        public GameObject? baby;

        public void Make()
        {
            Enemy? made = SpawnBaby(baby!);
            Assert.True(made!.isBabyEnemy);
        }
    }
}
