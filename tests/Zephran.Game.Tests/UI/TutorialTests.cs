/*
 * Checks when the level tutorials show and hide their labels and speech bubbles, and the handicaps
 * that levels 4 and 8 start with. Most tests build a tiny scene of named objects, wire them into a
 * tutorial component, let time pass or change the credit balance, and then ask whether each object
 * is active. Level 1 has its own fixture, Level1Scene, since its credit lesson also depends on the
 * scene name, the balance and the colour of the price. Times add up across successive RunSeconds
 * calls, so changing one wait shifts the later checks in that test.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI.Tutorials;

namespace Zephran.Game.Tests.UI;

/// <summary>The level tutorials' timers and event rules, on small scenes where every object is in plain sight.</summary>
public class TutorialTests
{
    /// <summary>
    /// Speech bubbles start inactive, as the tutorials are expected to switch them on; pass active
    /// for a label that is there from the start.
    /// </summary>
    private static GameObject Hidden(string name, bool active = false)
    {
        var o = new GameObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Loads the scene but runs no frame, so a caller that needs the components started has to step
    /// first.
    /// </summary>
    private static HeadlessHost Scene(string name, Func<List<GameObject>> build)
    {
        var h = new HeadlessHost(new InlineSceneSource().Add(name, build));
        h.LoadScene(name);
        return h;
    }

    /// <summary>
    /// Reads the object's own switch, and works on inactive objects. It needs the object to exist,
    /// so a destroyed one is looked up with FindByPath instead.
    /// </summary>
    private static bool Shown(HeadlessHost h, string name) => h.Find(name).activeSelf;

    // ---- level 1 ----

    private sealed record Level1(HeadlessHost Host, Level1TutorialExtras Tutorial, CreditManager Credits, Text Cost) : IDisposable
    {
        /// <summary>
        /// Disposing the record disposes the host, so a test needs only one using for the whole
        /// fixture.
        /// </summary>
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The default name matters: the credit lesson runs only in the first level's scene. The colour
    /// of the price tells the tutorial whether the upgrade is affordable, out of reach or fully
    /// bought.
    /// </summary>
    private static Level1 Level1Scene(string sceneName = Level1TutorialExtras.FirstLevelScene, Color? costColour = null)
    {
        // Filled in by the build callback, which runs while the scene loads; the null-forgiving
        // return below relies on that having happened.
        Level1TutorialExtras? tut = null;
        CreditManager? credits = null;
        Text? cost = null;
        HeadlessHost h = Scene(sceneName, () =>
        {
            var managers = new GameObject("Managers");
            credits = managers.AddComponent<CreditManager>();
            var price = new GameObject("Price");
            cost = price.AddComponent<Text>();
            cost.color = costColour ?? Color.white;
            // The order of this list is fixed by the wiring below: the label is at index 2 and the
            // five names of the loop follow at 3 to 7. Inserting an object before them would hand
            // the tutorial the wrong bubbles without any error.
            var objects = new List<GameObject> { managers, price, Hidden("Zephran Label", active: true) };
            foreach (string n in new[] { "Ship Label", "Health Bubble", "Shield Bubble", "Upgrade Bubble", "Credit Bubble" }) objects.Add(Hidden(n));
            var t = new GameObject("Tutorial");
            tut = t.AddComponent<Level1TutorialExtras>();
            tut.zephranLabel = objects[2];
            tut.shipLabel = objects[3];
            tut.healthSpeechBubble = objects[4];
            tut.shieldSpeechBubble = objects[5];
            tut.upgradeSpeechBubble = objects[6];
            tut.creditSpeechBubble = objects[7];
            tut.nextUpgradeCostText = cost;
            objects.Add(t);
            return objects;
        });
        h.Step();
        return new Level1(h, tut!, credits!, cost!);
    }

    [Fact]
    public void LevelOneSwapsTheCraftLabelForTheShipsBarsJustAfterTwelveSecondsAndPutsThemAwayJustAfterTwenty()
    {
        using Level1 l = Level1Scene();
        HeadlessHost h = l.Host;
        // Both moments come from the component. Each loop below stops while the next frame would
        // still come before the moment, less a millisecond for rounding; the two steps after it
        // then land on the moment and one frame past it, where the change must have happened.
        float swap = l.Tutorial.zephranLabelTime, end = l.Tutorial.shipHealthAndShieldLabelTime;
        Assert.Equal(8f, end - swap, 3);

        // Up to and including the twelfth second nothing changes; the first frame past it swaps.
        while (h.With(() => Time.time) + GameHost.FixedDeltaTime < swap - 1e-3f) h.Step();
        Assert.True(Shown(h, "Zephran Label"));
        Assert.False(Shown(h, "Health Bubble"));
        h.Step(2);
        Assert.False(Shown(h, "Zephran Label"));
        Assert.True(Shown(h, "Health Bubble") && Shown(h, "Shield Bubble") && Shown(h, "Ship Label"));

        while (h.With(() => Time.time) + GameHost.FixedDeltaTime < end - 1e-3f) h.Step();
        Assert.True(Shown(h, "Health Bubble"));
        h.Step(2);
        // The craft's label must not come back when the ship's bubbles go.
        Assert.False(Shown(h, "Health Bubble") || Shown(h, "Shield Bubble") || Shown(h, "Ship Label") || Shown(h, "Zephran Label"));
    }

    [Fact]
    public void TheCreditBubblesAppearWhenAnUpgradeIsFirstAffordableAndBuyingPutsThemAwayForGood()
    {
        using Level1 l = Level1Scene();
        HeadlessHost h = l.Host;
        // Past the craft's and the hull's lessons, which come first.
        h.RunSeconds(21f);
        // One short of the price. Nothing above the price text here carries an UpgradeManager, and
        // the lesson is expected to go by 30.
        l.Credits.credit = 29;
        h.Step();
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));

        l.Credits.credit = 30;
        h.Step();
        Assert.True(Shown(h, "Upgrade Bubble") && Shown(h, "Credit Bubble"));

        // The purchase: the balance drops below the price, and saving up again brings nothing back.
        l.Credits.credit = 0;
        h.Step();
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));
        // Affordable again at 40 and below the 90 that would hide the bubbles, so only the memory
        // of the purchase can keep them away.
        l.Credits.credit = 40;
        h.Step(3);
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));
    }

    /// <summary>Affordable before the hull lesson or during it, the credit lesson waits until the hull lesson is over,
    /// so the two never stand together under the bars.</summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(13f)]
    public void TheCreditBubblesWaitForTheShipsBarsBubblesToGoRatherThanCoverThem(float affordableAt)
    {
        using Level1 l = Level1Scene();
        HeadlessHost h = l.Host;
        h.RunSeconds(affordableAt);
        l.Credits.credit = 30;
        // Brings both cases to 13.5 s, inside the hull lesson that runs from 12 to 20 s: 5 + 8.5
        // or 13 + 0.5.
        h.RunSeconds(13.5f - affordableAt);
        Assert.True(Shown(h, "Health Bubble"));
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));
        // Now at 20.5 s: the hull lesson has just ended and the waiting credit lesson must take
        // its place unprompted.
        h.RunSeconds(7f);
        Assert.False(Shown(h, "Health Bubble"));
        Assert.True(Shown(h, "Upgrade Bubble") && Shown(h, "Credit Bubble"));
    }

    /// <summary>Held back behind the hull lesson, the credit lesson keeps its place: once the balance has reached
    /// three times the price meanwhile it never shows, and held at the price it shows and still goes at three times
    /// it (it used to lose its hide rule while held, and then stayed up until the balance fell).</summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(30, true)]
    public void TheCreditLessonHeldBackBehindTheHullLessonKeepsItsRules(int creditMeanwhile, bool showsAfter)
    {
        using Level1 l = Level1Scene();
        HeadlessHost h = l.Host;
        h.RunSeconds(13f);
        Assert.True(Shown(h, "Health Bubble"));
        // One frame at the price makes the credit lesson due while the hull lesson still holds the
        // place; the balance then moves to the case's value.
        l.Credits.credit = 30;
        h.Step();
        l.Credits.credit = creditMeanwhile;
        // From 13 s to 20.5 s, just past the end of the hull lesson. At 90, three times 30, the
        // lesson must have lapsed while waiting; at 30 it must show.
        h.RunSeconds(7.5f);
        Assert.False(Shown(h, "Health Bubble"));
        Assert.Equal(showsAfter, Shown(h, "Upgrade Bubble") && Shown(h, "Credit Bubble"));
        l.Credits.credit = 90;
        h.Step(2);
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));
        // Falling back to 40 must not revive a lesson that has ended, whether it was shown or
        // lapsed unseen.
        l.Credits.credit = 40;
        h.Step(2);
        Assert.False(Shown(h, "Upgrade Bubble") || Shown(h, "Credit Bubble"));
    }

    /// <summary>In the shipped level the lesson waits for the watched button's own price, not a number of its own.</summary>
    [Fact]
    public void InLevelOneTheCreditBubblesWaitForTheWatchedUpgradesOwnPrice()
    {
        using var h = new HeadlessHost(Zephran.Game.Tests.Flow.SharedContent.Library);
        h.LoadScene(Level1TutorialExtras.FirstLevelScene);
        h.Step();
        Level1TutorialExtras tut = h.FindAll<Level1TutorialExtras>().Single();
        // The price's owner is found upwards from the text the tutorial watches, so the test
        // follows whichever upgrade the level has wired in.
        UpgradeManager watched = tut.nextUpgradeCostText!.gameObject.GetComponentInParent<UpgradeManager>()!;
        Assert.Equal(watched.upgradeCost, tut.Price);
        CreditManager credits = h.With(() => CreditManager.Instance()!);
        // The craft's guns earn pay meanwhile: the balance is held one short of the price past the hull lesson.
        for (int f = 0; f < 21 * 60; f++)
        {
            // Set again before each of the 21 × 60 frames, which is 21 s at sixty a second,
            // because pay earned in between could otherwise reach the price early.
            credits.credit = watched.upgradeCost - 1;
            h.Step();
        }
        Assert.False(Shown(h, "Tutorial/Canvas/Credit Bubble"));
        credits.credit = watched.upgradeCost;
        h.Step(2);
        Assert.True(Shown(h, "Tutorial/Canvas/Credit Bubble") && Shown(h, "Tutorial/Canvas/Upgrade Bubble"));
    }

    [Fact]
    public void SavingUpThreeTimesThePriceAlsoPutsTheCreditBubblesAway()
    {
        using Level1 l = Level1Scene();
        l.Host.RunSeconds(21f);
        // Twice the price: enough to show the bubbles, yet short of the 90 at which they go.
        l.Credits.credit = 60;
        l.Host.Step();
        Assert.True(Shown(l.Host, "Upgrade Bubble"));
        l.Credits.credit = 90;
        l.Host.Step();
        Assert.False(Shown(l.Host, "Upgrade Bubble") || Shown(l.Host, "Credit Bubble"));
    }

    /// <summary>
    /// Each case uses 60 credits, above the price of 30 and below the 90 that hides the lesson, so
    /// the balance alone would show the bubbles and only the scene or the colour can hold them
    /// back.
    /// </summary>
    public static TheoryData<string, Color, int> NoCreditBubbles => new()
    {
        // Placed in another level, the credit lesson stays silent.
        { "02 Level_05", Color.white, 60 },
        // A fully upgraded track (grey price) has nothing to teach.
        { Level1TutorialExtras.FirstLevelScene, UpgradeManager.MaxedColor, 60 },
        // A red price means the player cannot afford it, whatever the balance says.
        { Level1TutorialExtras.FirstLevelScene, Color.red, 60 },
    };

    [Theory]
    [MemberData(nameof(NoCreditBubbles))]
    public void TheCreditBubblesStayHidden(string scene, Color cost, int credit)
    {
        using Level1 l = Level1Scene(scene, cost);
        // Set before the wait, so the lesson could have come due at any moment of the 21 s,
        // including the first after the hull lesson.
        l.Credits.credit = credit;
        l.Host.RunSeconds(21f);
        Assert.False(Shown(l.Host, "Upgrade Bubble") || Shown(l.Host, "Credit Bubble"));
        // The timed labels run anywhere.
        Assert.False(Shown(l.Host, "Zephran Label"));
    }

    // ---- levels 2, 3 and 9 ----

    [Fact]
    public void LevelTwosHoldBubbleShowsFromThreeSecondsFadesOutOverItsLastThreeAndIsGoneAtNine()
    {
        Image? image = null;
        using HeadlessHost h = Scene("level", () =>
        {
            GameObject bubble = Hidden("Hold Bubble");
            image = bubble.AddComponent<Image>();
            image.color = new Color(1f, 0.8f, 0.3f, 1f);
            var t = new GameObject("Tutorial");
            t.AddComponent<Level2TutorialExtras>().holdSpeechBubble = bubble;
            return new List<GameObject> { bubble, t };
        });
        // The waits add up to 2.9, 3.2, 5.9, 7.4 and 9.0 s, placed on either side of the start at
        // 3 s, the fade from 6 s and the end at 9 s.
        h.RunSeconds(2.9f);
        Assert.False(Shown(h, "Hold Bubble"));
        h.RunSeconds(0.3f);
        Assert.True(Shown(h, "Hold Bubble"));
        h.RunSeconds(2.7f);
        Assert.Equal(1f, image!.color.a);
        h.RunSeconds(1.5f);
        // At 7.4 s of a fade from 6 to 9 s the alpha is (9 − 7.4) / 3 ≈ 0.53.
        Assert.InRange(image.color.a, 0.45f, 0.55f);
        // Only the alpha may change; the bubble keeps its own tint.
        Assert.Equal(0.8f, image.color.g);
        h.RunSeconds(1.6f);
        // Both objects are destroyed at the end, not merely hidden, so a null lookup is the right
        // check.
        Assert.Null(h.World.FindByPath("Hold Bubble"));
        Assert.Null(h.World.FindByPath("Tutorial"));
    }

    [Fact]
    public void LevelThreesEnergyBubbleShowsJustAfterEightSecondsAndGoesJustAfterSixteen()
    {
        using HeadlessHost h = Scene("level", () =>
        {
            GameObject bubble = Hidden("Energy Bubble");
            var t = new GameObject("Tutorial");
            t.AddComponent<Level3TutorialExtras>().energySpeechBubble = bubble;
            return new List<GameObject> { bubble, t };
        });
        h.Step();
        Level3TutorialExtras tut = h.Get<Level3TutorialExtras>("Tutorial");
        while (h.With(() => Time.time) + GameHost.FixedDeltaTime < tut.energyLabelOnTime - 1e-3f) h.Step();
        // The loop before this stops just short of the switching time, and two more frames carry
        // the clock past it; the same pattern is used for the end.
        Assert.False(Shown(h, "Energy Bubble"));
        h.Step(2);
        Assert.True(Shown(h, "Energy Bubble"));
        while (h.With(() => Time.time) + GameHost.FixedDeltaTime < tut.energyLabelOffTime - 1e-3f) h.Step();
        Assert.True(Shown(h, "Energy Bubble"));
        h.Step(2);
        Assert.False(Shown(h, "Energy Bubble"));
    }

    [Theory]
    // Entered 30 s into the game: shown 75 s into the level, gone 8 s later.
    [InlineData(30f, 75f)]
    // Entered late: both changes fall in the first frame, so the bubble is never seen.
    [InlineData(120f, -1f)]
    public void LevelNinesBubbleFollowsTheGameClockNotTheLevelClock(float enteredAt, float shownAfter)
    {
        // The empty first scene only lets the game clock run up to enteredAt before the level is
        // entered.
        var source = new InlineSceneSource()
            .Add("before", () => Array.Empty<GameObject>())
            .Add("level 9", () =>
            {
                GameObject bubble = Hidden("Energy Bubble");
                var t = new GameObject("Tutorial");
                t.AddComponent<Level9TutorialExtras>().energySpeechBubble = bubble;
                return new List<GameObject> { bubble, t };
            });
        using var h = new HeadlessHost(source);
        h.LoadScene("before");
        h.RunSeconds(enteredAt);
        // The level is entered from within the running game, so the clock carries on: entered at
        // 30 s, the bubble is due at 30 + 75 = 105 s of game time and gone at 113 s.
        h.With(() => SceneManager.LoadScene("level 9"));
        h.Step();
        // A negative shownAfter marks the case where the bubble is never seen; ten more seconds
        // make sure it does not turn up late.
        if (shownAfter < 0)
        {
            Assert.False(Shown(h, "Energy Bubble"));
            h.RunSeconds(10f);
            Assert.False(Shown(h, "Energy Bubble"));
            return;
        }
        // Checks at 74.5, 75.5, 82.5 and 83.5 s into the level, half a second either side of the
        // showing at 75 s and the hiding at 83 s.
        h.RunSeconds(shownAfter - 0.5f);
        Assert.False(Shown(h, "Energy Bubble"));
        h.RunSeconds(1f);
        Assert.True(Shown(h, "Energy Bubble"));
        h.RunSeconds(7f);
        Assert.True(Shown(h, "Energy Bubble"));
        h.RunSeconds(1f);
        Assert.False(Shown(h, "Energy Bubble"));
    }

    // ---- the pickup lessons of levels 4, 7 and 8 ----

    public static TheoryData<string> PickupLessons => new() { "4", "7", "8" };

    [Theory]
    [MemberData(nameof(PickupLessons))]
    public void APickupBubbleAppearsInTheFrameThePickupIsCollectedAndLastsFiveSeconds(string level)
    {
        using HeadlessHost h = Scene("level", () =>
        {
            GameObject bubble = Hidden("Use Bubble");
            var pickup = new GameObject("Pickup");
            var t = new GameObject("Tutorial");
            // The three lessons follow one rule but name their fields differently, so each case
            // wires its own pair of bubble and pickup; level 8 is the default.
            switch (level)
            {
                case "4": { var c = t.AddComponent<Level4TutorialExtras>(); c.useEnergySpeechBubble = bubble; c.energyCapsule = pickup; break; }
                case "7": { var c = t.AddComponent<Level7TutorialExtras>(); c.useBlastSpeechBubble = bubble; c.lightningBlast = pickup; break; }
                default: { var c = t.AddComponent<Level8TutorialExtras>(); c.useHealthSpeechBubble = bubble; c.healthPickup = pickup; break; }
            }
            return new List<GameObject> { bubble, pickup, t };
        });
        h.RunSeconds(3f);
        Assert.False(Shown(h, "Use Bubble"));

        // The lesson watches for its pickup to disappear, so destroying the object is enough to
        // count as collecting it.
        h.With(() => GameObject.Destroy(h.Find("Pickup")));
        h.Step();
        h.Step();
        Assert.True(Shown(h, "Use Bubble"));
        // Seen at 4.8 s and gone at 5.2 s, around the five-second limit. The pickup is still
        // missing three seconds later, and that must not start the lesson again.
        h.RunSeconds(4.8f);
        Assert.True(Shown(h, "Use Bubble"));
        h.RunSeconds(0.4f);
        Assert.False(Shown(h, "Use Bubble"));
        h.RunSeconds(3f);
        Assert.False(Shown(h, "Use Bubble"));
    }

    [Theory]
    // The tutorial written before the Ship and the craft in the level file, and after them.
    [InlineData(true)]
    [InlineData(false)]
    public void LevelFourStartsTheCraftAtHalfEnergyAndLevelEightTheShipAtSeventyPerCent(bool tutorialFirst)
    {
        var source = new InlineSceneSource().Add("level", () =>
        {
            var health = new GameObject("Health");
            var shield = new GameObject("Shield");
            var energy = new GameObject("Energy");
            foreach (GameObject b in new[] { health, shield, energy }) b.AddComponent<ProgressBar>();
            var ship = new GameObject("Ship") { tag = "Ship" };
            Ship s = ship.AddComponent<Ship>();
            // Full health to begin with, so the 0.7 read later can only come from the tutorial.
            s.startingHealth = 1f;
            s.health = health.GetComponent<ProgressBar>()!;
            s.shield = shield.GetComponent<ProgressBar>()!;
            var craft = new GameObject("Zephran") { tag = "Player" };
            craft.AddComponent<Player>().energy = energy.GetComponent<ProgressBar>()!;
            var t = new GameObject("Handicaps");
            // Neither tutorial is given a bubble, a pickup or the units: they must do without the
            // first two and find the ship and the craft on their own.
            t.AddComponent<Level4TutorialExtras>();
            t.AddComponent<Level8TutorialExtras>();
            var units = new List<GameObject> { health, shield, energy, ship, craft };
            // List order is the order of the objects in the scene. The handicap must survive the
            // units' own start-up in both orders, or a bar would be filled again after it was
            // lowered.
            if (tutorialFirst) units.Insert(0, t);
            else units.Add(t);
            return units;
        });
        using var h = new HeadlessHost(source);
        h.LoadScene("level");
        h.Step();
        Assert.Equal(0.5f, h.Get<Player>("Zephran").energy.Value, 4);
        Assert.Equal(0.7f, h.Get<Ship>("Ship").health.Value, 4);
        // The ship must still stand at 70 % a second later, so nothing may refill its health once
        // the level runs.
        h.RunSeconds(1f);
        Assert.Equal(0.7f, h.Get<Ship>("Ship").health.Value, 4);
    }
}
