/*
 * Checks the difficulty factors from three sides. One test plays level 1 at each band and compares
 * what the running level does with the designed figures multiplied by that band's factors. The
 * next compares the bands' factors with one another, and the last checks the sentence that
 * describes them. The expected factors are read from the content template, so retuning a factor
 * there moves the expectations with it.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The harder difficulties are the same level, steeper: more and faster enemies come out of a portal that
/// opens when it would on NORMAL and spaces them so the wave lasts as designed, the Ship's shield waits longer to
/// recharge and holds less, and kills pay less. As designed on NORMAL.</summary>
public class DifficultyPaceTests
{
    private const string Portal = "Spawner North West";

    /// <summary>
    /// Any band name other than INSANE or HARD falls through to the normal factors, so a misspelt
    /// name would quietly test NORMAL.
    /// </summary>
    private static DifficultyFactors.Factors FromContent(string band)
    {
        DifficultyFactors d = SharedContent.Library.GetTemplate("flow/difficulty").GetComponent<DifficultyFactors>()!;
        return band switch { "INSANE" => d.insane, "HARD" => d.hard, _ => d.normal };
    }

    private static float Clock(HeadlessHost h) => h.Game.Time.time;

    /// <summary>
    /// Each band is paired with the preference value that selects it: 0, 0.5 or 1.
    /// </summary>
    public static TheoryData<string, float> Bands => new() { { "NORMAL", 0f }, { "HARD", 0.5f }, { "INSANE", 1f } };

    [Theory]
    [MemberData(nameof(Bands))]
    public void ThePortalOpensAndSpacesItsEnemiesAndTheyWalkByTheDifficulty(string band, float stored)
    {
        DifficultyFactors.Factors f = FromContent(band);
        // The designed wave, start time and enemy are read from a scene built outside the host, so
        // the expectations do not come from the level under test.
        EnemySpawner.Wave firstWave = SharedContent.Library.BuildScene("02 Level_01")
            .First(r => r.name == Portal).GetComponent<EnemySpawner>()!.waves[0];
        float designedStart = SharedContent.Library.BuildScene("02 Level_01")
            .First(r => r.name == Portal).GetComponent<EnemySpawner>()!.startWaveTime;
        Enemy designed = firstWave.enemy!.GetComponent<Enemy>()!;

        using var h = new HeadlessHost(SharedContent.Library);
        // The preference has to be stored before the scene loads, because the level is measured
        // from its first step on.
        h.Game.Preferences.SetFloat(PreferencesManager.DIFFICULTY_KEY, stored);
        h.LoadScene("02 Level_01");
        h.Step();
        float opened = Clock(h);
        EnemySpawner portal = h.Get<EnemySpawner>(Portal);
        int count = portal.CountOf(firstWave);
        // MathF.Round takes a half to the even number: 5 enemies at ×1.5 give 7.5 and so 8, while
        // 5 at ×0.5 give 2.5 and so 2. A wave keeps at least one enemy.
        Assert.Equal(Math.Max(1, (int)MathF.Round(firstWave.enemyCount * f.enemyCount)), count);

        // One fewer left to spawn marks the moment an enemy comes out; 30 seconds is the limit
        // before the test gives up.
        Assert.True(h.RunUntil(() => portal.enemiesRemainingToSpawn == count - 1, 30f), "the portal let nobody out");
        float first = Clock(h);
        Enemy walker = portal.spawnedEnemy!;
        Assert.True(h.RunUntil(() => portal.enemiesRemainingToSpawn == count - 2, 30f), "the portal let one enemy out");
        float second = Clock(h);

        // One step either way: the portal checks its clock once a frame.
        float step = h.Game.Time.deltaTime * 1.5f;
        Assert.Equal(designedStart * f.firstWave, first - opened, step);
        // The gap shrinks as the count grows, so the wave's length holds. Ten enemies 2 s apart
        // that become fifteen at a gap factor of 1 come 2 × 10 / 15 = 1.33 s apart, about 20 s in
        // both cases.
        Assert.Equal(firstWave.timeBetweenSpawns * f.spawnGap * firstWave.enemyCount / count, second - first, step);
        Assert.Equal(designed.speed * f.enemySpeed, walker.speed, 4);
        Assert.Equal((int)MathF.Round(designed.destroyValue * f.killPay), walker.destroyValue);
        Ship ship = h.FindAll<Ship>()[0];
        Assert.Equal(SharedContent.Library.GetTemplate("level/ship").GetComponent<Ship>()!.shieldRegenerateTimeGap * f.shieldWait,
            ship.shieldRegenerateTimeGap, 4);
        // The shield starts at what it can hold and never recharges past it.
        Assert.Equal(f.shipShield, ship.fullShield, 4);
        Assert.True(ship.shield.Value <= f.shipShield + 1e-4f, $"the shield starts at {ship.shield.Value}");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void NormalPlaysAsDesignedAndTheHarderBandsAreSteeperButOpenAsLate()
    {
        DifficultyFactors.Factors normal = FromContent("NORMAL");
        Assert.Equal((1f, 1f, 1f, 1f, 1f, 1f, 1f), (normal.enemySpeed, normal.enemyCount, normal.spawnGap, normal.firstWave, normal.shieldWait, normal.shipShield, normal.killPay));
        DifficultyFactors.Factors below = normal;
        foreach (string band in new[] { "HARD", "INSANE" })
        {
            DifficultyFactors.Factors f = FromContent(band);
            // Ship damage and shield may stay level from one band to the next, but the shield must
            // be below the full 1 in both harder bands; the other factors compared here must
            // change strictly.
            Assert.True(f.enemyHealth > below.enemyHealth && f.enemySpeed > below.enemySpeed && f.enemyCount > below.enemyCount &&
                        f.shipDamage >= below.shipDamage && f.shipShield <= below.shipShield && f.shipShield < 1f &&
                        f.killPay < below.killPay, $"{band} is not steeper than {below.name} in every part of the fight");
            // A tier makes the fight harder, never the opening shorter.
            Assert.Equal(1f, f.firstWave);
            // HARD is measured against NORMAL, then INSANE against HARD, so the order of the names
            // in the loop matters.
            below = f;
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, "Difficulty: NORMAL")]
    [InlineData(1.3f, 1.2f, 1f, 1f, 1f, 1f, 1f, 1f, "Difficulty: X  ·  enemy health ×1.3  ·  hits on the Ship ×1.2")]
    [InlineData(1f, 1f, 1.25f, 0.75f, 0.5f, 2f, 1f, 1f,
        "Difficulty: X  ·  enemy speed ×1.25  ·  gaps in a wave ×0.75  ·  first-wave wait ×0.5  ·  shield recharge wait ×2")]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1.5f, 0.5f, 1f, "Difficulty: X  ·  shield recharge wait ×1.5  ·  Ship shield ×0.5")]
    [InlineData(1f, 1f, 1f, 1f, 1f, 2f, 0f, 0.7f, "Difficulty: X  ·  no Ship shield  ·  kill pay ×0.7")]
    public void TheOpeningPanelNamesEveryFactorThatIsNotAsDesigned(float health, float damage, float speed, float gap, float first, float wait,
        float shield, float pay, string line)
    {
        // The enemy count is not set here, and none of the expected lines mentions it. With a
        // shield of 0 the line says there is no shield and drops the recharge wait, even at ×2.
        var f = new DifficultyFactors.Factors
        {
            name = line == "Difficulty: NORMAL" ? "NORMAL" : "X",
            enemyHealth = health,
            shipDamage = damage,
            enemySpeed = speed,
            spawnGap = gap,
            firstWave = first,
            shieldWait = wait,
            shipShield = shield,
            killPay = pay,
        };
        Assert.Equal(line, DifficultyFactors.Describe(f));
    }
}
