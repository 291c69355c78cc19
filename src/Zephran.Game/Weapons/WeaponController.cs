/*
 * Creates a weapon from a prefab, parents it to the hold point and forwards Shoot to it. Awake
 * settles the hold point before equipping, since EquipWeapon places the gun there. Cooldown and
 * energy are left to the weapon itself.
 */
using Zephran.Game.Combatants;

namespace Zephran.Game.Weapons;

/// <summary>Holds one weapon under a hold point and passes fire requests on; the craft's own turrets stay
/// silent while the craft sits inside the Ship.</summary>
public class WeaponController : Component
{
    public Transform? weaponHold;
    public GameObject? startingWeapon;
    [NonSerialized] public Weapon? equippedWeapon;
    [NonSerialized] public Player? player;

    public override void Awake()
    {
        if (weaponHold is null || weaponHold.gameObject == null) weaponHold = transform;
        if (startingWeapon != null) EquipWeapon(startingWeapon!);
    }

    public override void Start()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<Player>();
    }

    public void EquipWeapon(GameObject gunToEquip)
    {
        // Removes the old gun first, so the hold point does not collect weapons.
        if (equippedWeapon != null) Destroy(equippedWeapon!.gameObject);
        Transform hold = weaponHold ?? transform;
        GameObject gun = Instantiate(gunToEquip, hold.position, hold.rotation);
        gun.transform.SetParent(hold, true);
        equippedWeapon = gun.GetComponent<Weapon>();
    }

    public void EquipWeapon(Weapon gunToEquip) => EquipWeapon(gunToEquip.gameObject);

    public void Shoot()
    {
        if (equippedWeapon == null) return;
        if (CompareTag("Primary Weapon") || CompareTag("Secondary Weapon"))
        {
            // With one of these two tags a missing player also means no shot; controllers with
            // other tags skip this test.
            if (player != null && player!.weaponActive) equippedWeapon!.Shoot();
        }
        else
        {
            equippedWeapon!.Shoot();
        }
    }
}
