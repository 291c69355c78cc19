namespace Zephran.Game.Flow;

/// <summary>
/// A developer's aid: a key (F9) opens the victory dialog in a level with the stars the Ship's health would earn
/// now, without recording or saving anything. The key works only in developer mode: its dialog has a working
/// "Next Level" button, so for a player it would be a way to skip levels. <see cref="openAfterSeconds"/> opens it
/// by itself once, for screenshots; scenes set that on purpose, so it needs no developer mode.
/// </summary>
public sealed class DebugVictoryKey : Component
{
    public Key key = Key.F9;
    /// <summary>Unscaled seconds after the scene starts to open the dialog by itself; negative never does.</summary>
    public float openAfterSeconds = -1f;
    /// <summary>The stars to show; 0 rates the Ship's health as a victory would.</summary>
    public int stars;

    private float shownFor;
    private bool openedByItself;

    public override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        bool due = !openedByItself && openAfterSeconds >= 0f && shownFor >= openAfterSeconds;
        bool pressed = Application.isDeveloperMode && Input.GetKeyDown(key);
        if (!due && !pressed) return;
        if (due) openedByItself = true;
        Open();
    }

    public void Open()
    {
        ScoreManager? score = ScoreManager.Instance();
        int shown = stars > 0 ? stars : score != null ? ScoreManager.StarsFor(score.ShipHealthFraction) : 3;
        ModalManager.Instance()?.PreviewVictory(shown);
    }
}
