/*
 * Loads the Demo scene into a fresh headless host for each test, taps it by screen point, UI path
 * or world position, and reads the effect from the scene's components. The first test follows one
 * press and one reset through the count label, the ball's colour and the progress bar. The second
 * follows a tap on a world object to the picker and its label.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Demo;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Engine;

public class DemoSceneTests
{
    private static HeadlessHost LoadDemo() => ContentScene.Load("Demo");

    [Fact]
    public void TappingThePressButtonByScreenPositionCountsTintsAndFills()
    {
        using HeadlessHost h = LoadDemo();
        Text label = h.Get<Text>("Canvas/Panel/Count Label");
        ModelRenderer ball = h.Get<ModelRenderer>("Ball");
        ProgressBar bar = h.Get<ProgressBar>("Canvas/Panel/Progress");
        Assert.Equal("Pressed 0 times", label.text);
        // Kept from before the press, because the reset must bring back exactly this colour.
        Color before = ball.color;

        // The button sits at the bottom centre, left of the middle: canvas units equal pixels at 960 × 640.
        Vector2 onButton = h.With(() => h.Get<RectTransform>("Canvas/Panel/Press Button").ScreenRect.center);
        // The screen is 960 wide, so its middle is x = 480, and an upper bound of 470 keeps the
        // button's centre left of it.
        Assert.InRange(onButton.X, 350, 470);
        Assert.InRange(onButton.Y, 566, 610);
        h.Tap(onButton);

        Assert.Equal("Pressed 1 times", label.text);
        Assert.NotEqual(before, ball.color);
        Assert.Equal(0.25f, bar.Value, 3);

        // A tap beside the panel lands on the world, not the button.
        h.Tap(new Vector2(100, 600));
        Assert.Equal("Pressed 1 times", label.text);

        h.TapUI("Canvas/Panel/Reset Button");
        Assert.Equal("Pressed 0 times", label.text);
        Assert.Equal(before, ball.color);
    }

    [Fact]
    public void TappingAnObjectThroughTheCameraPicksIt()
    {
        using HeadlessHost h = LoadDemo();
        h.TapWorld(h.Find("Cube").transform.position);
        Assert.Equal("Cube", h.Get<DemoPicker>("Demo").picked.name);
        Assert.Equal("Picked Cube", h.Get<Text>("Canvas/Pick Label").text);
    }
}
