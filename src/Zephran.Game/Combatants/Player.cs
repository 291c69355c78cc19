/*
 * Keeps the craft's energy as a bar where 1 is full, lowered by hits and drains and raised by a
 * coroutine that runs while the craft touches the Ship's collider. Awake finds the Ship and fills
 * the bar; Start then builds the recharge sequence and looks up the Ship's animator, so it relies
 * on Awake having run. The trigger callbacks start and stop that sequence and flip weaponActive
 * and isInShip together, in opposite directions.
 */
using System.Collections;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.UI;

namespace Zephran.Game.Combatants;

/// <summary>The craft. It never dies: hits and drains empty its energy bar, and the energy comes back only
/// while it sits inside the Ship, where its weapons are switched off.</summary>
public class Player : Component, IDamageable
{
    /// <summary>
    /// The lower limit keeps this above zero, which Awake needs because it divides by it.
    /// </summary>
    [Limit(0.01, 1000)] public float startingEnergy = 1.0f;
    [NonSerialized] public float fullEnergy;
    public bool weaponActive;
    public bool isInShip;
    [Limit(0, 3600)] public float regenerateTimeGap;
    [Limit(0, 10)] public float regenerateRatePerc;
    public ParticleSystem? rechargeEffect;
    public ProgressBar energy;
    [NonSerialized] public GameObject? ship;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Animator? shipAnim;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    [NonSerialized] public DisplayManager? displayManager;
    public AudioClip? shipOpenAudio;
    public AudioClip? shipCloseAudio;
    public AudioClip? takeDamageAudio;

    /// <summary>The one recharge sequence: stopping it on leaving the Ship and starting it again on the next
    /// entry resumes it where it stood, so a wait cut short by leaving pays out at once on return.</summary>
    [NonSerialized] public IEnumerator? chargeZephran;

    public override void Awake()
    {
        ship = GameObject.FindWithTag("Ship");
        // A value over itself is 1, so a startingEnergy of 5 still gives a full bar of 1, and
        // damage counts as a fraction of the bar.
        fullEnergy = startingEnergy / startingEnergy;
        energy.Value = 1f;
        displayManager = DisplayManager.Instance();
    }

    public override void Start()
    {
        // Only creates the sequence; none of its body runs until OnTriggerEnter starts it.
        chargeZephran = RegenerateEnergyOverTime();
        anim = GetComponentInChildren<Animator>();
        shipAnim = ship != null ? ship!.GetComponentInChildren<Animator>() : null;
        soundEffectsManager = SoundEffectsManager.Instance();
    }

    public void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection) => TakeDamage(damage);

    public void TakeDamage(float damage) => Drain(damage);

    /// <summary>
    /// The parameter hides the energy bar of the same name, so what is passed on is the amount:
    /// Enemy2's default 0.1 takes a tenth of a full bar.
    /// </summary>
    public void EnergyDrain(float energy) => Drain(energy);

    private void Drain(float amount)
    {
        OneShot.Play(soundEffectsManager, takeDamageAudio);
        // An empty bar still plays the hit sound above but sets off no angry animation.
        if (!(energy.Value > 0)) return;
        energy.Value -= amount;
        // A drain larger than what is left stops at zero: 0.05 less 0.1 becomes 0, not -0.05.
        if (energy.Value < 0) energy.Value = 0;
        if (anim != null)
        {
            // Clears the other moods first, so one still pending cannot fire after the angry one.
            anim!.ResetTrigger("isScared");
            anim.ResetTrigger("isNormal");
            anim.SetTrigger("isAngry");
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsShipCollider(other)) return;
        if (chargeZephran is not null) StartCoroutine(chargeZephran);
        if (shipAnim != null) shipAnim!.Play("ship_open_cockpit");
        OneShot.Play(soundEffectsManager, shipOpenAudio);
        weaponActive = false;
        isInShip = true;
        if (displayManager != null) displayManager!.DisplayMessage("Weapons Disabled");
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsShipCollider(other)) return;
        StopCoroutine(chargeZephran);
        if (rechargeEffect != null) rechargeEffect!.Stop();
        if (shipAnim != null) shipAnim!.Play("ship_close_cockpit");
        OneShot.Play(soundEffectsManager, shipCloseAudio);
        weaponActive = true;
        isInShip = false;
        if (displayManager != null) displayManager!.DisplayMessage("Weapons Enabled");
    }

    /// <summary>
    /// Matches the Ship's own object only; a collider on one of its children does not count as
    /// entering or leaving.
    /// </summary>
    private bool IsShipCollider(Collider other) => ship != null && other.gameObject == ship;

    /// <summary>
    /// Each branch yields at least once, so the endless loop cannot hang a frame. With a gap of 5
    /// seconds and a rate of 0.25, a half-full bar is full after two waits, about 10 seconds.
    /// </summary>
    private IEnumerator RegenerateEnergyOverTime()
    {
        while (true)
        {
            if (ship != null && energy.Value < fullEnergy)
            {
                yield return WaitForSeconds.Of(regenerateTimeGap);
                energy.Value += regenerateRatePerc;
                if (rechargeEffect != null) rechargeEffect!.Play();
                yield return null;
            }
            else if (ship != null)
            {
                yield return null;
                yield return null;
            }
            else
            {
                yield return null;
            }
        }
    }
}
