/*
 * Checks UpgradeEffect and the UpgradeField it resolves to. The theory feeds Next a current figure
 * and compares the result. The fact takes the effect's Field and reads and writes a real
 * WeaponController through a dotted path, before and after the object on that path exists.
 */
using Zephran.Game.Economy;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Economy;

/// <summary>The rules a track's effect applies, on real fields: rounding only where asked (always on a whole-number
/// field, halves to the even one), and a path through an object field that is empty at the time.</summary>
public class UpgradeEffectTests
{
    /// <summary>
    /// In the first row 10 × 1.166 = 11.66 is rounded to 12, in the second 2.5 is a half and goes
    /// to 2. The numberOfJumps rows ask for no rounding, yet 7.5 becomes 8 and 4.5 becomes 4, since
    /// that field holds whole numbers.
    /// </summary>
    [Theory]
    [InlineData("ShootAttack", "shootRange", UpgradeRule.Multiply, 1.166f, true, 10f, 12f)]
    [InlineData("ShootAttack", "shootRange", UpgradeRule.Multiply, 2.5f, true, 1f, 2f)]
    [InlineData("ShootAttack", "shootRange", UpgradeRule.Multiply, 2.5f, false, 1f, 2.5f)]
    [InlineData("Player", "regenerateTimeGap", UpgradeRule.Divide, 1.5f, false, 1.5f, 1f)]
    [InlineData("LightningWeapon", "energyCostPerc", UpgradeRule.Add, 0.005f, false, 0.04f, 0.045f)]
    [InlineData("LightningWeapon", "numberOfJumps", UpgradeRule.Add, 1f, false, 2f, 3f)]
    [InlineData("LightningWeapon", "numberOfJumps", UpgradeRule.Multiply, 1.5f, false, 5f, 8f)]
    [InlineData("LightningWeapon", "numberOfJumps", UpgradeRule.Multiply, 1.5f, false, 3f, 4f)]
    public void ARuleChangesTheFigureRoundingWhereAskedOrWhereTheFieldIsWhole(string component, string field, UpgradeRule rule, float by, bool rounded, float now, float next)
    {
        var effect = new UpgradeEffect { tag = "x", component = component, field = field, rule = rule, by = by, rounded = rounded };
        Assert.Null(effect.Problem);
        Assert.Equal(next, effect.Next(now), 5);
    }

    [Fact]
    public void AFieldReachedThroughAnEmptyObjectIsNeitherReadNorWritten()
    {
        var effect = new UpgradeEffect { tag = "x", component = "WeaponController", field = "equippedWeapon.msBetweenShots", rule = UpgradeRule.Divide, by = 1.4f };
        UpgradeField field = effect.Field!;
        var controller = new WeaponController();
        Assert.False(field.TryRead(controller, out _));
        // With equippedWeapon still null this write has to pass without an exception; the test
        // would stop here otherwise.
        field.Write(controller, 5f);

        var gun = new LaserWeapon { msBetweenShots = 2400f };
        controller.equippedWeapon = gun;
        Assert.True(field.TryRead(controller, out float ms));
        field.Write(controller, effect.Next(ms));
        // Compared exactly: nothing is rounded, so the same float division has to come out.
        Assert.Equal(2400f / 1.4f, gun.msBetweenShots);
    }
}
