using Zephran.Engine.UI;
using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>
/// Level 2's one hint: hold a button to read what it does. The bubble shows from 3 s of the level, fades out
/// over its last three seconds from 6 s, and is removed at 9 s together with this tutorial.
/// </summary>
public sealed class Level2TutorialExtras : Component
{
    public GameObject? holdSpeechBubble;
    public float fadeInTime = 3f;
    public float fadeOutTime = 6f;
    [NonSerialized] public Color currentColor = Color.white;

    private Graphic[] graphics = Array.Empty<Graphic>();
    private Color[] designed = Array.Empty<Color>();

    public override void Start()
    {
        if (holdSpeechBubble == null) return;
        graphics = holdSpeechBubble.GetComponentsInChildren<Graphic>(true);
        designed = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) designed[i] = graphics[i].color;
    }

    public override void Update()
    {
        float t = Time.timeSinceLevelLoad;
        if (t > fadeInTime && t < fadeOutTime) Show(holdSpeechBubble, true);
        if (t >= fadeOutTime + 3f)
        {
            if (holdSpeechBubble != null) Destroy(holdSpeechBubble);
            Destroy(gameObject);
            return;
        }
        if (t >= fadeOutTime)
        {
            // The bubble fades out over the three seconds before it is removed, rather than vanishing opaque.
            currentColor.a = Mathf.Clamp01(1f - (t - fadeOutTime) / 3f);
            for (int i = 0; i < graphics.Length; i++)
                if (graphics[i] != null) graphics[i].color = designed[i].WithAlpha(designed[i].a * currentColor.a);
        }
    }
}
