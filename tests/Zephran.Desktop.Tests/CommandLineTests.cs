/*
 * Pins down how CommandLine.Parse turns arguments into settings. A good command line gives an
 * object and a null error; a mistake gives null and one exact sentence for the player. The first
 * class covers values, refused combinations, pilots, the balance report and developer mode, and
 * tries out each option line of the help text. HelpTests goes the other way, from the parser's
 * option names to the help, so the two together keep parser and help in step.
 */
using Zephran.Game.Autoplay;

namespace Zephran.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Puts many options on one command line, so it also shows that they do not disturb one
    /// another. The screenshot path holds a space and must come back whole, because each array
    /// element is one argument.
    /// </summary>
    [Fact]
    public void ReadsEveryOption()
    {
        CommandLine? c = CommandLine.Parse(new[] { "--scene", "02 Level_01", "--frames", "120", "--screenshot", "/tmp/a b.png",
            "--data-dir", "/tmp/d", "--click", "410.5,588@20", "--click", "1,2@30", "--click", "76,100@300+90", "--bench-render", "2.5" }, out string? error);
        Assert.NotNull(c);
        Assert.Null(error);
        Assert.Equal("02 Level_01", c!.Scene);
        Assert.Equal(120, c.Frames);
        Assert.Equal("/tmp/a b.png", c.Screenshot);
        Assert.Equal("/tmp/d", c.DataDir);
        // Has to be false here: --screenshot and --bench-render are both refused together with
        // --headless.
        Assert.False(c.Headless);
        Assert.Equal(2.5f, c.BenchRender);
        // The clicks keep the order they were given in. The first two have no +HOLD and must equal
        // a ScriptedClick built without a hold, so the parser and the constructor have to agree on
        // the default.
        Assert.Equal(new[] { new ScriptedClick(new Vector2(410.5f, 588), 20), new ScriptedClick(new Vector2(1, 2), 30), new ScriptedClick(new Vector2(76, 100), 300, 90) }, c.Clicks);
        // A held click is down from its frame for as many frames as it is held, and released in the next.
        ScriptedClick held = c.Clicks[2];
        Assert.Equal((false, true, true, false), (held.IsDownAt(299), held.IsDownAt(300), held.IsDownAt(389), held.IsDownAt(390)));
        // Covers reaches one frame further than IsDownAt: the click from 300 held for 90 frames is
        // last down at 389, and frame 390, its release, still belongs to it.
        Assert.True(held.Covers(390));
    }

    /// <summary>
    /// Each row gives the expected sentence, then the arguments. Some rows guard less obvious
    /// rules: an option name is not taken as the value of the option before it (--scene
    /// --headless), NaN must fail the range checks although it compares false with every number, a
    /// hold of 0 frames is no hold, and a level range may neither start at 0 nor run backwards
    /// (5-2).
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'Demo'", "Demo")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--scene needs a scene name", "--scene", "--headless")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "-3")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "1.5")]
    [InlineData("--click needs X,Y@FRAME or X,Y@FRAME+HOLD", "--click", "10,20")]
    [InlineData("--click needs X,Y@FRAME or X,Y@FRAME+HOLD", "--click", "10,20@5+0")]
    [InlineData("--game-shot needs FILE@FRAMExSCALE", "--game-shot", "a.png@10")]
    [InlineData("--screenshot needs a window; it cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--bench-render needs a number of seconds (at most 600)", "--bench-render")]
    [InlineData("--bench-render needs a number of seconds (at most 600)", "--bench-render", "0")]
    [InlineData("--bench-render needs a number of seconds (at most 600)", "--bench-render", "NaN")]
    [InlineData("--bench-render needs a window; it cannot be combined with --headless", "--headless", "--bench-render", "3")]
    [InlineData("only one pilot can play: --pilot, --autoplay and --idle name one each", "--autoplay", "--idle")]
    [InlineData("only one pilot can play: --pilot, --autoplay and --idle name one each", "--pilot", "casual", "--autoplay")]
    [InlineData("--pilot needs expert, casual, park or idle", "--pilot", "person")]
    [InlineData("--pilot needs expert, casual, park or idle", "--pilot")]
    [InlineData("--reaction needs a number of seconds from 0 to 10", "--pilot", "expert", "--reaction", "-1")]
    [InlineData("--reaction needs a number of seconds from 0 to 10", "--pilot", "expert", "--reaction", "NaN")]
    [InlineData("--reaction belongs to --pilot expert or --pilot casual", "--reaction", "1")]
    [InlineData("--reaction belongs to --pilot expert or --pilot casual", "--pilot", "park", "--reaction", "1")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--levels needs FIRST-LAST (such as 1-20) or one level number", "--balance-report", "--levels", "5-2")]
    [InlineData("--levels needs FIRST-LAST (such as 1-20) or one level number", "--balance-report", "--levels", "0-3")]
    [InlineData("--difficulty needs NORMAL, HARD or INSANE, or several separated by commas", "--balance-report", "--difficulty", "EASY")]
    [InlineData("--jobs needs a whole number of at least 1", "--balance-report", "--jobs", "0")]
    [InlineData("--levels, --difficulty and --jobs belong to --balance-report", "--levels", "1-3")]
    [InlineData("--balance-report plays every level with every pilot itself; it takes no --scene, --pilot, --autoplay, --idle or --screenshot",
        "--balance-report", "--autoplay")]
    public void RejectsMistakesWithAReason(string reason, params string[] args)
    {
        // The sentence is compared whole, so a reworded message in the parser needs the same
        // change in the rows above.
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// Naming a pilot twice is accepted as long as both options mean the same one: --idle --idle,
    /// or --pilot expert with --autoplay. Only differing pilots are a mistake, as the rows of the
    /// previous test show. Pilot names ignore case (PARK), and with no option at all a person
    /// plays.
    /// </summary>
    [Theory]
    [InlineData(PilotKind.Person, new string[0])]
    [InlineData(PilotKind.Expert, new[] { "--autoplay" })]
    [InlineData(PilotKind.Idle, new[] { "--headless", "--idle" })]
    [InlineData(PilotKind.Idle, new[] { "--idle", "--idle" })]
    [InlineData(PilotKind.Casual, new[] { "--pilot", "casual" })]
    [InlineData(PilotKind.Park, new[] { "--pilot", "PARK" })]
    [InlineData(PilotKind.Expert, new[] { "--pilot", "expert", "--autoplay" })]
    public void ThePilotComesFromPilotAutoplayOrIdle(PilotKind expected, string[] args) =>
        Assert.Equal(expected, CommandLine.Parse(args, out _)!.Pilot);

    [Fact]
    public void ReadsTheBalanceReportOptions()
    {
        // The difficulty list mixes case and repeats an entry on purpose: normal,INSANE,Normal
        // must come out as NORMAL and INSANE, each once, in the order of first mention.
        CommandLine? c = CommandLine.Parse(new[] { "--balance-report", "--levels", "4-20", "--difficulty", "normal,INSANE,Normal", "--jobs", "3", "--seed", "99" }, out string? error);
        Assert.Null(error);
        Assert.True(c!.BalanceReport);
        Assert.Equal((4, 20), c.Levels);
        Assert.Equal(new[] { Difficulty.NORMAL, Difficulty.INSANE }, c.Difficulties);
        Assert.Equal(3, c.Jobs);
        Assert.Equal(99, c.Seed);
        // A single number is a range of one level, so 7 becomes (7, 7).
        Assert.Equal((7, 7), CommandLine.Parse(new[] { "--balance-report", "--levels", "7" }, out _)!.Levels);
    }

    /// <summary>
    /// The same option has two meanings. Without --balance-report its value is a folder, and the
    /// range in Levels stays null. A bare 1-3 is still refused there, as a row above shows, so a
    /// folder with a name like a number is written as a path, such as ./7.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "/home/me/shared levels" }, "/home/me/shared levels")]
    [InlineData(new[] { "--levels", "./7" }, "./7")]
    [InlineData(new[] { "--scene", "01b Level_Select" }, null)]
    public void LevelsOutsideTheBalanceReportNameTheFolderOfThePlayersLevels(string[] args, string? folder)
    {
        CommandLine c = CommandLine.Parse(args, out string? error)!;
        Assert.Null(error);
        Assert.Equal(folder, c.LevelsFolder);
        Assert.Null(c.Levels);
    }

    /// <summary>
    /// Only the exact value 1 in the environment turns the mode on; 0 and true do not. The --dev
    /// option wins even over an environment value of 0.
    /// </summary>
    [Theory]
    [InlineData(false, null, new string[0])]
    [InlineData(false, "0", new string[0])]
    [InlineData(false, "true", new string[0])]
    [InlineData(true, "1", new string[0])]
    [InlineData(true, null, new[] { "--dev" })]
    [InlineData(true, "0", new[] { "--headless", "--dev" })]
    public void DeveloperModeComesFromTheDevOptionOrTheEnvironment(bool expected, string? environment, string[] args)
    {
        CommandLine? c = CommandLine.Parse(args, out _);
        // The environment's value is passed in as an argument, so the test neither reads nor
        // changes the real environment of the process.
        Assert.Equal(expected, c!.DeveloperMode(environment));
    }

    /// <summary>Every option the help lists is one the parser takes, with a value of the form the help shows.</summary>
    [Fact]
    public void TheHelpListsOptionsThatWork()
    {
        // Maps each placeholder that the help prints after an option to a value the parser should
        // accept. A new placeholder in the help needs an entry here; without one its option is
        // tried with no value.
        var samples = new Dictionary<string, string>
        {
            ["NAME"] = "Demo",
            ["DIR"] = "/tmp/d",
            ["N"] = "5",
            ["FILE"] = "a.png",
            ["WxH"] = "800x600",
            ["X,Y@FRAME"] = "1,2@3",
            ["FILE@FRAMExSCALE"] = "a.png@3x2",
            ["FIRST-LAST"] = "1-3",
            ["NORMAL,HARD,INSANE"] = "HARD,INSANE",
            ["NAME@FRAME"] = "Enter@5",
            ["PILOT"] = "casual",
            ["SECONDS"] = "1.5",
            ["SPEED"] = "2",
        };
        int listed = 0;
        foreach (string line in CommandLine.Help.Split('\n'))
        {
            string t = line.Trim();
            // Headings and continuation lines do not start with a dash once trimmed, so they are
            // passed over.
            if (!t.StartsWith('-')) continue;
            string[] words = t.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // When a line lists two spellings parted by a comma, only the first is tried, with its
            // comma cut off.
            var args = new List<string> { words[0].TrimEnd(',') };
            if (words.Length > 1 && samples.TryGetValue(words[1], out string? value)) args.Add(value);
            // The report's own options go with it.
            if (t.Contains("balance-report's", StringComparison.Ordinal)) args.Insert(0, "--balance-report");
            // --reaction is refused without an expert or casual pilot, so a line marked as
            // belonging to --pilot gets one put in front.
            if (t.Contains("--pilot's", StringComparison.Ordinal)) args.InsertRange(0, new[] { "--pilot", "expert" });
            Assert.True(CommandLine.Parse(args, out string? error) is not null, $"{string.Join(' ', args)}: {error}");
            listed++;
        }
        // Without this count, a help text whose layout no longer matched the loop would pass with
        // nothing tried.
        Assert.True(listed > 0);
        Assert.True(CommandLine.Parse(new[] { "--help" }, out _)!.ShowHelp);
        Assert.True(CommandLine.Parse(new[] { "-h" }, out _)!.ShowHelp);
    }
}

/// <summary>The help is written from the parser's own option list, so it names every option the parser takes.</summary>
public class HelpTests
{
    [Fact]
    public void TheHelpNamesEveryOptionTheParserTakes()
    {
        // The three names checked first also guard the loop, which would pass without a single
        // check if the list came back empty.
        var names = CommandLine.OptionNames.ToList();
        Assert.Contains("--bench-render", names);
        Assert.Contains("--replay-speed", names);
        Assert.Contains("--reaction", names);
        // The name must stand at the start of a help line, after two spaces and perhaps another
        // long spelling, and be followed by a space or comma. That ending keeps a line for
        // --replay-speed from counting as one for --replay.
        foreach (string name in names)
            Assert.Matches($@"(^|\n)  (--[a-z-]+, )?{System.Text.RegularExpressions.Regex.Escape(name)}[ ,]", CommandLine.Help);
    }

    /// <summary>
    /// An option takes just the values it needs: --frames uses up the 1, so the 2 is read as an
    /// option of its own and refused, and --headless takes no value at all.
    /// </summary>
    [Theory]
    [InlineData("unknown option '2'", "--frames", "1", "2")]
    [InlineData("unknown option 'true'", "--headless", "true")]
    [InlineData("--replay-speed needs 1, 2 or 3", "--replay-speed", "4")]
    public void RepeatsAndStrayValuesAreMistakes(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void VersionAndReplaySpeedAreRead_AndARepeatedOptionsLastValueCounts()
    {
        CommandLine c = CommandLine.Parse(new[] { "--size", "800x600", "--frames", "2", "--size", "640x480", "--scene", "@Demo" }, out _)!;
        // Size is nullable, and the cast gives the expected pair the same type. The second --size
        // replaces the first, even with another option in between.
        Assert.Equal(((int, int)?)(640, 480), c.Size);
        Assert.Equal("@Demo", c.Scene);
        Assert.True(CommandLine.Parse(new[] { "--version" }, out _)!.ShowVersion);
        Assert.Equal(3, CommandLine.Parse(new[] { "--replay", "a.zreplay", "--replay-speed", "3" }, out _)!.ReplaySpeed);
        // Playback runs at speed 1 when nothing is asked for, and an empty command line is valid.
        Assert.Equal(1, CommandLine.Parse(Array.Empty<string>(), out _)!.ReplaySpeed);
    }
}
