using System.Globalization;

namespace Zephran.Desktop;

/// <summary>A scripted click: the primary pointer goes down at a window pixel on a frame and comes up on the next.</summary>
internal readonly record struct ScriptedClick(Vector2 Position, int Frame);

/// <summary>What the command line asked for.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: Zephran.Desktop [--scene NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--headless] [--dev] (--help lists every option)";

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
          --dev                 developer mode: the developer's aids work (also ZEPHRAN_DEV=1)
          --help, -h            show this and exit

        Scripted runs, tests and tools:
          --frames N            run N frames, one step each, then quit (the window opens at 1280x800)
          --screenshot FILE     save the last frame as a PNG (not with --headless)
          --headless            no window and no sound: step the game only
          --size WxH            window size in pixels
          --click X,Y@FRAME     press the pointer at a window pixel on a frame, release it on the next
          --pointer X,Y@FRAME   rest the pointer at a window pixel from a frame on (hover pictures)
          --game-shot FILE@FRAMExSCALE  the game asks for a screenshot at a frame, at a scale
          --audio-check         play a test beep and hum and report the sound device at exit
          --profile             print where the frame time went at exit

        Keys in a level: Space or P pause, Esc menu / cancel, F game speed, M sound on/off,
        F11 or Alt+Enter fullscreen, F3 debug overlay.
        Exit codes: 0 done, 1 the game could not run (content, window), 2 a mistake on the command line.
        """;

    /// <summary>--help: print <see cref="Help"/> and exit.</summary>
    public bool ShowHelp { get; private set; }

    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Developer mode: the developer's aids (such as the victory-preview key) work.</summary>
    public bool Dev { get; private set; }
    /// <summary>Test aid, not in the usage line: clicks replayed through the window's input path.</summary>
    public List<ScriptedClick> Clicks { get; } = new();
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
    /// <summary>Frames as fast as they can be drawn instead of in step with the display.</summary>
    public bool NoVsync { get; private set; }
    /// <summary>Test aid: window size in pixels.</summary>
    public (int Width, int Height)? Size { get; private set; }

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
                case "--debug-overlay":
                    c.DebugOverlay = true;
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
                    if (!TryParseClick(Value(), out ScriptedClick click)) { error = "--click needs X,Y@FRAME"; return null; }
                    c.Clicks.Add(click);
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
        if (c.Headless && c.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }
        return c;
    }

    /// <summary>Developer mode from the command line, or from ZEPHRAN_DEV=1 in the environment.</summary>
    public bool DeveloperMode(string? environmentValue) => Dev || environmentValue == "1";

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
            !int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            return false;
        click = new ScriptedClick(new Vector2(x, y), frame);
        return true;
    }
}
