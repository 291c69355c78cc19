/*
 * Covers the credit balance with its HUD label, and the credit pickups that add to it. Each test
 * starts an Arena, whose balance begins at 100, and either changes the balance directly or lets
 * the craft touch a pickup worth 25. Lifetimes are tested by running frames up to just before and
 * just past the expiry, also with the game's time stopped.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Game.Economy;

namespace Zephran.Game.Tests.Economy;

public class CreditTests
{
    /// <summary>
    /// Spending the exact balance is allowed and leaves 0. Spending 101 of 100 is refused as a
    /// whole, so the 100 stay and nothing is taken in part.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0)]
    [InlineData(100, 101, 100)]
    [InlineData(100, 40, 60)]
    public void SpendingNeverGoesBelowTheBalance(int balance, int spend, int after)
    {
        using Arena a = new Arena().Start();
        a.Step();
        Assert.Equal("100", a.Host.Find("HUD/Credits").GetComponent<Zephran.Engine.UI.Text>()!.text);
        a.With(() =>
        {
            a.Credits.credit = balance;
            a.Credits.SubtractCredit(spend);
            return 0;
        });
        Assert.Equal(after, a.Credits.credit);
        // No frame runs between the spending and this check, so SubtractCredit itself must refresh
        // the label; the same goes for AddCredit below.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), a.Host.Find("HUD/Credits").GetComponent<Zephran.Engine.UI.Text>()!.text);
        a.With(() => { a.Credits.AddCredit(12345); return 0; });
        Assert.Equal((after + 12345).ToString(System.Globalization.CultureInfo.InvariantCulture), a.Host.Find("HUD/Credits").GetComponent<Zephran.Engine.UI.Text>()!.text);
    }

    private static GameObject Pickup(Vector3 at, float lifetime)
    {
        var p = new GameObject("Credit Pickup") { layer = 14 };
        p.transform.position = at;
        p.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        p.AddComponent(new CreditPickup { creditAmount = 25, timeTillDestroy = lifetime, creditPickupAudio = Arena.Clip("coins") });
        return p;
    }

    [Fact]
    public void APickupExpiresOnTheFirstFrameAfterItsLifetimeButNotWhilePaused()
    {
        GameObject p = Pickup(new Vector3(2, 0, 2), 10f);
        using Arena a = new Arena().Add(p).Start();
        a.RunSeconds(5f);
        a.With(() => { Time.timeScale = 0f; return 0; });
        // These 20 s are twice the lifetime, but with timeScale at 0 they do not count toward it.
        a.RunSeconds(20f);
        Assert.False(p.IsDestroyed);
        a.With(() => { Time.timeScale = 1f; return 0; });
        // 5 + 4.95 = 9.95 s of running time, just short of 10; the next 0.1 s passes it.
        a.RunSeconds(4.95f);
        Assert.False(p.IsDestroyed);
        a.RunSeconds(0.1f);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void OnlyTheCraftCollectsAPickup()
    {
        GameObject p = Pickup(new Vector3(2, 0, 2), 60f);
        // Overlaps the pickup from the first frame, so a pickup that reacted to any collider would
        // be gone before the craft arrives.
        var rock = new GameObject("Enemy-ish") { tag = "Enemy" };
        rock.transform.position = new Vector3(2, 0, 2);
        rock.AddComponent(new SphereCollider { radius = 0.5f });
        using Arena a = new Arena().Add(p).Add(rock).Start();
        a.Step(3);
        Assert.False(p.IsDestroyed);
        Assert.Equal(100, a.Credits.credit);
        // 0.3 from the pickup's centre, inside its radius of 0.5.
        a.CraftObject.transform.position = new Vector3(2, 0, 2.3f);
        a.Step(2);
        Assert.True(p.IsDestroyed);
        Assert.Equal(125, a.Credits.credit);
        Assert.Equal(1, a.CountSound("coins"));
    }

    [Fact]
    public void APickupInItsLastFrameCannotBeCollectedAnyMore()
    {
        // The lifetime puts the expiry in the middle of a frame, so the frame in which it lapses is unambiguous.
        GameObject p = Pickup(new Vector3(2, 0, 2), 1.0083f);
        using Arena a = new Arena().Add(p).Start();
        // Read after Start and compared directly with Time.time, so here it is a moment on the
        // clock. 1.0083 s is about 60.5 frames.
        float expiry = p.GetComponent<CreditPickup>()!.timeTillDestroy;
        const float dt = 1f / 60f;
        while (a.With(() => Time.time) + dt <= expiry) a.Step();
        Assert.False(p.IsDestroyed);
        // The craft arrives for the very frame in which the pickup lapses. Expiry has to win: the
        // pickup goes without pay or sound.
        a.CraftObject.transform.position = new Vector3(2, 0, 2.3f);
        a.Step();
        Assert.True(p.IsDestroyed);
        Assert.Equal(100, a.Credits.credit);
        Assert.Equal(0, a.CountSound("coins"));
    }

    /// <summary>Drops a bundle onto the craft from inside a frame, the way a pickup spawner does.</summary>
    private sealed class DropOnCraft : Component
    {
        public GameObject? bundle;
        /// <summary>
        /// Keeps Update from dropping another bundle on every later frame.
        /// </summary>
        private bool done;

        public override void Update()
        {
            if (done) return;
            done = true;
            Instantiate(bundle!, GameObject.FindWithTag("Player")!.transform.position, System.Numerics.Quaternion.Identity);
        }
    }

    [Fact]
    public void ABundleDroppedOntoTheCraftPaysAndSoundsAtOnce()
    {
        // The template itself is not added to the Arena, so the one pickup that can pay is the
        // copy dropped in play.
        GameObject template = Pickup(Vector3.Zero, 60f);
        var dropper = new GameObject("Dropper");
        dropper.AddComponent(new DropOnCraft { bundle = template });
        using Arena a = new Arena().Add(dropper).Start();
        a.Step(2);
        Assert.Equal(125, a.Credits.credit);
        Assert.Equal(1, a.CountSound("coins"));
        Assert.DoesNotContain(a.Host.World.Objects, o => o.name == "Credit Pickup");
    }
}
