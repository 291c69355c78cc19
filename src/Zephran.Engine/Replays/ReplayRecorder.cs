using System.Globalization;

namespace Zephran.Engine.Replays;

/// <summary>What a recorder needs to know of the game it records.</summary>
public sealed class ReplayRecorderOptions
{
    public string GameVersion { get; init; } = "";
    public string ContentHash { get; init; } = "";
    /// <summary>Which scenes are levels (by name and build index); only those are recorded.</summary>
    public Func<string, int, bool> IsLevel { get; init; } = static (_, _) => false;
    /// <summary>Where replays go; automatic ones straight in it, saved ones in its "Saved" folder.</summary>
    public string Folder { get; init; } = "";
    /// <summary>How many automatic replays are kept; the oldest go first.</summary>
    public int Keep { get; init; } = 5;
    /// <summary>True when the host plays a replay back: the game's "Save replay" goes through the same steps and
    /// hears the same answer as when the run was recorded, but nothing is written and the seed the replay set is
    /// left alone.</summary>
    public bool Playback { get; init; }
}

/// <summary>
/// Records every level run of one host, in memory, as it is played: the start of the level (seed, clocks, screen,
/// preferences) and each input event with the frame that took it. A restart of the same level stays in the same
/// recording (a replay then shows the restart too); another level, or a menu, ends it. A run is written to the
/// replay folder when its level is won or lost and when it ends, and the newest few are kept, so a player can
/// attach one to a bug report. Recording only appends to a list, so play is not slowed by it.
/// </summary>
public sealed class ReplayRecorder : IInputListener
{
    public const string AutomaticPrefix = "run-";

    private readonly GameHost host;
    private readonly ReplayRecorderOptions options;
    private readonly IInputListener? previous;
    private Replay? current;
    private string? automaticPath;
    private int screenWidth, screenHeight;
    private bool focused;
    private int lastEventFrame;
    private Vector2 pointerAtFrameStart;
    private bool saveAutomatic;
    private string? saveAs;

    public ReplayRecorder(GameHost host, ReplayRecorderOptions options)
    {
        this.host = host;
        this.options = options;
        previous = host.Input.Listener;
        host.Input.Listener = this;
        host.Scenes.SceneLoading += OnSceneLoading;
        host.Replays = this;
    }

    /// <summary>The run being recorded, if a level is running.</summary>
    public Replay? Current => current;

    /// <summary>Where the last replay went (automatic or saved), for the message shown to the player.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>The last replay file that could not be written.</summary>
    public string? LastFailed { get; private set; }

    /// <summary>Told by the game when the level is won or lost: the run so far is kept.</summary>
    public void MarkOutcome(string outcome)
    {
        if (current is null) return;
        current.Outcome = outcome;
        saveAutomatic = true;
    }

    /// <summary>Asks for the run so far to be saved under the "Saved" folder once this frame has run; returns the
    /// file it will be written to, or null when no level is being recorded.</summary>
    public string? RequestSave()
    {
        if (current is null) return null;
        string folder = Path.Combine(options.Folder, "Saved");
        string stem = Sanitise(current.Scene) + "-" + (current.Outcome == "running" ? "run" : current.Outcome);
        string path = Path.Combine(folder, stem + ReplayFile.Extension);
        for (int n = 2; File.Exists(path) || path == saveAs; n++)
            path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
        saveAs = path;
        return path;
    }

    /// <summary>Ends the run (the game is closing): it is written as an automatic replay.</summary>
    public void Finish()
    {
        if (current is null) return;
        Close();
        current = null;
    }

    void IInputListener.OnFrameStart(int frame)
    {
        previous?.OnFrameStart(frame);
        pointerAtFrameStart = host.Input.PointerPosition;
        if (current is null) return;
        // A checker plays no stretch without input longer than a level can last, nor a run longer than it accepts;
        // a run that goes that far ends its recording with the frame before, so what is written still checks out.
        bool quiet = frame - lastEventFrame > Replay.LongestLevelFrames;
        if (quiet || frame - current.Start.FrameCount > Replay.MaxRunFrames)
        {
            string why = quiet ? "nothing was done for longer than a level lasts" : "the run is longer than a replay may be";
            host.Log.Info($"The replay of \"{current.Scene}\" ends at frame {frame - 1}: {why}.");
            EndBeforeThisFrame();
            return;
        }
        if (host.Screen.width != screenWidth || host.Screen.height != screenHeight)
        {
            screenWidth = host.Screen.width;
            screenHeight = host.Screen.height;
            current.Events.Add(new ReplayEvent(frame, ReplayEventKind.Resize, screenWidth, screenHeight));
            lastEventFrame = frame;
        }
        // A level pauses itself while the window is in the background, so focus is part of the run too.
        if (host.Screen.hasFocus != focused)
        {
            focused = host.Screen.hasFocus;
            current.Events.Add(new ReplayEvent(frame, ReplayEventKind.Focus, focused ? 1 : 0));
            lastEventFrame = frame;
        }
    }

    void IInputListener.OnInputEvent(int frame, in InputEvent e)
    {
        previous?.OnInputEvent(frame, e);
        // A key that presses a button posts a tap of its own; the replay's key press posts it again.
        if (current is null || e.Synthetic) return;
        lastEventFrame = frame;
        double sx = Replay.ReferenceWidth / Math.Max(1, screenWidth), sy = Replay.ReferenceHeight / Math.Max(1, screenHeight);
        current.Events.Add(e.Kind switch
        {
            InputEventKind.PointerMove => new ReplayEvent(frame, ReplayEventKind.PointerMove, e.Position.X * sx, e.Position.Y * sy),
            InputEventKind.PointerDown => new ReplayEvent(frame, ReplayEventKind.PointerDown, e.Position.X * sx, e.Position.Y * sy),
            InputEventKind.PointerUp => new ReplayEvent(frame, ReplayEventKind.PointerUp, e.Position.X * sx, e.Position.Y * sy),
            InputEventKind.KeyDown => new ReplayEvent(frame, ReplayEventKind.KeyDown, Key: e.Key),
            InputEventKind.KeyUp => new ReplayEvent(frame, ReplayEventKind.KeyUp, Key: e.Key),
            _ => new ReplayEvent(frame, ReplayEventKind.Scroll, Scroll: e.Scroll),
        });
    }

    private void OnSceneLoading(string name, int buildIndex, bool beforeFrame)
    {
        bool level = options.IsLevel(name, buildIndex);
        // A restart of the level being recorded belongs to the same run.
        if (level && current is not null && current.Scene == name && !beforeFrame)
        {
            current.Outcome = "running";
            return;
        }
        // A scene asked for by a frame (Next, the menu's Quit) loads at the start of the frame after: the run ends
        // with the frame that asked, which is what a replay of it plays, and the input this frame has already
        // taken belongs to whatever comes next.
        bool inFrame = host.Stepping && !beforeFrame;
        List<ReplayEvent>? carried = inFrame ? EndBeforeThisFrame() : null;
        Finish();
        if (!level) return;
        int seed = options.Playback ? 0 : host.Random.NextSeed();
        if (!options.Playback) host.Random.Reseed(seed);
        screenWidth = host.Screen.width;
        screenHeight = host.Screen.height;
        focused = host.Screen.hasFocus;
        current = new Replay
        {
            GameVersion = options.GameVersion,
            ContentHash = options.ContentHash,
            Scene = name,
            Seed = seed,
            LoadedBeforeFrame = beforeFrame,
            Unattended = host.Unattended,
            Start = beforeFrame || !host.Stepping ? host.Time.Capture() : host.StepStart,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        };
        host.Preferences.CopyTo(current.FloatPreferences, current.IntPreferences);
        automaticPath = null;
        lastEventFrame = current.Start.FrameCount;
        if (inFrame)
        {
            // A replay starts in a fresh game, with the pointer in the corner and the window focused; the recorded
            // game had them where the scene before left them.
            int frame = host.Time.frameCount;
            if (pointerAtFrameStart != Vector2.Zero)
                current.Events.Add(new ReplayEvent(frame, ReplayEventKind.PointerMove, pointerAtFrameStart.X * Replay.ReferenceWidth / Math.Max(1, screenWidth), pointerAtFrameStart.Y * Replay.ReferenceHeight / Math.Max(1, screenHeight)));
            if (!focused) current.Events.Add(new ReplayEvent(frame, ReplayEventKind.Focus, 0));
            if (carried is not null) current.Events.AddRange(carried);
            if (current.Events.Count > 0) lastEventFrame = frame;
        }
    }

    /// <summary>Ends the run being recorded with the frame before the one stepping now (whose clocks have moved on
    /// but whose world has not yet changed) and returns the events this frame has already taken, which the ended
    /// run no longer holds.</summary>
    private List<ReplayEvent>? EndBeforeThisFrame()
    {
        if (current is null) return null;
        int frame = host.Time.frameCount;
        List<ReplayEvent> events = current.Events;
        int keep = events.Count;
        while (keep > 0 && events[keep - 1].Frame >= frame) keep--;
        List<ReplayEvent> carried = events.GetRange(keep, events.Count - keep);
        events.RemoveRange(keep, events.Count - keep);
        TimeSnapshot before = host.StepStart;
        if (WorthKeeping(before.FrameCount))
        {
            current.EndFrame = before.FrameCount;
            current.FinalStateHash = StateHash.Compute(host, before);
            WriteAutomatic();
        }
        current = null;
        saveAutomatic = false;
        saveAs = null;
        return carried;
    }

    /// <summary>Called by the host at the end of every step: writes what this frame asked for.</summary>
    internal void EndOfStep()
    {
        if (current is null || (!saveAutomatic && saveAs is null)) return;
        Seal();
        if (saveAutomatic) WriteAutomatic();
        if (saveAs is not null) Write(saveAs);
        saveAutomatic = false;
        saveAs = null;
    }

    private void Close()
    {
        if (current is null || !WorthKeeping(host.Time.frameCount)) return;
        Seal();
        WriteAutomatic();
    }

    /// <summary>A run that did nothing for its first second (a level passed through) is not worth a file.</summary>
    private bool WorthKeeping(int endFrame) => current!.Events.Count > 0 || endFrame - current.Start.FrameCount >= 60;

    private void Seal()
    {
        current!.EndFrame = host.Time.frameCount;
        current.FinalStateHash = StateHash.Compute(host);
    }

    private void WriteAutomatic()
    {
        if (options.Playback) return;
        automaticPath ??= NextAutomaticPath();
        if (automaticPath is not null && Write(automaticPath)) Prune();
    }

    private bool Write(string path)
    {
        if (options.Playback)
        {
            LastWritten = path;
            return true;
        }
        try
        {
            ReplayFile.Write(path, current!);
            LastWritten = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFailed = path;
            host.Log.Warning($"Replay not written to {path}: {e.Message}");
            return false;
        }
    }

    private string? NextAutomaticPath()
    {
        int next = 1;
        foreach ((int n, _) in Automatic()) next = Math.Max(next, n + 1);
        return Path.Combine(options.Folder, AutomaticPrefix + next.ToString("D5", CultureInfo.InvariantCulture) + ReplayFile.Extension);
    }

    private void Prune()
    {
        List<(int N, string Path)> all = Automatic();
        all.Sort(static (a, b) => b.N.CompareTo(a.N));
        for (int i = options.Keep; i < all.Count; i++)
        {
            try
            {
                File.Delete(all[i].Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Log.Warning($"Old replay {all[i].Path} could not be removed: {e.Message}");
            }
        }
    }

    private List<(int, string)> Automatic()
    {
        var found = new List<(int, string)>();
        try
        {
            if (!Directory.Exists(options.Folder)) return found;
            foreach (string f in Directory.EnumerateFiles(options.Folder, AutomaticPrefix + "*" + ReplayFile.Extension))
            {
                string stem = Path.GetFileNameWithoutExtension(f)[AutomaticPrefix.Length..];
                if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) found.Add((n, f));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"Replay folder {options.Folder} could not be listed: {e.Message}");
        }
        return found;
    }

    private static string Sanitise(string scene)
    {
        var chars = scene.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-') chars[i] = '_';
        return new string(chars);
    }
}
