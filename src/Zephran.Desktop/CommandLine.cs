using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Zephran.Engine;
using Zephran.Game;
using Zephran.Game.Autoplay;

namespace Zephran.Desktop;

/// <summary>A scripted press at a window point: down at <see cref="Frame"/>, up <see cref="Hold"/> frames later.</summary>
internal readonly record struct ScriptedClick(Vector2 Position, int Frame, int Hold = 1)
{
    public bool Covers(int frame) => frame >= Frame && frame <= Frame + Hold;
    public bool IsDownAt(int frame) => frame >= Frame && frame < Frame + Hold;
}

/// <summary>What the command line asked for. The options are defined once, in <see cref="Definitions"/>: the parser
/// reads them and <see cref="Help"/> is written from them, so the help cannot leave one out.</summary>
internal sealed class CommandLine
{
    /// <summary>The one line printed under a mistake.</summary>
    public static string Usage => $"usage: {ProgramName} [options] (--help lists every option)";

    /// <summary>What --help prints: every option, the player's first, then the aids for tests and tools, then the exit codes.</summary>
    public static string Help => Definitions.Instance.HelpText;

    /// <summary>The name the player started the program by: the release's "Zephran", or the build's Zephran.Desktop
    /// when it runs through the dotnet host.</summary>
    public static string ProgramName
    {
        get
        {
            string name = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "");
            return name.Length == 0 || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? "Zephran.Desktop" : name;
        }
    }

    /// <summary>Every option the parser takes, by its name and aliases.</summary>
    public static IEnumerable<string> OptionNames
    {
        get
        {
            foreach (Option o in Definitions.Instance.Root.Options)
            {
                yield return o.Name;
                foreach (string alias in o.Aliases) yield return alias;
            }
        }
    }

    /// <summary>--help: print <see cref="Help"/> and exit.</summary>
    public bool ShowHelp { get; private set; }
    /// <summary>--version: print the game's version and exit.</summary>
    public bool ShowVersion { get; private set; }

    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>The data folder asked for; once the game starts, the one it uses.</summary>
    public string? DataDir { get; internal set; }
    /// <summary>Check every scene, template and sound of the content folder, report, and exit.</summary>
    public bool CheckContent { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Developer mode: the developer's aids (such as the victory-preview key) work.</summary>
    public bool Dev { get; private set; }
    /// <summary>Test aid: clicks replayed through the window's input path.</summary>
    public List<ScriptedClick> Clicks { get; } = new();
    /// <summary>Test aid: a key tapped on a frame, as the player would tap it.</summary>
    public List<(Key Key, int Frame)> Keys { get; } = new();
    /// <summary>Test aid: the pointer rests at a window pixel from a frame on (hover pictures), instead of the mouse.</summary>
    public List<ScriptedClick> Rests { get; } = new();
    /// <summary>Test aid: play a beep and a looping hum through the game's audio, and say at exit whether the
    /// sound device opened and how many voices it played.</summary>
    public bool AudioCheck { get; private set; }
    /// <summary>Test aid: the game asks for a screenshot (as its capture tool does) on a frame, at a scale.</summary>
    public List<(string Path, int Frame, int Scale)> GameShots { get; } = new();
    /// <summary>Performance aid: print where the frame time went at exit.</summary>
    public bool Profile { get; private set; }
    /// <summary>Start with the debug overlay shown (as if F3 had been pressed).</summary>
    public bool DebugOverlay { get; private set; }
    /// <summary>Performance aid: draw the level for this many seconds empty, then as long with a crowd of enemies,
    /// and print the frame times of both.</summary>
    public float? BenchRender { get; private set; }
    /// <summary>Who plays: a person, or the pilot --pilot names (--autoplay and --idle are short forms).</summary>
    public PilotKind Pilot { get; private set; } = PilotKind.Person;
    /// <summary>The pilot's reaction time in seconds; null for the pilot's own.</summary>
    public float? Reaction { get; private set; }
    /// <summary>The seed of the game's random numbers, so a run can be repeated exactly.</summary>
    public int? Seed { get; private set; }
    /// <summary>Play every level headless with every pilot and print the balance table, instead of running the game.</summary>
    public bool BalanceReport { get; private set; }
    /// <summary>Levels of the balance report, by number (1 is "02 Level_01"); null for all.</summary>
    public (int First, int Last)? Levels { get; private set; }

    /// <summary>The folder of the player's own levels in place of Levels in the data folder; null for that one.</summary>
    public string? LevelsFolder { get; private set; }
    /// <summary>Difficulties the report's autoplayer plays; empty for all three.</summary>
    public List<Difficulty> Difficulties { get; } = new();
    /// <summary>Runs of the report played at once; null for one per core.</summary>
    public int? Jobs { get; private set; }
    /// <summary>Frames as fast as they can be drawn instead of in step with the display.</summary>
    public bool NoVsync { get; private set; }
    /// <summary>A replay file to watch in the window, or with --headless to check.</summary>
    public string? Replay { get; private set; }
    /// <summary>Test aid: the speed a watched replay starts at (1 to 3).</summary>
    public int ReplaySpeed { get; private set; } = 1;
    /// <summary>Test aid: window size in pixels.</summary>
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and the one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        Definitions d = Definitions.Instance;
        ParseResult r = d.Root.Parse(args, Definitions.Configuration);
        error = d.FirstMistake(r);
        if (error is not null) return null;

        var c = new CommandLine
        {
            ShowHelp = r.GetValue(d.Help),
            ShowVersion = r.GetValue(d.Version),
            Scene = r.GetValue(d.Scene),
            Frames = r.GetValue(d.Frames),
            Screenshot = r.GetValue(d.Screenshot),
            DataDir = r.GetValue(d.DataDir),
            CheckContent = r.GetValue(d.CheckContent),
            Headless = r.GetValue(d.Headless),
            Dev = r.GetValue(d.Dev),
            AudioCheck = r.GetValue(d.AudioCheck),
            Profile = r.GetValue(d.Profile),
            DebugOverlay = r.GetValue(d.DebugOverlay),
            BenchRender = r.GetValue(d.BenchRender),
            Reaction = r.GetValue(d.Reaction),
            Seed = r.GetValue(d.Seed),
            BalanceReport = r.GetValue(d.BalanceReport),
            Levels = (r.GetValue(d.Levels) as Definitions.LevelsValue)?.Range,
            LevelsFolder = (r.GetValue(d.Levels) as Definitions.LevelsValue)?.Folder,
            Jobs = r.GetValue(d.Jobs),
            NoVsync = r.GetValue(d.NoVsync),
            Replay = r.GetValue(d.Replay),
            ReplaySpeed = r.GetValue(d.ReplaySpeed) ?? 1,
            Size = r.GetValue(d.Size),
        };
        c.Clicks.AddRange(r.GetValue(d.Click) ?? new List<ScriptedClick>());
        c.Rests.AddRange(r.GetValue(d.Pointer) ?? new List<ScriptedClick>());
        c.Keys.AddRange(r.GetValue(d.Key) ?? new List<(Key, int)>());
        c.GameShots.AddRange(r.GetValue(d.GameShot) ?? new List<(string, int, int)>());
        foreach (Difficulty diff in r.GetValue(d.Difficulty) ?? new List<Difficulty>())
            if (!c.Difficulties.Contains(diff)) c.Difficulties.Add(diff);

        // The pilot's three spellings may be repeated, but may not name two pilots.
        foreach (PilotKind kind in new[]
                 {
                     r.GetValue(d.Pilot) ?? PilotKind.Person,
                     r.GetValue(d.Autoplay) ? PilotKind.Expert : PilotKind.Person,
                     r.GetValue(d.Idle) ? PilotKind.Idle : PilotKind.Person,
                 })
        {
            if (kind == PilotKind.Person) continue;
            if (c.Pilot != PilotKind.Person && c.Pilot != kind)
            {
                error = "only one pilot can play: --pilot, --autoplay and --idle name one each";
                return null;
            }
            c.Pilot = kind;
        }

        error = c.Conflict();
        return error is null ? c : null;
    }

    /// <summary>Options that each parse but make no sense together.</summary>
    private string? Conflict()
    {
        if (Headless && BenchRender is not null) return "--bench-render needs a window; it cannot be combined with --headless";
        if (!BalanceReport && (Levels is not null || Difficulties.Count > 0 || Jobs is not null))
            return "--levels, --difficulty and --jobs belong to --balance-report";
        // Any other --levels is a folder of the player's levels (a folder named like a number is written ./7).
        if (BalanceReport && LevelsFolder is not null) return "--levels needs FIRST-LAST (such as 1-20) or one level number";
        if (Reaction is not null && Pilot is PilotKind.Person or PilotKind.Park or PilotKind.Idle)
            return "--reaction belongs to --pilot expert or --pilot casual";
        if (BalanceReport && (Scene is not null || Pilot != PilotKind.Person || Screenshot is not null))
            return "--balance-report plays every level with every pilot itself; it takes no --scene, --pilot, --autoplay, --idle or --screenshot";
        if (Replay is not null && (Scene is not null || Pilot != PilotKind.Person || BalanceReport))
            return "--replay plays the level it recorded, with its own input; it cannot be combined with --scene, --pilot, --autoplay, --idle or --balance-report";
        if (Headless && Screenshot is not null) return "--screenshot needs a window; it cannot be combined with --headless";
        return null;
    }

    /// <summary>Developer mode from the command line, or from ZEPHRAN_DEV=1 in the environment.</summary>
    public bool DeveloperMode(string? environmentValue) => Dev || environmentValue == "1";

    /// <summary>Every option once: its name, the form of its value, what it does, and the one-line reason given
    /// when its value is missing or malformed.</summary>
    private sealed class Definitions
    {
        public static readonly Definitions Instance = new();

        public readonly Command Root = new("zephran");

        /// <summary>No response files: an argument starting with '@' is a value like any other.</summary>
        public static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };
        private readonly List<(string Heading, List<Option> Options)> sections = new();
        private readonly Dictionary<Option, string> mistakes = new();

        public readonly Option<string?> Scene, DataDir, Screenshot, Replay;
        public readonly Option<int?> Frames, Seed, Jobs, ReplaySpeed;
        public readonly Option<float?> BenchRender, Reaction;
        public readonly Option<bool> Help, Version, NoVsync, DebugOverlay, Dev, Headless, Autoplay, Idle, CheckContent,
            BalanceReport, AudioCheck, Profile;
        public readonly Option<PilotKind?> Pilot;
        public readonly Option<(int, int)?> Size;
        public readonly Option<LevelsValue?> Levels;
        public readonly Option<List<ScriptedClick>> Click, Pointer;
        public readonly Option<List<(Key, int)>> Key;
        public readonly Option<List<(string, int, int)>> GameShot;
        public readonly Option<List<Difficulty>> Difficulty;

        private Definitions()
        {
            Section("Playing:");
            Scene = Text("--scene", "NAME", "start in this scene (for instance \"02 Level_01\") instead of the title screen", "--scene needs a scene name");
            DataDir = Text("--data-dir", "DIR", "keep progress, preferences and window settings in DIR", "--data-dir needs a folder");
            NoVsync = Flag("--no-vsync", "draw frames as fast as they can be drawn (uncapped) for this run;\n\"vsync\": false in window.json makes it stick");
            DebugOverlay = Flag("--debug-overlay", "start with the debug overlay shown (F3 toggles it)");
            Seed = Value<int?>("--seed", "N", "the seed of the game's random numbers, so a run can be repeated exactly", "--seed needs a whole number",
                t => TryWhole(t, out int v) ? v : null);
            Dev = Flag("--dev", "developer mode: the developer's aids work (also ZEPHRAN_DEV=1)");
            Replay = Text("--replay", "FILE", "watch a recorded run (Space pause, F speed, Esc leave);\nwith --headless, check that it comes out as recorded",
                "--replay needs a replay file");
            Version = Flag("--version", "print the game's version and exit");
            Help = Flag("--help", "show this and exit", "-h");

            Section("Scripted runs, tests and tools:");
            Frames = Value<int?>("--frames", "N", "run N frames, one step each, then quit (the window opens at 1280x800)",
                "--frames needs a whole number of at least 1", t => TryWhole(t, out int v) && v >= 1 ? v : null);
            Screenshot = Text("--screenshot", "FILE", "save the last frame as a PNG (not with --headless)", "--screenshot needs a file name");
            Headless = Flag("--headless", "no window and no sound: step the game only");
            Size = Value<(int, int)?>("--size", "WxH", "window size in pixels", "--size needs WIDTHxHEIGHT", ParseSize);
            Click = Many("--click", "X,Y@FRAME", "press the pointer at a window pixel on a frame, release it on the next;\nX,Y@FRAME+HOLD holds it for HOLD frames",
                "--click needs X,Y@FRAME or X,Y@FRAME+HOLD", ParseClick);
            Key = Many<(Key, int)>("--key", "NAME@FRAME", "tap a key (Enter, P, Alpha1, F11, ...) on a frame",
                "--key needs NAME@FRAME (a key such as Enter, P or Alpha1)", ParseKey);
            Pointer = Many("--pointer", "X,Y@FRAME", "rest the pointer at a window pixel from a frame on (hover pictures)", "--pointer needs X,Y@FRAME", ParseClick);
            GameShot = Many<(string, int, int)>("--game-shot", "FILE@FRAMExSCALE", "the game asks for a screenshot at a frame, at a scale",
                "--game-shot needs FILE@FRAMExSCALE", ParseGameShot);
            Pilot = Value<PilotKind?>("--pilot", "PILOT", "a player made of code plays the level: expert (a strong player), casual\n(a newcomer), park (one press beside the Ship) or idle (never steers)",
                "--pilot needs expert, casual, park or idle", ParsePilot);
            Reaction = Value<float?>("--reaction", "SECONDS", "--pilot's reaction time (expert 0.4, casual 1 by default)",
                "--reaction needs a number of seconds from 0 to 10", t => TryNumber(t, out float v) && v >= 0 && v <= 10 ? v : null);
            Autoplay = Flag("--autoplay", "short for --pilot expert");
            Idle = Flag("--idle", "short for --pilot idle");
            ReplaySpeed = Value<int?>("--replay-speed", "SPEED", "the speed a watched --replay starts at: 1, 2 or 3", "--replay-speed needs 1, 2 or 3",
                t => TryWhole(t, out int v) && v is >= 1 and <= 3 ? v : null);
            CheckContent = Flag("--check-content", "check every scene, template and sound of the content folder, report, exit");
            BalanceReport = Flag("--balance-report", "play every level headless with every pilot and print the balance table");
            Levels = Value<LevelsValue?>("--levels", "DIR", "read your own levels from DIR (Levels in the data folder by default);\nwith --balance-report, FIRST-LAST: the levels it plays (such as 1-20, or one number)",
                "--levels needs a folder, or with --balance-report FIRST-LAST (such as 1-20) or one level number",
                t => ParseRange(t) is (int, int) range ? new LevelsValue(range, null) : string.IsNullOrWhiteSpace(t) ? null : new LevelsValue(null, t));
            Difficulty = Many<Difficulty>("--difficulty", "NORMAL,HARD,INSANE", "--balance-report's difficulties",
                "--difficulty needs NORMAL, HARD or INSANE, or several separated by commas", ParseDifficulties);
            Jobs = Value<int?>("--jobs", "N", "--balance-report's runs played at once (one per core by default)",
                "--jobs needs a whole number of at least 1", t => TryWhole(t, out int v) && v >= 1 ? v : null);
            BenchRender = Value<float?>("--bench-render", "SECONDS", "draw --scene's level for SECONDS empty, then as long with 100 enemies,\nand print the frame times (not with --headless)",
                "--bench-render needs a number of seconds (at most 600)", t => TryNumber(t, out float v) && v > 0 && v <= 600 ? v : null);
            AudioCheck = Flag("--audio-check", "play a test beep and hum and report the sound device at exit");
            Profile = Flag("--profile", "print where the frame time went at exit");

            HelpText = WriteHelp();
        }

        public string HelpText { get; }

        /// <summary>The first mistake, in the order the arguments were given, in the words of the option it concerns.</summary>
        public string? FirstMistake(ParseResult r)
        {
            string? first = null;
            int firstAt = int.MaxValue;
            var tokens = r.Tokens;
            foreach (ParseError e in r.Errors)
            {
                OptionResult? o = e.SymbolResult as OptionResult ?? (e.SymbolResult as ArgumentResult)?.Parent as OptionResult;
                if (o is null || !mistakes.TryGetValue(o.Option, out string? message)) continue;
                int at = o.IdentifierToken is Token id ? IndexOf(tokens, id) : int.MaxValue;
                if (at < firstAt) (first, firstAt) = (message, at);
            }
            foreach (string t in r.UnmatchedTokens)
            {
                int at = int.MaxValue;
                for (int i = 0; i < tokens.Count && at == int.MaxValue; i++)
                    if (tokens[i].Type == TokenType.Argument && tokens[i].Value == t) at = i;
                if (at < firstAt) (first, firstAt) = ($"unknown option '{t}'", at);
            }
            // A mistake the library found that no option of ours owns still stops the run, in its own words.
            if (first is null && r.Errors.Count > 0) first = r.Errors[0].Message.TrimEnd('.');
            return first;
        }

        private static int IndexOf(IReadOnlyList<Token> tokens, Token t)
        {
            for (int i = 0; i < tokens.Count; i++)
                if (ReferenceEquals(tokens[i], t) || tokens[i].Equals(t)) return i;
            return int.MaxValue;
        }

        private void Section(string heading) => sections.Add((heading, new List<Option>()));

        private T Add<T>(T option, string? mistake) where T : Option
        {
            Root.Add(option);
            sections[^1].Options.Add(option);
            if (mistake is not null) mistakes[option] = mistake;
            return option;
        }

        private Option<bool> Flag(string name, string description, params string[] aliases) =>
            Add(new Option<bool>(name, aliases) { Description = description, Arity = ArgumentArity.Zero }, null);

        private Option<string?> Text(string name, string helpName, string description, string mistake) =>
            Value(name, helpName, description, mistake, t => string.IsNullOrWhiteSpace(t) ? null : t);

        /// <summary>An option with one value, read by <paramref name="read"/> (null for a malformed value). Given
        /// twice, the later one counts.</summary>
        private Option<T> Value<T>(string name, string helpName, string description, string mistake, Func<string, T> read)
        {
            var o = new Option<T>(name)
            {
                Description = description,
                HelpName = helpName,
                // Once or more, each time with one value: scripts that add to a command line override what it had.
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = false,
            };
            o.CustomParser = result =>
            {
                T value = result.Tokens.Count > 0 && IsValue(result.Tokens[^1].Value) ? read(result.Tokens[^1].Value) : default!;
                if (value is null) result.AddError(mistake);
                return value;
            };
            return Add(o, mistake);
        }

        /// <summary>An option that may be given many times, each with one value.</summary>
        private Option<List<T>> Many<T>(string name, string helpName, string description, string mistake, Func<string, List<T>?> read)
        {
            var o = new Option<List<T>>(name)
            {
                Description = description,
                HelpName = helpName,
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = false,
            };
            o.CustomParser = result =>
            {
                var all = new List<T>();
                foreach (Token t in result.Tokens)
                {
                    List<T>? some = IsValue(t.Value) ? read(t.Value) : null;
                    if (some is null)
                    {
                        result.AddError(mistake);
                        return all;
                    }
                    all.AddRange(some);
                }
                return all;
            };
            return Add(o, mistake);
        }

        private Option<List<ScriptedClick>> Many(string name, string helpName, string description, string mistake, Func<string, ScriptedClick?> read) =>
            Many<ScriptedClick>(name, helpName, description, mistake, t => read(t) is ScriptedClick c ? new List<ScriptedClick> { c } : null);

        private string WriteHelp()
        {
            const int column = 24;
            var b = new StringBuilder();
            b.Append("Zephran ").Append(GameVersion.Text).Append(" — arena defence on a hexagonal board.\n\n");
            b.Append("usage: ").Append(ProgramName).Append(" [options]\n");
            foreach ((string heading, List<Option> options) in sections)
            {
                b.Append('\n').Append(heading).Append('\n');
                foreach (Option o in options)
                {
                    string label = o.Name;
                    foreach (string alias in o.Aliases) label += ", " + alias;
                    if (o.HelpName is string value) label += " " + value;
                    b.Append("  ").Append(label);
                    string[] lines = (o.Description ?? "").Split('\n');
                    b.Append(' ', Math.Max(2, column - 2 - label.Length));
                    b.Append(lines[0]).Append('\n');
                    for (int i = 1; i < lines.Length; i++) b.Append(' ', column).Append(lines[i]).Append('\n');
                }
            }
            b.Append("\nKeys in a level: Space or P pause, Esc menu / cancel, F game speed, M sound on/off,\n");
            b.Append("F11 or Alt+Enter fullscreen, F3 debug overlay.\n");
            b.Append("\nExit codes:\n");
            foreach ((int code, string meaning) in ExitCodes.All) b.Append("  ").Append(code).Append("  ").Append(meaning).Append('\n');
            return b.ToString().TrimEnd('\n');
        }

        // "--scene --headless" is a scene name forgotten, not a scene called "--headless".
        private static bool IsValue(string token) => !token.StartsWith("--", StringComparison.Ordinal);

        private static bool TryWhole(string text, out int value) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

        private static bool TryNumber(string text, out float value) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

        private static PilotKind? ParsePilot(string name) => name.ToLowerInvariant() switch
        {
            "expert" => PilotKind.Expert,
            "casual" => PilotKind.Casual,
            "park" => PilotKind.Park,
            "idle" => PilotKind.Idle,
            _ => null,
        };

        private static (int, int)? ParseSize(string text)
        {
            string[] parts = text.Split('x');
            return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) &&
                   int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64
                ? (w, h)
                : null;
        }

        /// <summary>--levels: a range of the balance report's levels, or any other text as a folder.</summary>
        public sealed record LevelsValue((int, int)? Range, string? Folder);

        private static (int, int)? ParseRange(string text)
        {
            int dash = text.IndexOf('-', StringComparison.Ordinal);
            string first = dash < 0 ? text : text[..dash];
            string last = dash < 0 ? text : text[(dash + 1)..];
            return TryWhole(first, out int f) && TryWhole(last, out int l) && f >= 1 && l >= f ? (f, l) : null;
        }

        private static List<Difficulty>? ParseDifficulties(string text)
        {
            var all = new List<Difficulty>();
            foreach (string d in text.Split(','))
            {
                if (!DifficultyValues.TryParse(d, out Difficulty diff)) return null;
                all.Add(diff);
            }
            return all;
        }

        private static List<(Key, int)>? ParseKey(string text)
        {
            int at = text.LastIndexOf('@');
            return at > 0 && Enum.TryParse(text[..at], ignoreCase: true, out Key key) && key != Engine.Key.None &&
                   TryWhole(text[(at + 1)..], out int frame)
                ? new List<(Key, int)> { (key, frame) }
                : null;
        }

        // FILE@FRAMExSCALE
        private static List<(string, int, int)>? ParseGameShot(string text)
        {
            int at = text.LastIndexOf('@');
            string[] fs = at < 0 ? Array.Empty<string>() : text[(at + 1)..].Split('x');
            return at > 0 && fs.Length == 2 && int.TryParse(fs[0], CultureInfo.InvariantCulture, out int frame) &&
                   int.TryParse(fs[1], CultureInfo.InvariantCulture, out int scale) && scale >= 1
                ? new List<(string, int, int)> { (text[..at], frame, scale) }
                : null;
        }

        private static ScriptedClick? ParseClick(string text)
        {
            int at = text.IndexOf('@', StringComparison.Ordinal);
            if (at < 0) return null;
            string[] xy = text[..at].Split(',');
            if (xy.Length != 2 || !TryNumber(xy[0], out float x) || !TryNumber(xy[1], out float y)) return null;
            // "120" is a click at frame 120; "120+60" holds the press for 60 frames (a long press).
            string frames = text[(at + 1)..];
            int plus = frames.IndexOf('+', StringComparison.Ordinal);
            int hold = 1;
            if (!TryWhole(plus < 0 ? frames : frames[..plus], out int frame)) return null;
            if (plus >= 0 && !(TryWhole(frames[(plus + 1)..], out hold) && hold >= 1)) return null;
            return new ScriptedClick(new Vector2(x, y), frame, hold);
        }
    }
}
