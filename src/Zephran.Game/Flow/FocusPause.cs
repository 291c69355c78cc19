namespace Zephran.Game.Flow;

/// <summary>
/// Pauses the level through the pause toggle when the window loses the player's attention (focus lost or
/// minimised), and resumes it when the attention comes back, but only a pause it made itself: a game the player
/// had paused, or a menu opened meanwhile, stays as it is.
/// </summary>
public sealed class FocusPause : Component
{
    private PauseButton? pauseButton;
    [NonSerialized] public bool pausedByFocus;

    public override void Start() => pauseButton = PauseButton.Instance();

    public override void Update()
    {
        if (pauseButton == null) return;
        bool focused = Screen.hasFocus;
        if (!focused && !pausedByFocus && Time.timeScale >= 1f)
        {
            pauseButton.Pause();
            pausedByFocus = true;
        }
        else if (focused && pausedByFocus)
        {
            pausedByFocus = false;
            // Still held by our pause alone: the paused panel up and nothing else opened over it.
            if (Time.timeScale < 1f && pauseButton.pausedPanel != null && pauseButton.pausedPanel.activeSelf && !ModalOpen())
                pauseButton.Pause();
        }
    }

    private static bool ModalOpen()
    {
        MenuPanel? menu = FindFirstObjectByType<MenuPanel>();
        return menu != null && menu.menuPanelObject != null && menu.menuPanelObject.activeInHierarchy;
    }
}
