using Zephran.Engine.Content;

namespace Zephran.Game.Economy;

/// <summary>One upgrade track as content describes it: what the player reads on its button, what a level of it costs,
/// and what it changes. Every upgrade button names one by <see cref="id"/>; the buttons, their info windows, the
/// debrief and the autoplayer's shop all read the track from here.</summary>
[Serializable]
public sealed class UpgradeTrack
{
    /// <summary>What a button names the track by.</summary>
    public string id = "";
    /// <summary>The track's name in its info window and the debrief.</summary>
    public string name = "";
    /// <summary>The name the purchase message calls it by ("Ship Weapon: Level 3"); the name when empty.</summary>
    public string messageName = "";
    /// <summary>The short caption on the button.</summary>
    public string label = "";
    /// <summary>The glyph on the button, one the front end draws.</summary>
    public string icon = "";
    public Color iconColor = Color.white;
    /// <summary>What the info window says the track does.</summary>
    public string body = "";
    /// <summary>The price text once the track is at its top level.</summary>
    public string maxText = "MAX";
    /// <summary>The level the track stops at (it starts at 1).</summary>
    [Limit(1, 100)] public int maxLevel = 10;
    /// <summary>The price of the first purchase.</summary>
    [Limit(0, 100_000)] public int price = 30;
    /// <summary>Each purchase multiplies the next price by this (rounded, halves to the even one).</summary>
    [Limit(0, 100)] public float priceFactor = 2f;
    /// <summary>Where the autoplayer ranks the track when two cost the same: lower first.</summary>
    [Limit(0, 1000)] public int shopOrder = 100;
    /// <summary>The colour a <see cref="UpgradeRule.LevelColour"/> effect gives at level 2, 3, …; past the end of the
    /// list the colour is left as it is, or with <see cref="holdLastColour"/> set to the last one again.</summary>
    public Color[] levelColours = Array.Empty<Color>();
    public bool holdLastColour;
    /// <summary>What one purchase changes, in the order it changes them and the info window lists them.</summary>
    public UpgradeEffect[] effects = Array.Empty<UpgradeEffect>();

    /// <summary>The name the purchase message uses.</summary>
    public string MessageName => messageName.Length > 0 ? messageName : name;

    /// <summary>The colour of a level-coloured effect at <paramref name="level"/>, or null where it is left alone.</summary>
    public Color? ColourAt(int level)
    {
        if (levelColours.Length == 0) return null;
        int i = level - 2;
        if (i < 0) return null;
        if (i < levelColours.Length) return levelColours[i];
        return holdLastColour ? levelColours[^1] : null;
    }
}
