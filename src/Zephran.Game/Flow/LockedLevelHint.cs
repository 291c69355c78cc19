using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// A locked level's button does nothing when clicked, which reads as broken; this says how to open it instead,
/// in a small note over the button for a few seconds. Play pressed before any level is chosen says so the same way.
/// </summary>
public sealed class LockedLevelHint : Component
{
    public const float ShowSeconds = 2.5f;
    public const string ChooseALevel = "Choose a level first";

    public LevelSelector? levelSelector;
    public GameObject? hintBubble;
    public Text? hintText;
    public Button? playButton;

    private float hideAt = -1f;

    public override void Update()
    {
        if (hintBubble != null && hideAt >= 0f && Time.unscaledTime >= hideAt)
        {
            hintBubble.SetActive(false);
            hideAt = -1f;
        }
        // Any new press puts the note away: it belongs to the button it was about, which may be sliding off.
        if (Input.GetMouseButtonDown(0) && hintBubble != null && hintBubble.activeSelf)
        {
            hintBubble.SetActive(false);
            hideAt = -1f;
        }
        if (!Input.GetMouseButtonUp(0) || levelSelector == null) return;
        Graphic? top = Host.Current.UI.RaycastTopmost(Input.mousePosition);
        Button? button = top != null ? top.gameObject.GetComponentInParent<Button>() : null;
        if (button == null) return;
        if (ReferenceEquals(button, playButton) && !button.IsInteractable())
        {
            Show(button, ChooseALevel);
            return;
        }
        if (levelSelector.CustomHint(button) is string broken)
        {
            Show(button, broken);
            return;
        }
        int index = Array.IndexOf(levelSelector.levelButtons, button);
        if (index < 0 || !levelSelector.IsLocked(index)) return;
        Show(button, HintFor(index + 1, levelSelector.IsBuilt(index)));
    }

    /// <summary>What a locked level's note says.</summary>
    public static string HintFor(int level, bool built) =>
        !built ? $"Level {level} is not ready yet"
        : level <= 1 ? "Level 1 is always open"
        : $"Win level {level - 1} to open level {level}";

    private void Show(Button button, string text)
    {
        if (hintBubble == null) return;
        if (hintText != null) hintText.text = text;
        hintBubble.SetActive(true);
        hideAt = Time.unscaledTime + ShowSeconds;
        RectTransform? bubble = hintBubble.GetComponent<RectTransform>();
        RectTransform? target = button.GetComponent<RectTransform>();
        if (bubble == null || target == null) return;
        // The note stands just above the button, wherever its chapter panel has slid to.
        Rect r = target.CanvasRect;
        Rect parent = bubble.transform.parent?.gameObject.GetComponent<RectTransform>()?.CanvasRect
                      ?? bubble.canvas?.CanvasSize ?? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        bubble.anchorMin = bubble.anchorMax = Vector2.Zero;
        bubble.pivot = new Vector2(0.5f, 1f);
        bubble.anchoredPosition = new Vector2(r.center.X - parent.x, r.y - 6f - parent.y);
    }
}
