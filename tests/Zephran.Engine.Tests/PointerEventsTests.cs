using System.Numerics;
using Zephran.Engine.UI;

namespace Zephran.Engine.Tests;

/// <summary>Press and release listeners of UI elements, for windows that live while a button is held.</summary>
public class PointerEventsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressGoesToTheElementUnderThePointerAndItsReleaseToTheSameElementWhereverThePointerIsThen(bool interactable)
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var events = new PointerEvents();
        var button = new Button { interactable = interactable };
        var element = TestScene.Object("Upgrade", new RectTransform { sizeDelta = new Vector2(100, 60) }, new Image(), button, events);
        element.transform.SetParent(canvas.transform, false);
        var icon = TestScene.Object("Icon", new RectTransform { sizeDelta = new Vector2(30, 30) }, new Image());
        icon.transform.SetParent(element.transform, false);
        using Hosting.HeadlessHost h = TestScene.Load(canvas);
        var said = new List<string>();
        events.onPointerDown.AddListener(() => said.Add("down"));
        events.onPointerUp.AddListener(() => said.Add("up"));

        // On the icon, a child of the element: the element's listeners hear it.
        h.PointerDown(new Vector2(480, 320));
        h.PointerHeld(new Vector2(480, 320), 5);
        Assert.Equal(new[] { "down" }, said);
        h.PointerUp(new Vector2(10, 10));
        Assert.Equal(new[] { "down", "up" }, said);

        // A press that starts elsewhere is not the element's, even if it ends there.
        h.PointerDown(new Vector2(10, 10));
        h.PointerUp(new Vector2(480, 320));
        Assert.Equal(2, said.Count);
    }
}
