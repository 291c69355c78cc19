using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game.Autoplay;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Content;

/// <summary>The campaign as it ships: levels in their chapters, each with its own board, spawners at the edges,
/// and none that a player who never touches the game can win from level 2 on.</summary>
public class CampaignTests
{
    private static readonly ContentLibrary Library = GameContent.Open();

    private static IEnumerable<string> LevelNames() => Library.SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal));

    private static int Chapter(int level) => level <= 8 ? 1 : level <= 14 ? 2 : 3;

    [Fact]
    public void LevelsFollowTheMenusInTheSceneList_EachOnABoardOfItsOwn_WithItsChaptersMusic()
    {
        string[] levels = LevelNames().ToArray();
        var boards = new Dictionary<string, string>();
        for (int n = 1; n <= levels.Length; n++)
        {
            string scene = $"02 Level_{n:00}";
            Assert.Equal(n + 2, Library.SceneNames.ToList().IndexOf(scene));
            IReadOnlyList<GameObject> roots = Library.BuildScene(scene);
            AudioSource music = roots.First(r => r.tag == "Music Manager").GetComponent<AudioSource>()!;
            Assert.Equal($"music/chapter{Chapter(n)}", music.clip!.name);

            Map? map = roots.Select(r => r.GetComponent<Map>()).FirstOrDefault(m => m != null);
            if (map is null) continue; // a generated board
            string board = string.Join(",", map.hexagonPositions.Select(t => t.GetComponentInChildren<Zephran.Engine.Rendering.ModelRenderer>()!.color.ToString()));
            Assert.False(boards.TryGetValue(board, out string? same), $"{scene} has the board of {same}");
            boards[board] = scene;
        }
    }

    [Theory]
    [MemberData(nameof(Zephran.Game.Tests.Combatants.LevelBattleTests.Levels), MemberType = typeof(Zephran.Game.Tests.Combatants.LevelBattleTests))]
    public void SpawnersStandAtTheEdgeOfTheBoard(string scene)
    {
        foreach (EnemySpawner s in Library.BuildScene(scene).SelectMany(r => r.GetComponentsInChildren<EnemySpawner>(true)))
        {
            Vector3 p = s.transform.position;
            int j = (int)MathF.Round(p.Z / StaticVariables.yOffset), i = (int)MathF.Round(p.X - 0.5f * j);
            Assert.True(HexRings.Distance(i - 11, j - 11) >= 8, $"{scene}: {s.gameObject.name} stands {HexRings.Distance(i - 11, j - 11)} cells from the Ship");
        }
    }

    /// <summary>From level 4 on the craft starts docked with its guns off: a player who never touches anything leaves
    /// the Ship to fight alone, and it must fall. A few levels across the campaign; the balance report plays them all.</summary>
    [Theory]
    [InlineData("02 Level_05")]
    [InlineData("02 Level_12")]
    [InlineData("02 Level_20")]
    public void APlayerWhoNeverTouchesAnythingLoses(string scene)
    {
        using HeadlessHost h = ContentScene.LevelFromTitle(scene);
        Player craft = h.Get<Player>("Zephran");
        Assert.True(craft.isInShip);
        Assert.False(craft.weaponActive);
        LosePanel lose = h.With(() => LosePanel.Instance())!;
        Assert.True(h.RunUntil(() => ContentScene.Showing(h, () => lose.losePanelObject), 360f), $"{scene} was not lost");
        Assert.True(h.Get<Ship>("Ship").dead);
        Assert.DoesNotContain(h.Game.Audio.History, c => c.Clip == "sfx/victory");
    }

    [Fact]
    public void NextAfterTheLastLevelRollsTheCredits_WhichNameEveryLibraryWithItsLicence()
    {
        using HeadlessHost h = ContentScene.LevelFromTitle("02 Level_20");
        h.With(() => LevelManager.Instance()!.LoadNextLevel());
        h.Step(2);
        Assert.Equal("03 Credits", h.ActiveScene.name);
        string credits = string.Join("\n", h.FindAll<Zephran.Engine.UI.Text>().Select(t => t.text));
        foreach (string line in new[] { "raylib  ·  zlib", "Raylib-cs  ·  zlib", "System.Text.Json", "System.Formats.Nrbf", "Bitstream Vera",
                                        "xunit  ·  Apache-2.0", "BenchmarkDotNet  ·  MIT", "The Zephran team" })
            Assert.Contains(line, credits, StringComparison.Ordinal);
    }

    /// <summary>Two levels the campaign leans on: the first chapter's last stand (it starts with the Ship damaged)
    /// and the finale. The balance report plays all twenty at every difficulty.</summary>
    [Theory]
    [InlineData("02 Level_08", 2)]
    [InlineData("02 Level_20", 1)]
    public void TheAutoplayerWinsInTime(string scene, int leastStars)
    {
        RunResult r = PilotedRun.Play(Library, scene, PilotKind.Expert, new RunSettings());
        Assert.True(r.Outcome == RunOutcome.Victory, $"{scene}: {RunResult.OutcomeWord(r.Outcome)} at {r.ClockText}, {r.EnemiesKilled}/{r.EnemiesTotal} killed");
        Assert.InRange(r.Stars, leastStars, 3);
        Assert.InRange(r.LevelClock, 1f, BalanceReport.LongestPlay);
        Assert.True(r.UpgradesBought > 0 && r.CreditsSpent > 0, $"{scene}: nothing bought");
    }

    /// <summary>An enemy that rams the Ship counts itself spent; a shot landing in the same frame used to kill it
    /// again and count it twice, so these runs ended with more dead than the level holds (a victory one enemy
    /// early, with the last one still walking).</summary>
    [Fact]
    public void NoEnemyIsCountedDeadTwice()
    {
        RunResult r = PilotedRun.Play(Library, "02 Level_07", PilotKind.Casual, new RunSettings { Difficulty = Difficulty.NORMAL.PreferenceValue() });
        Assert.True(r.EnemiesKilled <= r.EnemiesTotal, $"{r.EnemiesKilled} of {r.EnemiesTotal} counted dead");
        if (r.Outcome == RunOutcome.Victory) Assert.Equal(r.EnemiesTotal, r.EnemiesKilled);
    }
}
