using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The harder difficulties change the pace of the fight, not only the numbers on hits: enemies walk
/// faster, a portal opens sooner and lets its enemies out closer together, and the Ship's shield waits longer to
/// recharge. As designed on NORMAL.</summary>
public class DifficultyPaceTests
{
    private const string Portal = "Spawner North West";

    private static DifficultyFactors.Factors FromContent(string band)
    {
        DifficultyFactors d = SharedContent.Library.GetTemplate("flow/difficulty").GetComponent<DifficultyFactors>()!;
        return band switch { "INSANE" => d.insane, "HARD" => d.hard, _ => d.normal };
    }

    private static float Clock(HeadlessHost h) => h.Game.Time.time;

    public static TheoryData<string, float> Bands => new() { { "NORMAL", 0f }, { "HARD", 0.5f }, { "INSANE", 1f } };

    [Theory]
    [MemberData(nameof(Bands))]
    public void ThePortalOpensAndSpacesItsEnemiesAndTheyWalkByTheDifficulty(string band, float stored)
    {
        DifficultyFactors.Factors f = FromContent(band);
        EnemySpawner.Wave firstWave = SharedContent.Library.BuildScene("02 Level_01")
            .First(r => r.name == Portal).GetComponent<EnemySpawner>()!.waves[0];
        float designedStart = SharedContent.Library.BuildScene("02 Level_01")
            .First(r => r.name == Portal).GetComponent<EnemySpawner>()!.startWaveTime;
        float designedSpeed = firstWave.enemy!.GetComponent<Enemy>()!.speed;

        using var h = new HeadlessHost(SharedContent.Library);
        h.Game.Preferences.SetFloat(PreferencesManager.DIFFICULTY_KEY, stored);
        h.LoadScene("02 Level_01");
        h.Step();
        float opened = Clock(h);
        EnemySpawner portal = h.Get<EnemySpawner>(Portal);
        int count = firstWave.enemyCount;

        Assert.True(h.RunUntil(() => portal.enemiesRemainingToSpawn == count - 1, 30f), "the portal let nobody out");
        float first = Clock(h);
        Enemy walker = portal.spawnedEnemy!;
        Assert.True(h.RunUntil(() => portal.enemiesRemainingToSpawn == count - 2, 30f), "the portal let one enemy out");
        float second = Clock(h);

        // One step either way: the portal checks its clock once a frame.
        float step = h.Game.Time.deltaTime * 1.5f;
        Assert.Equal(designedStart * f.firstWave, first - opened, step);
        Assert.Equal(firstWave.timeBetweenSpawns * f.spawnGap, second - first, step);
        Assert.Equal(designedSpeed * f.enemySpeed, walker.speed, 4);
        Assert.Equal(SharedContent.Library.GetTemplate("level/ship").GetComponent<Ship>()!.shieldRegenerateTimeGap * f.shieldWait,
            h.FindAll<Ship>()[0].shieldRegenerateTimeGap, 4);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void NormalPlaysAsDesignedAndTheHarderBandsChangeThePace()
    {
        DifficultyFactors.Factors normal = FromContent("NORMAL");
        Assert.Equal((1f, 1f, 1f, 1f), (normal.enemySpeed, normal.spawnGap, normal.firstWave, normal.shieldWait));
        foreach (string band in new[] { "HARD", "INSANE" })
        {
            DifficultyFactors.Factors f = FromContent(band);
            Assert.True(f.enemySpeed > 1f && f.spawnGap < 1f && f.firstWave < 1f && f.shieldWait > 1f,
                $"{band} does not quicken every part of the fight");
        }
        DifficultyFactors.Factors hard = FromContent("HARD"), insane = FromContent("INSANE");
        Assert.True(insane.enemySpeed >= hard.enemySpeed && insane.spawnGap <= hard.spawnGap
                    && insane.firstWave <= hard.firstWave && insane.shieldWait >= hard.shieldWait, "INSANE is gentler than HARD somewhere");
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, "Difficulty: NORMAL")]
    [InlineData(1.3f, 1.2f, 1f, 1f, 1f, 1f, "Difficulty: X  ·  enemy health ×1.3  ·  damage to the Ship ×1.2")]
    [InlineData(1f, 1f, 1.25f, 0.75f, 0.5f, 2f,
        "Difficulty: X  ·  enemy speed ×1.25  ·  gap between enemies ×0.75  ·  wait for the first wave ×0.5  ·  wait before the shield recharges ×2")]
    public void TheOpeningPanelNamesEveryFactorThatIsNotAsDesigned(float health, float damage, float speed, float gap, float first, float shield, string line)
    {
        var f = new DifficultyFactors.Factors
        {
            name = line == "Difficulty: NORMAL" ? "NORMAL" : "X",
            enemyHealth = health, shipDamage = damage, enemySpeed = speed, spawnGap = gap, firstWave = first, shieldWait = shield,
        };
        Assert.Equal(line, DifficultyFactors.Describe(f));
    }
}
