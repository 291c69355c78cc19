/*
 * Switches the weaponDisabled flag on the ShootAttack of the object tagged "Secondary Weapon" and
 * mirrors the new state in an image and a text. Awake looks that object up once, Update stamps the
 * time of each mouse press, and DisableSecondaryWeapon measures from that stamp, so only a short
 * tap switches.
 */
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Weapons;

namespace Zephran.Game.Economy;

/// <summary>Switches the craft's lightning turret off and on, so a player can keep the energy for flying and for
/// pickups. The turret still aims while off; it only stops firing.</summary>
public class DisableSecondaryWeaponButton : Component
{
    [ThreadStatic] private static DisableSecondaryWeaponButton? disableSecondaryPanel;

    public Image? disabledImage;
    public Text? disabledText;
    [NonSerialized] public GameObject? secondaryWeapon;
    [NonSerialized] public float startTimeOfPressingButton;
    [NonSerialized] public bool weaponDisabled;

    public static DisableSecondaryWeaponButton? Instance() => Singleton.Get(ref disableSecondaryPanel, "DisableSecondaryWeaponButton");

    public override void Awake()
    {
        secondaryWeapon = GameObject.FindWithTag("Secondary Weapon");
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) startTimeOfPressingButton = Time.time;
    }

    public void DisableSecondaryWeapon()
    {
        // Without the weapon object or its ShootAttack the method leaves before it touches the
        // flag or the display.
        ShootAttack? attack = secondaryWeapon != null ? secondaryWeapon!.GetComponent<ShootAttack>() : null;
        if (attack is null) return;
        weaponDisabled = attack.weaponDisabled;
        // A press held for infoWindowFadeDelay or longer changes nothing; were the delay 0.5, a
        // 0.3 second tap would pass.
        if (!(Time.time - startTimeOfPressingButton < StaticVariables.infoWindowFadeDelay)) return;
        if (weaponDisabled)
        {
            attack.weaponDisabled = false;
            if (disabledImage != null) disabledImage!.enabled = false;
            if (disabledText != null) disabledText!.text = "ENABLED";
        }
        else
        {
            attack.weaponDisabled = true;
            if (disabledImage != null) disabledImage!.enabled = true;
            if (disabledText != null) disabledText!.text = "DISABLED";
        }
    }
}
