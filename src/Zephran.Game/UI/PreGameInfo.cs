using Zephran.Engine.Audio;
using Zephran.Game.Audio;
using Zephran.Game.Flow;

namespace Zephran.Game.UI;

/// <summary>
/// The panel that tells the player what this level asks of them. It is up in the level's very first frame and
/// holds the game from that frame on, so nothing spawns, walks or counts down before the player has read it (it
/// used to come up a couple of seconds in, while the waves were already on their way and clicks already flew the
/// craft); closing resumes through the pause toggle, which keeps the game stopped while the panel is still up.
/// A host with nobody watching never shows it.
/// </summary>
public sealed class PreGameInfo : Component
{
    public GameObject? toSetActiveTrue;
    public AudioClip? infoShowsUpAudio;

    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    private PauseButton? pauseButton;

    public override void Awake()
    {
        soundEffectsManager = SoundEffectsManager.Instance();
        pauseButton = FindFirstObjectByType<PauseButton>();
        // The pause toggle must know this panel, or resuming from pause while it is up would start the game
        // behind it. The shared HUD cannot point into each level's own panel, so the panel introduces itself.
        if (pauseButton != null && pauseButton.preGameInfoObject == null) pauseButton.preGameInfoObject = toSetActiveTrue;
        if (Host.Current.Unattended) return;
        if (toSetActiveTrue != null) toSetActiveTrue.SetActive(true);
        // Awake runs in the frame the level loads, after that frame's clock has moved: the whole frame is held,
        // not only the ones after it.
        Time.HoldThisFrame();
        OneShot.Play(soundEffectsManager, infoShowsUpAudio);
    }

    /// <summary>Bound to the panel's close button after it hides the panel: the game runs again.</summary>
    public void ResumeGame()
    {
        if (Time.timeScale >= 1f) return;
        if (pauseButton != null) pauseButton.Pause();
        else Time.timeScale = 1f;
    }
}
