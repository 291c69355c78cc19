namespace Zephran.Engine.UI;

/// <summary>The glyphs the front end can draw for an <see cref="ImageShape.Icon"/> image. Kept beside the image rather
/// than in the painter, so content that names an icon in a record (an upgrade track) is checked before it is shown:
/// a misspelt name would otherwise be drawn as a plain dot.</summary>
public static class IconNames
{
    public static readonly string[] All =
    {
        "pause", "play", "close", "check", "menu", "back", "next", "plus", "minus", "heart", "bolt", "lock",
        "coin", "shield", "gear", "restart", "music", "sound", "star", "home", "info", "chain", "gun", "speed",
        "target", "battery",
    };

    public static bool IsKnown(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (string n in All)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
