/*
 * Checks where interface elements are laid out, and that pointer input finds them there. Each test
 * builds a canvas by code, loads it in a headless host, reads rectangles in canvas or screen units
 * and then taps, drags or holds at chosen points. Small components record what a scene script sees
 * of the pointer during its update. The second class repeats this for scaled groups, whose
 * children must be drawn and hit at the same place.
 */
using Zephran.Engine.UI;

namespace Zephran.Engine.Tests;

public class UiLayoutTests
{
    [Fact]
    public void ElementsInsideAPlainGroupingObjectLayOutAgainstTheCanvas_AndTapsFindThem()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        // Has no RectTransform, so the element below has to look past it to the canvas for its
        // anchors.
        var group = new GameObject("Group");
        group.transform.SetParent(canvas.transform, false);
        var button = new Button();
        int clicks = 0;
        // Anchors and pivot are all at (1, 1), so the element's far corner sits on the canvas's
        // far corner.
        var element = TestScene.Object("Corner", new RectTransform
        {
            anchorMin = new System.Numerics.Vector2(1, 1),
            anchorMax = new System.Numerics.Vector2(1, 1),
            pivot = new System.Numerics.Vector2(1, 1),
            sizeDelta = new System.Numerics.Vector2(100, 50),
        }, new Image(), button);
        element.transform.SetParent(group.transform, false);
        // A wide window: the canvas keeps the reference height and grows sideways.
        using Hosting.HeadlessHost h = TestScene.Load(() => new[] { canvas }, new GameHostOptions { ScreenWidth = 1920, ScreenHeight = 960, PersistPreferences = false });
        button.onClick.AddListener(() => clicks++);

        Rect r = h.With(() => element.GetComponent<RectTransform>()!.CanvasRect);
        // The height of 960 over the reference 640 gives a factor of 1.5, so the canvas is 1280 ×
        // 640 units. The corner is then at 1280 − 100 = 1180 and 640 − 50 = 590.
        Assert.Equal(new Rect(1180, 590, 100, 50), r);
        Rect screen = h.With(() => element.GetComponent<RectTransform>()!.ScreenRect);
        // The same rectangle times 1.5: 1180 becomes 1770, 590 becomes 885, and 100 × 50 becomes
        // 150 × 75.
        Assert.Equal(new Rect(1770, 885, 150, 75), screen);
        h.TapUI("Canvas/Group/Corner");
        Assert.Equal(1, clicks);
        // Ten pixels left of the button's edge at 1770 but within its height, so the click count
        // must stay.
        h.Tap(new System.Numerics.Vector2(1760, 900));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Measures a press on the game's clock, from the frame the button goes down to the frame it
    /// comes up. A value of -1 means no press has ended yet.
    /// </summary>
    private sealed class PressTimer : Component
    {
        private float downAt;
        public float lastPress = -1;
        public bool heldSeen;

        public override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downAt = Time.time;
            // The frame of the press itself is left out, so this needs at least one later frame
            // with the button still down.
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
        // 20 of the track's 200 units from its left end: 20 / 200 = 0.1.
        Assert.Equal(0.1f, slider.value, 3);
        h.PointerHeld(new System.Numerics.Vector2(530, 321), 3);
        // (530 − 380) / 200 = 0.75, reached by dragging without a new press.
        Assert.Equal(0.75f, slider.value, 3);
        // Beyond the right end and above the track: the slider keeps the drag it began, and its
        // value stops at 1.
        h.PointerHeld(new System.Numerics.Vector2(900, 300));
        Assert.Equal(1f, slider.value, 3);
        h.PointerUp(new System.Numerics.Vector2(900, 300));
        Assert.True(timer.heldSeen);

        h.Tap(new System.Numerics.Vector2(10, 10));
        // A tap is a real press and release at different times, so its length is short but not
        // zero.
        Assert.InRange(timer.lastPress, 0.01f, 0.02f);
        h.LongPress(new System.Numerics.Vector2(10, 10), 0.5f);
        Assert.Equal(0.5f, timer.lastPress, 2);
        // Neither press at (10, 10) touched the track, so the value from the drag stays.
        Assert.Equal(1f, slider.value, 3);
    }

    /// <summary>
    /// Both answers are null until a release is seen, and the assertions fail on null, so they also
    /// prove that the watcher ran on that frame.
    /// </summary>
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
        // Hides the dialog from within its own click, which takes away the element the press began
        // on.
        button.onClick.AddListener(() => dialog.SetActive(false));

        h.Tap(new System.Numerics.Vector2(480, 320));
        Assert.False(dialog.activeSelf);
        // The pointer has not moved, so false here shows that the click was handled, and the
        // dialog hidden, before the watcher's update.
        Assert.False(watcher.overUI);
        Assert.True(watcher.pressBeganOverUI);

        // The dialog is gone, so the same spot is now open ground.
        h.Tap(new System.Numerics.Vector2(480, 320));
        Assert.False(watcher.overUI);
        // The answer belongs to the latest press; the first tap's must not linger.
        Assert.False(watcher.pressBeganOverUI);
    }
}

/// <summary>A scaled group: its children lay out in the unscaled rectangle and are drawn, hit and dragged through
/// the scale, nested scales multiply, and the pivot stays put.</summary>
public class UiScaleTests
{
    /// <summary>
    /// Both anchors are at the parent's zero corner, so x and y give the pivot's place in the
    /// parent's own units and w and h are the plain size.
    /// </summary>
    private static RectTransform Rt(float x, float y, float w, float h, float px = 0, float py = 0, float scale = 1f) => new()
    {
        anchorMin = System.Numerics.Vector2.Zero,
        anchorMax = System.Numerics.Vector2.Zero,
        pivot = new System.Numerics.Vector2(px, py),
        anchoredPosition = new System.Numerics.Vector2(x, y),
        sizeDelta = new System.Numerics.Vector2(w, h),
        scale = scale,
    };

    /// <summary>
    /// Take scale 2 with pivot 1: the pivot is at (300, 200), and the unscaled child at (120, 110)
    /// lies 180 and 90 before it. Doubled, that is 360 and 180, which puts the child at (−60, 20)
    /// with size 100 × 40. With pivot 0 the offset (20, 10) is simply multiplied and added to (100,
    /// 100).
    /// </summary>
    [Theory]
    // group scale, group pivot, child rect expected in canvas units (group at 100,100 sized 200×100; child at 20,10 sized 50×20)
    [InlineData(1f, 0f, 120f, 110f, 50f, 20f)]
    [InlineData(2f, 0f, 140f, 120f, 100f, 40f)]
    [InlineData(2f, 1f, -60f, 20f, 100f, 40f)]
    [InlineData(0.5f, 0f, 110f, 105f, 25f, 10f)]
    public void ChildrenOfAScaledGroupGrowAboutTheGroupsPivot(float scale, float pivot, float x, float y, float w, float h)
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        // With pivot 1 the group's bottom-right corner sits at the anchored position.
        float gx = pivot == 1f ? 300f : 100f, gy = pivot == 1f ? 200f : 100f;
        var group = TestScene.Object("Group", Rt(gx, gy, 200, 100, pivot, pivot, scale));
        group.transform.SetParent(canvas.transform, false);
        var child = TestScene.Object("Child", Rt(20, 10, 50, 20));
        child.transform.SetParent(group.transform, false);
        using Hosting.HeadlessHost host = TestScene.Load(canvas);
        Rect r = host.With(() => child.GetComponent<RectTransform>()!.CanvasRect);
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
        // The child's own scale is 1, so the whole factor comes from the group.
        Assert.Equal(scale, host.With(() => child.GetComponent<RectTransform>()!.LossyScale), 4);
    }

    [Fact]
    public void NestedScalesMultiplyAndTapsAndDragsFollowWhatIsDrawn()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var outer = TestScene.Object("Outer", Rt(0, 0, 400, 300, 0, 0, 1.5f));
        outer.transform.SetParent(canvas.transform, false);
        var button = new Button();
        int clicks = 0;
        // Position and size are in the outer group's unscaled units; the button's own scale of 2
        // grows it about its pivot without moving that corner.
        var inner = TestScene.Object("Inner", Rt(100, 100, 100, 40, 0, 0, 2f), new Image(), button);
        inner.transform.SetParent(outer.transform, false);
        var slider = new Slider();
        var track = TestScene.Object("Track", Rt(0, 200, 100, 20), new Image(), slider);
        track.transform.SetParent(outer.transform, false);
        using Hosting.HeadlessHost h = TestScene.Load(canvas);
        button.onClick.AddListener(() => clicks++);

        // Inner: at 150,150 in canvas units, 100·2·1.5 = 300 wide, 120 high.
        Rect r = h.With(() => inner.GetComponent<RectTransform>()!.CanvasRect);
        Assert.Equal(new Rect(150, 150, 300, 120), r);
        // The two scales multiply: 2 · 1.5 = 3.
        Assert.Equal(3f, h.With(() => inner.GetComponent<RectTransform>()!.LossyScale), 4);
        // Inside only the drawn (scaled) button, not where the unscaled one would be.
        h.Tap(new System.Numerics.Vector2(420, 260));
        // The button is drawn from (150, 150) to (450, 270). With the outer scale alone it would
        // end at (300, 210), and this tap would miss.
        Assert.Equal(1, clicks);
        // Just before the drawn corner at (150, 150). It would hit if the outer scale were
        // ignored, as the button would then start at (100, 100).
        h.Tap(new System.Numerics.Vector2(140, 145));
        Assert.Equal(1, clicks);

        // The track is drawn from x 0 to 150: a press at 75 is the middle.
        h.PointerDown(new System.Numerics.Vector2(75, 315));
        h.PointerUp(new System.Numerics.Vector2(75, 315));
        Assert.Equal(0.5f, slider.value, 3);
    }

    /// <summary>
    /// Zero would collapse the group, a negative scale would mirror it and NaN would spread into
    /// each rectangle computed from it, so all three are laid out as scale 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANonsenseScaleLaysOutAsUnscaled(float scale)
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var group = TestScene.Object("Group", Rt(10, 10, 100, 50, 0, 0, scale));
        group.transform.SetParent(canvas.transform, false);
        using Hosting.HeadlessHost h = TestScene.Load(canvas);
        // Exactly the position and size given to Rt, as with a scale of 1.
        Assert.Equal(new Rect(10, 10, 100, 50), h.With(() => group.GetComponent<RectTransform>()!.CanvasRect));
    }
}
