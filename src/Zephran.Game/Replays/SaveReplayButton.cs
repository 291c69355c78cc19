using Zephran.Engine.Replays;
using Zephran.Game.UI;

namespace Zephran.Game.Replays;

/// <summary>The "Save replay" button of the victory and defeat dialogs: keeps the run so far in the replay
/// folder's "Saved" folder, where the automatic clean-up of old runs does not reach. The file is written once the
/// frame has run (so it ends on a whole frame), and the message says how that went.</summary>
public sealed class SaveReplayButton : Component
{
    private DisplayManager? displayManager;
    // A path in the player's data folder: where the game runs, not what the run did.
    [NotPartOfRun] private string? pending;

    public override void Awake() => displayManager = DisplayManager.Instance();

    public void SaveReplay()
    {
        pending = Host.Current.Replays?.RequestSave();
        if (pending is null) displayManager?.DisplayMessage("No replay is being recorded");
    }

    public override void Update()
    {
        if (pending is null) return;
        ReplayRecorder? recorder = Host.Current.Replays;
        if (recorder?.LastWritten == pending)
        {
            Host.Current.Log.Info($"Replay saved to {pending}");
            displayManager?.DisplayMessage("Replay saved");
            pending = null;
        }
        else if (recorder is null || recorder.LastFailed == pending)
        {
            displayManager?.DisplayMessage("The replay could not be saved");
            pending = null;
        }
    }
}
