using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Content;

/// <summary>A wave's timer runs <c>timeBetweenSpawns × enemyCount + timeToNextWave</c> from the frame it is loaded,
/// while each of its enemies can come up to one frame late. If the lateness adds up past the timer, the next wave
/// cuts this one short, the missing enemies stay in the level's sum and the level can never be won. The harder
/// difficulties shrink every gap between spawns, so the margin is taken at the tightest of them.</summary>
public class WaveMarginTests
{
    private static IEnumerable<string> LevelNames() =>
        GameContent.Open().SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal));

    public static TheoryData<string> Levels() => new(LevelNames());

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryWaveOutlastsTheWorstFrameDrift(string scene)
    {
        ContentLibrary lib = GameContent.Open();
        var spawners = new List<EnemySpawner>();
        foreach (GameObject root in lib.BuildScene(scene))
            spawners.AddRange(root.GetComponentsInChildren<EnemySpawner>(true));
        Assert.NotEmpty(spawners);
        // Even with every frame as long as the longest frame the clock accepts, each enemy is late by at most that.
        const float worstLateness = TimeState.MaximumDeltaTime;
        DifficultyFactors bands = lib.GetTemplate("flow/difficulty").GetComponent<DifficultyFactors>()!;
        float tightest = MathF.Min(bands.normal.spawnGap, MathF.Min(bands.hard.spawnGap, bands.insane.spawnGap));
        foreach (EnemySpawner s in spawners)
        {
            Assert.NotEmpty(s.waves);
            for (int i = 0; i < s.waves.Length; i++)
            {
                EnemySpawner.Wave w = s.waves[i];
                string where = $"{scene}, {s.gameObject.name}, wave {i + 1}";
                Assert.True(w.enemyCount > 0, $"{where} has no enemies");
                Assert.True(w.enemy != null && w.enemy!.GetComponent<Enemy>() is not null, $"{where} has no enemy template");
                float margin = w.timeToNextWave + w.timeBetweenSpawns * tightest - w.enemyCount * worstLateness;
                Assert.True(margin > 0.5f, $"{where}: only {margin:0.00} s to spare for frame drift");
            }
        }
    }

    [Fact]
    public void LevelsEscalate()
    {
        int[] totals = LevelNames().Select(scene =>
            GameContent.Open().BuildScene(scene).SelectMany(r => r.GetComponentsInChildren<EnemySpawner>(true))
                .Sum(s => s.waves.Sum(w => w.enemyCount))).ToArray();
        Assert.True(totals.Length >= 3);
        for (int i = 1; i < totals.Length; i++) Assert.True(totals[i] > totals[i - 1], $"level {i + 1} brings {totals[i]} enemies, level {i} {totals[i - 1]}");
    }
}
