/*
 * Runs the level-select scene in a headless host and checks what it shows and how it answers taps
 * for a given saved progress. A test normally takes a new temp folder name, lets Open write the
 * progress there, load the scene and step one frame, then looks objects up by their path or taps
 * them. The progress goes to disk before the scene loads, so the screen is built from it as in a
 * real start. The host is declared inside the try block and is therefore disposed before the
 * finally block deletes the folder. No state passes between tests except the shared content
 * library.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Flow;

/// <summary>The level-select screen from content, over a progress file written beforehand.</summary>
public class LevelSelectTests
{
    private const string Scene = "01b Level_Select";
    private const string Hud = "Level HUD";

    /// <summary>
    /// Levels 1 to 8 are under Chapter 1, 9 to 14 under Chapter 2 and the rest under Chapter 3, so
    /// level 9 gives "Canvas/Chapters/Chapter 2/Level 9 Button". The range is not checked: level 21
    /// would give a path in Chapter 3.
    /// </summary>
    private static string ButtonPath(int level)
    {
        int chapter = level <= 8 ? 1 : level <= 14 ? 2 : 3;
        return $"Canvas/Chapters/Chapter {chapter}/Level {level} Button";
    }

    /// <summary>
    /// Only makes a name, with a GUID so that tests running side by side do not meet. The folder
    /// itself is not created here, which is how a first run starts without any progress.
    /// </summary>
    private static string NewDataFolder() =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-ls-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Preferences are not persisted and the data path is the test's own folder, so a run neither
    /// depends on nor changes the progress of whoever runs the tests.
    /// </summary>
    private static HeadlessHost Host(string dataFolder, ISceneSource? scenes = null) =>
        new(scenes ?? SharedContent.Library, new GameHostOptions { PersistPreferences = false, DataPath = dataFolder });

    /// <summary>
    /// Goes through PlayerDataFile.Write, so the tests know nothing of the file's layout. The star
    /// table is stored at the length given, and index 0 belongs to level 1.
    /// </summary>
    private static void WriteProgress(string dataFolder, int levelReached, int[] stars)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllBytes(System.IO.Path.Combine(dataFolder, GameControl.FileName),
            PlayerDataFile.Write(new PlayerData { levelReached = levelReached, numberStarsPerLevel = stars }));
    }

    /// <summary>
    /// A file that is missing throws, and one that cannot be read fails the test with the reader's
    /// own reason, so the returned data is not null.
    /// </summary>
    private static PlayerData ReadProgress(string dataFolder)
    {
        byte[] bytes = File.ReadAllBytes(System.IO.Path.Combine(dataFolder, GameControl.FileName));
        Assert.True(PlayerDataFile.TryRead(bytes, out PlayerData? data, out string problem), problem);
        return data!;
    }

    /// <summary>Opens the screen over the given progress (none when <paramref name="stars"/> is null).</summary>
    private static HeadlessHost Open(string dataFolder, int levelReached = 0, int[]? stars = null, ISceneSource? scenes = null)
    {
        // With null stars no file is written and levelReached is ignored; a second Open on the
        // same folder then finds whatever an earlier host saved there.
        if (stars is not null) WriteProgress(dataFolder, levelReached, stars);
        HeadlessHost h = Host(dataFolder, scenes);
        h.LoadScene(Scene);
        h.Step();
        return h;
    }

    /// <summary>
    /// Builds a table of 36 entries with the given ratings first and zeros after them: Stars(3, 2)
    /// rates level 1 with 3, level 2 with 2 and the other 34 with 0. More than 36 values would make
    /// CopyTo throw.
    /// </summary>
    private static int[] Stars(params int[] first)
    {
        var s = new int[36];
        first.CopyTo(s, 0);
        return s;
    }

    /// <summary>
    /// A locked level must show it in three ways at once: the button takes no press, the lock is
    /// visible and the face is hidden. The lock and the face are found by position, as child 0 and
    /// child 1, so reordering the button's children breaks this check.
    /// </summary>
    private static void AssertLocked(HeadlessHost h, int level)
    {
        Transform t = h.Find(ButtonPath(level)).transform;
        Assert.False(h.Get<Button>(ButtonPath(level)).interactable, $"level {level} is usable");
        Assert.True(t.GetChild(0).gameObject.activeSelf, $"level {level} shows no lock");
        Assert.False(t.GetChild(1).gameObject.activeSelf, $"level {level} shows its face");
    }

    /// <summary>
    /// Reads the number the star group was given, not the pixels drawn.
    /// </summary>
    private static int StarsShown(HeadlessHost h, int level) => h.Get<ProgressGroup>(ButtonPath(level) + "/Content/Stars").achieved;

    /// <summary>
    /// A first run may never create the folder, and Directory.Delete throws on a missing one; from
    /// a finally block that exception would hide the test's real failure.
    /// </summary>
    private static void Cleanup(string dataFolder)
    {
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, true);
    }

    /// <summary>
    /// Walks through a first run: no progress file, level 1 open and levels 2 to 20 locked, with
    /// the hint bubbles moving from "choose a level" to "play" once a level is chosen.
    /// </summary>
    [Fact]
    public void AFirstRunOpensOnlyLevelOneAndLeadsThePlayerFromChoosingToPlay()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data);
            // Without a file the game still counts level 1 as reached, which is what leaves its
            // button open.
            Assert.Equal(1, h.With(() => GameControl.control)!.levelReached);
            Assert.True(h.Get<Button>(ButtonPath(1)).interactable);
            for (int level = 2; level <= 20; level++) AssertLocked(h, level);
            Button play = h.Get<Button>("Canvas/Play Button");
            Assert.False(play.interactable);
            Assert.True(h.Find("Canvas/Chapters/Chapter 1/Select Level Bubble").activeSelf);
            Assert.False(h.Find("Canvas/Play Bubble").activeSelf);
            Assert.False(h.Find("Canvas/Next Chapter Bubble").activeSelf);

            GameObject marker = h.Find("Canvas/Selected Level");
            // A tap on a locked level must choose nothing, so Play stays disabled and the marker
            // stays hidden.
            h.TapUI(ButtonPath(2));
            Assert.False(play.interactable);
            Assert.False(marker.activeSelf);

            h.TapUI(ButtonPath(1));
            h.Step();
            Assert.True(play.interactable);
            Assert.False(h.Find("Canvas/Chapters/Chapter 1/Select Level Bubble").activeSelf);
            Assert.True(h.Find("Canvas/Play Bubble").activeSelf);
            Assert.True(marker.activeSelf);
            RectTransform button1 = h.Get<RectTransform>(ButtonPath(1));
            // The marker must lie exactly over the chosen button; both centres are taken in canvas
            // coordinates, so their different parents do not matter.
            Assert.Equal(h.With(() => button1.CanvasRect.center),
                h.With(() => marker.GetComponent<RectTransform>()!.CanvasRect.center));
            // Nothing is saved by looking at the screen.
            Assert.False(File.Exists(System.IO.Path.Combine(data, GameControl.FileName)));
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The stored level is corrected when the game loads it. Level 20 with a star on it becomes 21,
    /// meaning the whole campaign is finished; without that star it stays 20. An empty record of 0
    /// becomes 1, and an ordinary 2 is left alone.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 21)]
    [InlineData(20, 0, 20)]
    [InlineData(0, 0, 1)]
    [InlineData(2, 0, 2)]
    public void TheReachedLevelIsCorrectedForAFinishedGameAndAnEmptyRecord(int stored, int starsOnLevel20, int shown)
    {
        string data = NewDataFolder();
        try
        {
            int[] stars = Stars();
            // Index 19 is level 20, as the table starts at level 1.
            stars[19] = starsOnLevel20;
            // A stored level 20 is in bounds only in a game that has twenty levels.
            using HeadlessHost h = Open(data, stored, stars, FullCampaignList.Shipped);
            Assert.Equal(shown, h.With(() => GameControl.control)!.levelReached);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The file claims level 3 is reached but rates only one level. Reading a rating for level 2 or
    /// 3 would run past the end of that table, so it has to grow first.
    /// </summary>
    [Fact]
    public void AStoredTableShorterThanTheReachedLevelIsEnlargedBeforeTheStarsAreShown()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data, 3, new[] { 2 });
            int[] table = h.With(() => GameControl.control)!.numberStarsPerLevel;
            // The table grows to exactly the reached level, keeping the old rating and filling the
            // new places with 0.
            Assert.Equal(new[] { 2, 0, 0 }, table);
            Assert.Equal(2, StarsShown(h, 1));
            Assert.Equal(0, StarsShown(h, 2));
            Assert.Equal(0, StarsShown(h, 3));
            Assert.True(h.Get<Button>(ButtonPath(3)).interactable);
            // Runs on for a moment so that an error raised in a later frame is caught too, not
            // just one from loading.
            h.RunSeconds(0.2f);
            Assert.Empty(h.Errors);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// With level 3 reached, levels 1 to 3 are open and 4 to 20 locked. Level 3 has no stars yet is
    /// open, so being reached is enough.
    /// </summary>
    [Fact]
    public void ReachedLevelsShowTheirBestStarsAndTheRestAreLocked()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data, 3, Stars(3, 2, 0));
            Assert.Equal(3, StarsShown(h, 1));
            Assert.Equal(2, StarsShown(h, 2));
            Assert.Equal(0, StarsShown(h, 3));
            for (int level = 1; level <= 3; level++) Assert.True(h.Get<Button>(ButtonPath(level)).interactable);
            for (int level = 4; level <= 20; level++) AssertLocked(h, level);
            // A level 1 that has been won needs no hints.
            Assert.False(h.Find("Canvas/Chapters/Chapter 1/Select Level Bubble").activeSelf);
            Assert.False(h.Find("Canvas/Play Bubble").activeSelf);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// Being reached is not enough to open a level: its scene must exist as well. The same progress
    /// is shown first over the full content, where level 4 is open, and then over a copy without
    /// that level's file, where it is locked.
    /// </summary>
    [Fact]
    public void AReachedLevelOpens_ButOneWhoseFileIsMissingStaysLockedAndForcingItOpenCrashesNothing()
    {
        string data = NewDataFolder();
        string trimmed = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephran-trimmed-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Winning level 3 unlocks level 4.
            using (HeadlessHost shipped = Open(data, 4, Stars(3, 3, 3)))
                Assert.True(shipped.Get<Button>(ButtonPath(4)).interactable, "level 4 is reached and has a scene");

            // The same progress over a campaign whose level 4 has no file yet.
            ContentCopy.CopyFolder(GameContent.FindContentRoot(), trimmed);
            // The file is removed from the temp copy, so the real content that other tests share
            // stays whole.
            File.Delete(System.IO.Path.Combine(trimmed, "scenes", "02 Level_04.json"));
            using var h = new HeadlessHost(GameContent.Open(trimmed), new GameHostOptions { PersistPreferences = false, DataPath = data });
            h.LoadScene(Scene);
            h.Step();
            AssertLocked(h, 4);
            h.TapUI(ButtonPath(4));
            // Level 4 is already reached, so the note must not tell the player to win level 3 but
            // say that the level is not ready.
            Assert.Equal("Level 4 is not ready yet", h.Get<Text>("Canvas/Locked Hint/Text").text);
            StartLevel level4 = h.Get<StartLevel>(ButtonPath(4));
            h.With(() =>
            {
                // The methods are called directly because a locked button would not pass the press
                // on. This tries the load itself, behind the screen's own guard.
                level4.SelectLevel();
                level4.LoadSelectedLevel();
            });
            // Gives the requested load a few frames to happen; the player must still be on level
            // select afterwards, with the missing scene named in the error log.
            h.Step(3);
            Assert.Equal(Scene, h.ActiveScene.name);
            Assert.Contains(h.Errors, e => e.Contains("02 Level_04", StringComparison.Ordinal));
        }
        finally
        {
            Cleanup(data);
            Cleanup(trimmed);
        }
    }

    [Fact]
    public void TheChaptersHoldLevelsOneToEightNineToFourteenAndFifteenToTwentyAndTheMusicFollowsThem()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data);
            // Counts the direct children that carry a StartLevel, so titles, dots and bubbles in a
            // chapter are left out.
            int[] held = Enumerable.Range(1, 3).Select(c => h.Find($"Canvas/Chapters/Chapter {c}").transform.Children
                .Count(t => t.gameObject.GetComponent<StartLevel>() is not null)).ToArray();
            Assert.Equal(new[] { 8, 6, 6 }, held);
            // Levels 8 and 9 stand on either side of the first chapter border, where an off-by-one
            // in the scene names would show.
            Assert.Equal("02 Level_08", h.Get<StartLevel>("Canvas/Chapters/Chapter 1/Level 8 Button").sceneName);
            Assert.Equal("02 Level_09", h.Get<StartLevel>("Canvas/Chapters/Chapter 2/Level 9 Button").sceneName);

            // Build index b is level b − 2.
            Zephran.Game.Audio.MusicManager manager = h.With(() => Zephran.Game.Audio.MusicManager.Instance())!;
            for (int level = 1; level <= 20; level++)
            {
                string expected = level <= 8 ? "music/chapter1" : level <= 14 ? "music/chapter2" : "music/chapter3";
                // The second argument is the build index, two above the level: level 1 is asked
                // for with 3 and level 20 with 22.
                Assert.Equal(expected, h.With(() => manager.MusicFor($"02 Level_{level:00}", level + 2))!.name);
            }
            // Level select has build index 1 and is no level, so it gets the menu music.
            Assert.Equal("music/menu", h.With(() => manager.MusicFor(Scene, 1))!.name);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The bubble has to fit in the gap between the subtitle and the first button. Checking
    /// rectangles alone would not show whether the button still receives a press, so a tap follows.
    /// </summary>
    [Fact]
    public void TheChooseALevelBubbleLeavesTheFirstLevelsButtonUncoveredAndTappable()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data);
            const string bubble = "Canvas/Chapters/Chapter 1/Select Level Bubble";
            Assert.True(h.Find(bubble).activeSelf);
            Rect b = h.With(() => h.Get<RectTransform>(bubble).ScreenRect);
            Rect level1 = h.With(() => h.Get<RectTransform>(ButtonPath(1)).ScreenRect);
            Rect subtitle = h.With(() => h.Get<RectTransform>("Canvas/Chapters/Chapter 1/Subtitle").ScreenRect);
            // Screen y grows downwards: the bubble's bottom edge (yMax) may touch the button's top
            // edge (y) but not pass it, and its own top must not rise above the subtitle's bottom.
            Assert.True(b.yMax <= level1.y, $"bubble {b} covers the button {level1}");
            Assert.True(b.y >= subtitle.yMax, $"bubble {b} covers the subtitle {subtitle}");
            // Its top edge, where a bubble used to sit, now reaches the button.
            h.Tap(new System.Numerics.Vector2(level1.center.X, level1.y + 4f));
            Assert.True(h.Get<Button>("Canvas/Play Button").interactable);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// In these rows the clicked level is the one right after the reached one, and the note names
    /// the level that must be won first.
    /// </summary>
    [Theory]
    // Built but not reached (a reached level that is not built says so: see the trimmed scene list above).
    [InlineData(3, 4, "Win level 3 to open level 4")]
    [InlineData(1, 2, "Win level 1 to open level 2")]
    [InlineData(2, 3, "Win level 2 to open level 3")]
    public void ClickingALockedLevelSaysHowToOpenIt(int reached, int clicked, string said)
    {
        string data = NewDataFolder();
        try
        {
            // Every level below the reached one won: a rating beyond it would prove the next level open.
            using HeadlessHost h = Open(data, reached, Stars(Enumerable.Repeat(3, reached - 1).ToArray()));
            Assert.False(h.Find("Canvas/Locked Hint").activeSelf);
            h.TapUI(ButtonPath(clicked));
            Assert.True(h.Find("Canvas/Locked Hint").activeSelf);
            Assert.Equal(said, h.Get<Text>("Canvas/Locked Hint/Text").text);
            Rect note = h.With(() => h.Get<RectTransform>("Canvas/Locked Hint").ScreenRect);
            Rect button = h.With(() => h.Get<RectTransform>(ButtonPath(clicked)).ScreenRect);
            // The note sits above the clicked button and is centred on it, with one unit of slack
            // for rounding.
            Assert.True(note.yMax <= button.y + 1f && MathF.Abs(note.center.X - button.center.X) < 1f, $"note at {note}, button at {button}");
            // Nothing else happened: no level chosen.
            Assert.False(h.Get<Button>("Canvas/Play Button").interactable);

            // The next press anywhere puts it away; left alone it goes by itself.
            h.TapUI("Canvas/Next Chapter Button");
            Assert.False(h.Find("Canvas/Locked Hint").activeSelf);
            // Goes back to the first chapter, where the clicked button is, and leaves half a
            // second for the slide before tapping it again.
            h.TapUI("Canvas/Previous Chapter Button");
            h.RunSeconds(0.5f);
            h.TapUI(ButtonPath(clicked));
            // Waits just past the note's own display time with no press, so only the timeout can
            // have hidden it.
            h.RunSeconds(LockedLevelHint.ShowSeconds + 0.1f);
            Assert.False(h.Find("Canvas/Locked Hint").activeSelf);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// A press on Play with no level chosen must still get an answer, although the button is not
    /// usable then: a note appears and no scene is loaded.
    /// </summary>
    [Fact]
    public void PlayBeforeALevelIsChosenSaysToChooseOneAndStaysOnTheScreen()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data, 2, Stars(3));
            h.TapUI("Canvas/Play Button");
            h.Step(2);
            Assert.True(h.Find("Canvas/Locked Hint").activeSelf);
            Assert.Equal(LockedLevelHint.ChooseALevel, h.Get<Text>("Canvas/Locked Hint/Text").text);
            Assert.Equal("01b Level_Select", h.ActiveScene.name);

            // Choosing a level puts the note away and gives Play something to start, so the same
            // press now leads to level 1.
            h.TapUI(ButtonPath(1));
            Assert.False(h.Find("Canvas/Locked Hint").activeSelf);
            h.TapUI("Canvas/Play Button");
            h.Step(2);
            Assert.Equal("02 Level_01", h.ActiveScene.name);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The hint depends on two ratings: level 8 must have stars and level 9 none. The progress has
    /// level 10 reached in all three rows, so only these ratings can change the result.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 0, false)]
    public void TheNextChapterHintShowsWhenLevelEightIsWonAndLevelNineIsNot(int level8, int level9, bool shown)
    {
        string data = NewDataFolder();
        try
        {
            // Fills levels 1 to 7; indexes 7 and 8, which are levels 8 and 9, come from the row.
            int[] stars = Stars(3, 3, 3, 3, 3, 3, 3);
            stars[7] = level8;
            stars[8] = level9;
            using HeadlessHost h = Open(data, 10, stars);
            Assert.Equal(shown, h.Find("Canvas/Next Chapter Bubble").activeSelf);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// Moves from the first chapter to the last and back, checking after the moves which chapter is
    /// centred, the animator state of the three pages and which arrows are visible.
    /// </summary>
    [Fact]
    public void TheArrowsSlideTheChaptersAndStopAtEitherEnd()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data);
            LevelSelector selector = h.Get<LevelSelector>("Level Selector");
            Animator[] animators = Enumerable.Range(1, 3)
                .Select(i => h.Get<Animator>($"Canvas/Chapters/Chapter {i}")).ToArray();
            // This and the other two local functions read the screen anew at each call, so the
            // same line can be compared before and after a tap.
            string[] Places() => animators.Select(a => a.CurrentState).ToArray();
            bool[] Centre() => new[] { selector.centredChapter == 0, selector.centredChapter == 1, selector.centredChapter == 2 };
            // Pages before the centred one rest at Left and those after it at Right, so with
            // chapter 1 centred both others are at Right.
            Assert.Equal(new[] { "Centre", "Right", "Right" }, Places());

            bool[] Arrows() => new[] { h.Find("Canvas/Previous Chapter Button").activeSelf, h.Find("Canvas/Next Chapter Button").activeSelf };
            Assert.Equal(new[] { false, true }, Arrows());

            h.TapUI("Canvas/Next Chapter Button");
            Assert.Equal(new[] { false, true, false }, Centre());
            Assert.Equal(new[] { "Left", "Centre", "Right" }, Places());
            Assert.Equal(new[] { true, true }, Arrows());
            h.TapUI("Canvas/Next Chapter Button");
            // The last chapter has no next arrow; a next-chapter call there still changes nothing.
            Assert.Equal(new[] { true, false }, Arrows());
            // Calls the selector directly since the arrow is hidden here; the index must stay at 2
            // and not run past the last chapter.
            h.With(() => selector.NextChapter());
            Assert.Equal(new[] { false, false, true }, Centre());
            Assert.Equal(new[] { "Left", "Left", "Centre" }, Places());
            // The state changes at once but the page takes time to slide, so positions are
            // compared only after 0.6 seconds: chapter 3 at its resting place and chapter 1 well
            // off to the left.
            h.RunSeconds(0.6f);
            Assert.Equal(new System.Numerics.Vector2(0, -4), h.Get<RectTransform>("Canvas/Chapters/Chapter 3").anchoredPosition);
            Assert.True(h.Get<RectTransform>("Canvas/Chapters/Chapter 1").anchoredPosition.X < -900f);

            h.TapUI("Canvas/Previous Chapter Button");
            Assert.Equal(new[] { false, true, false }, Centre());
            Assert.Equal(new[] { "Left", "Centre", "Right" }, Places());
            h.TapUI("Canvas/Previous Chapter Button");
            Assert.Equal(new[] { true, false, false }, Centre());
            Assert.Equal(new[] { "Centre", "Right", "Right" }, Places());
            Assert.Equal(new[] { false, true }, Arrows());
            h.With(() => selector.PreviousChapter());
            Assert.Equal(new[] { true, false, false }, Centre());
            // Chapter 1 moved only twice, out on the first "next" and back on the last "previous".
            // A trigger fired by the call at the end, or by the moves between chapters 2 and 3,
            // would appear here as an extra entry.
            Assert.Equal(new[] { "moveLeft", "moveCentre" }, animators[0].FiredTriggers);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The rows go both up and down in level number, so neither the lowest nor the highest choice
    /// could pass for the last one.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "02 Level_01")]
    [InlineData(1, 2, "02 Level_02")]
    [InlineData(2, 3, "02 Level_03")]
    public void TheLastChosenLevelIsTheOneThatStarts(int first, int then, string started)
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data, 3, Stars(3, 2));
            h.TapUI(ButtonPath(first));
            h.TapUI(ButtonPath(then));
            // Choosing does not load anything; only Play leaves the screen.
            Assert.Equal(Scene, h.ActiveScene.name);
            h.TapUI("Canvas/Play Button");
            h.Step();
            Assert.Equal(started, h.ActiveScene.name);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>
    /// The options open as a panel within the level-select scene, so closing them must leave the
    /// same scene active.
    /// </summary>
    [Fact]
    public void TheOptionsButtonOpensTheOptionsAndItsBackButtonClosesThem()
    {
        string data = NewDataFolder();
        try
        {
            using HeadlessHost h = Open(data);
            h.TapUI("Canvas/Options Button");
            Assert.True(h.Find("Canvas/Settings").activeSelf);
            h.TapUI("Canvas/Settings/Panel/Back Button");
            Assert.False(h.Find("Canvas/Settings").activeSelf);
            Assert.Equal(Scene, h.ActiveScene.name);
        }
        finally
        {
            Cleanup(data);
        }
    }

    /// <summary>Plays the selected level to a quick victory (every enemy counted dead, the Ship unhurt).</summary>
    private static void WinThroughTheScreen(HeadlessHost h, int level)
    {
        // Expects level select to be showing with this level open, and ends on level select again,
        // so calls can follow one another.
        h.TapUI(ButtonPath(level));
        h.TapUI("Canvas/Play Button");
        h.Step();
        Assert.Equal($"02 Level_{level:00}", h.ActiveScene.name);
        h.Step();
        h.With(() =>
        {
            EnemyCountManager counter = EnemyCountManager.Instance()!;
            // Setting the dead count to the total meets the victory condition without a fight; the
            // game's own code then shows the dialog and saves the result.
            counter.numberEnemiesDead = counter.sumEnemies;
        });
        Assert.True(h.RunUntil(() => h.Find(Hud + "/Dialogs/Win/Dialog").activeSelf, 10f), "no victory");
        // Leaves the dialog 0.6 seconds after it becomes active before its button is pressed.
        h.RunSeconds(0.6f);
        h.TapUI(Hud + "/Dialogs/Win/Dialog/Panel/Quit Button");
        h.Step();
        Assert.Equal(Scene, h.ActiveScene.name);
    }

    /// <summary>
    /// Two hosts use one folder in turn, the second standing for a new start of the game. It is
    /// opened without stars, so all it knows comes from what the first one saved.
    /// </summary>
    [Fact]
    public void WonProgressSurvivesGoingBackToTheScreenAndANewRunAndALaterWin()
    {
        string data = NewDataFolder();
        try
        {
            using (HeadlessHost h = Open(data))
            {
                WinThroughTheScreen(h, 1);
                Assert.True(h.Get<Button>(ButtonPath(2)).interactable);
                Assert.Equal(3, StarsShown(h, 1));
                // A win opens one level: level 2 is now open but level 3 is still locked.
                AssertLocked(h, 3);
            }

            using (HeadlessHost h = Open(data))
            {
                Assert.Equal(2, h.With(() => GameControl.control)!.levelReached);
                Assert.True(h.Get<Button>(ButtonPath(2)).interactable);
                Assert.Equal(3, StarsShown(h, 1));
                Assert.Equal(0, StarsShown(h, 2));

                WinThroughTheScreen(h, 2);
                Assert.True(h.Get<Button>(ButtonPath(3)).interactable);
                Assert.Equal(3, StarsShown(h, 2));
            }

            PlayerData saved = ReadProgress(data);
            // Winning levels 1 and 2 leaves 3 as the reached level. The table has its full 36
            // entries although the first run began with no file, and level 3 is still unrated.
            Assert.Equal(3, saved.levelReached);
            Assert.Equal(36, saved.numberStarsPerLevel.Length);
            Assert.Equal(new[] { 3, 3, 0 }, saved.numberStarsPerLevel[..3]);
        }
        finally
        {
            Cleanup(data);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachChaptersPageMarkerLightsItsOwnPageOnly(int chapter)
    {
        // The marks used to be lit up to the page, so the last chapter showed every mark lit, as if it were a score.
        using HeadlessHost h = SharedContent.Open(Scene);
        ProgressGroup dots = h.Get<ProgressGroup>($"Canvas/Chapters/Chapter {chapter}/Dots");
        var lit = new List<int>();
        // Collects the lit marks by chapter number, one more than their index, so the third page
        // must give just 3 and not 1, 2, 3.
        for (int i = 0; i < dots.count; i++)
            if (dots.IsLit(i)) lit.Add(i + 1);
        Assert.Equal(new[] { chapter }, lit);
    }
}
