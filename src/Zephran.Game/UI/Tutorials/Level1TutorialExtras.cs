using Zephran.Engine.UI;
using Zephran.Game.Economy;
using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>
/// The first level's lessons: the craft's label first, then the Ship's health and shield for a while, and the
/// first time the watched upgrade becomes affordable a pair of bubbles pointing at the credits and the upgrade
/// button. Those two go for good once the player buys (the balance drops below the price) or saves up three times
/// it. The price is the watched upgrade's own, as the level sets it, so the lesson follows the button it points at.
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
    /// <summary>The price the lesson waits for when the cost text belongs to no upgrade button; with one, its own
    /// price is used.</summary>
    public int upgradeCost = 30;
    /// <summary>The cost text's colour when its track is fully upgraded.</summary>
    public Color maxedColor = UpgradeManager.MaxedColor;
    /// <summary>The cost text's colour when the player cannot afford it.</summary>
    public Color unaffordableColor = Color.red;

    [NonSerialized] public CreditManager? creditManager;
    [NonSerialized] public float zephranLabelTime;
    [NonSerialized] public float shipHealthAndShieldLabelTime;
    private UpgradeManager? watched;
    private CreditLesson lesson;
    private bool zephranActive = true;
    private bool shipHealthAndShieldActive = true;

    /// <summary>Where the credit lesson stands. It only ever moves forward, so holding it back while the hull
    /// lesson is up cannot lose what the player has done meanwhile.</summary>
    private enum CreditLesson
    {
        Waiting,
        Showing,
        Done,
    }

    /// <summary>The price the bubbles are about: the watched upgrade's, else the configured one.</summary>
    public int Price => watched != null ? watched!.upgradeCost : upgradeCost;

    public override void Start()
    {
        creditManager = CreditManager.Instance();
        watched = nextUpgradeCostText != null ? nextUpgradeCostText.gameObject.GetComponentInParent<UpgradeManager>() : null;
        zephranLabelTime = Time.time + 12f;
        shipHealthAndShieldLabelTime = Time.time + 20f;
    }

    public override void Update()
    {
        if (lesson != CreditLesson.Done) UpgradeAndCreditBubbles();
        TimedLabels();
    }

    private bool Upgradeable => nextUpgradeCostText != null && (watched != null ? watched!.upgradeable : nextUpgradeCostText.color != maxedColor);

    private void UpgradeAndCreditBubbles()
    {
        int credit = creditManager != null ? creditManager.credit : 0;
        int price = Price;
        bool affordable = Upgradeable && credit >= price && nextUpgradeCostText!.color != unaffordableColor;
        if (lesson == CreditLesson.Waiting)
        {
            // Saved up three times the price before the lesson could show: the player has found the credits alone.
            if (credit >= 3 * price)
            {
                Finish();
                return;
            }
            // The upgrade bubble stands where the hull and shield bubbles do, just under the bars, so the lessons
            // come in turn: the credits only once the hull lesson is over (a balance that covered the price before
            // it began used to put both up together when it did).
            if (affordable && !shipHealthAndShieldActive && SceneManager.GetActiveScene().name == FirstLevelScene)
            {
                lesson = CreditLesson.Showing;
                Show(upgradeSpeechBubble, true);
                Show(creditSpeechBubble, true);
            }
            return;
        }
        // Showing: a purchase takes the balance below the price; saving up three times it shows it is understood.
        if (credit < price || credit >= 3 * price || !Upgradeable) Finish();
    }

    private void Finish()
    {
        lesson = CreditLesson.Done;
        Show(upgradeSpeechBubble, false);
        Show(creditSpeechBubble, false);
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
