using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Gives a dialog its entry: the panel waits off to one side and glides to its resting place. With an
/// animator on the object the glide starts when the animator enters <see cref="enterState"/> (the dialogs fire
/// their "isMoving" trigger for that); without one it starts as soon as the panel is shown. It runs on unscaled
/// time, so a dialog that stops the game still slides in.
/// </summary>
public sealed class PanelSlide : Component
{
    /// <summary>Where the panel starts, relative to its resting place, in canvas units.</summary>
    public Vector2 offset = new(0f, 720f);
    public float slideTime = 0.45f;
    public string enterState = "Entering";
    /// <summary>The rectangle that moves; its own when unset (a dimmed backdrop can stay put while its panel moves).</summary>
    public RectTransform? target;

    private RectTransform? rect;
    private Animator? animator;
    private Vector2 rest;
    private float elapsed;
    private bool sliding;

    public bool IsResting => !sliding;

    public override void Awake()
    {
        rect = target != null ? target : GetComponent<RectTransform>();
        animator = GetComponent<Animator>();
        if (rect != null) rest = rect.anchoredPosition;
    }

    public override void OnEnable()
    {
        if (rect == null) return;
        // A shown dialog always enters afresh, as if its animator had just been switched on.
        if (animator != null) animator.Play(animator.defaultState);
        rect.anchoredPosition = rest + offset;
        elapsed = 0f;
        sliding = true;
    }

    public override void Update()
    {
        if (!sliding || rect == null) return;
        if (animator != null && animator.CurrentState != enterState) return;
        elapsed += Time.unscaledDeltaTime;
        float t = slideTime > 0f ? Mathf.Clamp01(elapsed / slideTime) : 1f;
        // Ease out with a slight overshoot so the panel lands rather than stops.
        float s = 1.70158f;
        float u = t - 1f;
        float eased = 1f + (s + 1f) * u * u * u + s * u * u;
        rect.anchoredPosition = rest + offset * (1f - eased);
        if (t >= 1f)
        {
            rect.anchoredPosition = rest;
            sliding = false;
        }
    }
}
