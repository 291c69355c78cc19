namespace Zephran.Game.Economy;

/// <summary>Places pickups at its own spot on a schedule: each entry spawns again and again until the schedule
/// moves on, and after the last entry has had its turn nothing more appears.</summary>
public class PickupSpawner : Component
{
    [Serializable]
    public class Pickup
    {
        public GameObject? pickup;
        public float timeToNextPickup;
    }

    public float startPickupTime = 1f;
    public Pickup[] pickups = Array.Empty<Pickup>();
    [NonSerialized] public Pickup? currentPickup;
    [NonSerialized] public int currentPickupNumber;
    [NonSerialized] public int pickupsRemaining;
    [NonSerialized] public float nextPickupTime;
    [NonSerialized] public float nextSpawnTime;

    public override void Start()
    {
        NextPickup();
        pickupsRemaining = pickups.Length;
        nextPickupTime = Time.time + (currentPickup?.timeToNextPickup ?? 0f);
        startPickupTime += Time.time;
    }

    public override void Update()
    {
        if (!(Time.time > startPickupTime) || pickupsRemaining <= 0 || currentPickup is null) return;
        if (Time.time > nextSpawnTime)
        {
            if (currentPickup.pickup != null) Instantiate(currentPickup.pickup!, transform.position, transform.rotation);
            nextSpawnTime = Time.time + currentPickup.timeToNextPickup;
        }
        if (pickupsRemaining > 0 && Time.time > nextPickupTime)
        {
            pickupsRemaining--;
            nextPickupTime = Time.time + currentPickup.timeToNextPickup;
            NextPickup();
        }
    }

    private void NextPickup()
    {
        int number = currentPickupNumber++;
        if (number < pickups.Length) currentPickup = pickups[number];
    }
}
