using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Flow;
using Zephran.Game.UI;

namespace Zephran.Game.Economy;

/// <summary>One upgrade button, showing the track it names from <see cref="tracks"/>. A tap on an affordable button
/// opens the upgrade confirmation beside it; confirming spends the price, raises the track a level and applies the
/// track's effects to the weapons, the craft or the Ship in place.</summary>
public class UpgradeManager : Component, ISelfChecking
{
    /// <summary>The price text turns this grey at the maximum level.</summary>
    public static readonly Color MaxedColor = new(0.5f, 0.5f, 0.5f, 1f);

    [NonSerialized] public bool upgradeable;
    [NonSerialized] public Color originalColor;
    [NonSerialized] public float startTimeOfPressingButton;
    [NonSerialized] public DisplayManager? displayManager;
    [NonSerialized] public CreditManager? creditManager;
    /// <summary>The level the track stands at, from 1.</summary>
    [NonSerialized] public int level = 1;
    /// <summary>The track this button sells, once awake.</summary>
    [NonSerialized] public UpgradeTrack? record;
    public ConfirmPanel? confirmUpgradePanel;
    public Text? nextUpgradeCostText;
    public Text? currentUpgradeLevelText;
    public GameObject? moneyImage;
    /// <summary>Where the track's glyph and caption are shown.</summary>
    public Image? iconImage;
    public Text? labelText;
    /// <summary>All the tracks, and which of them this button sells.</summary>
    public UpgradeTracks? tracks;
    public string track = "";
    [NonSerialized] public int maxUpgrade = 10;
    [NonSerialized] public int upgradeCost = 30;
    [NonSerialized] public Animator? anim;

    // Per effect, the objects it changes (those with its tag); the components on them are looked up at each use, as
    // a component can come and go while the level runs.
    private GameObject[][] targets = Array.Empty<GameObject[]>();
    private Action? purchase;

    public override void Awake()
    {
        displayManager = DisplayManager.Instance();
        creditManager = CreditManager.Instance();
        record = tracks != null ? tracks!.Find(track) : null;
        if (record is null) Debug.LogError($"Upgrade button '{gameObject.name}' names no upgrade track '{track}'");
        else Show(record);
        purchase = Purchase;
        if (nextUpgradeCostText != null) originalColor = nextUpgradeCostText!.color;
        upgradeButtonCostText();
    }

    private void Show(UpgradeTrack t)
    {
        maxUpgrade = t.maxLevel;
        upgradeCost = t.price;
        if (iconImage != null)
        {
            iconImage!.icon = t.icon;
            iconImage.color = t.iconColor;
        }
        if (labelText != null) labelText!.text = t.label;
        if (GetComponent<ExtraInfoManager>() is ExtraInfoManager info)
        {
            info.heading = t.name;
            info.body = t.body;
        }
    }

    public override void Start()
    {
        anim = GetComponent<Animator>();
        if (record is null) return;
        // The Ship's lasers are spawned by their turrets as the level wakes, so the targets are looked for now.
        targets = new GameObject[record.effects.Length][];
        for (int e = 0; e < record.effects.Length; e++)
        {
            UpgradeEffect effect = record.effects[e];
            targets[e] = effect.Field is null ? Array.Empty<GameObject>() : GameObject.FindGameObjectsWithTag(effect.tag);
            if (effect.Field is null) Debug.LogError($"Upgrade track '{record.id}' effect {e}: {effect.Problem}");
        }
    }

    private static Component? On(GameObject o, UpgradeEffect effect, UpgradeField field)
    {
        if (o == null) return null;
        return effect.reach == UpgradeReach.Parents ? o.GetComponentInParent(field.Component) : o.GetComponentInChildren(field.Component);
    }

    /// <summary>How many objects the track's <paramref name="effect"/>-th effect changes.</summary>
    public int TargetCount(int effect) => effect >= 0 && effect < targets.Length ? targets[effect].Length : 0;

    public bool Maxed => level >= maxUpgrade;

    public override void Update()
    {
        if (Maxed || record is null)
        {
            upgradeable = false;
            SetAnimation(idle: true);
        }
        else
        {
            upgradeable = true;
            bool affordable = creditManager != null && creditManager!.credit >= upgradeCost;
            if (nextUpgradeCostText != null) nextUpgradeCostText!.color = affordable ? originalColor : Color.red;
            SetAnimation(idle: !affordable);
        }
        if (Input.GetMouseButtonDown(0)) startTimeOfPressingButton = Time.time;
    }

    /// <summary>
    /// The opposite trigger is cleared first; left set, it could still fire later and pull the
    /// animator back to the other state. Update calls this every frame.
    /// </summary>
    private void SetAnimation(bool idle)
    {
        if (anim == null) return;
        anim!.ResetTrigger(idle ? "isGlowing" : "isIdling");
        anim.SetTrigger(idle ? "isIdling" : "isGlowing");
    }

    /// <summary>Bound to the button's click: opens the confirmation only for an affordable, unfinished track and a
    /// tap; a long press is left to the info window.</summary>
    public void ConfirmUpgrade()
    {
        bool tap = Time.time - startTimeOfPressingButton < StaticVariables.infoWindowFadeDelay;
        bool valid = creditManager != null && creditManager!.credit >= upgradeCost && upgradeable && tap;
        if (confirmUpgradePanel != null && purchase is not null) confirmUpgradePanel!.Confirm(purchase, transform, valid);
    }

    /// <summary>Run when the confirmation is accepted. The price is checked again here: the balance may have changed
    /// since the confirmation opened, and a purchase the balance cannot cover must not be handed out for nothing
    /// (spending refuses amounts above the balance).</summary>
    public void Purchase()
    {
        if (record is null || Maxed || creditManager == null || creditManager!.credit < upgradeCost)
        {
            upgradeButtonCostText();
            return;
        }
        level++;
        displayManager?.DisplayMessage(record.MessageName + ": Level " + level.ToString(CultureInfo.InvariantCulture));
        Apply(record, level);
        creditManager.SubtractCredit(upgradeCost);
        upgradeCost = (int)Math.Round(upgradeCost * (double)record.priceFactor, MidpointRounding.ToEven);
        upgradeButtonCostText();
        if (currentUpgradeLevelText != null) currentUpgradeLevelText!.text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void Apply(UpgradeTrack t, int newLevel)
    {
        for (int e = 0; e < t.effects.Length && e < targets.Length; e++)
        {
            UpgradeEffect effect = t.effects[e];
            if (effect.Field is not UpgradeField field) continue;
            Color? colour = effect.rule == UpgradeRule.LevelColour ? t.ColourAt(newLevel) : null;
            if (effect.rule == UpgradeRule.LevelColour && colour is null) continue;
            foreach (GameObject o in targets[e])
            {
                if (On(o, effect, field) is not Component target) continue;
                if (colour is Color c) field.Write(target, c);
                else if (field.TryRead(target, out float now)) field.Write(target, effect.Next(now));
            }
        }
    }

    private void upgradeButtonCostText()
    {
        if (nextUpgradeCostText == null) return;
        if (!Maxed)
        {
            nextUpgradeCostText!.text = upgradeCost.ToString(CultureInfo.InvariantCulture);
            return;
        }
        nextUpgradeCostText!.text = record?.maxText ?? "MAX";
        nextUpgradeCostText.alignment = TextAlignment.Center;
        nextUpgradeCostText.color = MaxedColor;
        if (moneyImage != null) moneyImage!.SetActive(false);
    }

    /// <summary>The figures this button's next level changes, as they are now and as they would be:
    /// "Range 6 → 12 · damage 10 → 20", or the figures alone once the track is at its top level. Each figure is
    /// read from the first thing the effect changes.</summary>
    public string Figures()
    {
        if (record is null) return "";
        bool top = Maxed;
        var f = new System.Text.StringBuilder();
        for (int e = 0; e < record.effects.Length && e < targets.Length; e++)
        {
            UpgradeEffect effect = record.effects[e];
            if (effect.figure.Length == 0 || effect.rule == UpgradeRule.LevelColour || targets[e].Length == 0) continue;
            if (effect.Field is not UpgradeField field || On(targets[e][0], effect, field) is not Component first || !field.TryRead(first, out float now)) continue;
            Figure(f, effect.figure, now, effect.Next(now), top, effect.unit);
        }
        if (f.Length == 0) return "";
        return (top ? "At the top level: " : "Level " + level.ToString(CultureInfo.InvariantCulture) + " → " + (level + 1).ToString(CultureInfo.InvariantCulture) + ": ") + f;
    }

    private static void Figure(System.Text.StringBuilder f, string name, float now, float next, bool top, string unit)
    {
        if (f.Length > 0) f.Append(", ");
        f.Append(name).Append(' ').Append(Number(now)).Append(unit);
        if (!top) f.Append(" → ").Append(Number(next)).Append(unit);
    }

    private static string Number(float v) => v.ToString(MathF.Abs(v - MathF.Round(v)) < 0.005f ? "0" : "0.##", CultureInfo.InvariantCulture);

    /// <summary>A button names a track its list holds.</summary>
    public string? ContentProblem()
    {
        if (tracks == null || track.Length == 0) return null;
        return tracks!.Find(track) is null ? $"expected the id of a track of flow/upgrades in track, found '{track}'" : null;
    }
}
