namespace Zephran.Game.Autoplay;

/// <summary>
/// A player made of code. It may look at anything in the running game to make up its mind, but it acts only as a
/// person at the screen does: by pressing and releasing the primary pointer at a screen pixel. The host that runs
/// the game (the headless runner or the desktop window) calls <see cref="BeforeStep"/> right before every step, so
/// the same pilot plays the same way in both. Every tap is a press on one step and a release on the next, well
/// inside the game's short-press rule.
/// </summary>
public abstract class Pilot
{
    private bool pressed;
    private Vector2 pointer;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Steps seen so far, counting those in the middle of a tap.</summary>
    protected int Frame { get; private set; }

    /// <summary>Whether the pilot holds the pointer: while it plays a level. Outside one (menus, the victory and
    /// defeat dialogs) the pointer is the person's, so in the window a player can pick the level the pilot plays and
    /// go on to the next.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Writes this step's pointer into the host's input, when the pilot holds it. Runs with the host current.</summary>
    public void BeforeStep(GameHost host)
    {
        using IDisposable use = Host.Use(host);
        Frame++;
        if (pressed)
        {
            pressed = false;
            host.Input.SetPointer(pointer, false);
            return;
        }
        HasPointer = Plays(host);
        if (!HasPointer) return;
        if (Decide(host) is Vector2 tap)
        {
            pointer = tap;
            pressed = true;
            Taps++;
            host.Input.SetPointer(tap, true);
            return;
        }
        host.Input.SetPointer(pointer, false);
    }

    /// <summary>Whether there is a level for the pilot to play now.</summary>
    protected abstract bool Plays(GameHost host);

    /// <summary>Where to tap on this step, or null to leave the pointer up. Called only while the pilot plays and no
    /// tap is under way.</summary>
    protected abstract Vector2? Decide(GameHost host);

    /// <summary>The pilot the command line names, or null for a person. <paramref name="reaction"/> replaces the
    /// pilot's own reaction time, in seconds, where it has one; <paramref name="seed"/> seeds what it does at
    /// random (the casual player's aim).</summary>
    public static Pilot? Create(PilotKind kind, float? reaction = null, int seed = 0) => kind switch
    {
        PilotKind.Expert => new AutoPlayer(Styled(PilotStyle.Expert, reaction), seed),
        PilotKind.Casual => new AutoPlayer(Styled(PilotStyle.Casual, reaction), seed),
        PilotKind.Park => new ParkedPlayer(),
        PilotKind.Idle => new IdlePlayer(),
        _ => null,
    };

    private static PilotStyle Styled(PilotStyle style, float? reaction) =>
        reaction is float r && float.IsFinite(r) ? style with { Reaction = MathF.Max(0f, r) } : style;
}
