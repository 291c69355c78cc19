/*
 * Plays the upgrade shop through UpgradeRig: what each purchase costs, which component values it
 * changes, and when an offer opens or is refused. Each test builds its own rig, sets the credit,
 * buys through the button and the confirmation, then reads the weapons, movement, effects or
 * labels. Expected figures follow from the starting values in the rig and the shipped tracks, so a
 * change to either shows up here. The last two tests cover the switch that turns the lightning
 * turret off and on.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Economy;
using Zephran.Game.Flow;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Weapons;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Economy;

public class UpgradeTests
{
    /// <summary>
    /// Each row lists successive prices, which give the factor: 30, 90, 270 is three times the
    /// last, 30, 60, 120 twice, and 30, 180, 1080 six times.
    /// </summary>
    [Theory]
    [InlineData("Lightning Bolt", new[] { 30, 90, 270, 810, 2430 })]
    [InlineData("Chain Lightning", new[] { 30, 90, 270, 810 })]
    [InlineData("Machine Gun", new[] { 30, 60, 120, 240 })]
    [InlineData("Zephran Speed", new[] { 30, 60, 120, 240 })]
    [InlineData("Ship Weapon", new[] { 30, 180, 1080, 6480 })]
    [InlineData("Energy Charger", new[] { 30, 90, 270, 810 })]
    public void EachPurchaseSpendsThePriceAndMultipliesTheNextByTheTracksFactor(string track, int[] prices)
    {
        using var rig = new UpgradeRig();
        rig.Credit = 100000;
        UpgradeManager m = rig.Button(track);
        int spent = 0;
        for (int i = 0; i < prices.Length; i++)
        {
            Assert.Equal(prices[i], m.upgradeCost);
            Assert.Equal(prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), m.nextUpgradeCostText!.text);
            rig.Buy(track);
            spent += prices[i];
            Assert.Equal(100000 - spent, rig.Credit);
            // Levels start at 1, so the purchase at index 0 leads to level 2, hence i + 2.
            Assert.Equal((i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), m.currentUpgradeLevelText!.text);
            Assert.Equal($"{track}: Level {i + 2}", rig.Arena.MessageLine.text);
        }
        // Only the bought track moved; the other buttons still offer their first level.
        foreach (string other in UpgradeRig.Tracks)
            if (other != track) Assert.Equal(30, rig.Button(other).upgradeCost);
    }

    [Fact]
    public void TheMachineGunsRangeAndCooldownMoveInRoundedSteps()
    {
        using var rig = new UpgradeRig();
        rig.Credit = 100000;
        ShootAttack attack = rig.Under<ShootAttack>("Primary Weapon");
        Weapon gun = rig.Under<WeaponController>("Primary Weapon").equippedWeapon!;
        rig.Buy("Machine Gun");
        Assert.Equal(12f, attack.shootRange); // 11.66
        Assert.Equal(714f, gun.msBetweenShots); // 714.29
        // The second purchase starts from the rounded figures of the first: 12 × 1.166 = 13.992
        // gives 14, and 714 / 1.4 gives 510.
        rig.Buy("Machine Gun");
        Assert.Equal(14f, attack.shootRange); // 13.992
        Assert.Equal(510f, gun.msBetweenShots); // 510
    }

    [Fact]
    public void TheLightningBoltDoublesRangeAndDamageCostsMoreAndRecoloursTheGlowByLevel()
    {
        using var rig = new UpgradeRig();
        rig.Credit = 1000000;
        ShootAttack attack = rig.Under<ShootAttack>("Secondary Weapon");
        LightningWeapon bolt = rig.Under<LightningWeapon>("Secondary Weapon");
        LightningBoltEffect effect = rig.Arena.Host.Get<LightningBoltEffect>("Lightning");
        // Indexed by level - 2, as the first purchase reaches level 2. The last two entries are
        // both red: level 7 keeps the colour of level 6.
        Color[] byLevel = { new(1, 0.92f, 0.016f, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 0, 1, 1), new(1, 0, 0, 1), new(1, 0, 0, 1) };
        for (int level = 2; level <= 7; level++)
        {
            rig.Buy("Lightning Bolt");
            Assert.Equal(byLevel[level - 2], effect.glowTint);
            // The figures are followed for two purchases only; later levels check just the colour.
            // At level 3 the energy cost is 0.04 + 0.005 × 2 = 0.05.
            if (level > 3) continue;
            Assert.Equal(level == 2 ? 20f : 40f, attack.shootRange);
            Assert.Equal(level == 2 ? 2f : 4f, bolt.damage);
            Assert.Equal(0.04f + 0.005f * (level - 1), bolt.energyCostPerc, 5);
        }
    }

    [Fact]
    public void ChainSpeedAndChargerEachChangeTheirOneValue()
    {
        using var rig = new UpgradeRig();
        rig.Credit = 100000;
        LightningWeapon bolt = rig.Under<LightningWeapon>("Secondary Weapon");
        rig.Buy("Chain Lightning");
        Assert.Equal(3, bolt.numberOfJumps);
        // The chain track moves two fields, jumps from 2 to 3 and energy cost from 0.04 to 0.055,
        // and must leave the damage at 1.
        Assert.Equal(0.055f, bolt.energyCostPerc, 5);
        Assert.Equal(1f, bolt.damage);

        PlayerMovement movement = rig.Arena.CraftObject.GetComponent<PlayerMovement>()!;
        rig.Buy("Zephran Speed");
        rig.Buy("Zephran Speed");
        // Two purchases take the speed from the 4 set in the rig to 6.
        Assert.Equal(6f, movement.speed);

        rig.Buy("Energy Charger");
        rig.Buy("Energy Charger");
        // Each purchase divides the wait by 1.5, so 1.5 seconds becomes 1 and then about 0.667.
        Assert.Equal(1.5f / 1.5f / 1.5f, rig.Arena.Craft.regenerateTimeGap, 5);
    }

    [Fact]
    public void TheShipWeaponRaisesEveryLaserAndRecoloursTheBeam()
    {
        using var rig = new UpgradeRig();
        // Seven purchases at six times the last price cost 30 + 180 + 1080 and so on, 1,679,610 in
        // all, so this track needs a far larger balance than the others.
        rig.Credit = 10000000;
        // Confirms that both lasers are found as targets before anything is bought; the loop below
        // relies on one purchase changing the two of them.
        Assert.Equal(2, rig.Button("Ship Weapon").TargetCount(0));
        LightningBoltEffect beam = rig.Arena.Host.Get<LightningBoltEffect>("Laser Beam");
        rig.Buy("Ship Weapon");
        rig.Buy("Ship Weapon");
        foreach (string turret in new[] { "Laser 1", "Laser 2" })
        {
            Assert.Equal(7f, rig.Under<ShootAttack>(turret).shootRange); // 5 → 5.75 → 6 → 6.9 → 7
            LaserWeapon laser = rig.Under<LaserWeapon>(turret);
            Assert.Equal(5f, laser.damage);
            Assert.Equal(1067f, laser.msBetweenShots); // 2400 → 1600 → 1066.67
        }
        Assert.Equal(new Color(0, 1, 0, 1), beam.glowTint);
        Assert.Equal(new Color(0, 1, 0, 1), beam.boltTint);
        // With the two above this makes seven purchases, which brings the track to level 8.
        for (int i = 0; i < 5; i++) rig.Buy("Ship Weapon");
        // Past the last colour of the table the beam is red again, not left as it was.
        Assert.Equal(new Color(1, 0, 0, 1), beam.boltTint);
    }

    /// <summary>
    /// The two balances lie on either side of the first price of 30, so a balance equal to the
    /// price must be enough.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void ATrackIsOfferedOnlyWhenTheBalanceCoversThePrice(int credit, bool offered)
    {
        using var rig = new UpgradeRig();
        rig.Credit = credit;
        // Lets frames pass after the balance changes, before the price colour and the button's
        // animation are read.
        rig.Arena.Step(2);
        UpgradeManager m = rig.Button("Lightning Bolt");
        Assert.Equal(offered ? UpgradeRig.PriceColor : Color.red, m.nextUpgradeCostText!.color);
        Assert.Equal(offered ? "Glowing" : "Idle", m.GetComponent<Animator>()!.CurrentState);
        rig.Click("Lightning Bolt");
        Assert.Equal(offered, rig.PanelOpen);
        if (!offered) return;
        rig.Confirm();
        Assert.False(rig.PanelOpen);
        Assert.Equal(0, rig.Credit);
        Assert.Equal(2, m.level);
        Assert.Equal(90, m.upgradeCost);
        Assert.Equal("Lightning Bolt: Level 2", rig.Arena.MessageLine.text);
    }

    /// <summary>
    /// Places the limit between a tap and a long press somewhere between 0.15 and 0.25 seconds
    /// without fixing it closer. The balance covers the price, so only the hold can keep the offer
    /// shut. Opening it must not spend anything yet.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.25f, false)]
    [InlineData(1f, false)]
    public void OnlyATapOpensTheOfferALongPressOpensNothing(float holdSeconds, bool opens)
    {
        using var rig = new UpgradeRig();
        rig.Credit = 1000;
        rig.Click("Machine Gun", holdSeconds);
        Assert.Equal(opens, rig.PanelOpen);
        Assert.Equal(1000, rig.Credit);
    }

    [Fact]
    public void AtTheMaximumThePriceReadsMaxInGreyTheCoinHidesAndNothingMoreIsSold()
    {
        // From level 1 a maximum of 3 leaves room for two purchases, at 30 and 60.
        using var rig = new UpgradeRig(maxUpgrade: 3);
        rig.Credit = 100000;
        UpgradeManager m = rig.Button("Zephran Speed");
        rig.Buy("Zephran Speed");
        Assert.Equal("60", m.nextUpgradeCostText!.text);
        rig.Buy("Zephran Speed");
        rig.Arena.Step();
        Assert.Equal("MAX", m.nextUpgradeCostText.text);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.nextUpgradeCostText.color);
        Assert.Equal(TextAlignment.Center, m.nextUpgradeCostText.alignment);
        Assert.False(m.moneyImage!.activeSelf);
        Assert.False(m.upgradeable);
        Assert.Equal("Idle", m.GetComponent<Animator>()!.CurrentState);
        // Taken after the last allowed purchase, so any later spending shows as a difference from
        // it.
        int left = rig.Credit;

        rig.Click("Zephran Speed");
        Assert.False(rig.PanelOpen);
        // Even a purchase run directly stops at the maximum and spends nothing.
        rig.Arena.With(() => { m.Purchase(); return 0; });
        Assert.Equal(left, rig.Credit);
        Assert.Equal(3, m.level);
        Assert.Equal(6f, rig.Arena.CraftObject.GetComponent<PlayerMovement>()!.speed);
    }

    [Fact]
    public void AConfirmationTheBalanceNoLongerCoversBuysNothing()
    {
        using var rig = new UpgradeRig();
        rig.Credit = 40;
        rig.Click("Lightning Bolt");
        Assert.True(rig.PanelOpen);
        // The balance drops while the offer is open, so the price has to be checked again on
        // confirming. Relying on the check made when the panel opened would sell the level for 30
        // with only 20 left.
        rig.Credit = 20;
        rig.Confirm();
        UpgradeManager m = rig.Button("Lightning Bolt");
        Assert.Equal(1, m.level);
        Assert.Equal(20, rig.Credit);
        Assert.Equal(1f, rig.Under<LightningWeapon>("Secondary Weapon").damage);
    }

    [Fact]
    public void TheLightningSwitchTurnsTheTurretOffAndBackOnAndIgnoresALongPress()
    {
        using var rig = new UpgradeRig();
        var toggle = rig.Arena.Host.Get<DisableSecondaryWeaponButton>("Secondary Toggle");
        ShootAttack attack = rig.Under<ShootAttack>("Secondary Weapon");
        // The rig starts its turrets disabled while the switch's label reads ENABLED; this brings
        // the two into agreement before the first press.
        attack.weaponDisabled = false;
        var somewhere = new Vector2(100, 100);
        // Works like Click in the rig: a press of the wanted length first, then the handler called
        // directly, since the handler's answer depends on that press.
        void Press(float hold)
        {
            if (hold > 0) rig.Arena.Host.LongPress(somewhere, hold);
            else rig.Arena.Host.Tap(somewhere);
            rig.Arena.With(() => { toggle.DisableSecondaryWeapon(); return 0; });
        }

        Press(0);
        Assert.True(attack.weaponDisabled);
        Assert.Equal("DISABLED", toggle.disabledText!.text);
        Assert.True(toggle.disabledImage!.enabled);

        // The turret is off at this point, so a long press that still toggled would turn it on and
        // fail the next line.
        Press(0.5f);
        Assert.True(attack.weaponDisabled);

        Press(0);
        Assert.False(attack.weaponDisabled);
        Assert.Equal("ENABLED", toggle.disabledText.text);
        Assert.False(toggle.disabledImage.enabled);
    }

    [Fact]
    public void TheSwitchsAccessorNamesItselfWhenThereIsNone()
    {
        using var rig = new UpgradeRig();
        Assert.Same(rig.Arena.Host.Get<DisableSecondaryWeaponButton>("Secondary Toggle"), rig.Arena.With(() => DisableSecondaryWeaponButton.Instance()));
        using var empty = new Arena().Start();
        // Empties the log of anything written during the start, so that Assert.Single sees only
        // the error raised by the lookup. The lookup runs inside the empty arena, although the rig
        // with a switch is still alive.
        empty.Host.Game.Log.Clear();
        Assert.Null(empty.With(() => DisableSecondaryWeaponButton.Instance()));
        Assert.Contains("There needs to be one active DisableSecondaryWeaponButton script", Assert.Single(empty.Host.Errors));
    }
}
