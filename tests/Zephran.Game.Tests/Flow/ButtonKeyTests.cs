using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

/// <summary>The keys of the upgrade and pickup buttons do exactly what a tap on the button does, with every check of
/// the tap, and only where the tap could land.</summary>
public class ButtonKeyTests
{
    private const string Hud = "Level HUD";
    private const string Upgrades = Hud + "/HUD/Upgrades/";
    private const string Pickups = Hud + "/HUD/Pickups/";

    /// <summary>What the player sees after pressing: the confirmation pairs, the message line, the credits.</summary>
    private static string Outcome(HeadlessHost h) =>
        $"upgrade pair {h.Find(Hud + "/Dialogs/Upgrade Confirm/Confirm").activeInHierarchy}, " +
        $"pickup pair {h.Find(Hud + "/Dialogs/Pickup Confirm/Confirm").activeInHierarchy}, " +
        $"message '{h.Get<Text>(Hud + "/Dialogs/Message").text}', credits {h.With(() => CreditManager.Instance()!.credit)}";

    private static string Press(int credits, Action<HeadlessHost> press)
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        h.With(() => CreditManager.Instance()!.credit = credits);
        press(h);
        h.RunSeconds(0.5f);
        return Outcome(h);
    }

    [Theory]
    [InlineData("Lightning Bolt", Key.Alpha1, 500)]
    [InlineData("Energy Charger", Key.Alpha6, 500)]
    [InlineData("Machine Gun", Key.Alpha3, 0)]      // not affordable: the tap shows nothing, so does the key
    public void AnUpgradeKeyDoesWhatATapOnItsButtonDoes(string button, Key key, int credits)
    {
        string tapped = Press(credits, h => h.TapUI(Upgrades + button));
        string keyed = Press(credits, h => h.PressKey(key));
        Assert.Equal(tapped, keyed);
    }

    /// <summary>A touchpad tap, its press and release inside one frame, is still a short press: the upgrade rule times
    /// the press from the frame the pointer went down.</summary>
    [Fact]
    public void AnUpgradeTappedInsideOneFrameIsAShortPress()
    {
        string tapped = Press(500, h => h.TapUI(Upgrades + "Lightning Bolt"));
        string instant = Press(500, h =>
        {
            Vector2 at = h.ScreenPointOfUI(Upgrades + "Lightning Bolt");
            h.Game.Input.Post(InputEvent.Down(at));
            h.Game.Input.Post(InputEvent.Up(at));
        });
        Assert.StartsWith("upgrade pair True", tapped);
        Assert.Equal(tapped, instant);
    }

    [Theory]
    [InlineData("Medkit Button", Key.Z)]
    [InlineData("Energy Capsule Button", Key.X)]
    [InlineData("Lightning Blast Button", Key.C)]
    public void APickupKeyDoesWhatATapOnItsButtonDoes(string button, Key key)
    {
        string tapped = Press(500, h => h.TapUI(Pickups + button));
        string keyed = Press(500, h => h.PressKey(key));
        Assert.Equal(tapped, keyed);
    }

    [Fact]
    public void EnterConfirmsTheOpenPairBackspaceDismissesItAndOtherButtonsWaitBehindIt()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        h.With(() => CreditManager.Instance()!.credit = 500);
        UpgradeManager bolt = h.Get<UpgradeManager>(Upgrades + "Lightning Bolt");
        GameObject pair = h.Find(Hud + "/Dialogs/Upgrade Confirm/Confirm");

        h.PressKey(Key.Alpha1);
        h.RunSeconds(0.2f);
        Assert.True(pair.activeInHierarchy);
        // The pair covers the other buttons: their keys do nothing until it is answered.
        h.PressKey(Key.Alpha2);
        h.RunSeconds(0.2f);
        Assert.True(pair.activeInHierarchy);
        h.PressKey(Key.Backspace);
        h.RunSeconds(0.2f);
        Assert.False(pair.activeInHierarchy);
        Assert.Equal(500, h.With(() => CreditManager.Instance()!.credit));

        h.PressKey(Key.Alpha1);
        h.RunSeconds(0.2f);
        h.PressKey(Key.Enter);
        h.RunSeconds(0.2f);
        Assert.False(pair.activeInHierarchy);
        Assert.Equal(2, bolt.level);
        Assert.True(h.With(() => CreditManager.Instance()!.credit) < 500);
    }

    [Fact]
    public void RestingOnAnUpgradeButtonShowsItsInfoWindowWithItsKeyAndMovingOffHidesIt()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        ExtraInfoManager info = h.Get<ExtraInfoManager>(Upgrades + "Chain Lightning");
        RectTransform window = h.With(() => info.upgradeInfoWindow!.GetComponent<RectTransform>()!);
        Vector2 parked = h.With(() => window.anchoredPosition);

        h.MovePointer(h.ScreenPointOfUI(Upgrades + "Chain Lightning"));
        h.RunSeconds(0.5f);
        Assert.Equal(parked, h.With(() => window.anchoredPosition));
        h.RunSeconds(0.3f);
        Assert.NotEqual(parked, h.With(() => window.anchoredPosition));
        Assert.Equal(1f, h.With(() => info.upgradeInfoWindow!.color.a));
        Assert.Equal("Chain Lightning  ·  key 2", info.headingText!.text);

        h.MovePointer(new Vector2(640, 700));
        h.Step(2);
        Assert.Equal(parked, h.With(() => window.anchoredPosition));
    }
}
