using Zephran.Engine.Audio;
using Zephran.Engine.UI;

namespace Zephran.Game.Audio;

/// <summary>
/// A short tick for every button the player clicks, so the menus and the HUD answer the hand. Buttons that play a
/// sound of their own on a click (the confirm buttons of upgrades and pickups) keep just that one. It lives on the
/// sound player, which outlasts every scene, so the tick of a button that changes the scene is still heard.
/// </summary>
public sealed class ButtonSounds : Component
{
    public AudioClip? clickAudio;

    private SoundEffectsManager? player;
    private Action<Button>? onClick;

    public override void OnEnable()
    {
        player = GetComponent<SoundEffectsManager>();
        onClick ??= Clicked;
        Host.Current.UI.ButtonClicked += onClick;
    }

    public override void OnDisable()
    {
        if (onClick is not null) Host.Current.UI.ButtonClicked -= onClick;
    }

    private void Clicked(Button button)
    {
        if (gameObject.PendingDestroy || HasOwnSound(button)) return;
        OneShot.Play(player, clickAudio);
    }

    private static bool HasOwnSound(Button button)
    {
        foreach (PersistentCall call in button.onClick.calls)
            if (call.method == nameof(Flow.ConfirmPanel.ConfirmSound)) return true;
        return false;
    }
}
