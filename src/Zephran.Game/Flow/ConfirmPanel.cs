using Zephran.Engine.Audio;
using Zephran.Engine.UI;
using Zephran.Game.Audio;

namespace Zephran.Game.Flow;

/// <summary>The confirm / dismiss pair that upgrade and pickup buttons open beside themselves.</summary>
public sealed class ConfirmPanel : Component
{
    [ThreadStatic] private static ConfirmPanel? confirmPanel;

    public Button confirmButton;
    public Button unconfirmButton;
    public GameObject confirmPanelObject;
    public GameObject unconfirmPanelObject;
    public AudioClip? upgradeAudio;

    [NonSerialized] public SoundEffectsManager? soundEffectsManager;

    public static ConfirmPanel? Instance() => Singleton.Get(ref confirmPanel, "ConfirmUpgradePanel");

    public override void Start()
    {
        soundEffectsManager = SoundEffectsManager.Instance();
    }

    /// <summary>Opens the pair only for a usable offer; otherwise nothing changes, not even the old listeners.</summary>
    public void Confirm(Action _confirmEvent, Transform _placement, bool _useable)
    {
        if (!_useable) return;
        Confirm(_confirmEvent, _placement);
    }

    public void Confirm(Action _confirmEvent, Transform _placement)
    {
        if (confirmPanelObject != null) confirmPanelObject.SetActive(true);
        if (unconfirmPanelObject != null) unconfirmPanelObject.SetActive(true);
        if (confirmPanelObject != null && _placement != null) MoveTo(confirmPanelObject, _placement);
        if (confirmButton != null)
        {
            confirmButton.onClick.RemoveAllListeners();
            confirmButton.onClick.AddListener(_confirmEvent);
            confirmButton.onClick.AddListener(ClosePanel);
        }
        if (unconfirmButton != null)
        {
            unconfirmButton.onClick.RemoveAllListeners();
            unconfirmButton.onClick.AddListener(ClosePanel);
        }
        // Opened from the keyboard, the next Enter should confirm, not press the upgrade button again.
        if (confirmButton != null && Host.Current.UI.Focus.Shown) Host.Current.UI.Focus.Focus(confirmButton);
    }

    public void ConfirmSound() => OneShot.Play(soundEffectsManager, upgradeAudio);

    private void ClosePanel()
    {
        if (confirmPanelObject != null) confirmPanelObject.SetActive(false);
        if (unconfirmPanelObject != null) unconfirmPanelObject.SetActive(false);
    }

    /// <summary>UI elements are placed by their rectangles, so the pair is moved until its centre sits on the
    /// pressed button's centre; anything else simply takes the world position.</summary>
    private static void MoveTo(GameObject target, Transform placement)
    {
        RectTransform? rt = target.GetComponent<RectTransform>();
        RectTransform? at = placement.gameObject.GetComponent<RectTransform>();
        if (rt != null && at != null)
        {
            Vector2 shift = at.CanvasRect.center - rt.CanvasRect.center;
            rt.anchoredPosition += shift;
            return;
        }
        target.transform.position = placement.position;
    }
}
