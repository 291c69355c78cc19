using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// The level-select screen: reads the saved progress, locks the levels not reached yet, shows each reached
/// level's best stars, slides the three chapter panels and opens the options screen.
/// </summary>
public sealed class LevelSelector : Component
{
    /// <summary>The highest level that can ever be unlocked; winning it marks the game as finished.</summary>
    public const int LastLevel = 20;

    public GameObject?[] chapters = Array.Empty<GameObject?>();
    public GameObject? settings;
    /// <summary>The button of level N at index N − 1.</summary>
    public Button?[] levelButtons = Array.Empty<Button?>();
    /// <summary>The arrows; each is hidden where it would lead nowhere (previous on the first chapter, next on the last).</summary>
    public GameObject? previousChapterButton;
    public GameObject? nextChapterButton;

    [NonSerialized] public Animator? chapter1Animator;
    [NonSerialized] public Animator? chapter2Animator;
    [NonSerialized] public Animator? chapter3Animator;
    [NonSerialized] public bool chapter1IsCentre = true;
    [NonSerialized] public bool chapter2IsCentre;
    [NonSerialized] public bool chapter3IsCentre;

    public override void Start()
    {
        chapter1Animator = ChapterAnimator(0);
        chapter2Animator = ChapterAnimator(1);
        chapter3Animator = ChapterAnimator(2);
        ShowArrows();

        GameControl? control = GameControl.control;
        if (control == null)
        {
            // Without a progress holder there is nothing to read: show a first run.
            Debug.LogError("The level select found no GameControl; only the first level is open.");
            ShowProgress(1, Array.Empty<int>());
            return;
        }
        control.Load();

        int reached = control.levelReached;
        int[] stars = control.numberStarsPerLevel ?? Array.Empty<int>();
        // Winning the last level leaves levelReached at its number; one more marks every level as done.
        if (reached == LastLevel && stars.Length >= LastLevel && stars[LastLevel - 1] >= 1) reached = LastLevel + 1;
        else if (reached == 0) reached = 1;
        control.levelReached = reached;

        // The load has already bounded the stored level by the scene list; the cap keeps a value set any other
        // way from growing the table past what a save may hold.
        if (reached > stars.Length && reached <= PlayerDataFile.MaxTableLength(GameControl.LevelCount))
        {
            Array.Resize(ref stars, reached);
            control.numberStarsPerLevel = stars;
        }
        ShowProgress(reached, stars);
    }

    private Animator? ChapterAnimator(int index) =>
        index < chapters.Length && chapters[index] != null ? chapters[index]!.GetComponent<Animator>() : null;

    private void ShowProgress(int reached, int[] stars)
    {
        for (int i = 0; i < levelButtons.Length; i++)
        {
            Button? button = levelButtons[i];
            if (button == null) continue;
            if (i + 1 > reached || !LevelExists(button))
            {
                button.interactable = false;
                Transform t = button.transform;
                if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
                if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(false);
            }
            else
            {
                button.interactable = true;
                ProgressGroup? group = button.GetComponentInChildren<ProgressGroup>(true);
                if (group != null) group.SetProgress(i < stars.Length ? stars[i] : 0);
            }
        }
    }

    /// <summary>Whether this button's level can be played at all: a level not built yet stays locked, whatever
    /// the progress says, so Play never leads to a scene that is not there.</summary>
    private static bool LevelExists(Button button)
    {
        StartLevel? start = button.GetComponent<StartLevel>();
        return start == null || string.IsNullOrEmpty(start.sceneName) || Host.Current.Scenes.HasScene(start.sceneName);
    }

    /// <summary>Whether the level of the button at this index is locked (for the locked-level hint).</summary>
    public bool IsLocked(int index) =>
        index >= 0 && index < levelButtons.Length && levelButtons[index] != null && !levelButtons[index]!.interactable;

    /// <summary>Whether the level of the button at this index is one that exists but has not been reached.</summary>
    public bool IsBuilt(int index) => index >= 0 && index < levelButtons.Length && levelButtons[index] != null && LevelExists(levelButtons[index]!);

    private void ShowArrows()
    {
        if (previousChapterButton != null) previousChapterButton.SetActive(!chapter1IsCentre);
        if (nextChapterButton != null) nextChapterButton.SetActive(!chapter3IsCentre);
    }

    public void NextChapter()
    {
        if (chapter1IsCentre)
        {
            Fire(chapter1Animator, "moveLeft");
            Fire(chapter2Animator, "moveCentre");
            chapter1IsCentre = false;
            chapter2IsCentre = true;
        }
        else if (chapter2IsCentre)
        {
            Fire(chapter2Animator, "moveLeft");
            Fire(chapter3Animator, "moveCentre");
            chapter2IsCentre = false;
            chapter3IsCentre = true;
        }
        ShowArrows();
    }

    public void PreviousChapter()
    {
        if (chapter3IsCentre)
        {
            Fire(chapter3Animator, "moveRight");
            Fire(chapter2Animator, "moveCentre");
            chapter3IsCentre = false;
            chapter2IsCentre = true;
        }
        else if (chapter2IsCentre)
        {
            Fire(chapter2Animator, "moveRight");
            Fire(chapter1Animator, "moveCentre");
            chapter2IsCentre = false;
            chapter1IsCentre = true;
        }
        ShowArrows();
    }

    private static void Fire(Animator? animator, string trigger)
    {
        if (animator != null) animator.SetTrigger(trigger);
    }

    public void Settings()
    {
        if (settings != null) settings.SetActive(true);
    }

    public void exitSettings()
    {
        if (settings != null) settings.SetActive(false);
    }
}
