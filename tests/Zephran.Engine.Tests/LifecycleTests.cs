/*
 * Checks the order of Awake, Start, Update and OnDestroy, the timing of coroutines, and the active
 * state of objects in a changing tree. Recorder adds a labelled line to a shared event list at
 * each callback, and the tests compare that list after loading and stepping a headless host. The
 * list outlives a test, so each test that reads it clears it first.
 */
using System.Collections;
using Zephran.Engine;
using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Events => events ??= new List<string>();
        /// <summary>
        /// Created on first use through Events, because an initialiser on a thread-static field
        /// runs on one thread only and would leave null on the others.
        /// </summary>
        [ThreadStatic] private static List<string>? events;
        public string label = "";
        public GameObject? spawnOnUpdate;

        public override void Awake() => Events.Add($"{label}:awake");
        public override void Start() => Events.Add($"{label}:start");
        public override void Update()
        {
            Events.Add($"{label}:update");
            if (spawnOnUpdate is not null)
            {
                GameObject t = spawnOnUpdate;
                // Cleared before the copy is made, so only the first update spawns one.
                spawnOnUpdate = null;
                Instantiate(t);
            }
        }
        public override void OnDestroy() => Events.Add($"{label}:destroy");

        public IEnumerator Waits()
        {
            Events.Add($"{label}:seq-begin");
            yield return new WaitForSeconds(0.5f);
            Events.Add($"{label}:seq-after-wait");
        }
    }

    private sealed class RemovesItselfAtCreation : Component
    {
        public override void Awake()
        {
            Recorder.Events.Add("remover:awake");
            Destroy(gameObject);
        }

        public override void Start() => Recorder.Events.Add("remover:start");
    }

    private static HeadlessHost HostWith(Func<IEnumerable<GameObject>> build) =>
        new(new InlineSceneSource().Add("test", build));

    // Seeds for a walk of switches and re-parentings over a small tree.
    [Theory]
    [InlineData(2463534242u)]
    [InlineData(88172645u)]
    [InlineData(7u)]
    public void ActiveInHierarchyFollowsEverySwitchAndReparenting(uint seed)
    {
        GameObject[] all = Enumerable.Range(0, 7).Select(i => new GameObject($"N{i}")).ToArray();
        // Builds a binary tree: N0 holds N1 and N2, N1 holds N3 and N4, N2 holds N5 and N6.
        for (int i = 1; i < all.Length; i++) all[i].transform.SetParent(all[(i - 1) / 2].transform, false);
        using HeadlessHost h = TestScene.Load(all[0]);
        // An object is active in the hierarchy when it and every object above it are switched on.
        static bool AllOn(GameObject o)
        {
            // Works the answer out from activeSelf alone, independently of the activeInHierarchy
            // value under test.
            for (Transform? t = o.transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
        for (int step = 0; step < 300; step++)
        {
            // A xorshift generator makes the walk repeatable, and it never reaches zero from a
            // non-zero seed. Seed 7 first becomes 1892583, which divides by both 7 and 3, so the
            // first step picks N0 and re-parents it.
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            GameObject o = all[seed % (uint)all.Length];
            if (seed % 3 == 0)
            {
                // Under another object that is not below it, or up to the top.
                GameObject p = all[(seed / 3) % (uint)all.Length];
                // Putting o under an object that hangs below it would close a loop, so o moves to
                // the top instead.
                if (p.transform.IsChildOf(o.transform)) o.transform.SetParent(null);
                else o.transform.SetParent(p.transform);
            }
            else
            {
                o.SetActive(!o.activeSelf);
            }
            // One switch or move can change everything below it, so all seven objects are checked
            // after each step.
            foreach (GameObject x in all)
                Assert.True(AllOn(x) == x.activeInHierarchy, $"step {step}: {x.name} active {x.activeInHierarchy}, expected {AllOn(x)}");
        }
    }

    [Fact]
    public void ComponentsWakeStartAndUpdateInOrder_AndCopiesMadeDuringAFrameStartOnTheNext()
    {
        var template = new GameObject("T");
        // The template is not among the scene's roots, so the lines labelled copy come only from
        // the instance made during the update.
        template.AddComponent(new Recorder { label = "copy" });
        using HeadlessHost h = HostWith(() =>
        {
            var o = new GameObject("A");
            o.AddComponent(new Recorder { label = "a", spawnOnUpdate = template });
            return new[] { o };
        });
        Recorder.Events.Clear();
        h.LoadScene("test");
        Assert.Equal(new[] { "a:awake" }, Recorder.Events);
        h.Step();
        // The copy wakes inside Instantiate, but its Start and first Update wait for the next
        // step.
        Assert.Equal(new[] { "a:awake", "a:start", "a:update", "copy:awake" }, Recorder.Events);
        h.Step();
        // In the second step copy:start comes before a:update: pending starts run ahead of the
        // updates.
        Assert.Equal(new[] { "a:awake", "a:start", "a:update", "copy:awake", "copy:start", "a:update", "copy:update" }, Recorder.Events);
    }

    [Fact]
    public void ScaledWaitsFreezeWhilePaused_AndDestructionWaitsForTheEndOfTheFrame()
    {
        using HeadlessHost h = HostWith(() => new[] { new GameObject("A") });
        h.LoadScene("test");
        Recorder.Events.Clear();
        h.With(() =>
        {
            GameObject a = h.Find("A");
            var r = (Recorder)a.AddComponent(new Recorder { label = "r" });
            r.StartCoroutine(r.Waits());
        });
        // StartCoroutine runs the sequence up to its first yield at once, without a step.
        Assert.Contains("r:seq-begin", Recorder.Events);
        h.Game.Time.timeScale = 0;
        h.RunSeconds(2);
        Assert.DoesNotContain("r:seq-after-wait", Recorder.Events);
        h.Game.Time.timeScale = 1;
        // 0.6 scaled seconds cover the wait of 0.5; the two seconds spent paused did not count
        // towards it.
        h.RunSeconds(0.6f);
        Assert.Contains("r:seq-after-wait", Recorder.Events);

        GameObject a = h.Find("A");
        h.With(() => GameObject.Destroy(a));
        Assert.True(a != null);
        h.Step();
        Assert.True(a == null);
        Assert.Contains("r:destroy", Recorder.Events);
    }

    [Fact]
    public void AnObjectThatDestroysItselfAtCreation_SetsNothingElseUp()
    {
        using HeadlessHost h = HostWith(() =>
        {
            var o = new GameObject("Copy");
            // Added before the sibling, so its Awake runs first and can stop the sibling and the
            // child from waking.
            o.AddComponent(new RemovesItselfAtCreation());
            o.AddComponent(new Recorder { label = "sibling" });
            var child = new GameObject("Child");
            child.AddComponent(new Recorder { label = "child" });
            child.transform.SetParent(o.transform, false);
            var other = new GameObject("Other");
            other.AddComponent(new Recorder { label = "other" });
            return new[] { o, other };
        });
        Recorder.Events.Clear();
        h.LoadScene("test");
        h.Step();
        // The missing lines matter too: sibling and child get neither awake nor destroy, since
        // OnDestroy is not called on a component that never woke, while the unrelated root runs as
        // usual.
        Assert.Equal(new[] { "remover:awake", "other:awake", "other:start", "other:update" }, Recorder.Events);
        Assert.Null(h.World.FindByPath("Copy"));
    }
}
