/*
 * Checks the shipped enemy templates and the early levels that use them: which types appear, how
 * babies compare with the enemies that release them, and what sets bosses apart from their plain
 * forms. Templates are read straight from the content library and scenes are built but not played,
 * so these tests cover data and not behaviour in a fight.
 */
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Content;

/// <summary>The spawning and throwing enemies as the content ships them.</summary>
public class NewEnemyContentTests
{
    /// <summary>
    /// The first three levels in the order of the library's scene list.
    /// </summary>
    private static IEnumerable<string> LevelNames() =>
        GameContent.Open().SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal)).Take(3);

    [Theory]
    [InlineData(typeof(Enemy1A1))]
    [InlineData(typeof(Enemy1B1))]
    [InlineData(typeof(Enemy1A3))]
    [InlineData(typeof(Enemy1B3))]
    public void EachNewTypeFightsInOneOfTheFirstThreeLevels(Type type)
    {
        ContentLibrary lib = GameContent.Open();
        // The type must match exactly, so an enemy of a derived class does not stand in for its
        // base.
        bool found = LevelNames().Any(scene => lib.BuildScene(scene)
            .SelectMany(r => r.GetComponentsInChildren<EnemySpawner>(true))
            .SelectMany(s => s.waves)
            .Any(w => w.enemy != null && w.enemy!.GetComponent<Enemy>()!.GetType() == type));
        Assert.True(found, $"no wave of the first three levels brings a {type.Name}");
    }

    [Theory]
    [InlineData("enemies/enemy1a1", "enemies/enemy1a_baby")]
    [InlineData("enemies/enemy1b1", "enemies/enemy1b2_baby")]
    public void SpawnersReleaseSmallerWeakerBabiesThatNoWaveUses(string spawner, string baby)
    {
        ContentLibrary lib = GameContent.Open();
        GameObject t = lib.GetTemplate(spawner)!;
        // A template carries one of the two spawning components; where the first is missing, the
        // null falls through to the second.
        GameObject? b = t.GetComponent<Enemy1A1>()?.babyEnemy ?? t.GetComponent<Enemy1B1>()?.babyEnemy;
        Assert.Equal(lib.GetTemplate(baby)!.name, b!.name);
        Enemy babyEnemy = b.GetComponent<Enemy>()!;
        Assert.True(babyEnemy.startingHealth < t.GetComponent<Enemy>()!.startingHealth);
        // The flag belongs on the copies made during play, so the template itself must come
        // without it.
        Assert.False(babyEnemy.isBabyEnemy);
        // A wave made of babies would never count toward victory if a baby flag ever reached the template.
        foreach (string scene in LevelNames())
            Assert.DoesNotContain(lib.BuildScene(scene).SelectMany(r => r.GetComponentsInChildren<EnemySpawner>(true)).SelectMany(s => s.waves),
                w => w.enemy != null && w.enemy!.name == b.name);
    }

    [Theory]
    [InlineData("enemies/enemy1a1_boss", false)]
    [InlineData("enemies/enemy1b1_boss", true)]
    [InlineData("enemies/enemy1a3_boss", false)]
    [InlineData("enemies/enemy1b3_boss", true)]
    public void BossesRegenerateAndTheCraftChasersSpeedUpWhenHit(string name, bool speedsUp)
    {
        ContentLibrary lib = GameContent.Open();
        Enemy boss = lib.GetTemplate(name)!.GetComponent<Enemy>()!;
        // The plain form shares the boss's name without the suffix: "enemies/enemy1a1_boss" is
        // measured against "enemies/enemy1a1".
        Enemy plain = lib.GetTemplate(name.Replace("_boss", "", StringComparison.Ordinal))!.GetComponent<Enemy>()!;
        Assert.True(boss.isBoss);
        // Regeneration needs both an amount and a time gap above zero.
        Assert.True(boss.healthRegenerateRate > 0 && boss.healthRegenerateTimeGap > 0);
        Assert.True(boss.startingHealth > plain.startingHealth);
        Assert.Equal(speedsUp, boss.increaseSpeed);
        if (speedsUp) Assert.True(boss.speedChangeFactor > 1f);
    }
}
