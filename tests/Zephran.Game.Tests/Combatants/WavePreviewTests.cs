/*
 * Opens shipped levels in a headless host and compares the wave panel's rows with the spawners'
 * own state. Row texts are parsed for their seconds and checked against WavePreview.NextWaveOf or
 * for ascending order. The last test plays the same level with and without the panel and compares
 * the spawners afterwards.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Combatants;

/// <summary>The next-wave panel on the shipped second level: what it says, and that it changes nothing.</summary>
public class WavePreviewTests
{
    private const string Panel = "Level HUD/HUD/Wave Preview";

    [Fact]
    public void EachSpawnersNextWaveIsShownWithItsCountAndSecondsUntilItStarts()
    {
        using HeadlessHost h = SharedContent.Open("02 Level_02");
        h.RunSeconds(0.5f);
        EnemySpawner[] spawners = h.With(() => Component.FindObjectsByType<EnemySpawner>());
        Assert.NotEmpty(spawners);
        // One row per spawner is expected, numbered from zero. Rows are ordered by time and not by
        // spawner, so each spawner is looked up among all of them.
        string[] rows = Enumerable.Range(0, spawners.Length).Select(i => h.Get<Text>($"{Panel}/Panel/Row {i}/Text").text).ToArray();
        foreach (EnemySpawner s in spawners)
        {
            (EnemySpawner.Wave wave, float inSeconds) = h.With(() => WavePreview.NextWaveOf(s, h.Game.Time.time))!.Value;
            Assert.Same(s.waves[0], wave);
            Assert.Equal(s.startWaveTime - h.Game.Time.time, inSeconds, 3);
            // Seconds are rounded up, so a wave 4.2 s away reads as 5 s.
            Assert.Contains(rows, r => r.Contains($"×{wave.enemyCount}  in {(int)MathF.Ceiling(inSeconds)} s", StringComparison.Ordinal));
        }
        // Soonest first: the wave about to start heads the list.
        int[] seconds = rows.Select(r => int.Parse(System.Text.RegularExpressions.Regex.Match(r, @"in (\d+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(seconds.Order(), seconds);

        // Once a spawner's first wave is out, its next is the second, due when the first one's timer runs out.
        EnemySpawner first = spawners[0];
        // The extra tenth of a second makes sure the first wave has really begun, so nextWaveTime
        // already refers to the second.
        Assert.True(h.RunUntil(() => h.Game.Time.time > first.startWaveTime + 0.1f, 60f));
        (EnemySpawner.Wave next, float due) = h.With(() => WavePreview.NextWaveOf(first, h.Game.Time.time))!.Value;
        Assert.Same(first.waves[1], next);
        Assert.Equal(first.nextWaveTime - h.Game.Time.time, due, 3);
    }

    /// <summary>Spawners whose waves overtake each other: the list is re-ordered so the soonest always comes first.</summary>
    [Fact]
    public void TheSoonestWaveIsAlwaysAtTheTop()
    {
        using HeadlessHost h = SharedContent.Open("02 Level_01");
        for (int second = 0; second < 40; second += 2)
        {
            h.RunSeconds(2f);
            var seconds = new List<int>();
            // Reading stops at the first row that is missing or inactive, so leftover text in
            // hidden rows is not compared.
            for (int i = 0; i < 8 && h.World.FindByPath($"{Panel}/Panel/Row {i}") is GameObject row && row.activeInHierarchy; i++)
            {
                string text = h.Get<Text>($"{Panel}/Panel/Row {i}/Text").text;
                seconds.Add(int.Parse(System.Text.RegularExpressions.Regex.Match(text, @"in (\d+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
            // Equal seconds may stand in either order, since sorting leaves such a list unchanged.
            Assert.True(seconds.SequenceEqual(seconds.Order()), $"at {second + 2} s the rows read {string.Join(", ", seconds)} s");
        }
    }

    [Fact]
    public void ShowingThePanelChangesNothingTheSpawnersDo()
    {
        string Spawning(bool withPanel)
        {
            using HeadlessHost h = SharedContent.Open("02 Level_02");
            // The panel is switched off before the first frame runs, so it has no chance to affect
            // the run it is missing from.
            if (!withPanel) h.With(() => h.Find(Panel).SetActive(false));
            h.RunSeconds(25f);
            // Wave number, enemies left and both timers are joined for each spawner, so a shift of
            // a millisecond in either timer shows up as a different string.
            return string.Join(" | ", h.With(() => Component.FindObjectsByType<EnemySpawner>())
                .Select(s => $"{s.currentWaveNumber} {s.enemiesRemainingToSpawn} {s.nextSpawnTime:0.000} {s.nextWaveTime:0.000}"))
                + $" enemies {h.With(() => GameObject.FindGameObjectsWithTag("Enemy").Length)}";
        }
        Assert.Equal(Spawning(false), Spawning(true));
    }
}
