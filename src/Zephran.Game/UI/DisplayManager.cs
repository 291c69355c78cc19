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

    public static DisplayManager? Instance() => Singleton.Get(ref displayManager, "DisplayManager");

    /// <summary>Shows the message at once; a new message always gets the full display time.</summary>
    public void DisplayMessage(string message)
    {
        if (displayText == null) return;
        displayText.text = message;
        // Restarted by name: no handle is kept, so the scheduler serves the next message with this one's.
        if (gameObject.activeInHierarchy) RestartCoroutine(nameof(FadeAlpha));
        else StopCoroutine(nameof(FadeAlpha));
    }

    /// <summary>Holds the message, then fades it out. A player tapping where the craft cannot go sees a message a
    /// tap: one routine, rewound for each message unless it is still running.</summary>
    public IEnumerator FadeAlpha()
    {
        if (fade is null || IsCoroutineHeld(fade)) fade = new Fade(this);
        else fade.Reset();
        return fade;
    }

    private Fade? fade;

    private sealed class Fade(DisplayManager owner) : IEnumerator
    {
        private const int Showing = 0, Fading = 1, LastFrame = 2, Over = 3;
        private int state = Showing;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            Text text = owner.displayText;
            switch (state)
            {
                case Showing:
                    text.color = text.color.WithAlpha(1f);
                    // Scaled time: while the game is paused the message simply stays up.
                    Current = WaitForSeconds.Of(owner.displayTime);
                    state = Fading;
                    return true;
                case Fading:
                    if (text.color.a > 0f)
                    {
                        float step = owner.fadeTime > 0f ? Time.deltaTime / owner.fadeTime : 1f;
                        text.color = text.color.WithAlpha(text.color.a - step);
                    }
                    else
                    {
                        state = LastFrame;
                    }
                    Current = null;
                    return true;
                case LastFrame:
                    state = Over;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            state = Showing;
            Current = null;
        }
    }
}
