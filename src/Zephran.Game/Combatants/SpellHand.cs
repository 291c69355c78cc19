using System.Collections;
using Zephran.Game.Weapons;

namespace Zephran.Game.Combatants;

/// <summary>An enemy that throws spells: the spell it shows in its hand, the hand, and the weapon that makes the
/// spell that really flies.</summary>
internal interface IThrower
{
    GameObject? HeldSpell { get; set; }
    Transform? Hand { get; }
    WeaponController? Thrower { get; }
}

/// <summary>The decorative spell held at a thrower's hand, and the wind-up, throw and follow-through they share.</summary>
internal static class SpellHand
{
    /// <summary>Shows a copy of <paramref name="fake"/> at the hand unless one is already held.</summary>
    public static void Hold(IThrower t, GameObject? fake)
    {
        if (t.HeldSpell != null || fake == null) return;
        Transform? hand = t.Hand;
        Vector3 at = hand is not null && hand.gameObject != null ? hand.position : Vector3.Zero;
        GameObject copy = GameObject.Instantiate(fake!, at, Quaternion.Identity);
        if (hand is not null && hand.gameObject != null) copy.transform.SetParent(hand, true);
        t.HeldSpell = copy;
    }

    /// <summary>Lets go of the held copy. The field is cleared at once: the removal only happens at the end of the
    /// frame, and a hold in the same frame must make a new copy rather than keep the doomed one.</summary>
    public static void Drop(IThrower t, GameObject? fake)
    {
        GameObject? held = t.HeldSpell;
        if (held != null && !ReferenceEquals(held, fake)) GameObject.Destroy(held!);
        t.HeldSpell = null;
    }

    /// <summary>The spell shows in the hand for a quarter, flies, and a fresh one shows a quarter later.</summary>
    public static IEnumerator Throw(IThrower t, GameObject? fake, float quarter)
    {
        Hold(t, fake);
        yield return WaitForSeconds.Of(quarter);
        Drop(t, fake);
        if (t.Thrower != null) t.Thrower!.Shoot();
        yield return WaitForSeconds.Of(quarter);
        Hold(t, fake);
    }
}
