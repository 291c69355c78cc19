using Zephran.Engine.Content;
using Zephran.Engine.Physics;

namespace Zephran.Game.Economy;

/// <summary>A pickup lying on the board: the craft collects it by flying into it, and it vanishes when its
/// lifetime runs out (which stands still while the game is paused).</summary>
public abstract class Collectable : Component
{
    [NonSerialized] public PickupManager? pickupManager;
    [Limit(0, 3600)] public float timeTillDestroy;
    private bool spent;

    public override void Start()
    {
        pickupManager = PickupManager.Instance();
        timeTillDestroy = Time.time + timeTillDestroy;
    }

    public override void Update()
    {
        if (spent || !(Time.time > timeTillDestroy)) return;
        // Removal waits for the end of the frame: an expired pickup must not still be collected in its last frame.
        spent = true;
        Destroy(gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A second overlap before the end of the frame must not count the same pickup twice.
        if (spent || !other.CompareTag("Player")) return;
        spent = true;
        pickupManager ??= PickupManager.Instance();
        if (pickupManager != null) Collect(pickupManager!);
        Destroy(gameObject);
    }

    protected abstract void Collect(PickupManager manager);
}

/// <summary>Repairs the Ship when used.</summary>
public class Medkit : Collectable
{
    protected override void Collect(PickupManager manager) => manager.CollectMedkit();
}

/// <summary>Refills the craft's energy when used.</summary>
public class EnergyCapsule : Collectable
{
    protected override void Collect(PickupManager manager) => manager.CollectEnergyCapsule();
}

/// <summary>Strikes every enemy on the board when used.</summary>
public class LightningBlast : Collectable
{
    protected override void Collect(PickupManager manager) => manager.CollectLightningBlast();
}
