using System.Numerics;
using Zephran.Engine.UI;

namespace Zephran.Engine.Tests;

/// <summary>Input posted as events reaches the frames that follow in order, and nothing quicker than a frame is lost.</summary>
public class InputEventTests
{
    private static readonly Vector2 A = new(100, 100), B = new(480, 320);

    // Each frame's pointer edges as "D" (down), "H" (held), "U" (up), "-" (none), joined per frame with spaces.
    [Theory]
    [InlineData("d u", "DH U -")]                 // a tap inside one frame: down in that frame, up in the next
    [InlineData("d u d u", "DH U DH U -")]        // two taps inside one frame: each edge gets a frame of its own
    [InlineData("d u d", "DH U DH H")]            // a press after a release waits, so the release is not merged away
    [InlineData("d", "DH H")]                     // a held press goes on being held
    [InlineData("d | u", "DH U -")]               // press and release in frames of their own
    [InlineData("d | u d", "DH U DH")]            // release and a new press in one frame: the press waits
    [InlineData("u", "- -")]                      // a release without a press is no edge
    public void PointerEventsBecomeEdgesFrameByFrame(string posted, string expected)
    {
        var input = new InputState();
        string[] framesPosted = posted.Split('|');
        var seen = new List<string>();
        for (int f = 0; f < expected.Split(' ').Length; f++)
        {
            if (f < framesPosted.Length)
                foreach (string e in framesPosted[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    input.Post(e == "d" ? InputEvent.Down(A) : InputEvent.Up(A));
            input.BeginFrame(f);
            string s = (input.PointerDown ? "D" : "") + (input.PointerHeld ? "H" : "") + (input.PointerUp ? "U" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void KeysTappedInsideOneFrameArePressedThenReleasedAndLaterKeysKeepTheirPlace()
    {
        var input = new InputState();
        input.Post(InputEvent.KeyPressed(Key.P));
        input.Post(InputEvent.KeyReleased(Key.P));
        input.Post(InputEvent.KeyPressed(Key.P));
        input.Post(InputEvent.KeyReleased(Key.P));
        input.Post(InputEvent.KeyPressed(Key.Space));
        string Frame(int n)
        {
            input.BeginFrame(n);
            return $"{(input.GetKeyDown(Key.P) ? "d" : "")}{(input.GetKey(Key.P) ? "h" : "")}{(input.GetKeyUp(Key.P) ? "u" : "")}" +
                   $"/{(input.GetKeyDown(Key.Space) ? "d" : "")}{(input.GetKey(Key.Space) ? "h" : "")}";
        }
        // P pressed, released, pressed, released; Space came after them all, so it is pressed with the last release.
        Assert.Equal(new[] { "dh/", "u/", "dh/", "u/dh", "/h" }, Enumerable.Range(1, 5).Select(Frame).ToArray());
        input.SetKey(Key.Space, false);
        input.BeginFrame(6);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    private sealed class Recorder : IInputListener
    {
        public readonly List<(int Frame, InputEvent Event)> Seen = new();
        public void OnInputEvent(int frame, in InputEvent e) => Seen.Add((frame, e));
    }

    [Fact]
    public void EachEventCarriesItsOwnPositionAndIsSeenOnceWithTheFrameThatTookIt()
    {
        var input = new InputState();
        var recorder = new Recorder();
        input.Listener = recorder;
        // Pressed at A, released at B, and pressed again at B in the same poll: three frames, each at its point.
        input.Post(InputEvent.Down(A));
        input.Post(InputEvent.Up(B));
        input.Post(InputEvent.Down(B));
        input.BeginFrame(7);
        Assert.Equal(A, input.PointerPosition);
        input.BeginFrame(8);
        Assert.True(input.PointerUp);
        Assert.Equal(B, input.PointerPosition);
        input.BeginFrame(9);
        Assert.True(input.PointerDown);
        Assert.Equal(new[] { (7, InputEvent.Down(A)), (8, InputEvent.Up(B)), (9, InputEvent.Down(B)) }, recorder.Seen);
        Assert.Equal(0, input.PendingCount);
    }

    [Fact]
    public void AButtonTappedInsideOneFrameIsClickedAndTwoTapsInOneFrameClickTwice()
    {
        var canvas = TestScene.Object("Canvas", new Canvas());
        var button = new Button();
        var element = TestScene.Object("Button", new RectTransform { sizeDelta = new Vector2(200, 60) }, new Image(), button);
        element.transform.SetParent(canvas.transform, false);
        using Hosting.HeadlessHost h = TestScene.Load(canvas);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        h.Game.Input.Post(InputEvent.Down(B));
        h.Game.Input.Post(InputEvent.Up(B));
        h.Step(2);
        Assert.Equal(1, clicks);

        for (int i = 0; i < 2; i++)
        {
            h.Game.Input.Post(InputEvent.Down(B));
            h.Game.Input.Post(InputEvent.Up(B));
        }
        h.Step(4);
        Assert.Equal(3, clicks);

        // Pressed on the button but released off it inside the same frame: not a click.
        h.Game.Input.Post(InputEvent.Down(B));
        h.Game.Input.Post(InputEvent.Up(A));
        h.Step(2);
        Assert.Equal(3, clicks);
    }
}
