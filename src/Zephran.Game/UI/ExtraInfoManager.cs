using System.Collections;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// The info window of one button: a press held past <see cref="RevealDelay"/> fades the shared window in over
/// the button with this button's heading and text, and the release parks it off-screen again. A tap never shows
/// it, because the fade only starts after the delay and only while the press is still held.
/// </summary>
public sealed class ExtraInfoManager : Component
{
    /// <summary>Seconds a press must be held before the window starts to appear.</summary>
    public const float RevealDelay = 0.7f;
    /// <summary>Gap between the window and the button it explains, in canvas units.</summary>
    private const float Gap = 10f;

    public Image? upgradeInfoWindow;
    public Text? headingText;
    public Text? bodyText;
    public string heading = "";
    public string body = "";
    public float fadeTime = 0.5f;

    [NonSerialized] public Vector3 originalWindowPosition;
    [NonSerialized] public Color resetWindowColor;
    [NonSerialized] public Color resetHeadingColor;
    [NonSerialized] public Color resetBodyColor;
    [NonSerialized] public Coroutine? fadeAlpha;

    public override void Start()
    {
        if (upgradeInfoWindow == null && InfoWindow.Find() is InfoWindow shared)
        {
            upgradeInfoWindow = shared.GetComponent<Image>();
            headingText ??= shared.headingText;
            bodyText ??= shared.bodyText;
        }
        RectTransform? w = WindowRect;
        if (w != null) originalWindowPosition = new Vector3(w.anchoredPosition, 0f);
    }

    private RectTransform? WindowRect => upgradeInfoWindow != null ? upgradeInfoWindow.GetComponent<RectTransform>() : null;

    /// <summary>Bound to the press of the button.</summary>
    public void DisplayInfoWindow()
    {
        MoveWindowToButton();
        if (fadeAlpha is not null) StopCoroutine(fadeAlpha);
        fadeAlpha = StartCoroutine(FadeAlpha());
        if (headingText != null) headingText.text = heading;
        if (bodyText != null) bodyText.text = Body();
    }

    /// <summary>Shows the window over this button at once, fully visible (the pointer has rested on the button),
    /// with <paramref name="headingNote"/> after the heading when given.</summary>
    public void ShowNow(string headingNote = "")
    {
        MoveWindowToButton();
        if (fadeAlpha is not null)
        {
            StopCoroutine(fadeAlpha);
            fadeAlpha = null;
        }
        if (headingText != null) headingText.text = headingNote.Length == 0 ? heading : heading + "  ·  " + headingNote;
        if (bodyText != null) bodyText.text = Body();
        resetWindowColor = upgradeInfoWindow != null ? upgradeInfoWindow.color.WithAlpha(1f) : default;
        resetHeadingColor = headingText != null ? headingText.color.WithAlpha(1f) : default;
        resetBodyColor = bodyText != null ? bodyText.color.WithAlpha(1f) : default;
        Apply();
    }

    /// <summary>The description, and under it what the button's next use changes in numbers: an upgrade's figures
    /// now and after it, a pickup's effect.</summary>
    public string Body()
    {
        string figures = GetComponent<Economy.UpgradeManager>()?.Figures() ?? GetComponent<Economy.PickupFigures>()?.Figures() ?? "";
        return figures.Length == 0 ? body : body + "\n" + figures;
    }

    /// <summary>Bound to the release of the button. The window keeps its colours; the next press resets them.</summary>
    public void InfoWindowDisappear()
    {
        RectTransform? w = WindowRect;
        if (w != null) w.anchoredPosition = new Vector2(originalWindowPosition.X, originalWindowPosition.Y);
    }

    private IEnumerator FadeAlpha()
    {
        resetWindowColor = upgradeInfoWindow != null ? upgradeInfoWindow.color.WithAlpha(0f) : default;
        resetHeadingColor = headingText != null ? headingText.color.WithAlpha(0f) : default;
        resetBodyColor = bodyText != null ? bodyText.color.WithAlpha(0f) : default;
        Apply();
        yield return new WaitForSeconds(RevealDelay);
        while (Input.GetMouseButton(0))
        {
            float step = fadeTime > 0f ? Time.deltaTime / fadeTime : 1f;
            resetWindowColor.a = Mathf.Clamp01(resetWindowColor.a + step);
            resetHeadingColor.a = Mathf.Clamp01(resetHeadingColor.a + step);
            resetBodyColor.a = Mathf.Clamp01(resetBodyColor.a + step);
            Apply();
            yield return null;
        }
        yield return null;
        fadeAlpha = null;
    }

    private void Apply()
    {
        if (upgradeInfoWindow != null) upgradeInfoWindow.color = resetWindowColor;
        if (headingText != null) headingText.color = resetHeadingColor;
        if (bodyText != null) bodyText.color = resetBodyColor;
    }

    /// <summary>
    /// Puts the window at this button: UI elements live in canvas space, so "the button's position" is its
    /// rectangle, and the window stands over it (or beside it, for the column of buttons on the left), kept inside
    /// the canvas so a button at the edge of the screen still shows a whole window.
    /// </summary>
    private void MoveWindowToButton()
    {
        RectTransform? w = WindowRect;
        RectTransform? own = GetComponent<RectTransform>();
        if (w == null) return;
        if (own == null)
        {
            w.transform.position = transform.position;
            return;
        }
        Rect button = own.CanvasRect;
        Rect parent = ParentRect(w);
        Rect canvas = own.canvas != null ? own.canvas.CanvasSize : new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        Vector2 size = w.CanvasRect.size;
        float left, top;
        if (button.center.X < canvas.x + canvas.width / 3f && button.xMax + Gap + size.X <= canvas.xMax - Gap)
        {
            // A button in a column down the left edge: beside it, so the window covers the board, not the column;
            // moved up or down from level with the button where it would cover a control there (the top button's
            // window reached over the speed button under the top bar).
            left = button.xMax + Gap;
            float lowest = canvas.y + Gap, highest = Math.Max(lowest, canvas.yMax - Gap - size.Y);
            (left, top) = FreePlace(w, own, new Rect(left, Math.Clamp(button.center.Y - size.Y / 2f, lowest, highest), size.X, size.Y),
                lowest, highest, Math.Max(left, canvas.xMax - Gap - size.X));
        }
        else
        {
            left = Math.Clamp(button.center.X - size.X / 2f, canvas.x + Gap, Math.Max(canvas.x + Gap, canvas.xMax - Gap - size.X));
            top = button.y - Gap - size.Y;
            // No room above (a button at the top of the screen): the window hangs below the button instead.
            if (top < canvas.y + Gap) top = button.yMax + Gap;
        }
        w.anchorMin = w.anchorMax = Vector2.Zero;
        w.pivot = Vector2.Zero;
        w.anchoredPosition = new Vector2(left - parent.x, top - parent.y);
    }

    private readonly List<Rect> inTheWay = new(InTheWay.Room);

    // The nearest place, further right (past a second column of buttons) and then up or down, where the window
    // covers no control and no words (the credits it costs, a tutorial bubble); where there is none (a landscape
    // window at 200 %), the one that covers least.
    private (float Left, float Top) FreePlace(RectTransform w, RectTransform own, Rect at, float lowest, float highest, float rightmost)
    {
        inTheWay.Clear();
        float scale = own.canvas != null ? own.canvas.ScreenTransform().Scale : 1f;
        InTheWay.Gather(inTheWay, typeof(Selectable), w.transform, scale);
        InTheWay.Gather(inTheWay, typeof(Text), w.transform, scale);
        (float Left, float Top) best = (at.x, at.y);
        float least = float.PositiveInfinity;
        for (float x = at.x; x <= rightmost; x += 16f)
            for (float dy = 0f; at.y - dy >= lowest || at.y + dy <= highest; dy += 8f)
                for (int side = 0; side < 2; side++)
                {
                    float y = side == 0 ? at.y + dy : at.y - dy;
                    if (y < lowest || y > highest) continue;
                    float covered = InTheWay.Covered(inTheWay, new Rect(x, y, at.width, at.height));
                    if (covered <= 0.5f) return (x, y);
                    if (covered < least - 0.5f) (least, best) = (covered, (x, y));
                }
        return best;
    }

    private static Rect ParentRect(RectTransform w)
    {
        for (Transform? p = w.transform.parent; p != null; p = p.parent)
        {
            RectTransform? r = p.gameObject.GetComponent<RectTransform>();
            if (r != null) return r.CanvasRect;
            Canvas? c = p.gameObject.GetComponent<Canvas>();
            if (c != null) return c.CanvasSize;
        }
        return new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
