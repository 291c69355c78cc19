/*
 * Drives the shipped first level through a headless host and checks the window that explains a
 * button while the pointer is held on it. Level loads the scene and lets it run for half a second;
 * the tests then press, hold and release at a button's screen point and read the one shared window
 * through Parked (its place) and Alpha (its opacity). The timing they pin is a wait of 0.7 s
 * followed by a fade of 0.5 s, so the window is full at 1.2 s. Hold lengths become frame counts by
 * division by GameHost.FixedDeltaTime.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

/// <summary>Info windows on the shipped level's upgrade and pickup buttons, pressed through the pointer.</summary>
public class InfoWindowTests
{
    private const string Window = "Level Start/Canvas/Info Window";
    private const string Bolt = "Level HUD/HUD/Upgrades/Lightning Bolt";

    private static HeadlessHost Level()
    {
        HeadlessHost h = ContentScene.Load("02 Level_01");
        h.RunSeconds(0.5f);
        return h;
    }

    /// <summary>
    /// Being put away is judged by position: the window must return to exactly the place read
    /// before the press, whatever its alpha.
    /// </summary>
    private static Vector2 Parked(HeadlessHost h) => h.Get<RectTransform>(Window).anchoredPosition;

    private static float Alpha(HeadlessHost h) => h.Get<Image>(Window).color.a;

    [Theory]
    [InlineData(Bolt, "Lightning Bolt")]
    [InlineData("Level HUD/HUD/Upgrades/Energy Charger", "Energy Charger")]
    [InlineData("Level HUD/HUD/Pickups/Medkit Button", "Medkit")]
    [InlineData("Level HUD/HUD/Pickups/Lightning Blast Button", "Lightning Blast")]
    public void AHoldOfMoreThanSevenTenthsFadesTheButtonsWindowInBesideItAndTheReleasePutsItAway(string button, string heading)
    {
        using HeadlessHost h = Level();
        Vector2 parked = Parked(h);
        Vector2 at = h.ScreenPointOfUI(button);

        h.PointerDown(at);
        h.PointerHeld(at, (int)(1.2f / GameHost.FixedDeltaTime) - 1);
        Assert.Equal(1f, Alpha(h), 2);
        Assert.Equal(heading, h.Get<Text>(Window + "/Heading").text);
        Assert.False(string.IsNullOrWhiteSpace(h.Get<Text>(Window + "/Body").text));
        Assert.Equal(1f, h.Get<Text>(Window + "/Body").color.a, 2);
        // The window sits on screen next to the button, and wholly inside the window.
        Rect shown = h.With(() => h.Get<RectTransform>(Window).ScreenRect);
        Rect pressed = h.With(() => h.Get<RectTransform>(button).ScreenRect);
        Assert.True(shown.x >= 0 && shown.y >= 0 && shown.xMax <= 960 && shown.yMax <= 640, $"window at {shown}");
        Assert.True(Vector2.Distance(shown.center, pressed.center) < 260f, $"window at {shown}, button at {pressed}");

        h.PointerUp(at);
        Assert.Equal(parked, Parked(h));
    }

    [Fact]
    public void AShortTapOrAHalfSecondPressNeverShowsTheWindow()
    {
        using HeadlessHost h = Level();
        Vector2 at = h.ScreenPointOfUI(Bolt);
        // Resting on the button shows the window too (a desktop's hover), so the pointer leaves after each press.
        var away = new Vector2(600, 600);
        h.Tap(at);
        h.MovePointer(away);
        // One second outlasts the 0.7 s wait, so a countdown left running by the tap would show
        // itself here.
        h.RunSeconds(1f);
        Assert.Equal(0f, Alpha(h));
        Assert.Equal(0f, h.Get<Text>(Window + "/Heading").color.a);

        h.LongPress(at, 0.5f);
        h.MovePointer(away);
        h.RunSeconds(1f);
        Assert.Equal(0f, Alpha(h));
    }

    [Fact]
    public void AWindowStartsToShowOnlyAfterSevenTenthsOfASecondAndIsFullHalfASecondLater()
    {
        using HeadlessHost h = Level();
        Vector2 at = h.ScreenPointOfUI(Bolt);
        h.PointerDown(at);
        h.PointerHeld(at, (int)(0.68f / GameHost.FixedDeltaTime));
        Assert.Equal(0f, Alpha(h));
        h.PointerHeld(at, (int)(0.25f / GameHost.FixedDeltaTime));
        // The holds add up to 0.93 s, which is 0.23 s into the fade: 0.23 / 0.5 gives an alpha of
        // about 0.46. The next hold brings the total to 1.33 s, past the full point at 1.2 s.
        Assert.InRange(Alpha(h), 0.3f, 0.7f);
        h.PointerHeld(at, (int)(0.4f / GameHost.FixedDeltaTime));
        Assert.Equal(1f, Alpha(h), 2);
        h.PointerUp(at);
    }

    [Fact]
    public void ALongPressOnAnAffordableUpgradeOpensNoConfirmationButATapStillDoes()
    {
        using HeadlessHost h = Level();
        // Enough credit for the upgrade, so the dialog staying shut after the hold is due to the
        // hold and not the price; the tap at the end proves that.
        h.Get<CreditManager>("Level HUD/Managers").credit = 200;
        h.Step();
        Vector2 at = h.ScreenPointOfUI(Bolt);
        h.LongPress(at, 1f);
        h.Step();
        Assert.False(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeSelf);
        h.Tap(at);
        Assert.True(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeSelf);
    }

    [Fact]
    public void ANewPressRestartsTheFadeFromInvisible()
    {
        using HeadlessHost h = Level();
        Vector2 at = h.ScreenPointOfUI(Bolt);
        h.LongPress(at, 1.3f);
        // Alpha is still 1 once the long press is over, so the 0 read next can only come from the
        // new press.
        Assert.Equal(1f, Alpha(h), 2);
        h.PointerDown(at);
        Assert.Equal(0f, Alpha(h));
        h.PointerUp(at);
        Assert.Equal(0f, Alpha(h));
    }
}
