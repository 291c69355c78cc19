using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// The level-select screen: reads the saved progress, locks the levels not reached yet, shows each reached
/// level's best stars, slides the chapter pages (built from the campaign by <see cref="LevelSelectPages"/>) and
/// opens the options screen. The player's own levels, on the last pages, are all open and show their own stars.
/// </summary>
public sealed class LevelSelector : Component
{
    /// <summary>The pages, in order: the campaign's chapters, then the player's levels.</summary>
    public GameObject?[] chapters = Array.Empty<GameObject?>();
    public GameObject? settings;
    /// <summary>The button of level N at index N − 1.</summary>
    public Button?[] levelButtons = Array.Empty<Button?>();
    /// <summary>The arrows; each is hidden where it would lead nowhere (previous on the first chapter, next on the last).</summary>
    public GameObject? previousChapterButton;
    public GameObject? nextChapterButton;
    /// <summary>The "next chapter" hint, which stands by the next arrow.</summary>
    public GameObject? nextChapterBubble;

    /// <summary>The page in the middle of the screen, from 0.</summary>
    [NonSerialized] public int centredChapter;

    private readonly List<(Button Button, PlayerLevel Level, int Stars)> custom = new();

    /// <summary>The highest level that can ever be unlocked; winning it marks the game as finished.</summary>
    public static int LastLevel => Campaign.Current.LastLevel;

    /// <summary>Takes a tile of the player's own levels (done while the pages are built).</summary>
    public void AddCustom(Button button, PlayerLevel level, int stars) => custom.Add((button, level, stars));

    public override void Start()
    {
        ShowArrows();
        ShowCustom();

        GameControl? control = GameControl.control;
        if (control == null)
        {
            // Without a progress holder there is nothing to read: show a first run.
            Debug.LogError("The level select found no GameControl; only the first level is open.");
            ShowProgress(1, Array.Empty<int>());
            return;
        }
        control.Load();

        int last = LastLevel;
        int reached = control.levelReached;
        int[] stars = control.numberStarsPerLevel ?? Array.Empty<int>();
        // Winning the last level leaves levelReached at its number; one more marks every level as done.
        if (last > 0 && reached == last && stars.Length >= last && stars[last - 1] >= 1) reached = last + 1;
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

    private void ShowCustom()
    {
        foreach ((Button button, PlayerLevel level, int stars) in custom)
        {
            Transform t = button.transform;
            button.interactable = !level.IsBroken;
            if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(level.IsBroken);
            if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(!level.IsBroken);
            if (!level.IsBroken && button.GetComponentInChildren<ProgressGroup>(true) is ProgressGroup group) group.SetProgress(stars);
        }
    }

    /// <summary>What a broken tile of the player's levels says when pressed; null for any other button.</summary>
    public string? CustomHint(Button button)
    {
        foreach ((Button b, PlayerLevel level, _) in custom)
            if (ReferenceEquals(b, button) && level.IsBroken) return BrokenHint(level);
        return null;
    }

    private static readonly char[] ClauseEnds = { ':', ';' };

    /// <summary>"Broken: " and the first problem, cut to its first clause so the note stays two lines; the log has
    /// them all in full.</summary>
    public static string BrokenHint(PlayerLevel level)
    {
        string first = level.Problems.Count > 0 ? level.Problems[0] : "";
        if (first.StartsWith("at ", StringComparison.Ordinal) && first.IndexOf(": ", StringComparison.Ordinal) is > 0 and var at) first = first[(at + 2)..];
        // The first clause that says something on its own ("not read: it is a symbolic link" keeps its second).
        int clause = first.IndexOfAny(ClauseEnds, Math.Min(first.Length, 16));
        if (clause > 0) first = first[..clause];
        const int Most = 52;
        if (first.Length > Most) first = first[..(Most - 1)].TrimEnd() + "…";
        return $"Broken: {first}";
    }

    private Animator? ChapterAnimator(int index) =>
        index >= 0 && index < chapters.Length && chapters[index] != null ? chapters[index]!.GetComponent<Animator>() : null;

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
        if (start == null || string.IsNullOrEmpty(start.sceneName)) return true;
        return Host.Current.Scenes.Source is Engine.Content.ContentLibrary content ? content.IsWritten(start.sceneName) : Host.Current.Scenes.HasScene(start.sceneName);
    }

    /// <summary>Whether the level of the button at this index is locked (for the locked-level hint).</summary>
    public bool IsLocked(int index) =>
        index >= 0 && index < levelButtons.Length && levelButtons[index] != null && !levelButtons[index]!.interactable;

    /// <summary>Whether the level of the button at this index is one that exists but has not been reached.</summary>
    public bool IsBuilt(int index) => index >= 0 && index < levelButtons.Length && levelButtons[index] != null && LevelExists(levelButtons[index]!);

    private void ShowArrows()
    {
        if (previousChapterButton != null) previousChapterButton.SetActive(centredChapter > 0);
        if (nextChapterButton != null) nextChapterButton.SetActive(centredChapter < chapters.Length - 1);
    }

    public void NextChapter()
    {
        if (centredChapter >= chapters.Length - 1) return;
        Fire(ChapterAnimator(centredChapter), "moveLeft");
        centredChapter++;
        Fire(ChapterAnimator(centredChapter), "moveCentre");
        ShowArrows();
    }

    public void PreviousChapter()
    {
        if (centredChapter <= 0) return;
        Fire(ChapterAnimator(centredChapter), "moveRight");
        centredChapter--;
        Fire(ChapterAnimator(centredChapter), "moveCentre");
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
