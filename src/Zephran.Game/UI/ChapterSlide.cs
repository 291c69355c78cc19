using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Moves a chapter panel of the level select to where its animator says it is: the animator's state names the
/// place ("Left", "Centre" or "Right") and the panel glides there on unscaled time. The panel starts in the
/// place of the animator's default state without any glide.
/// </summary>
public sealed class ChapterSlide : Component
{
    public Vector2 leftPosition = new(-1100f, 0f);
    public Vector2 centrePosition = Vector2.Zero;
    public Vector2 rightPosition = new(1100f, 0f);
    public float slideTime = 0.4f;

    private RectTransform? rect;
    private Animator? animator;
    private string place = "";
    private Vector2 from;
    private float elapsed;

    public override void Awake()
    {
        rect = GetComponent<RectTransform>();
        animator = GetComponent<Animator>();
        place = animator != null ? (animator.CurrentState.Length > 0 ? animator.CurrentState : animator.defaultState) : "Centre";
        if (rect != null) rect.anchoredPosition = PositionOf(place);
    }

    public override void Update()
    {
        if (rect == null) return;
        if (animator != null && animator.CurrentState != place)
        {
            place = animator.CurrentState;
            from = rect.anchoredPosition;
            elapsed = 0f;
        }
        Vector2 to = PositionOf(place);
        if (rect.anchoredPosition == to) return;
        elapsed += Time.unscaledDeltaTime;
        float t = slideTime > 0f ? Mathf.Clamp01(elapsed / slideTime) : 1f;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        rect.anchoredPosition = t >= 1f ? to : Vector2.Lerp(from, to, eased);
    }

    /// <summary>Moves the three places (the page was laid out again for another window or interface scale). A page
    /// at rest moves to its new place at once, as does every page when <paramref name="snap"/> is set (the first
    /// layout, taking the animator's state as it is); one that is gliding glides on to its new place.</summary>
    public void SetPlaces(Vector2 left, Vector2 centre, Vector2 right, bool snap)
    {
        bool resting = rect != null && rect.anchoredPosition == PositionOf(place);
        leftPosition = left;
        centrePosition = centre;
        rightPosition = right;
        if (rect == null) return;
        if (snap && animator != null && animator.CurrentState.Length > 0) place = animator.CurrentState;
        if (snap || resting) rect.anchoredPosition = PositionOf(place);
    }

    private Vector2 PositionOf(string state) => state switch
    {
        "Left" => leftPosition,
        "Right" => rightPosition,
        _ => centrePosition,
    };
}
