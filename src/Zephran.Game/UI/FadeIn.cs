using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>The level opens from black: a full-screen panel whose alpha falls to nothing over
/// <see cref="fadeInTime"/> seconds of the level, then switches itself off.</summary>
public sealed class FadeIn : Component
{
    public float fadeInTime = 2f;

    [NonSerialized] public Image? fadePanel;
    [NonSerialized] public Color currentColor = Color.black;

    public override void Start()
    {
        fadePanel = GetComponent<Image>();
        if (fadePanel != null) fadePanel.color = currentColor;
    }

    public override void Update()
    {
        if (Time.timeSinceLevelLoad < fadeInTime)
        {
            currentColor.a = Mathf.Clamp01(currentColor.a - Time.deltaTime / fadeInTime);
            if (fadePanel != null) fadePanel.color = currentColor;
        }
        else gameObject.SetActive(false);
    }
}
