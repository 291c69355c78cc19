/*
 * Opens the victory dialog on request and routes its three buttons to actions the caller supplies,
 * so the panel itself knows nothing about levels or scenes. WinChoice sets up everything for one
 * showing, and ClosePanel goes along with each button's action.
 */
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The victory dialog: restart, quit or go on to the next level.</summary>
public sealed class WinPanel : Component
{
    [ThreadStatic] private static WinPanel? winPanel;

    public Text winText;
    public Button restartLevelButton;
    public Button quitToMainMenuButton;
    public Button nextLevelButton;
    public GameObject winPanelObject;
    [NonSerialized] public Animator? anim;

    public static WinPanel? Instance() => Singleton.Get(ref winPanel, "WinPanel");

    public void WinChoice(string question, Action restartEvent, Action quitEvent, Action NextLevelEvent)
    {
        if (winPanelObject != null)
        {
            winPanelObject.SetActive(true);
            // Looked up at each opening; without an Animator the panel is still activated, just
            // with no trigger set.
            anim = winPanelObject.GetComponent<Animator>();
            if (anim != null) anim.SetTrigger("isMoving");
        }
        DialogButtons.Wire(restartLevelButton, restartEvent, ClosePanel);
        DialogButtons.Wire(quitToMainMenuButton, quitEvent, ClosePanel);
        DialogButtons.Wire(nextLevelButton, NextLevelEvent, ClosePanel);
        if (winText != null) winText.text = question;
        DialogButtons.Show(restartLevelButton);
        DialogButtons.Show(quitToMainMenuButton);
        DialogButtons.Show(nextLevelButton);
    }

    /// <summary>
    /// Hides the panel object only; Time.timeScale and the button wiring stay as they are.
    /// </summary>
    private void ClosePanel()
    {
        if (winPanelObject != null) winPanelObject.SetActive(false);
    }
}
