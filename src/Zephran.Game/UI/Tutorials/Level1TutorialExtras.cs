using Zephran.Engine.UI;
using Zephran.Game.Economy;
using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>
/// The first level's lessons: the craft's label first, then the Ship's health and shield for a while, and the
/// first time an upgrade becomes affordable a pair of bubbles pointing at the credits and the upgrade button.
/// Those two go for good once the player buys (the balance drops below the price) or saves up three times it.
/// </summary>
public sealed class Level1TutorialExtras : Component
{
    public const string FirstLevelScene = "02 Level_01";

    public GameObject? upgradeSpeechBubble;
    public GameObject? creditSpeechBubble;
    public GameObject? healthSpeechBubble;
    public GameObject? shieldSpeechBubble;
    public GameObject? zephranLabel;
    public GameObject? shipLabel;
    /// <summary>The cost text of the upgrade button the bubbles point at.</summary>
    public Text? nextUpgradeCostText;
    public int upgradeCost = 30;
    /// <summary>The cost text's colour when its track is fully upgraded.</summary>
    public Color maxedColor = UpgradeManager.MaxedColor;
    /// <summary>The cost text's colour when the player cannot afford it.</summary>
    public Color unaffordableColor = Color.red;

    [NonSerialized] public CreditManager? creditManager;
    [NonSerialized] public float zephranLabelTime;
    [NonSerialized] public float shipHealthAndShieldLabelTime;
    private bool tutHelpBool = true;
    private bool upgradeable;
    private bool zephranActive = true;
    private bool shipHealthAndShieldActive = true;
    private bool upgradeAndCreditActive = true;

    public override void Start()
    {
        creditManager = CreditManager.Instance();
        zephranLabelTime = Time.time + 12f;
        shipHealthAndShieldLabelTime = Time.time + 20f;
    }

    public override void Update()
    {
        upgradeable = nextUpgradeCostText != null && nextUpgradeCostText.color != maxedColor;
        if (upgradeable) UpgradeAndCreditBubbles();
        TimedLabels();
    }

    private void UpgradeAndCreditBubbles()
    {
        int credit = creditManager != null ? creditManager.credit : 0;
        if (credit >= upgradeCost && nextUpgradeCostText!.color != unaffordableColor)
        {
            // The upgrade bubble stands where the hull and shield bubbles do, just under the bars; while those
            // are up it would hide the hull lesson, so it waits for them to go.
            bool shipLessonShowing = !zephranActive && shipHealthAndShieldActive;
            if (tutHelpBool && !shipLessonShowing && SceneManager.GetActiveScene().name == FirstLevelScene)
            {
                tutHelpBool = false;
                Show(upgradeSpeechBubble, true);
                Show(creditSpeechBubble, true);
            }
            if (credit >= 3 * upgradeCost && upgradeAndCreditActive)
            {
                Show(upgradeSpeechBubble, false);
                Show(creditSpeechBubble, false);
                upgradeAndCreditActive = false;
            }
        }
        else if (!tutHelpBool)
        {
            Show(upgradeSpeechBubble, false);
            Show(creditSpeechBubble, false);
        }
    }

    private void TimedLabels()
    {
        if (zephranActive && Time.time > zephranLabelTime)
        {
            zephranActive = false;
            Show(zephranLabel, false);
            Show(healthSpeechBubble, true);
            Show(shieldSpeechBubble, true);
            Show(shipLabel, true);
        }
        if (shipHealthAndShieldActive && Time.time > shipHealthAndShieldLabelTime)
        {
            shipHealthAndShieldActive = false;
            Show(healthSpeechBubble, false);
            Show(shieldSpeechBubble, false);
            Show(shipLabel, false);
        }
    }
}
