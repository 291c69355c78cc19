using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Marks a dialog: while it is shown it is the top of the interface's dialog stack, so clicks, key shortcuts and the
/// keyboard focus reach only what is inside it (the options dialog's neighbours, the board, the HUD under the menu).
/// Escape closes the top dialog: through its own Escape shortcut when it has one, else by a click on
/// <see cref="closeButton"/>, else by hiding it, unless <see cref="closesOnEscape"/> is off (the victory and defeat
/// dialogs end the level; there is nothing under them to go back to).
/// </summary>
public sealed class ModalDialog : Component
{
    public Button? closeButton;
    public bool closesOnEscape = true;

    public override void OnEnable() => Host.Current.UI.OpenModal(gameObject);
    public override void OnDisable() => Host.Current.UI.CloseModal(gameObject);

    public bool IsTop => ReferenceEquals(Host.Current.UI.TopModal, gameObject);

    // Late, so a screen's own Escape (leaving the level select) still sees the dialog open in this frame and steps
    // aside: one press closes one thing.
    public override void LateUpdate()
    {
        if (!closesOnEscape || !Input.GetKeyDown(Key.Escape) || Input.GetMouseButton(0) || !IsTop) return;
        if (KeyShortcut.Claims(Key.Escape)) return;
        if (closeButton != null && closeButton.gameObject.activeInHierarchy && closeButton.IsInteractable())
        {
            RectTransform? rt = closeButton.GetComponent<RectTransform>();
            if (rt != null)
            {
                Input.PostTap(rt.ScreenRect.center);
                return;
            }
        }
        gameObject.SetActive(false);
    }
}
