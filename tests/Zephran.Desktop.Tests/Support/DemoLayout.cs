using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game;

namespace Zephran.Desktop.Tests.Support;

/// <summary>Where things of the showcase land on a 1280 × 800 window, worked out by the engine's own camera and
/// canvas maths in a headless host: what the window shows must agree with it.</summary>
public sealed class DemoLayout
{
    public const int Width = 1280;
    public const int Height = 800;

    public DemoLayout()
    {
        using var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { ScreenWidth = Width, ScreenHeight = Height, PersistPreferences = false });
        h.LoadScene("Demo");
        h.Step();
        h.With(() =>
        {
            Camera cam = Camera.main!;
            Vector2 S(string path)
            {
                Vector3 s = cam.WorldToScreenPoint(h.Find(path).transform.position);
                return new Vector2(s.X, s.Y);
            }
            Cube = S("Cube");
            Ball = S("Ball");
            Tip = S("Pillar/Tip");
            PressButton = h.Get<RectTransform>("Canvas/Panel/Press Button").ScreenRect;
        });
    }

    public Vector2 Cube { get; private set; }
    public Vector2 Ball { get; private set; }
    public Vector2 Tip { get; private set; }
    public Rect PressButton { get; private set; }
}
