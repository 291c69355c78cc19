/*
 * Works on a private copy of the content folder, edits its files as a level maker would, and opens
 * it afresh to see what the library accepts. One test adds a level and follows it from the content
 * check to level select; the other breaks the campaign file and reads the exception. LevelSelect
 * writes a progress file first and then starts a host on it, so the locks on screen follow from
 * the numbers passed in.
 */
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Flow;

/// <summary>docs/CONTENT.md's "Add a level", step by step on a copy of the content, and the campaign file's own
/// mistakes.</summary>
public sealed class AddALevelTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zephran-add-" + Guid.NewGuid().ToString("N"));
    private string Content => Path.Combine(root, "content");
    private string Campaign => Path.Combine(Content, Zephran.Game.Flow.Campaign.FileName);

    /// <summary>
    /// The test framework creates a new instance for each case, so each gets its own copy and edits
    /// never reach the real content.
    /// </summary>
    public AddALevelTests() => ContentCopy.CopyFolder(GameContent.FindContentRoot(), Content);

    public void Dispose() => Directory.Delete(root, true);

    private HeadlessHost LevelSelect(ContentLibrary content, int reached, int wonUpTo)
    {
        // The folder is named after reached, so the calls with 20 and 21 in one test do not share
        // a progress file.
        string data = Path.Combine(root, "data-" + reached);
        Directory.CreateDirectory(data);
        var stars = new int[36];
        // Fills the first wonUpTo entries: with 19, indexes 0 to 18 get three stars and level 20,
        // at index 19, keeps zero.
        Array.Fill(stars, 3, 0, wonUpTo);
        File.WriteAllBytes(Path.Combine(data, GameControl.FileName), PlayerDataFile.Write(new PlayerData { levelReached = reached, numberStarsPerLevel = stars }));
        var h = new HeadlessHost(content, new GameHostOptions { PersistPreferences = false, DataPath = data });
        h.LoadScene(LevelManager.LevelSelectScene);
        h.Step();
        return h;
    }

    [Fact]
    public void A21stLevelIsOneFileAndOneLine_CheckedPlayableAndLockedUntilLevel20IsWon()
    {
        // 1. The file.
        string level20 = File.ReadAllText(Path.Combine(Content, "scenes", "02 Level_20.json"));
        File.WriteAllText(Path.Combine(Content, "scenes", "02 Level_21.json"), level20.Replace("LEVEL 20 · THE LAST LIGHT", "LEVEL 21 · AFTERGLOW", StringComparison.Ordinal));
        IReadOnlyList<ContentException> unlisted = GameContent.Open(Content).CheckAll();
        // Exactly one problem means the copied level is sound in itself and only its missing
        // campaign entry is reported.
        ContentException unreachable = Assert.Single(unlisted);
        Assert.Equal("content/scenes/02 Level_21.json", unreachable.File);
        Assert.Contains("is in no list", unreachable.Problem, StringComparison.Ordinal);

        // 2. The line.
        const string last = "{\"scene\": \"02 Level_20\", \"name\": \"The Last Light\"}";
        string campaign = File.ReadAllText(Campaign);
        // Replace does nothing when its text is absent, so this catches a changed campaign file
        // before the edit is silently lost.
        Assert.Contains(last, campaign, StringComparison.Ordinal);
        File.WriteAllText(Campaign, campaign.Replace(last, last + ",\n        {\"scene\": \"02 Level_21\", \"name\": \"Afterglow\"}", StringComparison.Ordinal));

        // 3. The check.
        ContentLibrary content = GameContent.Open(Content);
        // Checked on a library opened after the edit, since the earlier one was read from the
        // campaign without the new line.
        Assert.Empty(content.CheckAll());
        // Level 1 sits at FirstLevelBuildIndex, so level 21 comes 20 places later.
        Assert.Equal(LevelManager.FirstLevelBuildIndex + 20, content.SceneNames.ToList().IndexOf("02 Level_21"));

        // 4. Played straight away, as --scene does.
        using (var played = new HeadlessHost(content))
        {
            played.LoadScene("02 Level_21");
            played.RunSeconds(2f);
            Assert.Equal("02 Level_21", played.ActiveScene.name);
            Assert.Empty(played.Errors);
        }

        // 5. Reached from level select: locked while level 20 is not won, open once it is.
        const string tile = "Canvas/Chapters/Chapter 3/Level 21 Button";
        using (HeadlessHost h = LevelSelect(content, reached: 20, wonUpTo: 19))
        {
            Assert.Equal("Afterglow", h.Get<Text>(tile + "/Content/Name").text);
            Assert.False(h.Get<Button>(tile).interactable);
            Assert.True(h.Get<Button>("Canvas/Chapters/Chapter 3/Level 20 Button").interactable);
            // The tile belongs to chapter 3, so the pages are turned before it can be tapped.
            // Reading its state above needed no such step.
            h.TapUI("Canvas/Next Chapter Button");
            h.TapUI("Canvas/Next Chapter Button");
            h.RunSeconds(0.6f);
            h.TapUI(tile);
            Assert.Equal("Win level 20 to open level 21", h.Get<Text>("Canvas/Locked Hint/Text").text);
        }
        using (HeadlessHost h = LevelSelect(content, reached: 21, wonUpTo: 20))
        {
            Assert.True(h.Get<Button>(tile).interactable);
            h.TapUI("Canvas/Next Chapter Button");
            h.TapUI("Canvas/Next Chapter Button");
            h.RunSeconds(0.6f);
            h.TapUI(tile);
            // Tapping the open tile only picks the level; the Play button loads it.
            h.TapUI("Canvas/Play Button");
            h.Step();
            Assert.Equal("02 Level_21", h.ActiveScene.name);
        }
    }

    [Theory]
    [InlineData("\"title\": \"CHAPTER 1\", ", "", "$.chapters[0]", "expected the chapter's \"title\"")]
    [InlineData("\"theme\": \"#7fdcff\"", "\"colour\": \"#7fdcff\"", "$.chapters[0].colour", "unknown key 'colour'")]
    [InlineData("\"theme\": \"#7fdcff\"", "\"theme\": \"teal\"", "$.chapters[0].theme", "as a colour")]
    [InlineData("{\"scene\": \"02 Level_09\", \"name\": \"Dune Sea\"}", "{\"scene\": \"02 Level_08\"}", "$.chapters[1].levels[0]", "listed twice")]
    [InlineData("{\"scene\": \"02 Level_09\", \"name\": \"Dune Sea\"}", "9", "$.chapters[1].levels[0]", "expected a level")]
    [InlineData("{\"scene\": \"02 Level_09\", \"name\": \"Dune Sea\"}", "{\"scene\": \"../02 Level_09\"}", "$.chapters[1].levels[0]", "tries to leave content/")]
    public void ABrokenCampaignFileIsRefusedNamingWhereAndWhat(string from, string to, string path, string says)
    {
        string text = File.ReadAllText(Campaign).Replace(from, to, StringComparison.Ordinal);
        // Guards against a replacement that matched nothing, which would leave a valid file and a
        // misleading failure below.
        Assert.NotEqual(File.ReadAllText(Campaign), text);
        File.WriteAllText(Campaign, text);
        // The campaign is read while the library opens, so the error comes from Open and not from
        // a later CheckAll.
        ContentException e = Assert.Throws<ContentException>(() => GameContent.Open(Content));
        Assert.Equal(Zephran.Game.Flow.Campaign.DisplayFile, e.File);
        // The path names the nearest thing that exists: a missing title is reported on its
        // chapter, an unknown key on the key itself.
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(says, e.Problem, StringComparison.Ordinal);
    }
}
