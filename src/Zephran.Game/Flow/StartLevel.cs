using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// One level button of the level-select screen. Choosing it marks it and arms the screen's shared start button
/// with this level; only the start button actually starts a level, so a stray tap never throws the player into one.
/// </summary>
public sealed class StartLevel : Component
{
    public string sceneName = "";
    public Button? startButton;
    public GameObject? selectedLevelObject;

    [NonSerialized] public LevelManager? levelManager;
    [NonSerialized] public Action? myConfirmLevelAction;

    public override void Awake()
    {
        levelManager = LevelManager.Instance();
        myConfirmLevelAction = LoadSelectedLevel;
        if (startButton != null) startButton.interactable = false;
    }

    public void SelectLevel()
    {
        if (selectedLevelObject != null)
        {
            selectedLevelObject.SetActive(true);
            MoveMarkerHere(selectedLevelObject);
        }
        if (startButton == null) return;
        startButton.interactable = true;
        startButton.onClick.RemoveAllListeners();
        startButton.onClick.AddListener(myConfirmLevelAction ??= LoadSelectedLevel);
    }

    public void LoadSelectedLevel()
    {
        if (levelManager != null) levelManager.LoadLevel(sceneName);
    }

    /// <summary>
    /// Puts the marker on this button. A UI marker becomes the button's last child, centred on it, so it rides
    /// along when the button's chapter panel slides and never takes a place among the lock and star children.
    /// </summary>
    private void MoveMarkerHere(GameObject marker)
    {
        RectTransform? markerRect = marker.GetComponent<RectTransform>();
        if (markerRect != null && GetComponent<RectTransform>() != null)
        {
            marker.transform.SetParent(transform, false);
            markerRect.anchorMin = markerRect.anchorMax = new Vector2(0.5f, 0.5f);
            markerRect.anchoredPosition = Vector2.Zero;
            return;
        }
        marker.transform.position = transform.position;
    }
}
