/*
 * Compares the numbers in an info window's text with those shown after the upgrade is bought. Read
 * turns the text into pairs of current and next value keyed by figure name, once before and once
 * after the purchase, and each promised next value must come back as the current one. Pickups have
 * no levels, so their text is only checked for its wording and a percentage.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Economy;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

/// <summary>An upgrade's info window promises numbers; the purchase must keep the promise.</summary>
public partial class InfoFiguresTests
{
    private const string Upgrades = "Level HUD/HUD/Upgrades/";

    /// <summary>
    /// A unit after the first number is skipped, not converted: "Fire cooldown 500 ms → 450 ms"
    /// gives "Fire cooldown", 500 and 450.
    /// </summary>
    [GeneratedRegex(@"(\w[\w ]*) (\d+(?:\.\d+)?)(?: ms| s)? → (\d+(?:\.\d+)?)")]
    private static partial Regex FigureRe();

    private static Dictionary<string, (float Now, float Next)> Read(string text)
    {
        var d = new Dictionary<string, (float, float)>();
        // The key is the label's last word, so "Fire cooldown" is stored as "cooldown"; a later
        // figure ending in the same word replaces the earlier one.
        foreach (Match m in FigureRe().Matches(text))
            d[m.Groups[1].Value.Trim().Split(' ')[^1]] = (float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return d;
    }

    [Theory]
    [InlineData("Lightning Bolt", "range", "damage")]
    [InlineData("Chain Lightning", "jumps")]
    [InlineData("Machine Gun", "range", "cooldown")]
    [InlineData("Zephran Speed", "speed")]
    [InlineData("Ship Weapon", "range", "damage", "cooldown")]
    [InlineData("Energy Charger", "time")]
    public void TheInfoWindowShowsNowAndNextAndTheUpgradeGivesWhatItShowed(string button, params string[] figures)
    {
        using HeadlessHost h = ContentScene.Load("02 Level_02");
        h.RunSeconds(0.5f);
        UpgradeManager upgrade = h.Get<UpgradeManager>(Upgrades + button);
        ExtraInfoManager info = h.Get<ExtraInfoManager>(Upgrades + button);
        string before = h.With(info.Body);
        Assert.Contains("Level 1 → 2: ", before);
        Dictionary<string, (float Now, float Next)> promised = Read(before);
        foreach (string f in figures)
        {
            Assert.True(promised.ContainsKey(f), $"no {f} in \"{before}\"");
            // Without a difference here, an upgrade that changed nothing would pass the final
            // comparison.
            Assert.NotEqual(promised[f].Now, promised[f].Next);
        }

        // Enough credit that the price does not block the purchase, which goes through only after
        // the confirm dialog.
        h.With(() => h.FindAll<CreditManager>()[0].AddCredit(100_000));
        h.Step();
        h.TapUI(Upgrades + button);
        h.Step();
        h.TapUI("Level HUD/Dialogs/Upgrade Confirm/Confirm");
        h.Step(2);
        string after = h.With(info.Body);
        Assert.Contains("Level 2 → 3: ", after);
        Dictionary<string, (float Now, float Next)> now = Read(after);
        // If range read 3 → 3.5 before, it must now start at 3.5, compared to two decimals.
        foreach (string f in figures) Assert.Equal(promised[f].Next, now[f].Now, 2);
        Assert.Equal(2, upgrade.level);
    }

    [Theory]
    [InlineData("Medkit Button", "Repairs ")]
    [InlineData("Energy Capsule Button", "Refills ")]
    [InlineData("Lightning Blast Button", "Strikes every enemy")]
    public void APickupSaysWhatItDoesInNumbers(string button, string says)
    {
        using HeadlessHost h = ContentScene.Load("02 Level_02");
        h.RunSeconds(0.5f);
        string body = h.With(h.Get<ExtraInfoManager>("Level HUD/HUD/Pickups/" + button).Body);
        Assert.Contains(says, body);
        Assert.Matches(@"\d+(\.\d)? %", body);
    }
}
