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
}
