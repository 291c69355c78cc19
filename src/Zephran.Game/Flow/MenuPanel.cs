/*
 * Puts up the in-level menu when MenuChoice is called, wiring each of its buttons with the
 * caller's action plus ClosePanel, which deactivates the panel object again.
 */
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The in-level menu: restart, quit or carry on.</summary>
public sealed class MenuPanel : Component
{
    [ThreadStatic] private static MenuPanel? menuPanel;

    public Text question;
    public Button restartLevelButton;
    public Button quitToMainMenuButton;
    public Button cancelButton;
    public GameObject menuPanelObject;

    public static MenuPanel? Instance() => Singleton.Get(ref menuPanel, "MenuPanel");

    /// <summary>
    /// Pausing is left to the caller: ModalManager sets the time scale to 0 first, then restart and
    /// quit set 1, while cancel restores the earlier scale if it was at least 1.
    /// </summary>
    public void MenuChoice(string question, Action restartEvent, Action quitEvent, Action cancelEvent)
    {
        if (menuPanelObject != null) menuPanelObject.SetActive(true);
        DialogButtons.Wire(restartLevelButton, restartEvent, ClosePanel);
        DialogButtons.Wire(quitToMainMenuButton, quitEvent, ClosePanel);
        DialogButtons.Wire(cancelButton, cancelEvent, ClosePanel);
        if (this.question != null) this.question.text = question;
        DialogButtons.Show(restartLevelButton);
        DialogButtons.Show(quitToMainMenuButton);
        DialogButtons.Show(cancelButton);
    }

    private void ClosePanel()
    {
        if (menuPanelObject != null) menuPanelObject.SetActive(false);
    }
}
