/*
 * Runs the game executable over a folder holding one playable and one broken level, and checks
 * what it reports. A shared helper copies a shipped level twice and spoils one copy. The first
 * test points --check-content at that folder, then deletes the bad file and expects a clean exit.
 * The second drives one data folder through successive starts, so each run builds on what the
 * earlier ones left there.
 */
using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>The player's level folder as the game meets it at start-up: checked before the first scene, every
/// problem one line naming the file, and --check-content --levels DIR for whoever makes levels.</summary>
public class PlayerLevelsStartUpTests
{
    private static string Level(string scene) =>
        File.ReadAllText(Path.Combine(Zephran.Game.GameContent.FindContentRoot(), "scenes", scene + ".json"));

    /// <summary>
    /// Good.json is an untouched copy of a shipped level, so starting it later as "Good" shows that
    /// the scene name comes from the file name. Waveless.json differs only in its spawner template,
    /// which points at a name that does not exist.
    /// </summary>
    private static void WriteFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Good.json"), Level("02 Level_02"));
        // The replacement matches the shipped JSON text exactly, spacing included. If that text
        // changes, Replace returns the level unaltered, both files are playable and the "1 of 2"
        // checks fail.
        File.WriteAllText(Path.Combine(folder, "Waveless.json"), Level("02 Level_02").Replace("\"template\": \"level/spawner\"", "\"template\": \"level/nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void CheckContentWithAFolderOfLevelsNamesEachBrokenFileAndExitsTwo()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        WriteFolder(tmp.File("mine"));
        GameRun run = GameProcess.Run(new[] { "--check-content", "--levels", tmp.File("mine") }, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"Custom levels in {tmp.File("mine")}: 1 of 2 can be played.", run.Output, StringComparison.Ordinal);
        string[] errors = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.All passes on an empty array, so this line is what makes the run print at least
        // one problem.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.StartsWith($"Zephran: Custom level {tmp.File("mine/Waveless.json")}: ", e, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("level/nowhere", StringComparison.Ordinal));
        // "   at " is how .NET begins a stack trace line, so finding it would mean an exception
        // reached the player.
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);

        File.Delete(tmp.File("mine/Waveless.json"));
        GameRun sound = GameProcess.Run(new[] { "--check-content", "--levels", tmp.File("mine") }, withDisplay: false);
        Assert.True(sound.ExitCode == 0, sound.Errors);
    }

    [Fact]
    public void TheDataFoldersLevelsFolderIsMadeAndReadAtStartUp_ItsProblemsGoToTheLog()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        // This run has to come before WriteFolder, which creates the folder itself and would hide
        // a start-up that failed to make it.
        GameRun first = GameProcess.Run(new[] { "--headless", "--scene", "01a Start", "--frames", "5", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.True(Directory.Exists(tmp.File("Levels")), "the Levels folder is not there for the player to find");

        WriteFolder(tmp.File("Levels"));
        GameRun run = GameProcess.Run(new[] { "--headless", "--scene", "01b Level_Select", "--frames", "5", "--data-dir", tmp.Path }, withDisplay: false);
        // A broken custom level does not stop a normal start: the exit code is 0 here, where
        // --check-content gives 2 for the same two files.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Custom levels: 1 of 2 level file(s)", run.Output, StringComparison.Ordinal);
        string log = File.ReadAllText(tmp.File("logs/zephran.log"));
        Assert.Contains("Custom level " + tmp.File("Levels/Waveless.json"), log, StringComparison.Ordinal);

        // One of them started straight from the command line, as the campaign's levels are.
        GameRun played = GameProcess.Run(new[] { "--headless", "--scene", "Good", "--frames", "30", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.True(played.ExitCode == 0, played.Errors);
        GameRun refused = GameProcess.Run(new[] { "--headless", "--scene", "Waveless", "--frames", "30", "--data-dir", tmp.Path }, withDisplay: false);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("there is no scene 'Waveless'", refused.Errors, StringComparison.Ordinal);
        // The folder is only read.
        Assert.Equal(new[] { "Good.json", "Waveless.json" }, Directory.GetFiles(tmp.File("Levels")).Select(Path.GetFileName).Order().ToArray());
    }
}
