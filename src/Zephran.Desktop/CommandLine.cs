using Zephran.Engine;
using System.Globalization;
using Zephran.Game.Autoplay;

namespace Zephran.Desktop;

/// <summary>A scripted click: the primary pointer goes down at a window pixel on a frame and comes up on the next.</summary>
/// <summary>A scripted press at a window point: down at <see cref="Frame"/>, up <see cref="Hold"/> frames later.</summary>
internal readonly record struct ScriptedClick(Vector2 Position, int Frame, int Hold = 1)
{
    public bool Covers(int frame) => frame >= Frame && frame <= Frame + Hold;
    public bool IsDownAt(int frame) => frame >= Frame && frame < Frame + Hold;
}

/// <summary>What the command line asked for.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: Zephran.Desktop [--scene NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--headless] [--dev] " +
        "[--pilot expert|casual|park|idle [--reaction SECONDS] | --autoplay | --idle] [--seed N] | --replay FILE | --check-content | --balance-report [--levels FIRST-LAST] [--difficulty NORMAL,HARD,INSANE] [--jobs N]" +
        " (--help lists every option)";

    /// <summary>What --help prints: every option, the player's first, then the aids for tests and tools.</summary>
    public const string Help = """
        Zephran — arena defence on a hexagonal board.

        usage: Zephran.Desktop [options]

        Playing:
          --scene NAME          start in this scene (for instance "02 Level_01") instead of the title screen
          --data-dir DIR        keep progress, preferences and window settings in DIR
          --no-vsync            draw frames as fast as they can be drawn (uncapped) for this run;
                                "vsync": false in window.json makes it stick
          --debug-overlay       start with the debug overlay shown (F3 toggles it)
          --seed N              the seed of the game's random numbers, so a run can be repeated exactly
          --dev                 developer mode: the developer's aids work (also ZEPHRAN_DEV=1)
          --replay FILE         watch a recorded run (Space pause, F speed, Esc leave);
                                with --headless, check that it comes out as recorded
          --help, -h            show this and exit

        Scripted runs, tests and tools:
          --frames N            run N frames, one step each, then quit (the window opens at 1280x800)
          --screenshot FILE     save the last frame as a PNG (not with --headless)
          --headless            no window and no sound: step the game only
          --size WxH            window size in pixels
          --click X,Y@FRAME     press the pointer at a window pixel on a frame, release it on the next
          --key NAME@FRAME      tap a key (Enter, P, Alpha1, F11, ...) on a frame
          --pointer X,Y@FRAME   rest the pointer at a window pixel from a frame on (hover pictures)
          --game-shot FILE@FRAMExSCALE  the game asks for a screenshot at a frame, at a scale
          --pilot PILOT         a player made of code plays the level: expert (a strong player), casual
                                (a newcomer), park (one press beside the Ship) or idle (never steers)
          --reaction SECONDS    --pilot's reaction time (expert 0.4, casual 1 by default)
          --autoplay            short for --pilot expert
          --idle                short for --pilot idle
          --check-content       check every scene, template and sound of the content folder, report, exit
          --balance-report      play the levels headless with both pilots and print the balance table
          --levels FIRST-LAST   --balance-report's levels (such as 1-20, or one number)
          --difficulty NORMAL,HARD,INSANE  --balance-report's difficulties
          --jobs N              --balance-report's runs played at once (one per core by default)
          --audio-check         play a test beep and hum and report the sound device at exit
          --profile             print where the frame time went at exit

        Keys in a level: Space or P pause, Esc menu / cancel, F game speed, M sound on/off,
        F11 or Alt+Enter fullscreen, F3 debug overlay.
        Exit codes: 0 done, 1 the game could not run (content, window) or a bar of --balance-report failed,
        2 a mistake on the command line.
        """;

    /// <summary>--help: print <see cref="Help"/> and exit.</summary>
    public bool ShowHelp { get; private set; }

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
    /// <summary>Test aid, not in the usage line: clicks replayed through the window's input path.</summary>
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
    /// <summary>Play the levels headless with both pilots and print the balance table, instead of running the game.</summary>
    public bool BalanceReport { get; private set; }
    /// <summary>Levels of the balance report, by number (1 is "02 Level_01"); null for all.</summary>
    public (int First, int Last)? Levels { get; private set; }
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

    private static bool TryPilot(string name, out PilotKind kind)
    {
        kind = name.ToLowerInvariant() switch
        {
            "expert" => PilotKind.Expert,
            "casual" => PilotKind.Casual,
            "park" => PilotKind.Park,
            "idle" => PilotKind.Idle,
            _ => PilotKind.Person,
        };
        return kind != PilotKind.Person;
    }

    /// <summary>Parses the arguments; on a mistake returns null and the one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    c.ShowHelp = true;
                    break;
                case "--audio-check":
                    c.AudioCheck = true;
                    break;
                case "--game-shot":
                    // FILE@FRAMExSCALE
                    string? g = Value();
                    int at = g?.LastIndexOf('@') ?? -1;
                    string[] fs = at < 0 ? Array.Empty<string>() : g![(at + 1)..].Split('x');
                    if (at <= 0 || fs.Length != 2 || !int.TryParse(fs[0], CultureInfo.InvariantCulture, out int gf) ||
                        !int.TryParse(fs[1], CultureInfo.InvariantCulture, out int gs) || gs < 1)
                    {
                        error = "--game-shot needs FILE@FRAMExSCALE";
                        return null;
                    }
                    c.GameShots.Add((g![..at], gf, gs));
                    break;
                case "--no-vsync":
                    c.NoVsync = true;
                    break;
                case "--profile":
                    c.Profile = true;
                    break;
                case "--bench-render":
                    string? b = Value();
                    if (!float.TryParse(b, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0) || seconds > 600)
                    {
                        error = "--bench-render needs a number of seconds (at most 600)";
                        return null;
                    }
                    c.BenchRender = seconds;
                    break;
                case "--debug-overlay":
                    c.DebugOverlay = true;
                    break;
                case "--check-content":
                    c.CheckContent = true;
                    break;
                case "--autoplay":
                case "--idle":
                case "--pilot":
                    PilotKind kind;
                    if (a == "--pilot")
                    {
                        string? name = Value();
                        if (name is null || !TryPilot(name, out kind))
                        {
                            error = "--pilot needs expert, casual, park or idle";
                            return null;
                        }
                    }
                    else kind = a == "--autoplay" ? PilotKind.Expert : PilotKind.Idle;
                    if (c.Pilot != PilotKind.Person && c.Pilot != kind) { error = "only one pilot can play: --pilot, --autoplay and --idle name one each"; return null; }
                    c.Pilot = kind;
                    break;
                case "--reaction":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float reaction) || !(reaction >= 0) || reaction > 10)
                    {
                        error = "--reaction needs a number of seconds from 0 to 10";
                        return null;
                    }
                    c.Reaction = reaction;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    c.Seed = seed;
                    break;
                case "--balance-report":
                    c.BalanceReport = true;
                    break;
                case "--replay-speed":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int rs) || rs is < 1 or > 3)
                    {
                        error = "--replay-speed needs 1, 2 or 3";
                        return null;
                    }
                    c.ReplaySpeed = rs;
                    break;
                case "--replay":
                    c.Replay = Value();
                    if (string.IsNullOrWhiteSpace(c.Replay)) { error = "--replay needs a replay file"; return null; }
                    break;
                case "--levels":
                    if (!TryParseRange(Value(), out (int, int) range)) { error = "--levels needs FIRST-LAST (such as 1-20) or one level number"; return null; }
                    c.Levels = range;
                    break;
                case "--difficulty":
                    string? ds = Value();
                    foreach (string d in ds?.Split(',') ?? new[] { "" })
                    {
                        if (!DifficultyValues.TryParse(d, out Difficulty diff)) { error = "--difficulty needs NORMAL, HARD or INSANE, or several separated by commas"; return null; }
                        if (!c.Difficulties.Contains(diff)) c.Difficulties.Add(diff);
                    }
                    break;
                case "--jobs":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1)
                    {
                        error = "--jobs needs a whole number of at least 1";
                        return null;
                    }
                    c.Jobs = jobs;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--dev":
                    c.Dev = true;
                    break;
                case "--scene":
                    c.Scene = Value();
                    if (string.IsNullOrWhiteSpace(c.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    string? f = Value();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return null;
                    }
                    c.Frames = n;
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--click":
                    if (!TryParseClick(Value(), out ScriptedClick click)) { error = "--click needs X,Y@FRAME or X,Y@FRAME+HOLD"; return null; }
                    c.Clicks.Add(click);
                    break;
                case "--key":
                    string? kv = Value();
                    int kat = kv?.LastIndexOf('@') ?? -1;
                    if (kat <= 0 || !Enum.TryParse(kv![..kat], ignoreCase: true, out Key key) || key == Key.None ||
                        !int.TryParse(kv[(kat + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int kf))
                    {
                        error = "--key needs NAME@FRAME (a key such as Enter, P or Alpha1)";
                        return null;
                    }
                    c.Keys.Add((key, kf));
                    break;
                case "--pointer":
                    if (!TryParseClick(Value(), out ScriptedClick rest)) { error = "--pointer needs X,Y@FRAME"; return null; }
                    c.Rests.Add(rest);
                    break;
                case "--size":
                    string? s = Value();
                    string[] parts = s?.Split('x') ?? Array.Empty<string>();
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64)
                    {
                        error = "--size needs WIDTHxHEIGHT";
                        return null;
                    }
                    c.Size = (w, h);
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (c.Headless && c.BenchRender is not null)
        {
            error = "--bench-render needs a window; it cannot be combined with --headless";
            return null;
        }
        if (!c.BalanceReport && (c.Levels is not null || c.Difficulties.Count > 0 || c.Jobs is not null))
        {
            error = "--levels, --difficulty and --jobs belong to --balance-report";
            return null;
        }
        if (c.Reaction is not null && c.Pilot is PilotKind.Person or PilotKind.Park or PilotKind.Idle)
        {
            error = "--reaction belongs to --pilot expert or --pilot casual";
            return null;
        }
        if (c.BalanceReport && (c.Scene is not null || c.Pilot != PilotKind.Person || c.Screenshot is not null))
        {
            error = "--balance-report plays every level with every pilot itself; it takes no --scene, --pilot, --autoplay, --idle or --screenshot";
            return null;
        }
        if (c.Replay is not null && (c.Scene is not null || c.Pilot != PilotKind.Person || c.BalanceReport))
        {
            error = "--replay plays the level it recorded, with its own input; it cannot be combined with --scene, --pilot, --autoplay, --idle or --balance-report";
            return null;
        }
        if (c.Headless && c.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }
        return c;
    }

    /// <summary>Developer mode from the command line, or from ZEPHRAN_DEV=1 in the environment.</summary>
    public bool DeveloperMode(string? environmentValue) => Dev || environmentValue == "1";

    private static bool TryParseRange(string? text, out (int First, int Last) range)
    {
        range = default;
        if (text is null) return false;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        string first = dash < 0 ? text : text[..dash];
        string last = dash < 0 ? text : text[(dash + 1)..];
        if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int f) ||
            !int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out int l) || f < 1 || l < f)
            return false;
        range = (f, l);
        return true;
    }

    private static bool TryParseClick(string? text, out ScriptedClick click)
    {
        click = default;
        if (text is null) return false;
        int at = text.IndexOf('@', StringComparison.Ordinal);
        if (at < 0) return false;
        string[] xy = text[..at].Split(',');
        if (xy.Length != 2 ||
            !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !TryParseFrames(text[(at + 1)..], out int frame, out int hold))
            return false;
        click = new ScriptedClick(new Vector2(x, y), frame, hold);
        return true;
    }

    // "120" is a click at frame 120; "120+60" holds the press for 60 frames (a long press).
    private static bool TryParseFrames(string text, out int frame, out int hold)
    {
        hold = 1;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        string first = plus < 0 ? text : text[..plus];
        if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out frame)) return false;
        return plus < 0 || (int.TryParse(text[(plus + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out hold) && hold >= 1);
    }
}
