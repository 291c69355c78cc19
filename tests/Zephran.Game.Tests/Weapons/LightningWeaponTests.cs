using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Weapons;

public class LightningWeaponTests
{
    private static readonly Vector3 Ship = Arena.ShipPosition;

    [Theory]
    // energy, cost, fires, energy left
    [InlineData(0.1f, 0.1f, true, 0f)]
    [InlineData(0.25f, 0.1f, true, 0.15f)]
    [InlineData(0.0999f, 0.1f, false, 0.0999f)]
    [InlineData(0f, 0.1f, false, 0f)]
    public void AShotFiresWhileTheEnergyCoversItsCost(float energy, float cost, bool fires, float left)
    {
        using var rig = new LightningRig(g => g.energyCostPerc = cost, targets: ("A", Ship + new Vector3(0, 0, -2)));
        rig.Arena.Energy = energy;
        rig.Shoot();
        Assert.Equal(left, rig.Arena.Energy, 5);
        Assert.Equal(fires ? 1 : 0, rig.Arena.CountSound("zap"));
        rig.Arena.RunSeconds(1f);
        Assert.Equal(fires ? 1 : 0, rig.HitsOf("A").Count);
    }

    [Fact]
    public void RechargeEnergyIsSaidOnceOnlyAfterTheCooldownAndAgainAfterTheNextGoodShot()
    {
        using var rig = new LightningRig(targets: ("A", Ship + new Vector3(0, 0, -2)));
        rig.Arena.Energy = 0.15f;
        rig.Shoot();
        Assert.Equal(0.05f, rig.Arena.Energy, 5);

        // Dry, but still cooling down: nothing said.
        rig.Shoot();
        Assert.Equal("", rig.Arena.MessageLine.text);

        rig.PassCooldown();
        rig.Shoot();
        Assert.Equal("Recharge Energy!", rig.Arena.MessageLine.text);
        rig.Arena.MessageLine.text = "";
        rig.PassCooldown();
        rig.Shoot();
        rig.Shoot();
        Assert.Equal("", rig.Arena.MessageLine.text);

        rig.Arena.Energy = 0.1f;
        rig.Shoot();
        Assert.Equal(2, rig.Arena.CountSound("zap"));
        rig.PassCooldown();
        rig.Shoot();
        Assert.Equal("Recharge Energy!", rig.Arena.MessageLine.text);
    }

    [Fact]
    public void AChainHopsFromTheEnemyNearestTheShipOutwardsWeakerAndLaterEachTime()
    {
        // A line of five leading away from the Ship, 1.5 apart, plus one right on the Ship, which hop 1 must skip.
        using var rig = new LightningRig(targets: new[]
        {
            ("On Ship", Ship + new Vector3(0.5f, 0, 0)),
            ("E3", Ship + new Vector3(-5f, 0, 0)),
            ("E1", Ship + new Vector3(-2f, 0, 0)),
            ("E5", Ship + new Vector3(-8f, 0, 0)),
            ("E2", Ship + new Vector3(-3.5f, 0, 0)),
            ("E4", Ship + new Vector3(-6.5f, 0, 0)),
        });
        float shotAt = rig.Arena.With(() => Time.time);
        rig.Shoot();
        rig.Arena.RunSeconds(1.2f);

        float[] factors = { 1f, 0.85f, 0.7f, 0.55f, 0.4f };
        for (int hop = 1; hop <= 5; hop++)
        {
            var hits = rig.HitsOf("E" + hop);
            Assert.Single(hits);
            Assert.Equal(10f * factors[hop - 1], hits[0].Damage, 4);
            // Hop N lands about (N − 1) jump gaps and ten bolt redraws after the shot: 0.5 s for the first, 0.7 s
            // for the last. Every wait ends on a frame boundary, so each may run up to a frame long.
            float expected = 0.5f + (hop - 1) * 0.05f;
            Assert.InRange(hits[0].At - shotAt, expected - 0.02f, expected + 11 * GameHost.FixedDeltaTime);
            if (hop > 1) Assert.True(hits[0].At > rig.HitsOf("E" + (hop - 1))[0].At, $"hop {hop} landed before hop {hop - 1}");
        }
        Assert.Empty(rig.HitsOf("On Ship"));
        // Five bolts drawn ten times each.
        Assert.Equal(50, rig.Bolt.TriggerCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void TheNumberOfJumpsStrikesThatManyEnemiesAtMostFive(int jumps, int struck)
    {
        var targets = new (string, Vector3)[6];
        for (int i = 0; i < 6; i++) targets[i] = ("E" + i, Ship + new Vector3(-2f - 1.5f * i, 0, 0));
        using var rig = new LightningRig(g => g.numberOfJumps = jumps, 10f, targets);
        rig.Shoot();
        rig.Arena.RunSeconds(1.2f);
        int total = 0;
        for (int i = 0; i < 6; i++)
        {
            int n = rig.HitsOf("E" + i).Count;
            Assert.InRange(n, 0, 1);
            total += n;
        }
        Assert.Equal(struck, total);
        // The energy and the sound are spent even when no hop flies.
        Assert.Equal(0.9f, rig.Arena.Energy, 5);
        Assert.Equal(1, rig.Arena.CountSound("zap"));
    }

    public static TheoryData<Vector3[], float, int[]> ReachCases => new()
    {
        // The only enemy in reach takes full damage; hop 2 has nobody to jump to (the next is out of reach of it).
        { new[] { Ship + new Vector3(-2f, 0, 0), Ship + new Vector3(-14f, 0, 0) }, 10f, new[] { 1, 0 } },
        // Within 1.1 of the Ship: never hop 1's choice, even alone in reach.
        { new[] { Ship + new Vector3(0, 0, -1.05f) }, 10f, new[] { 0 } },
        // Within 1.1 of hop 1's target: never the next hop's choice; the one behind it is.
        { new[] { Ship + new Vector3(-2f, 0, 0), Ship + new Vector3(-3f, 0, 0), Ship + new Vector3(-4.5f, 0, 0) }, 10f, new[] { 1, 0, 1 } },
        // Out of the turret's reach: not chosen however near the Ship.
        { new[] { Ship + new Vector3(0, 0, 3f) }, 4f, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(ReachCases))]
    public void HopsChooseOnlyWithinReachAndClearOfTheirAnchor(Vector3[] at, float range, int[] struck)
    {
        var targets = new (string, Vector3)[at.Length];
        for (int i = 0; i < at.Length; i++) targets[i] = ("E" + i, at[i]);
        using var rig = new LightningRig(g => g.numberOfJumps = 2, range, targets);
        rig.Shoot();
        rig.Arena.RunSeconds(1.2f);
        for (int i = 0; i < at.Length; i++) Assert.Equal(struck[i], rig.HitsOf("E" + i).Count);
        if (struck[0] == 1) Assert.Equal(10f, rig.HitsOf("E0")[0].Damage, 4);
    }

    [Fact]
    public void ATargetDestroyedBeforeItsStrikeTakesNoneAndTheNextHopStillStrikesItsOwn()
    {
        using var rig = new LightningRig(g => g.numberOfJumps = 2, targets: new[]
        {
            ("E1", Ship + new Vector3(-2f, 0, 0)),
            ("E2", Ship + new Vector3(-4f, 0, 0)),
        });
        rig.Shoot();
        rig.Arena.RunSeconds(0.2f);
        GameObject first = rig.Arena.Host.Find("E1");
        List<(float, float)> firstHits = rig.HitsOf("E1");
        rig.Arena.With(() => { GameObject.Destroy(first); return 0; });
        rig.Arena.Step();
        int boltsThen = rig.Bolt.TriggerCount;
        rig.Arena.RunSeconds(1f);
        Assert.Empty(firstHits);
        Assert.Single(rig.HitsOf("E2"));
        Assert.Equal(8.5f, rig.HitsOf("E2")[0].Damage, 4);
        // Both bolts of the chain need the first target: none is drawn once it is gone.
        Assert.Equal(boltsThen, rig.Bolt.TriggerCount);
    }

    [Fact]
    public void AHopWhosePredecessorFindsNothingStrikesNothingLeftFromAnEarlierShot()
    {
        using var rig = new LightningRig(g => g.numberOfJumps = 2, targets: new[]
        {
            ("E1", Ship + new Vector3(-2f, 0, 0)),
            ("E2", Ship + new Vector3(-4f, 0, 0)),
        });
        rig.Shoot();
        rig.Arena.RunSeconds(1f);
        Assert.Single(rig.HitsOf("E2"));

        // The first target leaves, the second moves out of the turret's reach but stays on the board.
        GameObject first = rig.Arena.Host.Find("E1");
        GameObject second = rig.Arena.Host.Find("E2");
        rig.Arena.With(() =>
        {
            GameObject.Destroy(first);
            second.transform.position = LightningRig.WeaponAt + new Vector3(0, 0, -15f);
            return 0;
        });
        rig.Arena.Step();
        rig.PassCooldown();
        rig.Shoot();
        rig.Arena.RunSeconds(1f);
        Assert.Equal(2, rig.Arena.CountSound("zap"));
        Assert.Single(rig.HitsOf("E2"));
        Assert.Null(rig.Gun.closestObject2);
    }

    [Fact]
    public void StrikeAllHitsEveryEnemyAnywhereOnceAtFullDamageAndCostsNoEnergy()
    {
        using var rig = new LightningRig(targets: new[]
        {
            ("Near", Ship + new Vector3(0.5f, 0, 0)),
            ("Far", Ship + new Vector3(30f, 0, 30f)),
            ("Other", Ship + new Vector3(-6f, 0, 2f)),
        });
        rig.Arena.With(() => { rig.Blast.LightningBlast(); return 0; });
        rig.Arena.RunSeconds(0.5f);
        foreach (string name in new[] { "Near", "Far", "Other" })
        {
            Assert.Single(rig.HitsOf(name));
            Assert.Equal(3f, rig.HitsOf(name)[0].Damage, 4);
        }
        // Four redraws of a bolt to each of the three.
        Assert.Equal(12, rig.Bolt.TriggerCount);
        Assert.Equal(1f, rig.Arena.Energy, 5);
    }

    [Fact]
    public void StrikeAllWithNoEnemyDrawsAndStrikesNothing()
    {
        using var rig = new LightningRig();
        rig.Arena.Host.Game.Log.Clear();
        rig.Arena.With(() => { rig.Blast.LightningBlast(); return 0; });
        rig.Arena.RunSeconds(0.5f);
        Assert.Equal(0, rig.Bolt.TriggerCount);
        Assert.Empty(rig.Arena.Host.Game.Log.Errors);
    }
}
