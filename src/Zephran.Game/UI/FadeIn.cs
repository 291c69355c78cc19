using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>The level opens from black: a full-screen panel whose alpha falls to nothing over
/// <see cref="fadeInTime"/> seconds, then switches itself off. It counts the seconds that pass at the window, not
/// the game's: the level-start panel holds the game from the first frame, and the board must come up behind it
/// while the player reads.</summary>
public sealed class FadeIn : Component
{
    public float fadeInTime = 2f;

    [NonSerialized] public Image? fadePanel;
    [NonSerialized] public Color currentColor = Color.black;
    [NonSerialized] public float elapsed;

    public override void Start()
    {
        fadePanel = GetComponent<Image>();
        if (fadePanel != null) fadePanel.color = currentColor;
    }

    public override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < fadeInTime)
        {
            currentColor.a = Mathf.Clamp01(1f - elapsed / fadeInTime);
            if (fadePanel != null) fadePanel.color = currentColor;
        }
        else gameObject.SetActive(false);
    }
}
