/*
 * Checks that destroyed copies of a template are kept, rested and handed out again by Instantiate,
 * and that a reused copy cannot be told from a new one. Level builds the template and a host,
 * Spawn makes a copy, and LiveAndDie alters and destroys it. The tests then step past or short of
 * CopyPool.RestFrames and spawn again, comparing references to see whether the pool was used.
 * Other cases cover copies that must not come back and a delayed destroy left over from an earlier
 * life.
 */
using System.Numerics;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests;

public class CopyPoolTests
{
    /// <summary>
    /// Holds different kinds of state that a reset has to restore: plain values, an array of
    /// values, an array of objects, references inside and outside the template, private fields and
    /// a readonly list.
    /// </summary>
    private sealed class Walker : Component
    {
        public float speed = 2f;
        public Vector3[] route = Array.Empty<Vector3>();
        public Leg[] legs = Array.Empty<Leg>();
        public GameObject? body;
        public GameObject? outside;
        private int steps;
        private string mood = "calm";
        private readonly List<int> seen = new();
        /// <summary>
        /// Should be 1 in each life. A reused copy that kept its old count would show 2.
        /// </summary>
        public int awakened;

        [Serializable]
        public sealed class Leg
        {
            public float length = 1f;
            public GameObject? owner;
        }

        public int Steps => steps;
        public string Mood => mood;
        public int Seen => seen.Count;

        public override void Awake()
        {
            awakened++;
            // The template holds 2, so a live copy must show 4. Waking without a reset would
            // double the 99 that LiveAndDie leaves behind.
            speed *= 2f; // as a difficulty would scale it: exactly once per life
        }

        public override void Update()
        {
            steps++;
            mood = "restless";
            seen.Add(steps);
        }
    }

    // Keeps a helper object of its own from its constructor: nothing can put that back, so it is never reused.
    private sealed class WithHelper : Component
    {
        private readonly object helper = new();

        public object Helper => helper;
    }

    /// <summary>
    /// Builds a Walker root with one child, Body, and marks both as templates. An extra component
    /// joins the root, which lets a test add state that cannot be reset.
    /// </summary>
    private static (HeadlessHost Host, GameObject Template) Level(Component? extra = null)
    {
        var outside = new GameObject("Outside");
        var template = new GameObject("Walker") { tag = "Enemy", layer = 3 };
        var body = new GameObject("Body");
        body.AddComponent(new ModelRenderer { color = Color.green });
        body.transform.SetParent(template.transform, false);
        // A copy spawned at (5, 0, 5) therefore has its body at (5, 1, 5), the world position
        // asserted later.
        body.transform.localPosition = new Vector3(0, 1, 0);
        template.AddComponent(new Walker
        {
            body = body,
            outside = outside,
            route = [new Vector3(1, 0, 0), new Vector3(2, 0, 0)],
            legs = [new Walker.Leg { length = 3f, owner = body }],
        });
        if (extra is not null) template.AddComponent(extra);
        template.IsTemplate = true;
        body.IsTemplate = true;
        // Compiled here rather than on a worker thread, so the rest below is all a copy waits for.
        foreach (Type t in new[] { typeof(Walker), typeof(ModelRenderer), typeof(Walker.Leg) }) ReusePlan.For(t).CompileNow();
        // Outside goes into the world while the template does not, so a copy's outside field must
        // still point at this same object, whereas body must point at the copy's own child.
        HeadlessHost h = TestScene.Load(outside);
        return (h, template);
    }

    private static GameObject Spawn(HeadlessHost h, GameObject template) =>
        h.With(() => GameObject.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity));

    // Lives a while, is changed every way the game changes its copies, and dies.
    private static void LiveAndDie(HeadlessHost h, GameObject copy)
    {
        // Ten updates move steps, mood and seen away from their first values, so the private state
        // has something to be reset from.
        h.Step(10);
        h.With(() =>
        {
            Walker w = copy.GetComponent<Walker>()!;
            w.speed = 99f;
            // Writes into the array itself rather than replacing it, so an array shared with the
            // template would carry the change into later copies.
            w.route[0] = new Vector3(-7, 0, 0);
            w.legs[0].length = 42f;
            w.body = null;
            copy.name = "Renamed";
            copy.transform.GetChild(0).localPosition = new Vector3(9, 9, 9);
            copy.transform.GetChild(0).gameObject.SetActive(false);
            copy.transform.GetChild(0).gameObject.GetComponent<ModelRenderer>()!.SetColor(Color.red);
            GameObject.Destroy(copy);
        });
        // The destroy takes effect in this step, and the caller counts the rest from here.
        h.Step();
    }

    // Before its rest is over the dead copy stays absent, so whoever still holds it from its last life lets go; after
    // it, the same objects come back set exactly as a fresh copy's.
    [Theory]
    [InlineData(CopyPool.RestFrames / 2, false)]
    [InlineData(CopyPool.RestFrames, true)]
    public void ADeadCopyRestsThenComesBackExactlyAsAFreshCopyWouldBe(int waited, bool reused)
    {
        (HeadlessHost h, GameObject template) = Level();
        using (h)
        {
            GameObject first = Spawn(h, template);
            LiveAndDie(h, first);
            h.Step(waited);
            // The engine's == reports a destroyed object as null even though the reference is
            // still held.
            if (!reused) Assert.True(first == null);
            GameObject again = Spawn(h, template);
            // Made while again is alive, so the pool has no rested copy left and this one is new.
            // It serves as the control for the comparisons below.
            GameObject fresh = h.With(() => GameObject.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity));

            Assert.Equal(reused, ReferenceEquals(first, again));
            // When the object is reused, an old reference to it is live again as well, which is
            // why the rest before reuse matters.
            Assert.Equal(reused, first == again);
            Assert.NotSame(again, fresh);
            Assert.Equal(reused, h.World.Objects.Contains(first));
            foreach (GameObject copy in new[] { again, fresh })
            {
                Walker w = copy.GetComponent<Walker>()!;
                GameObject body = copy.transform.GetChild(0).gameObject;
                Assert.True(copy.activeInHierarchy);
                Assert.Equal(("Walker", "Enemy", 3), (copy.name, copy.tag, copy.layer));
                // Speed is 2 doubled once by Awake, and no Update has run yet, so the step count
                // and the list are still at zero.
                Assert.Equal((4f, 1, 0, "calm", 0), (w.speed, w.awakened, w.Steps, w.Mood, w.Seen));
                Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, w.route);
                Assert.Equal(3f, w.legs[0].length);
                Assert.Same(body, w.body);
                Assert.Same(body, w.legs[0].owner);
                Assert.Same(h.Find("Outside"), w.outside);
                // A copy must own its array, or a change to its route would reach the template.
                Assert.NotSame(template.GetComponent<Walker>()!.route, w.route);
                Assert.True(body.activeSelf);
                Assert.Equal(new Vector3(5, 1, 5), body.transform.position);
                ModelRenderer skin = body.GetComponent<ModelRenderer>()!;
                // LiveAndDie set the colour to red; both the colour and the change counter must be
                // back at their starting values.
                Assert.Equal((Color.green, 0), (skin.color, skin.Revision));
            }
            h.Step();
            // One more frame shows that the reused copy is updated exactly as often as the new
            // one.
            Assert.Equal(again.GetComponent<Walker>()!.Steps, fresh.GetComponent<Walker>()!.Steps);
        }
    }

    /// <summary>
    /// The first three change the copy's own objects or components; the last leaves them alone but
    /// puts the copy under another object.
    /// </summary>
    public static TheoryData<string> Reshapes => new() { "child destroyed", "component added", "child moved out", "destroyed under a parent" };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void ACopyNoLongerShapedAsMadeIsDroppedRatherThanReused(string reshape)
    {
        (HeadlessHost h, GameObject template) = Level();
        using (h)
        {
            GameObject first = Spawn(h, template);
            h.Step();
            h.With(() =>
            {
                Transform body = first.transform.GetChild(0);
                switch (reshape)
                {
                    case "child destroyed":
                        GameObject.Destroy(body.gameObject);
                        break;
                    case "component added":
                        first.AddComponent(new ModelRenderer());
                        break;
                    case "child moved out":
                        body.SetParent(null, true);
                        break;
                    case "destroyed under a parent":
                        first.transform.SetParent(h.Find("Outside").transform, true);
                        break;
                }
            });
            h.Step();
            // In the parent case Outside is destroyed and takes the copy with it, so the copy dies
            // as part of another tree rather than as a root.
            h.With(() => GameObject.Destroy(reshape == "destroyed under a parent" ? h.Find("Outside") : first));
            // One frame more than the rest needs, so a new object here is due to the changed shape
            // and not to a rest still running.
            h.Step(CopyPool.RestFrames + 1);
            GameObject next = Spawn(h, template);

            Assert.NotSame(first, next);
            // The next copy has its single child and only the Walker on its root, so none of the
            // changes reached the template.
            Assert.Equal(1, next.transform.childCount);
            Assert.Single(next.Components);
        }
    }

    [Fact]
    public void ATemplateWithStateThatCannotBePutBackIsAlwaysCopiedAfresh()
    {
        (HeadlessHost h, GameObject template) = Level(new WithHelper());
        using (h)
        {
            GameObject first = Spawn(h, template);
            // Kept from the first life, to show that the next copy has a helper of its own.
            object helper = first.GetComponent<WithHelper>()!.Helper;
            LiveAndDie(h, first);
            h.Step(CopyPool.RestFrames + 1);
            GameObject next = Spawn(h, template);

            Assert.NotSame(first, next);
            Assert.NotSame(helper, next.GetComponent<WithHelper>()!.Helper);
            // The plan itself must say that the type is not reusable, so the fresh copy is not
            // just a matter of timing.
            Assert.NotNull(ReusePlan.For(typeof(WithHelper)).NotReusable);
        }
    }

    [Fact]
    public void ADestroyAskedForLaterDoesNotReachTheCopyInItsNextLife()
    {
        (HeadlessHost h, GameObject template) = Level();
        using (h)
        {
            GameObject first = Spawn(h, template);
            // Leaves a destroy pending for five seconds, while the immediate one below ends this
            // life long before it is due.
            h.With(() => GameObject.Destroy(first, 5f));
            h.Step();
            h.With(() => GameObject.Destroy(first));
            h.Step(CopyPool.RestFrames + 1);
            GameObject again = Spawn(h, template);
            // 300 frames at 60 a second are five seconds, so together with the steps before them
            // the old request's time has passed.
            h.Step(5 * 60);

            // Proves that the object was reused; with a different object, its survival would say
            // nothing about the old request.
            Assert.Same(first, again);
            Assert.True(again != null);
        }
    }
}
