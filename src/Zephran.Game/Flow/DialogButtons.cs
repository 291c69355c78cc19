using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>Wiring shared by the dialogs: each button runs its action and then closes its dialog.</summary>
internal static class DialogButtons
{
    public static void Wire(Button? button, Action action, Action close)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
        button.onClick.AddListener(close);
    }

    public static void Show(Button? button)
    {
        if (button != null) button.gameObject.SetActive(true);
    }
}
