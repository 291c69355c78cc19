using System.Collections;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>The one-line message any component can flash on screen; it holds, then fades out.</summary>
public sealed class DisplayManager : Component
{
    [ThreadStatic] private static DisplayManager? displayManager;

    public Text displayText;
    /// <summary>Seconds a message stays fully visible.</summary>
    public float displayTime = 2f;
    /// <summary>Seconds the fade-out then takes.</summary>
    public float fadeTime = 1f;

    private Coroutine? fadeAlpha;

    public static DisplayManager? Instance() => Singleton.Get(ref displayManager, "DisplayManager");

    /// <summary>Shows the message at once; a new message always gets the full display time.</summary>
    public void DisplayMessage(string message)
    {
        if (displayText == null) return;
        displayText.text = message;
        if (fadeAlpha is not null) StopCoroutine(fadeAlpha);
        fadeAlpha = gameObject.activeInHierarchy ? StartCoroutine(FadeAlpha()) : null;
    }

    private IEnumerator FadeAlpha()
    {
        displayText.color = displayText.color.WithAlpha(1f);
        // Scaled time: while the game is paused the message simply stays up.
        yield return new WaitForSeconds(displayTime);
        while (displayText.color.a > 0f)
        {
            float step = fadeTime > 0f ? Time.deltaTime / fadeTime : 1f;
            displayText.color = displayText.color.WithAlpha(displayText.color.a - step);
            yield return null;
        }
        yield return null;
        fadeAlpha = null;
    }
}
