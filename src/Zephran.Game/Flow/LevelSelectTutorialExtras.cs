using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// Hint bubbles for new players on the level-select screen: "choose a level", then "press play", and later
/// "go on to the next chapter" once the first chapter's last level is won.
/// </summary>
public sealed class LevelSelectTutorialExtras : Component
{
    public GameObject? selectLevelSpeechBubble;
    public GameObject? playSpeechBubble;
    public GameObject? selectNextChapterSpeechBubble;
    public Button? startButton;

    [NonSerialized] public int[] numberStarsPerLevel = Array.Empty<int>();
    [NonSerialized] public bool level1Selected;

    // The first chapter's last level: once it is won the next chapter is worth pointing at.
    private int firstChapterLast;

    public override void Start()
    {
        Campaign campaign = Campaign.Current;
        firstChapterLast = campaign.Chapters.Count > 1 ? campaign.Chapters[0].Last : 0;
        GameControl? control = GameControl.control;
        if (control == null) return;
        // The screen's LevelSelector loads the progress and then corrects it in memory; loading again here
        // could land after those corrections and undo them, so this loads only on a screen without one.
        if (FindFirstObjectByType<LevelSelector>() == null) control.Load();
        numberStarsPerLevel = control.numberStarsPerLevel ?? Array.Empty<int>();
    }

    public override void Update()
    {
        // The holder's table may be replaced (a load, an enlarged table) after the first frame; follow it.
        GameControl? control = GameControl.control;
        if (control != null && control.numberStarsPerLevel != null) numberStarsPerLevel = control.numberStarsPerLevel;

        if (Stars(0) > 0)
        {
            Show(selectLevelSpeechBubble, false);
            Show(playSpeechBubble, false);
        }
        else
        {
            level1Selected = startButton != null && startButton.interactable;
            if (level1Selected)
            {
                Show(playSpeechBubble, true);
                Show(selectLevelSpeechBubble, false);
            }
            else
            {
                Show(selectLevelSpeechBubble, true);
            }
        }

        Show(selectNextChapterSpeechBubble, firstChapterLast > 0 && Stars(firstChapterLast - 1) >= 1 && Stars(firstChapterLast) <= 0);
    }

    /// <summary>A level beyond a short stored table has never been won.</summary>
    private int Stars(int index) => index < numberStarsPerLevel.Length ? numberStarsPerLevel[index] : 0;

    private static void Show(GameObject? bubble, bool shown)
    {
        if (bubble != null && bubble.activeSelf != shown) bubble.SetActive(shown);
    }
}
