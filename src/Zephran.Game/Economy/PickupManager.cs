/*
 * Keeps a level's stock of the three pickups and turns stock and energy into effects. A
 * Collectable the craft touches calls one of the Collect methods, which raises a count and
 * repaints its display. Spending takes two steps: a ConfirmUse method checks the tap and the
 * stock, then hands a stored action to the confirm panel, and that action, a private Use method,
 * tests its conditions again before it changes anything. Update supports both steps by recording
 * when a press began and by colouring the energy costs the craft cannot pay. Energy is the shared
 * purse: medkits and blasts draw on it, capsules refill it.
 */
using System.Globalization;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.Weapons;

namespace Zephran.Game.Economy;

/// <summary>The pickup inventory: counts collected medkits, energy capsules and lightning blasts, shows them on
/// the three pickup buttons, and uses one when the player confirms a short tap on its button.</summary>
public class PickupManager : Component
{
    /// <summary>
    /// Thread-static, so each thread caches its own manager and levels run on different threads do
    /// not share one.
    /// </summary>
    [ThreadStatic] private static PickupManager? pickupManager;

    /// <summary>
    /// Added straight to the Ship's health value, while Percent multiplies it by 100 for display:
    /// 0.25 repairs 0.25 and shows as "25".
    /// </summary>
    [Limit(0, 1)] public float healthAmount;
    [Limit(0, 1)] public float useMedkitEnergyCost;
    [Limit(0, 1)] public float useEnergyCapsuleReplenish;
    [Limit(0, 1)] public float useLightningBlastEnergyCost;
    [NonSerialized] public Player? player;
    [NonSerialized] public Ship? ship;
    [NonSerialized] public LightningWeapon? lightningWeapon;
    /// <summary>
    /// Read from the label in Awake, before Update first paints it red, so that the designed colour
    /// can be put back once energy suffices.
    /// </summary>
    [NonSerialized] public Color originalLightningBlastEnergyCostColor;
    [NonSerialized] public Color originalMedkitEnergyCostColor;
    public Button? useMedkitButton;
    public Button? useEnergyCapsuleButton;
    public Button? useLightningBlastButton;
    public Text? displayMedkits;
    public Text? displayEnergyCapsules;
    public Text? displayLightningBlasts;
    public Text? displayMedkitEnergyCost;
    public Text? displayUseEnergyCapsuleReplenish;
    public Text? displayUseMedkitReplenish;
    public Text? displayLightningBlastEnergyCost;
    [NonSerialized] public int numberOfMedkits;
    [NonSerialized] public int numberOfEnergyCapsules;
    [NonSerialized] public int numberOfLightningBlasts;
    /// <summary>
    /// Time of the latest press of mouse button 0 anywhere on the screen, not just on a pickup
    /// button.
    /// </summary>
    [NonSerialized] public float startTimeOfPressingButton;
    public ConfirmPanel? confirmPickupUsePanel;
    [NonSerialized] public Action? myConfirmAction1;
    [NonSerialized] public Action? myConfirmAction2;
    [NonSerialized] public Action? myConfirmAction3;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? useEnergyCapsuleAudio;
    public AudioClip? useMedkitAudio;
    public AudioClip? useLightningBlastAudio;
    public AudioClip? collectPickupAudio;

    public static PickupManager? Instance() => Singleton.Get(ref pickupManager, "PickupManager");

    public override void Awake()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();
        // The actions must be set before a tap can lead anywhere, as Open ignores a null action.
        myConfirmAction1 = UseMedkit;
        myConfirmAction2 = UseEnergyCapsule;
        myConfirmAction3 = UseLightningBlast;
        SetText(displayMedkitEnergyCost, Percent(useMedkitEnergyCost));
        SetText(displayUseEnergyCapsuleReplenish, Percent(useEnergyCapsuleReplenish));
        SetText(displayUseMedkitReplenish, Percent(healthAmount));
        SetText(displayLightningBlastEnergyCost, Percent(useLightningBlastEnergyCost));
        if (displayMedkitEnergyCost != null) originalMedkitEnergyCostColor = displayMedkitEnergyCost!.color;
        if (displayLightningBlastEnergyCost != null) originalLightningBlastEnergyCostColor = displayLightningBlastEnergyCost!.color;
    }

    public override void Start()
    {
        soundEffectsManager = SoundEffectsManager.Instance();
        // The counts are shown, not reset, so a pickup collected before Start has run stays in
        // stock.
        ShowCount(displayMedkits, numberOfMedkits, Color.red);
        ShowCount(displayEnergyCapsules, numberOfEnergyCapsules, Color.red);
        ShowCount(displayLightningBlasts, numberOfLightningBlasts, Color.red);
    }

    public override void Update()
    {
        // Without a player this is 0, so every cost above zero shows red, while a cost of exactly
        // 0 keeps its own colour.
        float energy = Energy;
        if (displayLightningBlastEnergyCost != null)
            displayLightningBlastEnergyCost!.color = energy < useLightningBlastEnergyCost ? Color.red : originalLightningBlastEnergyCostColor;
        if (displayMedkitEnergyCost != null)
            displayMedkitEnergyCost!.color = energy < useMedkitEnergyCost ? Color.red : originalMedkitEnergyCostColor;
        if (Input.GetMouseButtonDown(0)) startTimeOfPressingButton = Time.time;
    }

    /// <summary>A percentage as the buttons show it: a plain number, no trailing zeros, no percent sign.</summary>
    public static string Percent(float fraction) => (fraction * 100f).ToString("G7", CultureInfo.InvariantCulture);

    public void CollectMedkit() => Collected(ref numberOfMedkits, displayMedkits);

    public void CollectEnergyCapsule() => Collected(ref numberOfEnergyCapsules, displayEnergyCapsules);

    public void CollectLightningBlast() => Collected(ref numberOfLightningBlasts, displayLightningBlasts);

    /// <summary>
    /// Opens the panel only if the Ship is damaged, so a medkit is not offered at full health. The
    /// energy cost is tested later, in UseMedkit.
    /// </summary>
    public void ConfirmUseMedkit()
    {
        if (ShortPress && numberOfMedkits > 0 && ship != null && ship!.health.Value < ship.fullHealth)
            Open(myConfirmAction1, useMedkitButton);
    }

    public void ConfirmUseEnergyCapsule()
    {
        if (ShortPress && numberOfEnergyCapsules > 0 && player != null && player!.energy.Value < player.fullEnergy)
            Open(myConfirmAction2, useEnergyCapsuleButton);
    }

    /// <summary>
    /// Energy equal to the cost is enough, matching the strict less-than in Update that turns the
    /// cost red.
    /// </summary>
    public void ConfirmUseLightningBlast()
    {
        if (ShortPress && numberOfLightningBlasts > 0 && player != null && player!.energy.Value >= useLightningBlastEnergyCost)
            Open(myConfirmAction3, useLightningBlastButton);
    }

    /// <summary>
    /// True while less than the info window's delay has passed since the press began; a press held
    /// for that long or longer opens no confirm panel.
    /// </summary>
    private bool ShortPress => Time.time - startTimeOfPressingButton < StaticVariables.infoWindowFadeDelay;

    private float Energy => player != null ? player!.energy.Value : 0f;

    /// <summary>
    /// Without a button the panel is placed at the manager's own transform.
    /// </summary>
    private void Open(Action? confirm, Button? at)
    {
        if (confirmPickupUsePanel == null || confirm is null) return;
        confirmPickupUsePanel!.Confirm(confirm, at != null ? at!.transform : transform);
    }

    private void UseMedkit()
    {
        // Everything is tested again because health, energy and stock may have changed while the
        // panel was open. If a test fails, nothing is spent and the count is only redrawn.
        if (ship != null && player != null && ship!.health.Value < ship.fullHealth && numberOfMedkits > 0
            && player!.energy.Value >= useMedkitEnergyCost)
        {
            numberOfMedkits--;
            ship.health.Value += healthAmount;
            player.energy.Value -= useMedkitEnergyCost;
            // Caps the repair at full health: with 1 as full, 0.9 plus 0.25 gives 1.15 and ends at
            // 1. The surplus is lost.
            if (ship.health.Value > ship.fullHealth) ship.health.Value = ship.fullHealth;
            OneShot.Play(soundEffectsManager, useMedkitAudio);
        }
        ShowCount(displayMedkits, numberOfMedkits, numberOfMedkits <= 0 ? Color.red : Color.green);
    }

    private void UseEnergyCapsule()
    {
        if (player != null && player!.energy.Value < player.fullEnergy && numberOfEnergyCapsules > 0)
        {
            numberOfEnergyCapsules--;
            player.energy.Value += useEnergyCapsuleReplenish;
            // The same cap as for health, so a capsule used on a nearly full craft wastes the
            // rest.
            if (player.energy.Value > player.fullEnergy) player.energy.Value = player.fullEnergy;
            OneShot.Play(soundEffectsManager, useEnergyCapsuleAudio);
        }
        ShowCount(displayEnergyCapsules, numberOfEnergyCapsules, numberOfEnergyCapsules <= 0 ? Color.red : Color.green);
    }

    private void UseLightningBlast()
    {
        if (numberOfLightningBlasts <= 0)
        {
            if (displayLightningBlasts != null) displayLightningBlasts!.color = Color.red;
        }
        else if (player != null && player!.energy.Value >= useLightningBlastEnergyCost)
        {
            // Looked up at each use, not in Awake, so a weapon that appears later in the level is
            // still found.
            lightningWeapon = GameObject.FindWithTag("Lightning Blast")?.GetComponent<LightningWeapon>();
            if (lightningWeapon == null)
            {
                // Without the strike-all weapon the blast would be spent for nothing: keep it.
                Debug.LogError("No active object tagged \"Lightning Blast\" carries a LightningWeapon; the lightning blast was not used.");
            }
            else
            {
                // Stock and energy are taken only on this branch, once the weapon is known to
                // exist.
                numberOfLightningBlasts--;
                lightningWeapon!.LightningBlast();
                OneShot.Play(soundEffectsManager, useLightningBlastAudio);
                player.energy.Value -= useLightningBlastEnergyCost;
            }
            // Also reached when the weapon was missing; the stock is then still above zero and the
            // count shows green.
            if (displayLightningBlasts != null) displayLightningBlasts!.color = numberOfLightningBlasts <= 0 ? Color.red : Color.green;
        }
        SetText(displayLightningBlasts, Count(numberOfLightningBlasts));
    }

    /// <summary>
    /// Takes the counter by reference so that one method serves all three pickups.
    /// </summary>
    private void Collected(ref int count, Text? display)
    {
        count++;
        // A pickup can be collected before Start has fetched the sound player, so it is fetched
        // here if still missing.
        soundEffectsManager ??= SoundEffectsManager.Instance();
        OneShot.Play(soundEffectsManager, collectPickupAudio);
        ShowCount(display, count, Color.green);
    }

    private static void ShowCount(Text? display, int count, Color color)
    {
        if (display == null) return;
        display!.color = color;
        display.text = Count(count);
    }

    // The counts the buttons can show without making a new string every time.
    private static readonly string[] SmallCounts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>
    /// Counts from 0 to 9 come from the table; 10 and above, or a negative count, are formatted
    /// anew.
    /// </summary>
    private static string Count(int n) => n >= 0 && n < SmallCounts.Length ? SmallCounts[n] : n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? display, string text)
    {
        if (display != null) display!.text = text;
    }
}
