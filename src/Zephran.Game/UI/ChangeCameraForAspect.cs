using Zephran.Engine.Rendering;

namespace Zephran.Game.UI;

/// <summary>
/// Keeps the 3D view at the shape the boards are designed for (1.6 : 1) with bands above and below, or left and
/// right, so a tall or wide window never crops the board; the interface still fills the whole window. A desktop
/// window can change shape at any time, so the viewport follows each resize, not just the first frame.
/// </summary>
public sealed class ChangeCameraForAspect : Component
{
    public const float DesignedAspect = 1.6f;

    private Camera? cam;
    private int lastWidth = -1, lastHeight = -1;

    public override void Start()
    {
        cam = GetComponent<Camera>();
        Apply();
    }

    public override void Update()
    {
        if (Screen.width != lastWidth || Screen.height != lastHeight) Apply();
    }

    private void Apply()
    {
        lastWidth = Screen.width;
        lastHeight = Screen.height;
        if (cam != null) cam.rect = Viewport(lastWidth, lastHeight);
    }

    /// <summary>The normalised viewport that shows a 1.6 picture centred in a screen of this size.</summary>
    public static Rect Viewport(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rect(0, 0, 1, 1);
        float r = (float)width / height;
        float a = r / DesignedAspect;
        return a < 1f
            ? new Rect(0f, (1f - a) / 2f, 1f, a)
            : new Rect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
