/*
 * Checks how the Ship takes damage, dies and recharges its shield, by running a small Arena frame
 * by frame. Each test starts an Arena with a chosen shield, steps once, sets health if it needs
 * to, and then hits the Ship inside With, where engine statics such as Time are read too. Results
 * are read back from the Arena's shield, health and sound counts.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

public class ShipTests
{
    [Theory]
    [InlineData(0.05f, 1f, 0.2f, 0f, 1f)]     // any shield left takes the whole hit, with no overflow into health
    [InlineData(0f, 1f, 0.2f, 0f, 0.8f)]      // an empty shield lets the hit through to health
    [InlineData(0.3f, 0.5f, 0.1f, 0.2f, 0.5f)]
    [InlineData(0f, 0.1f, 0.5f, 0f, 0f)]      // health stops at zero
    public void HitsLandOnTheShieldFirst(float shield, float health, float hit, float shieldAfter, float healthAfter)
    {
        using Arena a = new Arena { ShieldStart = shield }.Start();
        a.Step();
        a.ShipHealth = health;
        a.With(() => { a.Ship.TakeDamage(hit); return 0; });
        Assert.Equal(shieldAfter, a.ShipShield, 5);
        Assert.Equal(healthAfter, a.ShipHealth, 5);
    }

    [Fact]
    public void TwoHitsDrainShieldThenHealth()
    {
        using Arena a = new Arena { ShieldStart = 0.05f }.Start();
        a.Step();
        // The first hit of 0.2 meets a shield of 0.05 and is used up there, leaving health at 1.
        // Only the second reaches health, which drops to 0.8.
        a.With(() => { a.Ship.TakeDamage(0.2f); a.Ship.TakeDamage(0.2f); return 0; });
        Assert.Equal(0f, a.ShipShield);
        Assert.Equal(0.8f, a.ShipHealth, 5);
        Assert.Equal(2, a.CountSound("ship-hit"));
    }

    [Fact]
    public void TheShipDiesOnceAndStaysOnTheBoardSmoking()
    {
        using Arena a = new Arena { ShieldStart = 0f }.Start();
        a.Step();
        a.ShipHealth = 0.1f;
        int deaths = 0;
        a.With(() =>
        {
            a.Ship.OnDeath += () => deaths++;
            // The first hit takes health from 0.1 to zero and kills. The two after it land on a
            // dead Ship: they still sound, hence three ship-hit sounds, but bring no second death
            // or lose sound.
            a.Ship.TakeDamage(0.5f);
            a.Ship.TakeDamage(0.5f);
            a.Ship.TakeHit(0.5f, Vector3.Zero, Vector3.UnitZ);
            return 0;
        });
        a.Step(3);
        Assert.Equal(1, deaths);
        Assert.True(a.Ship.dead);
        Assert.Equal(0f, a.ShipHealth);
        Assert.True(a.ShipObject.activeInHierarchy);
        Assert.False(a.ShipObject.IsDestroyed);
        Assert.True(a.Ship.shipSmokeEffect!.isPlaying || a.Ship.shipSmokeEffect.Particles.Count > 0);
        Assert.Equal(1, a.CountSound("lose"));
        Assert.Equal(3, a.CountSound("ship-hit"));
    }

    [Fact]
    public void ShieldRechargesAfterTheQuietGapInStepsTwoSecondsApartThenStops()
    {
        using Arena a = new Arena { ShieldStart = 0.5f }.Start();
        a.Step();
        // Gap 5 s from a hit at t≈0 (lastDamageTime starts at 0), rate 0.1.
        float Shield() => a.ShipShield;
        // The threshold lies between the starting 0.5 and the 0.6 of the first step, so the run
        // halts on the frame of that step.
        a.Host.RunUntil(() => Shield() > 0.55f, 10f);
        float firstStep = a.With(() => Time.time);
        Assert.InRange(firstStep, 4.99f, 5.1f);
        Assert.Equal(0.6f, Shield(), 4);
        a.RunSeconds(1.9f);
        Assert.Equal(0.6f, Shield(), 4);
        a.RunSeconds(0.2f);
        Assert.Equal(0.7f, Shield(), 4);
        // Further steps at about 9, 11 and 13 s lift 0.7 to 1, and this run ends near 13.6 s.
        a.RunSeconds(6.5f);
        Assert.True(Shield() >= 1f);
        Assert.Equal(1f, Shield(), 4);
    }

    [Fact]
    public void AHitDuringRechargePausesItUntilTheGapHasPassedAgain()
    {
        using Arena a = new Arena { ShieldStart = 0.5f }.Start();
        a.Host.RunUntil(() => a.ShipShield > 0.55f, 10f);
        a.RunSeconds(0.5f);
        // The hit comes about 1.5 s before the next step was due, so a recharge that ignored it
        // would pass 0.55 far too early for the range below.
        a.With(() => { a.Ship.TakeDamage(0.1f); return 0; });
        float hitAt = a.With(() => Time.time);
        Assert.Equal(0.5f, a.ShipShield, 4);
        a.Host.RunUntil(() => a.ShipShield > 0.55f, 10f);
        float resumedAt = a.With(() => Time.time);
        Assert.InRange(resumedAt - hitAt, 4.9f, 5.6f);
    }

    [Fact]
    public void AShipGivenNoStartingHealthStillStartsFullAndCanDie()
    {
        using Arena a = new Arena { ShieldStart = 0f, ConfigureShip = s => s.startingHealth = 0f }.Start();
        a.Step();
        Assert.Equal(1f, a.ShipHealth);
        a.With(() => { a.Ship.TakeDamage(1f); return 0; });
        Assert.True(a.Ship.dead);
    }

    [Fact]
    public void RechargeEndsForGoodOnceTheShipIsDead()
    {
        using Arena a = new Arena { ShieldStart = 0f }.Start();
        a.Step();
        a.ShipHealth = 0.1f;
        a.With(() => { a.Ship.TakeDamage(0.5f); return 0; });
        // Twelve seconds cover the 5 s gap and several recharge steps, so a living Ship would show
        // some shield by now.
        a.RunSeconds(12f);
        Assert.Equal(0f, a.ShipShield);
    }
}
