/*
 * Checks the craft's energy, its weapon switch and its recharging inside the Ship. The tests start
 * an arena, set the energy directly and move the craft with FlyTo, whose single step lets the
 * overlap with the Ship be noticed. Recharging works in steps of 0.1 about one second apart, so
 * the timed tests look just before and just after a step is due.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;

namespace Zephran.Game.Tests.Combatants;

public class PlayerTests
{
    /// <summary>
    /// Places the craft at the point without flying the way there, then steps once so that entering
    /// or leaving a collider takes effect before the caller asserts.
    /// </summary>
    private static void FlyTo(Arena a, Vector3 p)
    {
        a.CraftObject.transform.position = p;
        a.Step();
    }

    [Theory]
    [InlineData(1f, 0.3f, 0.7f)]
    [InlineData(0.2f, 0.5f, 0f)]
    [InlineData(0f, 0.1f, 0f)]
    public void DrainsAndHitsLowerEnergyNeverBelowZero(float start, float amount, float after)
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = start;
        a.With(() => { a.Craft.EnergyDrain(amount); return 0; });
        Assert.Equal(after, a.Energy, 5);
        // Energy is set back so that the hit is measured from the same start as the drain. Taking
        // 0.5 from 0.2 ends at 0, and each of the two calls plays the sound even when nothing is
        // left to take.
        a.Energy = start;
        a.With(() => { a.Craft.TakeHit(amount, Vector3.Zero, Vector3.UnitZ); return 0; });
        Assert.Equal(after, a.Energy, 5);
        Assert.Equal(2, a.CountSound("craft-hit"));
    }

    [Fact]
    public void AnEmptyCraftOnlyPlaysTheSoundAndDoesNotTurnAngry()
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = 0f;
        Animator anim = a.CraftObject.GetComponentInChildren<Animator>()!;
        a.With(() => { a.Craft.EnergyDrain(0.1f); return 0; });
        Assert.Equal(1, a.CountSound("craft-hit"));
        Assert.DoesNotContain("isAngry", anim.FiredTriggers);
        // The same drain with energy left does set the trigger, which shows that the earlier
        // silence came from the empty craft.
        a.Energy = 0.5f;
        a.With(() => { a.Craft.EnergyDrain(0.1f); return 0; });
        Assert.True(anim.IsTriggerSet("isAngry"));
    }

    [Fact]
    public void EnteringAndLeavingTheShipSwitchesWeaponsAndShowsBothMessages()
    {
        using Arena a = new Arena().Start();
        a.Step();
        Animator cockpit = a.ShipObject.GetComponentInChildren<Animator>()!;
        FlyTo(a, Arena.ShipPosition);
        Assert.True(a.Craft.isInShip);
        Assert.False(a.Craft.weaponActive);
        Assert.Equal("Weapons Disabled", a.MessageLine.text);
        Assert.Equal("ship_open_cockpit", cockpit.CurrentState);
        Assert.Equal(1, a.CountSound("open"));

        FlyTo(a, a.CraftStart);
        Assert.False(a.Craft.isInShip);
        Assert.True(a.Craft.weaponActive);
        Assert.Equal("Weapons Enabled", a.MessageLine.text);
        Assert.Equal("ship_close_cockpit", cockpit.CurrentState);
        Assert.Equal(1, a.CountSound("close"));

        FlyTo(a, Arena.ShipPosition);
        Assert.Equal("Weapons Disabled", a.MessageLine.text);
        Assert.Equal(2, a.CountSound("open"));
    }

    [Fact]
    public void OverlappingAnythingButTheShipChangesNothing()
    {
        var rock = new GameObject("Rock") { layer = 11 };
        rock.transform.position = new Vector3(2, 0, 2);
        rock.AddComponent(new SphereCollider { radius = 1f });
        using Arena a = new Arena().Add(rock).Start();
        a.Step();
        a.Energy = 0.5f;
        FlyTo(a, new Vector3(2, 0, 2));
        // Three seconds would hold several recharge steps inside the Ship, so unchanged energy
        // shows that the rock does not count as one.
        a.RunSeconds(3f);
        Assert.False(a.Craft.isInShip);
        Assert.Equal(0.5f, a.Energy, 5);
        Assert.Equal("", a.MessageLine.text);
    }

    [Fact]
    public void InsideTheShipEnergyRisesOneStepPerGapAndStopsAtFull()
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = 0.5f;
        FlyTo(a, Arena.ShipPosition);
        float entered = a.With(() => Time.time);
        // The threshold lies between 0.5 and the first step's 0.6, so the run ends on the frame
        // that pays it.
        a.Host.RunUntil(() => a.Energy > 0.55f, 5f);
        Assert.InRange(a.With(() => Time.time) - entered, 0.98f, 1.05f);
        Assert.Equal(0.6f, a.Energy, 4);
        Assert.True(a.Craft.rechargeEffect!.isPlaying);
        // Still short of the second step, so energy must hold at 0.6 instead of rising smoothly.
        a.RunSeconds(0.9f);
        Assert.Equal(0.6f, a.Energy, 4);
        // Four more steps, from 0.6 to 1, fit into these five seconds.
        a.RunSeconds(5f);
        Assert.True(a.Energy >= 1f);
    }

    [Fact]
    public void NearlyFullEnergyTakesOneLastStepToFull()
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = 0.95f;
        FlyTo(a, Arena.ShipPosition);
        a.RunSeconds(1.1f);
        // A step of 0.1 from 0.95 reaches past full, so the check asks for at least 1 and does not
        // depend on whether the excess is cut off.
        Assert.True(a.Energy >= 1f);
        a.RunSeconds(3f);
        Assert.True(a.Energy >= 1f);
    }

    [Fact]
    public void OutsideTheShipEnergyNeverComesBack()
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = 0.5f;
        a.RunSeconds(5f);
        Assert.Equal(0.5f, a.Energy, 5);
    }

    [Fact]
    public void LeavingMidWaitAndReturningPaysThePendingStepAtOnce()
    {
        using Arena a = new Arena().Start();
        a.Step();
        a.Energy = 0.5f;
        FlyTo(a, Arena.ShipPosition);
        // Leaves 0.6 seconds into a wait of about one second, before any step is paid.
        a.RunSeconds(0.6f);
        FlyTo(a, a.CraftStart);
        Assert.False(a.Craft.rechargeEffect!.isPlaying);
        a.RunSeconds(3f);
        Assert.Equal(0.5f, a.Energy, 5);
        // The wait ran out while the craft was away, so its step is paid in the very frame of the
        // return.
        FlyTo(a, Arena.ShipPosition);
        Assert.Equal(0.6f, a.Energy, 4);
        // The loop then starts a fresh wait of the full gap.
        a.RunSeconds(0.9f);
        Assert.Equal(0.6f, a.Energy, 4);
        a.RunSeconds(0.2f);
        Assert.Equal(0.7f, a.Energy, 4);
    }
}
