using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Physics;
using Zephran.Game.Audio;

namespace Zephran.Game.Economy;

/// <summary>A bundle of credits on the board: the craft collects it by flying through it; it expires otherwise.</summary>
public class CreditPickup : Component
{
    [Limit(0, 100_000)] public int creditAmount;
    [NonSerialized] public CreditManager? creditManager;
    [Limit(0, 3600)] public float timeTillDestroy;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? creditPickupAudio;
    private bool spent;

    public override void Awake()
    {
        creditManager = CreditManager.Instance();
        timeTillDestroy = Time.time + timeTillDestroy;
    }

    public override void Start()
    {
        soundEffectsManager = SoundEffectsManager.Instance();
    }

    public override void Update()
    {
        if (spent || !(Time.time > timeTillDestroy)) return;
        // Removal waits for the end of the frame, and the craft's overlap is only told after this step: an
        // expired bundle must not still pay out in its last frame.
        spent = true;
        Destroy(gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The object goes at the end of the frame; a second overlap in the same frame must not pay twice.
        if (spent || !other.CompareTag("Player")) return;
        spent = true;
        if (creditManager != null) creditManager!.AddCredit(creditAmount);
        // A bundle dropped right onto the craft is collected before its first frame has taken the sound player.
        if (soundEffectsManager == null) soundEffectsManager = SoundEffectsManager.Instance();
        OneShot.Play(soundEffectsManager, creditPickupAudio);
        Destroy(gameObject);
    }
}
