namespace Zephran.Game.Autoplay;

/// <summary>
/// How a player made of code plays as a person would: how late it reacts to what the screen shows, how often it
/// can press, how long it reads the level's opening panel, how exactly it presses, and how shrewdly it buys and
/// uses what it has. The two styles the game ships are the <see cref="Expert"/> and the <see cref="Casual"/>
/// player; docs/DEVELOPING.md says why each number is what it is.
/// </summary>
public sealed record PilotStyle
{
    /// <summary>Seconds from what the screen shows to the press it leads to.</summary>
    public float Reaction { get; init; }
    /// <summary>Fewest seconds between two presses.</summary>
    public float PressGap { get; init; }
    /// <summary>Seconds spent reading the level-start panel before the reaction to press Start.</summary>
    public float PanelRead { get; init; }
    /// <summary>How far from the cell's centre a press on the board may land, as a share of a cell's width.</summary>
    public float Scatter { get; init; }
    /// <summary>Seconds between two looks at the board when nothing is under way.</summary>
    public float ThinkEvery { get; init; }
    /// <summary>Buys the cheapest upgrade first (true), or the first affordable one from the top of the column,
    /// and only after sitting on the credits a while (false).</summary>
    public bool ShrewdShopper { get; init; }
    /// <summary>Seconds an affordable upgrade waits before a less shrewd player notices it.</summary>
    public float ShopDelay { get; init; }
    /// <summary>A medkit once the Ship's health falls below this (besides the expert's own rule of a whole repair lost).</summary>
    public float MedkitBelow { get; init; }
    /// <summary>Whether a medkit goes in as soon as it would repair in full, not only when the Ship is low.</summary>
    public bool MedkitEarly { get; init; }
    /// <summary>An energy capsule once the craft's energy falls below this.</summary>
    public float CapsuleBelow { get; init; }
    /// <summary>A lightning blast once this many enemies are on the board.</summary>
    public int BlastCrowd { get; init; }

    public static readonly PilotStyle Expert = new()
    {
        Reaction = 0.4f,
        PressGap = 1f / 3f,
        PanelRead = 2f,
        Scatter = 0f,
        ThinkEvery = 0.25f,
        ShrewdShopper = true,
        ShopDelay = 0f,
        MedkitBelow = 0.5f,
        MedkitEarly = true,
        CapsuleBelow = 0.3f,
        BlastCrowd = 5,
    };

    public static readonly PilotStyle Casual = new()
    {
        Reaction = 1f,
        PressGap = 1f,
        PanelRead = 4f,
        Scatter = 1f / 3f,
        ThinkEvery = 0.5f,
        ShrewdShopper = false,
        ShopDelay = 6f,
        MedkitBelow = 0.35f,
        MedkitEarly = false,
        CapsuleBelow = 0.12f,
        BlastCrowd = 9,
    };
}
