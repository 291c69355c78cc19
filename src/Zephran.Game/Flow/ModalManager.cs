using Zephran.Game.UI;

namespace Zephran.Game.Flow;

/// <summary>Opens the in-level menu and the victory and defeat dialogs, and carries out their buttons.</summary>
public sealed class ModalManager : Component
{
    public const string MenuQuestion = "What would you like to do?";
    public const string VictoryText = "VICTORY!";
    public const string DefeatText = "DEFEAT!";

    [ThreadStatic] private static ModalManager? modalManager;

    private MenuPanel? menuPanel;
    private WinPanel? winPanel;
    private LosePanel? losePanel;
    private DisplayManager? displayManager;
    private LevelManager? levelManager;
    private ScoreManager? scoreManager;

    private Action myRestartAction;
    private Action myQuitAction;
    private Action myCancelAction;
    private Action myNextLevelAction;

    private float originalTimeScale = 1f;

    public static ModalManager? Instance() => Singleton.Get(ref modalManager, "ModalManager");

    public override void Awake()
    {
        menuPanel = MenuPanel.Instance();
        winPanel = WinPanel.Instance();
        losePanel = LosePanel.Instance();
        displayManager = DisplayManager.Instance();
        levelManager = LevelManager.Instance();
        scoreManager = ScoreManager.Instance();
        myRestartAction = RestartLevel;
        myQuitAction = QuitToMainMenu;
        myCancelAction = Cancel;
        myNextLevelAction = NextLevel;
    }

    /// <summary>The in-level menu; the game stands still while it is open.</summary>
    public void RestartQuitCancel()
    {
        originalTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        menuPanel?.MenuChoice(MenuQuestion, myRestartAction, myQuitAction, myCancelAction);
    }

    /// <summary>The victory dialog; the scene keeps running behind it.</summary>
    public void RestartQuitNext()
    {
        originalTimeScale = Time.timeScale;
        winPanel?.WinChoice(VictoryText, myRestartAction, myQuitAction, myNextLevelAction);
        scoreManager?.DisplayEndScore();
        // Only a campaign level changes the campaign's progress; a level outside the scene list (the player's own,
        // a test play) leaves its file as it was.
        if (SceneManager.GetActiveScene().buildIndex >= 0) GameControl.control?.Save();
        Host.Current.Replays?.MarkOutcome("victory");
    }

    /// <summary>The defeat dialog; the scene keeps running behind it.</summary>
    public void RestartQuit()
    {
        originalTimeScale = Time.timeScale;
        losePanel?.LoseChoice(DefeatText, myRestartAction, myQuitAction);
        Host.Current.Replays?.MarkOutcome("defeat");
    }

    /// <summary>Shows the victory dialog with <paramref name="stars"/> lit, records nothing and saves nothing
    /// (the debug key uses it to look at the dialog).</summary>
    internal void PreviewVictory(int stars)
    {
        winPanel?.WinChoice(VictoryText, myRestartAction, myQuitAction, myNextLevelAction);
        if (scoreManager != null && scoreManager.totalStarsProgressGroup != null)
            scoreManager.totalStarsProgressGroup.SetProgress(stars);
    }

    public void RestartLevel()
    {
        Time.timeScale = 1f;
        levelManager?.LoadThisLevel();
        displayManager?.DisplayMessage("Restart level");
    }

    public void QuitToMainMenu()
    {
        Time.timeScale = 1f;
        if (!LevelManager.ReturnToEditor()) levelManager?.LoadLevel(LevelManager.LevelSelectScene);
        displayManager?.DisplayMessage("Quit to main menu");
    }

    public void NextLevel()
    {
        Time.timeScale = 1f;
        levelManager?.LoadNextLevel();
        displayManager?.DisplayMessage("Next Level");
    }

    /// <summary>Resumes only a game that was running when the menu opened; a paused one stays paused.</summary>
    private void Cancel()
    {
        Time.timeScale = originalTimeScale >= 1f ? originalTimeScale : 0f;
        displayManager?.DisplayMessage("Cancelled");
    }
}
