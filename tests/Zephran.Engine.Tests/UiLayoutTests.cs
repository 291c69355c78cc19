using Zephran.Engine.UI;

namespace Zephran.Engine.Tests;

public class UiLayoutTests
{
    [Fact]
    public void ElementsInsideAPlainGroupingObjectLayOutAgainstTheCanvas_AndTapsFindThem()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var group = new GameObject("Group");
        group.transform.SetParent(canvas.transform, false);
        var button = new Button();
        int clicks = 0;
        var element = TestScene.Object("Corner", new RectTransform
        {
            anchorMin = new System.Numerics.Vector2(1, 1), anchorMax = new System.Numerics.Vector2(1, 1),
            pivot = new System.Numerics.Vector2(1, 1), sizeDelta = new System.Numerics.Vector2(100, 50),
        }, new Image(), button);
        element.transform.SetParent(group.transform, false);
        // A wide window: the canvas keeps the reference height and grows sideways.
        using Hosting.HeadlessHost h = TestScene.Load(() => new[] { canvas }, new GameHostOptions { ScreenWidth = 1920, ScreenHeight = 960, PersistPreferences = false });
        button.onClick.AddListener(() => clicks++);

        Rect r = h.With(() => element.GetComponent<RectTransform>()!.CanvasRect);
        Assert.Equal(new Rect(1180, 590, 100, 50), r);
        Rect screen = h.With(() => element.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new Rect(1770, 885, 150, 75), screen);
        h.TapUI("Canvas/Group/Corner");
        Assert.Equal(1, clicks);
        h.Tap(new System.Numerics.Vector2(1760, 900));
        Assert.Equal(1, clicks);
    }

    private sealed class PressTimer : Component
    {
        private float downAt;
        public float lastPress = -1;
        public bool heldSeen;

        public override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downAt = Time.time;
            if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) heldSeen = true;
            if (Input.GetMouseButtonUp(0)) lastPress = Time.time - downAt;
        }
    }

    [Fact]
    public void TheHostsPointerDragsSlidersAndMeasuresLikeARealPress()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var slider = new Slider();
        var track = TestScene.Object("Volume", new RectTransform { sizeDelta = new System.Numerics.Vector2(200, 20) }, new Image(), slider);
        track.transform.SetParent(canvas.transform, false);
        var timer = new PressTimer();
        using Hosting.HeadlessHost h = TestScene.Load(canvas, TestScene.Object("Timer", timer));

        // The track spans x 380..580 at y 320 on the 960 × 640 screen.
        h.PointerDown(new System.Numerics.Vector2(400, 320));
        Assert.Equal(0.1f, slider.value, 3);
        h.PointerHeld(new System.Numerics.Vector2(530, 321), 3);
        Assert.Equal(0.75f, slider.value, 3);
        h.PointerHeld(new System.Numerics.Vector2(900, 300));
        Assert.Equal(1f, slider.value, 3);
        h.PointerUp(new System.Numerics.Vector2(900, 300));
        Assert.True(timer.heldSeen);

        h.Tap(new System.Numerics.Vector2(10, 10));
        Assert.InRange(timer.lastPress, 0.01f, 0.02f);
        h.LongPress(new System.Numerics.Vector2(10, 10), 0.5f);
        Assert.Equal(0.5f, timer.lastPress, 2);
        Assert.Equal(1f, slider.value, 3);
    }

    private sealed class ReleaseWatcher : Component
    {
        public bool? overUI, pressBeganOverUI;

        public override void Update()
        {
            if (!Input.GetMouseButtonUp(0)) return;
            overUI = EventSystem.IsPointerOverUI();
            pressBeganOverUI = EventSystem.PressBeganOverUI();
        }
    }

    [Fact]
    public void AClickThatClosesItsDialogIsStillKnownToHaveStartedOnTheInterface()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var button = new Button();
        var dialog = TestScene.Object("Close", new RectTransform { sizeDelta = new System.Numerics.Vector2(200, 60) }, new Image(), button);
        dialog.transform.SetParent(canvas.transform, false);
        var watcher = new ReleaseWatcher();
        using Hosting.HeadlessHost h = TestScene.Load(canvas, TestScene.Object("Watcher", watcher));
        button.onClick.AddListener(() => dialog.SetActive(false));

        h.Tap(new System.Numerics.Vector2(480, 320));
        Assert.False(dialog.activeSelf);
        Assert.False(watcher.overUI);
        Assert.True(watcher.pressBeganOverUI);

        // The dialog is gone, so the same spot is now open ground.
        h.Tap(new System.Numerics.Vector2(480, 320));
        Assert.False(watcher.overUI);
        Assert.False(watcher.pressBeganOverUI);
    }
}
