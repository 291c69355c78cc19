/*
 * Toggles the game between stopped and running, with the global Time.timeScale as the only record
 * of which state it is in. Pause serves both directions and swaps the pause button for the paused
 * panel and back.
 */
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The pause toggle and its paused panel.</summary>
public sealed class PauseButton : Component
{
    [ThreadStatic] private static PauseButton? pausePanel;

    public Button pauseButton;
    public GameObject pausedPanel;
    /// <summary>The pre-game information panel; while it is up, resuming leaves the game stopped.</summary>
    public GameObject? preGameInfoObject;

    public static PauseButton? Instance() => Singleton.Get(ref pausePanel, "PauseButton");

    public void Pause()
    {
        // A scale below 1 counts as paused, so at 0.5 this call would resume.
        if (Time.timeScale >= 1f)
        {
            Time.timeScale = 0f;
            if (pausedPanel != null) pausedPanel.SetActive(true);
            if (pauseButton != null)
            {
                pauseButton.gameObject.SetActive(false);
                pauseButton.enabled = false;
            }
        }
        else
        {
            bool preGameInfoShown = preGameInfoObject != null && preGameInfoObject.activeInHierarchy;
            // With the information panel up the scale stays 0, so the next call lands in this
            // branch again.
            Time.timeScale = preGameInfoShown ? 0f : GameSpeed.RunningScale;
            if (pausedPanel != null) pausedPanel.SetActive(false);
            if (pauseButton != null)
            {
                pauseButton.gameObject.SetActive(true);
                pauseButton.enabled = true;
            }
        }
    }
}
