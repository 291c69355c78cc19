using Zephran.Engine.Content;

namespace Zephran.Game.Economy;

/// <summary>Places pickups at its own spot on a schedule: each entry spawns again and again until the schedule
/// moves on, and after the last entry has had its turn nothing more appears.</summary>
public class PickupSpawner : Component
{
    [Serializable]
    public class Pickup
    {
        [Required, TemplateWith(typeof(Collectable), "a pickup template")] public GameObject? pickup;
        [Limit(1, 3600)] public float timeToNextPickup;
    }

    [Limit(0, 3600)] public float startPickupTime = 1f;
    public Pickup[] pickups = Array.Empty<Pickup>();
    [NonSerialized] public Pickup? currentPickup;
    [NonSerialized] public int currentPickupNumber;
    [NonSerialized] public int pickupsRemaining;
    [NonSerialized] public float nextPickupTime;
    [NonSerialized] public float nextSpawnTime;
    // One copy of each entry's pickup, made when the level starts: the frame a pickup appears then builds nothing.
    // An entry that spawns a second time copies its template there and then, as before.
    [NonSerialized] private GameObject?[] ahead = Array.Empty<GameObject?>();

    public override void Start()
    {
        ahead = new GameObject?[pickups.Length];
        for (int i = 0; i < pickups.Length; i++)
            if (pickups[i]?.pickup is { } template && template != null) ahead[i] = GameObject.CopyAhead(template);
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
            if (currentPickup.pickup != null) Spawn(currentPickup.pickup!);
            nextSpawnTime = Time.time + currentPickup.timeToNextPickup;
        }
        if (pickupsRemaining > 0 && Time.time > nextPickupTime)
        {
            pickupsRemaining--;
            nextPickupTime = Time.time + currentPickup.timeToNextPickup;
            NextPickup();
        }
    }

    private void Spawn(GameObject template)
    {
        // The entry playing now: the last one the schedule reached.
        int index = Math.Min(currentPickupNumber, pickups.Length) - 1;
        GameObject? copy = index >= 0 && index < ahead.Length ? ahead[index] : null;
        if (copy is null)
        {
            Instantiate(template, transform.position, transform.rotation);
            return;
        }
        ahead[index] = null;
        GameObject.PlaceCopy(copy, transform.position, transform.rotation);
    }

    private void NextPickup()
    {
        int number = currentPickupNumber++;
        if (number < pickups.Length) currentPickup = pickups[number];
    }
}
