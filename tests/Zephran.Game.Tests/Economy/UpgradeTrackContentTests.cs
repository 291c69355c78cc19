/*
 * Plays a level from a copy of the content that has a seventh upgrade track added, and checks that
 * the track works without code of its own. Level loads the scene from that copy. One test
 * validates the content and compares screen positions and labels in the upgrade column. The other
 * buys the track by tapping real screen points, up to its top level.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Economy;

/// <summary>A track added in content alone, by the steps of docs/CONTENT.md on a copy of the content: it passes the
/// check, stands in the column after the shipped six, is bought through its button and changes its field.</summary>
public class UpgradeTrackContentTests
{
    private const string Column = "Level HUD/HUD/Upgrades";
    private const string Confirm = "Level HUD/Dialogs/Upgrade Confirm/Confirm";

    /// <summary>
    /// Each call builds a new host that the caller owns and must dispose.
    /// </summary>
    private static HeadlessHost Level() => ContentScene.LevelFromTitle("02 Level_01", SeventhTrackContent.Root);

    [Fact]
    public void TheWalkThroughsTrackPassesTheCheckAndStandsBelowTheShippedSixWithTheSwitchBelowIt()
    {
        Assert.Empty(GameContent.Open(SeventhTrackContent.Root).CheckAll().Select(p => p.Message));
        using HeadlessHost h = Level();
        string before = Column + "/Energy Charger", added = Column + "/" + SeventhTrackContent.Button, toggle = Column + "/Secondary Toggle";
        Rect last = h.With(() => h.Find(before).GetComponent<RectTransform>()!.ScreenRect);
        Rect mine = h.With(() => h.Find(added).GetComponent<RectTransform>()!.ScreenRect);
        Rect below = h.With(() => h.Find(toggle).GetComponent<RectTransform>()!.ScreenRect);
        // Screen y grows downwards here, so an entry lies below another when its y is at or past
        // the other's yMax.
        Assert.True(mine.y >= last.yMax && below.y >= mine.yMax, $"expected {last}, then {mine}, then the switch {below} down the column");
        Assert.Equal("SHIELD", h.Get<Text>(added + "/Name").text);
        Assert.Equal("shield", h.Get<Image>(added + "/Icon").icon);
        Assert.Equal("30", h.Get<Text>(added + "/Price").text);
    }

    [Fact]
    public void ItIsBoughtThroughItsButtonChangesTheShipAndIsCountedInTheDebrief()
    {
        using HeadlessHost h = Level();
        string added = Column + "/" + SeventhTrackContent.Button;
        Ship ship = h.Get<Ship>("Ship");
        float wait = ship.shieldRegenerateTimeGap;
        UpgradeManager button = h.Get<UpgradeManager>(added);
        // Figures describes the next purchase before it is made; the shield wait is to be divided
        // by 1.25.
        Assert.Equal($"Level 1 → 2: shield wait {wait:0.##} s → {wait / 1.25f:0.##} s", h.With(() => button.Figures()));
        // The credit is set and a frame run before the first tap. The first level costs 30, which
        // leaves the 4970 expected below.
        h.With(() => CreditManager.Instance())!.credit = 5000;
        h.Step();

        h.Tap(h.ScreenPointOfUI(added));
        h.Tap(h.ScreenPointOfUI(Confirm));
        Assert.Equal("Shield Charger: Level 2", h.Get<Text>("Level HUD/Dialogs/Message").text);
        Assert.Equal(wait / 1.25f, ship.shieldRegenerateTimeGap);
        Assert.Equal(4970, h.With(() => CreditManager.Instance())!.credit);
        Assert.Equal("60", h.Get<Text>(added + "/Price").text);
        // The shipped tracks are untouched by it.
        Assert.All(h.FindAll<UpgradeManager>().Where(u => u != button), u => Assert.Equal(1, u.level));
        // The debrief counts purchases, not the level reached: level 2 means one bought.
        Assert.Contains(("Shield Charger", 1), h.With(() => h.FindAll<LevelDebrief>().Single().UpgradesBought()));

        // Its top level, from the record, ends the track: the price reads MAX and nothing more is sold.
        for (int i = 0; i < 3; i++)
        {
            h.Tap(h.ScreenPointOfUI(added));
            h.Tap(h.ScreenPointOfUI(Confirm));
        }
        Assert.Equal(5, button.level);
        Assert.Equal("MAX", h.Get<Text>(added + "/Price").text);
        Assert.False(button.upgradeable);
        h.Tap(h.ScreenPointOfUI(added));
        Assert.False(h.Find(Confirm).activeInHierarchy);
        // Four purchases divide the wait by 1.25 four times; rounding is not asked for, so the
        // comparison only allows for float error.
        Assert.Equal(wait / 1.25f / 1.25f / 1.25f / 1.25f, ship.shieldRegenerateTimeGap, 4);
    }
}
