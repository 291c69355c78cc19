using System.Collections;
using Zephran.Engine;
using Zephran.Engine.Hosting;

namespace Zephran.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Events => events ??= new List<string>();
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

    [Fact]
    public void ComponentsWakeStartAndUpdateInOrder_AndCopiesMadeDuringAFrameStartOnTheNext()
    {
        var template = new GameObject("T");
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
        Assert.Equal(new[] { "a:awake", "a:start", "a:update", "copy:awake" }, Recorder.Events);
        h.Step();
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
        Assert.Contains("r:seq-begin", Recorder.Events);
        h.Game.Time.timeScale = 0;
        h.RunSeconds(2);
        Assert.DoesNotContain("r:seq-after-wait", Recorder.Events);
        h.Game.Time.timeScale = 1;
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
        Assert.Equal(new[] { "remover:awake", "other:awake", "other:start", "other:update" }, Recorder.Events);
        Assert.Null(h.World.FindByPath("Copy"));
    }
}
