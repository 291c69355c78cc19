/*
 * Puts up the defeat dialog when LoseChoice is called: it activates the panel object, triggers its
 * animation, and wires each button with the caller's action plus ClosePanel, which deactivates the
 * object again.
 */
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The defeat dialog: restart or quit.</summary>
public sealed class LosePanel : Component
{
    [ThreadStatic] private static LosePanel? losePanel;

    public Text loseText;
    public Button restartLevelButton;
    public Button quitToMainMenuButton;
    public GameObject losePanelObject;
    [NonSerialized] public Animator? anim;

    public static LosePanel? Instance() => Singleton.Get(ref losePanel, "LosePanel");

    /// <summary>
    /// Leaves the time scale alone, so the game behind the dialog keeps its pace; ModalManager's
    /// restart and quit actions set it to 1.
    /// </summary>
    public void LoseChoice(string loseText, Action restartEvent, Action quitEvent)
    {
        if (losePanelObject != null)
        {
            losePanelObject.SetActive(true);
            anim = losePanelObject.GetComponent<Animator>();
            if (anim != null) anim.SetTrigger("isMoving");
        }
        DialogButtons.Wire(restartLevelButton, restartEvent, ClosePanel);
        DialogButtons.Wire(quitToMainMenuButton, quitEvent, ClosePanel);
        // The parameter hides the field of the same name, hence this.
        if (this.loseText != null) this.loseText.text = loseText;
        DialogButtons.Show(restartLevelButton);
        DialogButtons.Show(quitToMainMenuButton);
    }

    private void ClosePanel()
    {
        if (losePanelObject != null) losePanelObject.SetActive(false);
    }
}
