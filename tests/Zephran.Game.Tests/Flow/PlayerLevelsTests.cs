using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The player's Levels folder: what is taken from it, what is refused and why, the Custom chapter it makes
/// on level select and the stars kept apart from the campaign's.</summary>
public sealed class PlayerLevelsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zephran-pl-" + Guid.NewGuid().ToString("N"));
    private string Folder => Path.Combine(root, "Levels");
    private string Data => Path.Combine(root, "data");

    public PlayerLevelsTests()
    {
        Directory.CreateDirectory(Folder);
        Directory.CreateDirectory(Data);
    }

    public void Dispose() => Directory.Delete(root, true);

    private static string Shipped(string scene) => File.ReadAllText(Path.Combine(GameContent.FindContentRoot(), "scenes", scene + ".json"));

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Folder, name), text);

    private static string WithoutTheShip(string level)
    {
        int at = level.IndexOf("{\"name\": \"Ship\"", StringComparison.Ordinal);
        int end = level.IndexOf('\n', at);
        return level[..at] + level[(end + 1)..];
    }

    [Theory]
    [InlineData("good", "")]
    [InlineData("no ship", "a level needs a Ship")]
    [InlineData("campaign name", "is the game's own scene '02 Level_01'")]
    [InlineData("menu name", "is the game's own scene '01a Start'")]
    [InlineData("link", "symbolic link")]
    [InlineData("too large", "a level file has at most")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("reaches out", "tries to leave content/")]
    [InlineData("baby in a wave", "is a baby")]
    public void EachFileIsTakenOnlyWhenItPassesTheLevelCheckAndStaysInItsFolder(string kind, string said)
    {
        string level3 = Shipped("02 Level_03");
        string file = kind switch { "campaign name" => "02 Level_01.json", "menu name" => "01a Start.json", _ => "Mine.json" };
        switch (kind)
        {
            case "no ship": Write(file, WithoutTheShip(level3)); break;
            case "link":
                string elsewhere = Path.Combine(root, "elsewhere.json");
                File.WriteAllText(elsewhere, level3);
                File.CreateSymbolicLink(Path.Combine(Folder, file), elsewhere);
                break;
            case "too large": Write(file, level3 + new string(' ', (int)PlayerLevels.MaxFileBytes)); break;
            case "not json": Write(file, "{ \"objects\": [ "); break;
            case "baby in a wave": Write(file, level3.Replace("\"enemies/enemy1a\"", "\"enemies/enemy1a_baby\"", StringComparison.Ordinal)); break;
            case "reaches out": Write(file, level3.Replace("\"template\": \"level/camera\"", "\"template\": \"../../../etc/passwd\"", StringComparison.Ordinal)); break;
            default: Write(file, level3); break;
        }
        ContentLibrary content = GameContent.Open();
        // As at start-up: the game's own content is checked first, which teaches the library every template's role.
        Assert.Empty(content.CheckAll());
        var log = new List<string>();
        IReadOnlyList<PlayerLevel> levels = PlayerLevels.Open(content, Folder, log.Add);

        PlayerLevel level = Assert.Single(levels);
        Assert.Equal(file, level.FileName);
        if (said.Length == 0)
        {
            Assert.False(level.IsBroken, string.Join("\n", level.Problems));
            Assert.Empty(log);
            Assert.True(content.HasScene("Mine"));
            return;
        }
        Assert.True(level.IsBroken);
        Assert.Contains(level.Problems, p => p.Contains(said, StringComparison.Ordinal));
        // One line per problem, each naming the file; nothing of a refused file is loadable, and the game's own
        // scene of that name is still the game's.
        Assert.Equal(level.Problems.Count, log.Count);
        // Its tile's note says why in what the note holds (234 × 40 at 16 px, bold).
        string note = LevelSelector.BrokenHint(level);
        Assert.StartsWith("Broken: ", note, StringComparison.Ordinal);
        Assert.Null(Zephran.Game.Tests.Support.TextFit.Spill(note, 16f, true, 234f, 40f));
        Assert.All(log, l => Assert.Contains(Path.Combine(Folder, file), l, StringComparison.Ordinal));
        Assert.False(content.IsOutsideScene(Path.GetFileNameWithoutExtension(file)));
        Assert.Equal(kind is "campaign name" or "menu name", content.HasScene(Path.GetFileNameWithoutExtension(file)));
    }

    private HeadlessHost LevelSelect(ContentLibrary content)
    {
        var h = new HeadlessHost(content, new GameHostOptions { PersistPreferences = false, DataPath = Data });
        h.LoadScene(LevelManager.LevelSelectScene);
        h.Step();
        return h;
    }

    [Fact]
    public void TheCustomChapterComesLastWithEveryGoodLevelOpen_ABrokenOneSaysWhy_AndStarsAreKeptApart()
    {
        Write("Twin Forts.json", Shipped("02 Level_03"));
        Write("Half Done.json", WithoutTheShip(Shipped("02 Level_02")));
        File.WriteAllText(Path.Combine(Data, PlayerLevelStars.FileName), "{ \"stars\": { \"Twin Forts.json\": 2 } }");
        ContentLibrary content = GameContent.Open();
        PlayerLevels.Open(content, Folder, null);

        using (HeadlessHost h = LevelSelect(content))
        {
            LevelSelector selector = h.Get<LevelSelector>("Level Selector");
            Assert.Equal(4, selector.chapters.Length);
            Assert.Equal("Custom", selector.chapters[^1]!.name);
            Assert.Equal(LevelSelectPages.CustomTitle, h.Get<Text>("Canvas/Chapters/Custom/Title").text);
            // A first run: the campaign is locked past level 1, the player's own levels are not.
            const string good = "Canvas/Chapters/Custom/Custom 2 Button", broken = "Canvas/Chapters/Custom/Custom 1 Button";
            Assert.True(h.Get<Button>(good).interactable);
            Assert.Equal(2, h.Get<ProgressGroup>(good + "/Content/Stars").achieved);
            Assert.Equal("Twin Forts", h.Get<Text>(good + "/Content/Name").text);
            Assert.False(h.Get<Button>(broken).interactable);
            Assert.Equal("Half Done", h.Get<Text>(broken + "/Lock/Number").text);

            for (int i = 0; i < 3; i++) h.TapUI("Canvas/Next Chapter Button");
            h.RunSeconds(0.6f);
            h.TapUI(broken);
            Assert.Equal("Broken: a level needs a Ship (a copy of level/ship)", h.Get<Text>("Canvas/Locked Hint/Text").text);

            h.TapUI(good);
            h.TapUI("Canvas/Play Button");
            h.Step();
            Assert.Equal("Twin Forts", h.ActiveScene.name);
            h.Step();
            h.With(() =>
            {
                EnemyCountManager counter = EnemyCountManager.Instance()!;
                counter.numberEnemiesDead = counter.sumEnemies;
            });
            Assert.True(h.RunUntil(() => h.Find("Level HUD/Dialogs/Win/Dialog").activeSelf, 10f), "no victory");
            // It has no next level in the campaign: "next" leads back to the pages, not to the title screen.
            h.With(() => LevelManager.Instance()!.LoadNextLevel());
            h.Step(2);
            Assert.Equal(LevelManager.LevelSelectScene, h.ActiveScene.name);
            Assert.Equal(3, h.Get<ProgressGroup>(good + "/Content/Stars").achieved);
            // ... and they open on the Custom page, where those new stars are, not on the first chapter.
            Assert.Equal(3, h.Get<LevelSelector>("Level Selector").centredChapter);
            h.Step();
            Assert.Equal(("Left", "Centre"), (h.Get<Zephran.Engine.Rendering.Animator>("Canvas/Chapters/Chapter 3").CurrentState,
                h.Get<Zephran.Engine.Rendering.Animator>("Canvas/Chapters/Custom").CurrentState));
            Assert.False(h.Find("Canvas/Next Chapter Button").activeSelf);
        }

        string stars = File.ReadAllText(Path.Combine(Data, PlayerLevelStars.FileName));
        Assert.Contains("\"Twin Forts.json\": 3", stars, StringComparison.Ordinal);
        // The campaign's progress knows nothing of it: its file is not even written.
        Assert.False(File.Exists(Path.Combine(Data, GameControl.FileName)));

        // The editor saves a level and asks for the folder again.
        Write("Fresh.json", Shipped("02 Level_01"));
        using HeadlessHost again = LevelSelect(content);
        IReadOnlyList<PlayerLevel> now = again.With(() => PlayerLevels.Reload());
        Assert.Equal(new[] { "Fresh.json", "Half Done.json", "Twin Forts.json" }, now.Select(l => l.FileName).ToArray());
        Assert.Equal(Folder, again.With(() => PlayerLevels.Folder));
        Assert.Equal(3, again.With(() => PlayerLevelStars.Load())["Twin Forts.json"]);
    }
}
