/*
 * Exercises the engine's clock, the order of component callbacks and scene changes through a
 * headless host that moves one frame at a time. Each test builds its objects or scenes in memory,
 * acts on the world inside With, steps the host and then compares state. Marker's log is the
 * shared evidence for callback order. What a call does at once and what waits for the next Step is
 * the main point, so moving an assertion across a Step changes what it proves.
 */
namespace Zephran.Engine.Tests;

public class ClockAndSceneTests
{
    /// <summary>
    /// Writes each callback into one list as it arrives, so a single comparison checks order, count
    /// and absence together.
    /// </summary>
    private sealed class Marker : Component
    {
        public readonly List<string> log = new();
        public override void Awake() => log.Add("awake");
        public override void Start() => log.Add("start");
        public override void Update() => log.Add("update");
        public override void OnEnable() => log.Add("enable");
        public override void OnDisable() => log.Add("disable");
    }

    /// <summary>
    /// Scene indices follow the order of the Add calls: A is 0 and B is 1, which LoadScene(1) below
    /// relies on. Each delegate creates its objects when it is run, and a given keep marker gets a
    /// root object of its own in A.
    /// </summary>
    private static InlineSceneSource TwoScenes(Marker? keep = null) => new InlineSceneSource()
        .Add("A", () =>
        {
            var roots = new List<GameObject> { TestScene.Object("In A") };
            if (keep is not null) roots.Add(TestScene.Object("Keeper", keep));
            return roots;
        })
        .Add("B", () => new[] { TestScene.Object("In B", new Marker()) });

    [Fact]
    public void ALongFrameIsCutToAThirdOfASecond_AndPausedTimeStopsOnlyTheScaledClocks()
    {
        using Hosting.HeadlessHost h = TestScene.Load();
        // A two-second frame counts as 1/3 second on the scaled and the unscaled clock alike; the
        // sum further down starts from that third.
        h.Game.Step(2f);
        TimeState t = h.Game.Time;
        Assert.Equal(1f / 3f, t.deltaTime, 5);
        Assert.Equal(1f / 3f, t.time, 5);
        t.timeScale = 0;
        // Sixty default frames add one second, so unscaledTime reaches about 1.333 while time
        // stays at 0.333.
        h.Step(60);
        Assert.Equal((0f, 1f / 3f), (t.deltaTime, t.time));
        Assert.Equal(1f / 3f + 1f, t.unscaledTime, 3);
        // A negative scale is stored as 0, so time cannot run backwards.
        t.timeScale = -1;
        Assert.Equal(0, t.timeScale);
    }

    [Fact]
    public void AnObjectThatStartsInactiveWakesWhenActivated_AndStartsOnTheNextFrame()
    {
        var m = new Marker();
        GameObject panel = TestScene.Object("Panel", m);
        // Switched off before the load, so the three frames below leave the log empty: not even
        // Awake runs.
        panel.SetActiveSilently(false);
        using Hosting.HeadlessHost h = TestScene.Load(panel);
        h.Step(3);
        Assert.Empty(m.log);
        // Awake and OnEnable run inside SetActive, before With returns; Start waits for the next
        // frame and comes right before the first Update.
        h.With(() => panel.SetActive(true));
        Assert.Equal(new[] { "awake", "enable" }, m.log);
        h.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, m.log);
        h.With(() => panel.SetActive(false));
        // This frame adds no second update, which shows that the object stopped at once.
        h.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable" }, m.log);
    }

    [Fact]
    public void ASceneLoadFinishesAtTheStartOfTheNextFrame_KeepingObjectsThatSurviveSceneChanges()
    {
        var keeper = new Marker();
        using var h = new Hosting.HeadlessHost(TwoScenes(keeper));
        h.LoadScene("A");
        h.With(() => GameObject.DontDestroyOnLoad(keeper.gameObject));
        var loaded = new List<(string, bool)>();
        // The handler looks into B at the moment of the event, so a recorded true means B's
        // objects were already awake when SceneLoaded was raised.
        h.Game.Scenes.SceneLoaded += s => loaded.Add((s.name, h.World.FindByPath("In B")!.GetComponent<Marker>()!.log.Contains("awake")));
        // Makes the time since A's load greater than 0, so the drop after B's load can be
        // measured.
        h.Step();
        float levelTimeBefore = h.Game.Time.timeSinceLevelLoad;

        h.With(() => SceneManager.LoadScene(1));
        // The request alone changes nothing: A is still active and its objects still stand until
        // the Step below.
        Assert.Equal("A", h.ActiveScene.name);
        Assert.NotNull(h.World.FindByPath("In A"));
        h.Step();
        Assert.Equal(new Scene("B", 1), h.ActiveScene);
        Assert.Equal(new[] { ("B", true) }, loaded);
        Assert.Null(h.World.FindByPath("In A"));
        Assert.True(keeper != null && keeper.gameObject.world == h.World);
        Assert.True(levelTimeBefore > 0 && h.Game.Time.timeSinceLevelLoad < levelTimeBefore);

        // An unknown name does not throw here; it becomes a logged error on the next frame, and B
        // goes on.
        h.With(() => SceneManager.LoadScene("Nowhere"));
        h.Step();
        Assert.Equal("B", h.ActiveScene.name);
        Assert.Contains(h.Errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenSceneRequestedDuringPlayIsLoggedAndTheRunningSceneStays()
    {
        // The Broken delegate throws when the scene is built, not when it is added, so creating
        // the host and loading A still work.
        var source = new InlineSceneSource()
            .Add("A", () => new[] { new GameObject("In A") })
            .Add("Broken", () => throw new Zephran.Engine.Content.ContentException("scenes/Broken.json", "$.objects[0].components[0].type", "a known component type"));
        using var h = new Hosting.HeadlessHost(source);
        h.LoadScene("A");
        h.With(() => SceneManager.LoadScene("Broken"));
        h.Step();
        Assert.Equal("A", h.ActiveScene.name);
        Assert.NotNull(h.World.FindByPath("In A"));
        Assert.Contains(h.Errors, e => e.Contains("scenes/Broken.json", StringComparison.Ordinal));
        // The same broken scene loaded directly by the host throws to the caller, whereas the
        // request made during play ended in the log.
        Assert.Throws<Zephran.Engine.Content.ContentException>(() => h.LoadScene("Broken"));
    }

    // The collection must come once per load, after the load's own frame has started and updated the new scene
    // (what Start builds is left behind too), and never on an ordinary frame; a batch host asks for none.
    [Theory]
    [InlineData(true, new[] { "1 after awake,enable,start,update", "2 after awake,enable,start,update" })]
    [InlineData(false, new string[0])]
    // A headless host, left to decide, steps tests and tools: it collects nothing.
    [InlineData(null, new string[0])]
    public void WhatALoadLeavesIsCollectedOnceAtTheEndOfItsFrame(bool? collectAfterLoad, string[] expected)
    {
        Marker a = new(), b = new();
        var scenes = new InlineSceneSource()
            .Add("A", () => [TestScene.Object("In A", a)])
            .Add("B", () => [TestScene.Object("In B", b)]);
        using var h = new Hosting.HeadlessHost(scenes, new GameHostOptions { PersistPreferences = false, CollectAfterLoad = collectAfterLoad });
        var collections = new List<string>();
        Marker current = a;
        // Replaces the real collection with a note of its number and of the log at that moment.
        // The lambda captures the variable current, so assigning b later changes which log it
        // reads.
        h.Game.LoadLeftovers.Collect = () => collections.Add($"{collections.Count + 1} after {string.Join(",", current.log)}");

        h.LoadScene("A");
        Assert.Empty(collections);
        // Three frames expose bad timing: a collection one frame late would note two updates, and
        // a repeated one would add another entry.
        h.Step(3);
        // Has to come before B's load, or the second note would show the log of a.
        current = b;
        h.With(() => SceneManager.LoadScene("B"));
        h.Step(3);

        Assert.Equal(expected, collections);
    }
}
