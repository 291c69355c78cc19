namespace Zephran.Game.Flow;

/// <summary>
/// A developer's aid for preview scenes: opens one of the level dialogs by itself shortly after the scene starts,
/// so it can be looked at (and photographed) without playing to the end of a level. Nothing is recorded or saved.
/// </summary>
public sealed class DialogPreview : Component
{
    public enum Kind
    {
        Menu,
        Victory,
        Defeat,
    }

    public Kind dialog = Kind.Victory;
    /// <summary>Unscaled seconds after the scene starts.</summary>
    public float after = 0.5f;
    public int stars = 3;

    private float waited;
    private bool done;

    public override void Update()
    {
        if (done) return;
        waited += Time.unscaledDeltaTime;
        if (waited < after) return;
        done = true;
        ModalManager? modal = ModalManager.Instance();
        if (modal == null) return;
        switch (dialog)
        {
            case Kind.Menu:
                modal.RestartQuitCancel();
                break;
            case Kind.Victory:
                modal.PreviewVictory(stars);
                break;
            case Kind.Defeat:
                modal.RestartQuit();
                break;
        }
    }
}
