/*
 * Keeps the Ship's health and shield in progress bars and leaves the inherited currentHealth
 * unused, since Start and TakeDamage replace the base versions without calling them. Awake works
 * out the full values and difficulty factors that Start and later hits rely on. TakeDamage lowers
 * the bars and stamps lastDamageTime, which the shield coroutine reads to know when the quiet
 * spell is over. At zero health, DontDestroy raises OnDeath, which runs OnShipDeath.
 */
using System.Collections;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Flow;

namespace Zephran.Game.Combatants;

/// <summary>The base in the middle of the board. Its health and shield live in two HUD bars; the shield takes
/// every hit while it has anything left and recharges after a quiet spell.</summary>
public class Ship : LivingEntity
{
    public float lastDamageTime;
    [NonSerialized] public ModalManager? modalManager;
    [NonSerialized] public MusicManager? musicManager;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? loseLevelAudio;
    public AudioClip? takeDamageAudio;
    [NonSerialized] public float fullHealth;
    [NonSerialized] public float fullShield;
    [Limit(0, 3600)] public float shieldRegenerateTimeGap;
    [Limit(0, 10)] public float shieldRegenerateRatePerc;
    public ProgressBar health;
    public ProgressBar shield;
    public ParticleSystem? shipSmokeEffect;
    /// <summary>How much harder every hit lands at the player's difficulty (1 as designed).</summary>
    [NonSerialized] public float shipDamageFactor = 1f;

    public override void Awake()
    {
        // A Ship configured without health would otherwise start with a bar of NaN that never empties.
        fullHealth = startingHealth != 0 ? startingHealth / startingHealth : 1f;
        fullShield = 1.0f;
        modalManager = ModalManager.Instance();
        DifficultyFactors.Factors difficulty = DifficultyFactors.InEffect();
        shipDamageFactor = difficulty.shipDamage;
        // Scales the field in place, so this must run once per Ship: 10 seconds at a factor of 1.5
        // becomes 15, and a second run would make it 22.5.
        shieldRegenerateTimeGap *= difficulty.shieldWait;
        fullShield *= difficulty.shipShield;
    }

    public override void Start()
    {
        musicManager = MusicManager.Instance();
        soundEffectsManager = SoundEffectsManager.Instance();
        health.Value = fullHealth;
        // Only lowers a shield set above the maximum; one that starts lower stays there and
        // recharges.
        if (shield.Value > fullShield) shield.Value = fullShield;
        StartCoroutine(RegenerateShieldOverTime());
        OnDeath += OnShipDeath;
    }

    public override void TakeDamage(float damage)
    {
        damage *= shipDamageFactor;
        OneShot.Play(soundEffectsManager, takeDamageAudio);
        // Tested before the shield is reduced, so the hit that breaks the shield does not spill
        // over: a shield of 0.1 hit for 0.3 drops to 0 with health untouched, and only the next
        // hit reaches health.
        if (shield.Value <= 0)
        {
            health.Value -= damage;
            if (health.Value < 0) health.Value = 0;
        }
        // The dead flag, set inside DontDestroy, keeps later hits on the wreck from raising
        // OnDeath again.
        if (health.Value <= 0 && !dead)
        {
            DontDestroy();
            if (shipSmokeEffect != null) shipSmokeEffect!.Play();
        }
        shield.Value -= damage;
        if (shield.Value < 0) shield.Value = 0;
        // Any hit restarts the quiet spell, even one the shield absorbed in full.
        lastDamageTime = Time.time;
    }

    private void OnShipDeath()
    {
        if (musicManager != null)
        {
            musicManager!.CaptureVolume();
            musicManager.StopMusicAltogether();
        }
        OneShot.Play(soundEffectsManager, loseLevelAudio);
        if (modalManager != null) modalManager!.RestartQuit();
    }

    /// <summary>
    /// With a gap of 5, a hit at 10 seconds allows the first step at 15 and the next at about 17; a
    /// hit in between puts recharging off again. The loop ends for good once health reaches zero.
    /// </summary>
    private IEnumerator RegenerateShieldOverTime()
    {
        while (health.Value > 0)
        {
            if (Time.time >= lastDamageTime + shieldRegenerateTimeGap && shield.Value < fullShield)
            {
                shield.Value += shieldRegenerateRatePerc;
                yield return WaitForSeconds.Of(2f);
            }
            else
            {
                yield return null;
            }
        }
    }
}
