using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Engine.UI;

namespace Zephran.Game.Economy;

/// <summary>
/// Every upgrade track of the game, as one content file (flow/upgrades) that each upgrade button refers to. Adding a
/// track is a record here and a button that names it; nothing in code lists the tracks.
/// </summary>
public sealed class UpgradeTracks : Component, ISelfChecking
{
    public UpgradeTrack[] tracks = Array.Empty<UpgradeTrack>();

    /// <summary>The track with that id, or null.</summary>
    public UpgradeTrack? Find(string id)
    {
        foreach (UpgradeTrack t in tracks)
            if (t is not null && t.id == id) return t;
        return null;
    }

    /// <summary>Each track has an id of its own, a glyph the front end draws, and effects whose fields exist and fit
    /// their rule; the first mistake is named by its place in the list.</summary>
    public string? ContentProblem()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tracks.Length; i++)
        {
            UpgradeTrack? t = tracks[i];
            string at = "tracks[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (t is null) return $"expected a track at {at}, found null";
            if (string.IsNullOrWhiteSpace(t.id)) return $"expected an id at {at}.id, found none";
            if (!seen.Add(t.id)) return $"expected a new id at {at}.id, found '{t.id}' a second time";
            if (!IconNames.IsKnown(t.icon))
                return $"expected a glyph at {at}.icon ({string.Join(", ", IconNames.All)}), found '{t.icon}'";
            if (!float.IsFinite(t.priceFactor)) return $"expected a number at {at}.priceFactor";
            if (t.effects.Length == 0) return $"expected at least one effect at {at}.effects, found none";
            for (int e = 0; e < t.effects.Length; e++)
            {
                UpgradeEffect? x = t.effects[e];
                string where = at + ".effects[" + e.ToString(CultureInfo.InvariantCulture) + "]";
                if (x is null) return $"expected an effect at {where}, found null";
                if (string.IsNullOrWhiteSpace(x.tag)) return $"expected the tag of the objects it changes at {where}.tag, found none";
                if (x.Problem is string p) return $"{where}.{p}";
                if (x.rule == UpgradeRule.Divide && x.by == 0f) return $"expected a divisor other than 0 at {where}.by";
                if (x.rule == UpgradeRule.LevelColour && t.levelColours.Length == 0)
                    return $"expected {at}.levelColours for the level colour at {where}, found none";
            }
        }
        return null;
    }
}
