using Zephran.Engine.Audio;
using Zephran.Engine.Physics;
using Zephran.Game.Audio;

namespace Zephran.Game.Economy;

/// <summary>A bundle of credits on the board: the craft collects it by flying through it; it expires otherwise.</summary>
public class CreditPickup : Component
{
    public int creditAmount;
    [NonSerialized] public CreditManager? creditManager;
    public float timeTillDestroy;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? creditPickupAudio;
    private bool collected;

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
        if (Time.time > timeTillDestroy) Destroy(gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The object goes at the end of the frame; a second overlap in the same frame must not pay twice.
        if (collected || !other.CompareTag("Player")) return;
        collected = true;
        if (creditManager != null) creditManager!.AddCredit(creditAmount);
        OneShot.Play(soundEffectsManager, creditPickupAudio);
        Destroy(gameObject);
    }
}
